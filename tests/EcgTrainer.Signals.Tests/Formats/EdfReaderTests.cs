/*
 * Checks how EcgFile.Open reads EDF and EDF+ files: annotations, signals at different rates,
 * damaged headers, and a file that shrinks after opening. Most cases start from TeachingEdf, which
 * writes the teaching ECG to memory, and then alter bytes at fixed header offsets with Put. The
 * mixed-rate case writes its header field by field, since it needs a layout the teaching ECG does
 * not have. Damage found while opening must throw a WfdbException, whereas data lost later must
 * show up as invalid samples and a ReadFault.
 */
using System.Text;
using EcgTrainer.Signals.Formats;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Formats;

public sealed class EdfReaderTests : IDisposable
{
    private readonly FormatFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// Without events the file has 12 signals and a header of 256 * 13 = 3328 bytes; with events an
    /// annotation signal is added as the 13th. The data is 10 records of 1 s, each holding 500
    /// two-byte samples per lead, or 12000 bytes without annotations.
    /// </summary>
    private static byte[] TeachingEdf(IReadOnlyList<RecordEvent>? events = null)
    {
        using var stream = new MemoryStream();
        EdfWriter.Write(stream, SampleSource.Of(FormatFiles.Teaching()), events: events);
        return stream.ToArray();
    }

    [Fact]
    public void AnnotationsComeWithTheirOnsetDurationAndTextAndTheTimekeepingOnesAreLeftOut()
    {
        string path = files.Write("annotated.edf", TeachingEdf([new RecordEvent(1250, "PVC", 0), new RecordEvent(3000, "artefact", 1.5)]));
        using var opened = EcgFile.Open(path);
        Assert.Equal(RecordFormat.EdfPlus, opened.Format);
        Assert.Equal([new RecordEvent(1250, "PVC", 0), new RecordEvent(3000, "artefact", 1.5)], opened.Events);
        // The annotation signal is no lead.
        Assert.Equal(12, opened.Source.Record.Signals.Count);
    }

    [Fact]
    public void ASignalStoredAtALowerRateIsHeldOverTheFramesOfTheFastestAndLeadNamesAreStandard()
    {
        // Two data records of 1 s: "ECG II" at 4 samples, a respiration channel at 2.
        var h = new StringBuilder();
        // Fields have fixed widths and are padded with spaces. PadRight does not cut, so a text
        // longer than its width would shift the fields after it. The widths on the next line add
        // up to 256, and the header size 768 is 256 * (1 + 2 signals).
        void F(string s, int n) => h.Append(s.PadRight(n));
        F("0", 8); F("patient X", 80); F("Startdate 01-JAN-2020 X X cart", 80); F("01.01.20", 8); F("10.30.00", 8); F("768", 8); F("", 44); F("2", 8); F("1", 8); F("2", 4);
        foreach (var (a, b) in new[] { ("ECG II", "Resp") }) { F(a, 16); F(b, 16); }
        // Signal headers are stored field by field, not signal by signal: a field's value for "ECG
        // II" is followed at once by the one for "Resp".
        F("AgAgCl", 80); F("belt", 80); F("uV", 8); F("%", 8);
        // In order: physical minimum, physical maximum, digital minimum, digital maximum. For the
        // ECG both ranges are -32768 to 32767, so a step is 1 uV; for Resp 0 to 1000 maps to 0 to
        // 100 %.
        F("-32768", 8); F("0", 8); F("32767", 8); F("100", 8); F("-32768", 8); F("0", 8); F("32767", 8); F("1000", 8);
        F("", 80); F("", 80); F("4", 8); F("2", 8); F("", 32); F("", 32);
        var bytes = new List<byte>(Encoding.ASCII.GetBytes(h.ToString()));
        // Samples are 16-bit with the low byte first: 300 is 0x012C and is stored as 2C 01.
        void Put(short v) { bytes.Add((byte)v); bytes.Add((byte)(v >> 8)); }
        // A data record holds the 4 samples of "ECG II" and then the 2 of "Resp".
        foreach (short[] dataRecord in new[] { new short[] { 10, 20, 30, 40, 100, 200 }, [50, 60, 70, 80, 300, 400] })
            foreach (short v in dataRecord) Put(v);
        string path = files.Write("mixed.rec", [.. bytes]);

        using var opened = EcgFile.Open(path);
        WfdbRecord r = opened.Source.Record;
        // The fastest signal sets the frame rate: 4 samples in a 1 s record give 4 Hz, and two
        // records give 8 frames.
        Assert.Equal(4, r.SamplingFrequency);
        Assert.Equal(8, r.SampleCount);
        Assert.Equal(["II", "Resp"], r.Signals.Select(s => s.Description));
        Assert.Equal("mV", r.Signals[0].Units);
        var resp = new int[8];
        opened.Source.Read(1, 0, resp);
        // Resp has 2 samples where a record has 4 frames, so each value fills two frames and both
        // signals have the same length.
        Assert.Equal([100, 100, 200, 200, 300, 300, 400, 400], resp);
        var ii = new int[8];
        // The first two samples are 10 and 20, a difference of 10 uV, which is 0.01 once the units
        // are mV.
        opened.Source.Read(0, 0, ii);
        // One digital step is one microvolt here.
        Assert.Equal(0.01, opened.Source.ToPhysical(0, ii[1]) - opened.Source.ToPhysical(0, ii[0]), 4);
        Assert.Contains(opened.Details, d => d is { Kind: DetailKind.Patient, Value: "patient X" });
        Assert.Contains(opened.Details, d => d is { Kind: DetailKind.Date, Value: "01/01/2020 10:30:00" });
    }

    /// <summary>Each damaged file gives one message naming the file and the field.</summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged() => new()
    {
        { "truncated header", b => b[..100], "shorter than the 256-byte EDF header" },
        { "truncated signal headers", b => b[..600], "ends inside the header" },
        { "header bytes wrong", b => Put(b, 184, "1024"), "header bytes: 1024 does not match 12 signals" },
        { "signal count not a number", b => Put(b, 252, "x"), "number of signals: 'x' is not a whole number" },
        { "no signals", b => Put(b, 252, "0"), "number of signals: 0 is outside" },
        { "record duration zero", b => Put(b, 244, "0"), "duration of a data record: 0 s" },
        { "more records announced than held", b => Put(b, 236, "99"), "number of data records: the header says 99, the file holds 10" },
        { "data cut short", b => b[..(b.Length - 100)], "the header says 10, the file holds 9" },
        { "digital range empty", b => Put(b, 256 + 12 * 128, "-32768"), "signal 0 (I): digital maximum -32768 is not above" },
        { "physical range empty", b => Put(Put(b, 256 + 12 * 104, "1"), 256 + 12 * 112, "1"), "signal 0 (I): physical minimum and maximum are both 1" },
        { "absurd physical value", b => Put(b, 256 + 12 * 104, "1e999"), "signal 0 (I): physical minimum: '1e999' is not a number" },
        { "digital value past 16 bits", b => Put(b, 256 + 12 * 120, "-99999"), "signal 0 (I): digital minimum: -99999 is outside" },
        { "no samples per record", b => Put(b, 256 + 12 * 216, "0"), "signal 0 (I): samples per data record is 0" },
        { "discontinuous EDF+D", b => Put(b, 192, "EDF+D"), "discontinuous EDF+D" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileIsRefusedNamingTheFileAndTheField(string name, Func<byte[], byte[]> damage, string expected)
    {
        string path = files.Write(name.Replace(' ', '_') + ".edf", damage(TeachingEdf()));
        var e = Assert.Throws<WfdbException>(() => EcgFile.Open(path));
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void AFileThatShrinksWhileOpenLeavesAGapAndSaysSoInsteadOfThrowing()
    {
        string path = files.Write("shrinks.edf", TeachingEdf());
        using var opened = EcgFile.Open(path);
        // Keeps the 3328-byte header and two records of 12000 bytes, so samples 0 to 999 remain.
        // The cut comes after Open, which would otherwise refuse the file for holding fewer
        // records than announced.
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Write)) f.SetLength(256 * 13 + 12000 * 2);
        var late = new int[500];
        // Sample 4000 lies in data record 8, which is gone.
        opened.Source.Read(0, 4000, late);
        Assert.All(late, v => Assert.Equal(SampleSource.Invalid, v));
        Assert.Contains("file ended early", opened.Source.ReadFault);
    }

    [Fact]
    public void AnUnendedAnnotationListIsRefused()
    {
        byte[] b = TeachingEdf([new RecordEvent(10, "x", 0)]);
        // The annotation signal's bytes are the last of each data record; fill the first record's with text.
        int ns = 13, recordBytes = (b.Length - 256 * (ns + 1)) / 10;
        // What remains of a record after 12 leads of 500 two-byte samples belongs to the
        // annotation signal.
        int annotationBytes = recordBytes - 12 * 500 * 2;
        // Overwriting the whole area with '+' also removes the bytes that end an annotation list,
        // so the reader finds no end to it.
        b.AsSpan(256 * (ns + 1) + recordBytes - annotationBytes, annotationBytes).Fill((byte)'+');
        string path = files.Write("tal.edf", b);
        var e = Assert.Throws<WfdbException>(() => EcgFile.Open(path));
        Assert.Contains("annotations of data record 0", e.Message);
    }

    /// <summary>
    /// Works on a copy, so calls can be nested and the input stays intact. Text is padded to 8
    /// bytes, except at offset 252, where the signal count is only 4 wide and more would spill into
    /// the first label at 256. In the 12-signal file, the first signal's entry of a field lies at
    /// 256 + 12 * (widths of the fields before it), so the digital maximum is at 256 + 12 * 128.
    /// </summary>
    private static byte[] Put(byte[] bytes, int offset, string text)
    {
        var copy = (byte[])bytes.Clone();
        Encoding.ASCII.GetBytes(text.PadRight(8)[..Math.Min(8, Math.Max(text.Length, offset == 252 ? 4 : 8))]).CopyTo(copy, offset);
        return copy;
    }
}
