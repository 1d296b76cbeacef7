/*
 * Checks how EcgFile.Open handles damaged HL7 aECG and cart XML, and that an aECG annotation
 * becomes an event. Both kinds of text start out valid: Aecg reads a committed file and Cart
 * encodes the teaching ECG. The damage is done by text replacement, so it depends on the exact
 * spelling and spacing of the elements. First and the two generated patterns limit a change to one
 * occurrence, while string.Replace changes them all.
 */
using System.Text.RegularExpressions;
using EcgTrainer.Signals.Formats;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Formats;

/// <summary>Damaged HL7 aECG (from the file biosig wrote) and cart XML (from the project's writer): one message naming file and field each.</summary>
public sealed partial class XmlReaderTests : IDisposable
{
    private readonly FormatFiles files = new();

    public void Dispose() => files.Dispose();

    private static string Aecg() => File.ReadAllText(FormatFiles.Committed("ecg01_biosig_aecg.xml"));

    private static string Cart() => CartXmlWriter.Encode(FormatFiles.Teaching());

    /// <summary>
    /// The damage is a function, so it runs inside the test and a failure in it counts against its
    /// own case. Several messages depend on the data: a lead has 5000 samples of 2 bytes, hence
    /// 10000 bytes, and dropping "20 " from the one digit list that starts with it leaves 4999
    /// values for lead II. Replacing the first occurrence hits lead I, which is why those messages
    /// name that lead.
    /// </summary>
    public static TheoryData<string, Func<string>, string> Damaged() => new()
    {
        { "aecg cut in half", () => Aecg()[..(Aecg().Length / 2)], "cannot be read as XML" },
        { "aecg with a DTD", () => Aecg().Replace("<AnnotatedECG ", "<!DOCTYPE AnnotatedECG [<!ENTITY x \"y\">]><AnnotatedECG ", StringComparison.Ordinal), "cannot be read as XML" },
        { "aecg without increment", () => Aecg().Replace("<increment value=\"0.002\" unit=\"s\" />", "", StringComparison.Ordinal), "increment: missing" },
        { "aecg increment in hours", () => Aecg().Replace("<increment value=\"0.002\" unit=\"s\" />", "<increment value=\"0.002\" unit=\"h\" />", StringComparison.Ordinal), "increment: unit 'h' is no time unit" },
        { "aecg zero scale", () => First(Aecg(), "<scale value=\"0.001\" unit=\"mV\" />", "<scale value=\"0\" unit=\"mV\" />"), "sequence MDC_ECG_LEAD_I: scale 0 mV is not a usable step" },
        { "aecg absurd scale", () => First(Aecg(), "<scale value=\"0.001\" unit=\"mV\" />", "<scale value=\"1e300\" unit=\"mV\" />"), "scale 1e300 mV is not a usable step" },
        { "aecg scale in metres", () => First(Aecg(), "<scale value=\"0.001\" unit=\"mV\" />", "<scale value=\"0.001\" unit=\"m\" />"), "scale: unit 'm' is no voltage" },
        { "aecg wrong lead code", () => Aecg().Replace("MDC_ECG_LEAD_V2\"", "ECG_LEAD_V2\"", StringComparison.Ordinal), "sequence code: 'ECG_LEAD_V2' is no MDC lead code" },
        { "aecg digit not a number", () => First(Aecg(), "<digits>35 ", "<digits>35 x7 "), "sequence MDC_ECG_LEAD_I: digits: 'x7' (number 2) is not a whole number" },
        { "aecg lead shorter", () => First(Aecg(), "<digits>20 ", "<digits>"), "sequence II: 4999 digits, lead I has 5000" },
        { "cart cut in half", () => Cart()[..(Cart().Length / 2)], "cannot be read as XML" },
        { "cart wrong crc", () => CrcField().Replace(Cart(), "<LeadDataCRC32>12345</LeadDataCRC32>", 1), "lead I: LeadDataCRC32: the data's CRC does not match" },
        { "cart byte count wrong", () => First(Cart(), "<LeadByteCountTotal>10000<", "<LeadByteCountTotal>9998<"), "lead I: LeadByteCountTotal: 9998, the data holds 10000 bytes" },
        { "cart lead missing", () => Cart().Replace("<LeadID>V3</LeadID>", "<LeadID>V9</LeadID>", StringComparison.Ordinal), "LeadID: 'V9' is not one of the 8 stored leads" },
        { "cart lead twice", () => Cart().Replace("<LeadID>V3</LeadID>", "<LeadID>V2</LeadID>", StringComparison.Ordinal), "LeadID: lead V2 is there twice" },
        { "cart zero per bit", () => First(Cart(), "<LeadAmplitudeUnitsPerBit>1<", "<LeadAmplitudeUnitsPerBit>0<"), "lead I: LeadAmplitudeUnitsPerBit: 0 uV is not a usable step" },
        { "cart units not a voltage", () => First(Cart(), "<LeadAmplitudeUnits>MICROVOLTS<", "<LeadAmplitudeUnits>MMHG<"), "lead I: LeadAmplitudeUnits: 'MMHG' is no voltage" },
        { "cart not base64", () => Base64Field().Replace(Cart(), "<WaveFormData>@@@@</WaveFormData>", 1), "lead I: WaveFormData: not base64" },
        { "cart rate absurd", () => Cart().Replace("<SampleBase>500<", "<SampleBase>-500<", StringComparison.Ordinal), "SampleBase: -500 Hz is not a usable rate" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedXmlFileIsRefusedNamingTheFileAndTheField(string name, Func<string> damage, string expected)
    {
        // The damaged text is built and written before Assert.Throws, so a helper that fails is
        // not mistaken for a refusal by the reader.
        string path = files.Write(name.Replace(' ', '_') + ".xml", damage());
        var e = Assert.Throws<WfdbException>(() => EcgFile.Open(path));
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void AnAecgAnnotationPlacedInTimeIsAnEventAndItsSubjectAndDeviceAreDetails()
    {
        // The annotation is inserted just before the closing tag, which leaves the rest of the
        // document as it was. Its time is relative to the recording's start and given in ms, while
        // the file's sample increment is in seconds, so the reader has to bring the two units
        // together.
        string text = Aecg().Replace("</AnnotatedECG>", """
            <subjectOf><annotationSet><component><annotation>
              <code code="MDC_ECG_BEAT_NORMAL" codeSystem="2.16.840.1.113883.6.24"/>
              <support><supportingROI><component><boundary>
                <code code="TIME_RELATIVE" codeSystem="2.16.840.1.113883.5.4"/>
                <value><low value="1200" unit="ms"/><high value="1300" unit="ms"/></value>
              </boundary></component></supportingROI></support>
            </annotation></component></annotationSet></subjectOf>
            </AnnotatedECG>
            """, StringComparison.Ordinal);
        using var opened = EcgFile.Open(files.Write("annotated.xml", text));
        // The low bound of 1200 ms at 2 ms per sample is sample 600, and the code's MDC_ECG_
        // prefix is dropped from the event text.
        Assert.Equal([new RecordEvent(600, "BEAT_NORMAL", 0)], opened.Events);
        Assert.Contains(opened.Details, d => d.Kind == DetailKind.Patient);
    }

    /// <summary>
    /// Replaces only the first match and fails if there is none. string.Replace would return the
    /// text unchanged in that case, and the test would then report a missing exception instead of
    /// the outdated search text.
    /// </summary>
    private static string First(string text, string find, string replace)
    {
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, find);
        return text[..at] + replace + text[(at + find.Length)..];
    }

    /// <summary>
    /// A pattern is needed because the CRC is computed from the lead's data, so its digits are not
    /// known here. The caller's count of 1 limits the change to the first lead.
    /// </summary>
    [GeneratedRegex("<LeadDataCRC32>[0-9]+</LeadDataCRC32>")]
    private static partial Regex CrcField();

    /// <summary>
    /// Matches the element's whole content up to the next tag, line breaks included. The
    /// replacement uses '@', which is not in the base64 alphabet.
    /// </summary>
    [GeneratedRegex("<WaveFormData>[^<]+</WaveFormData>")]
    private static partial Regex Base64Field();
}
