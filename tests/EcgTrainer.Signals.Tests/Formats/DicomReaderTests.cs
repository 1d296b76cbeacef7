/*
 * Checks that EcgFile.Open refuses damaged DICOM waveform files with a WfdbException and reads the
 * listed sample encodings to the right physical values. The refusal tests build the teaching ECG
 * in memory with DicomEcgWriter, spoil one attribute, save it and match the message. The encoding
 * test builds a minimal one-channel dataset by hand, so its bytes are known exactly. Files go to
 * the temporary folder owned by the FormatFiles field; xUnit makes a new instance of the class for
 * each case, so cases share no folder.
 */
using EcgTrainer.Signals.Formats;
using EcgTrainer.Signals.Wfdb;
using FellowOakDicom;

namespace EcgTrainer.Signals.Tests.Formats;

public sealed class DicomReaderTests : IDisposable
{
    private readonly FormatFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// Returns the live item inside the file's dataset, not a copy, so an AddOrUpdate or Remove on
    /// it changes what Save writes.
    /// </summary>
    private static DicomDataset Group(DicomFile f) => f.Dataset.GetSequence(DicomTag.WaveformSequence).Items[0];

    /// <summary>
    /// The index c counts from 0 while the reader's messages count channels from 1, so damage to
    /// Channel(f, 2) is expected as "channel 3".
    /// </summary>
    private static DicomDataset Channel(DicomFile f, int c) => Group(f).GetSequence(DicomTag.ChannelDefinitionSequence).Items[c];

    /// <summary>
    /// The damage must run between Build and Save, because it edits the dataset in memory. The case
    /// name becomes the file name, so two cases in one folder need different names.
    /// </summary>
    private string Save(string name, Action<DicomFile> damage)
    {
        DicomFile f = DicomEcgWriter.Build(FormatFiles.Teaching());
        damage(f);
        string path = Path.Combine(files.Folder, name.Replace(' ', '_') + ".dcm");
        f.Save(path);
        return path;
    }

    /// <summary>
    /// A row holds the case name, the edit and a fragment of the expected message. The edits rely
    /// on the teaching ECG's shape: 12 channels of 5000 two-byte samples make 120000 bytes, so a
    /// header claiming 6000 samples would need 144000, and a count of 13 exceeds the 12 channel
    /// definitions.
    /// </summary>
    public static TheoryData<string, Action<DicomFile>, string> Damaged() => new()
    {
        { "no waveform", f => f.Dataset.Remove(DicomTag.WaveformSequence), "Waveform Sequence (5400,0100): missing or empty" },
        { "no channels", f => Group(f).AddOrUpdate(DicomTag.NumberOfWaveformChannels, (ushort)0), "Number of Waveform Channels (003A,0005) is 0" },
        { "channel count beyond the definitions", f => Group(f).AddOrUpdate(DicomTag.NumberOfWaveformChannels, (ushort)13), "13 channels need" },
        { "no samples", f => Group(f).AddOrUpdate(DicomTag.NumberOfWaveformSamples, 0u), "Number of Waveform Samples (003A,0010): 0" },
        { "more samples than the data", f => Group(f).AddOrUpdate(DicomTag.NumberOfWaveformSamples, 6000u), "Waveform Data (5400,1010): 120000 bytes, 6000 samples" },
        { "absurd rate", f => Group(f).AddOrUpdate(DicomTag.SamplingFrequency, 0m), "Sampling Frequency (003A,001A): 0 Hz" },
        { "unknown interpretation", f => Group(f).AddOrUpdate(DicomTag.WaveformSampleInterpretation, "XX"), "Waveform Sample Interpretation (5400,1006) 'XX'" },
        { "interpretation against its bits", f => Group(f).AddOrUpdate(DicomTag.WaveformSampleInterpretation, "SB"), "'SB' with Waveform Bits Allocated (5400,1004) 16" },
        { "zero sensitivity", f => Channel(f, 2).AddOrUpdate(DicomTag.ChannelSensitivity, 0m), "channel 3: Channel Sensitivity (003A,0210) 0" },
        { "absurd correction", f => Channel(f, 2).AddOrUpdate(DicomTag.ChannelSensitivityCorrectionFactor, 1e20m), "channel 3: Channel Sensitivity (003A,0210)" },
        { "wrong lead code", f => Channel(f, 0).GetSequence(DicomTag.ChannelSourceSequence).Items[0].AddOrUpdate(DicomTag.CodeValue, "5.6.3-9-999"), "channel 1: Channel Source Sequence (003A,0208): code 5.6.3-9-999 (SCPECG) is no lead" },
        { "no lead named", f => { Channel(f, 0).Remove(DicomTag.ChannelSourceSequence); Channel(f, 0).Remove(DicomTag.ChannelLabel); }, "channel 1: Channel Source Sequence (003A,0208): no code and no label" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedWaveformIsRefusedNamingTheFileAndTheAttribute(string name, Action<DicomFile> damage, string expected)
    {
        // Saving stays outside Assert.Throws, so an exception from building or writing the file
        // fails the test instead of passing as a refusal.
        string path = Save(name, damage);
        var e = Assert.Throws<WfdbException>(() => EcgFile.Open(path));
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void ATruncatedFileIsRefused()
    {
        string whole = Save("whole", _ => { });
        // The waveform data alone takes 120000 bytes, so 20000 bytes end well before the samples
        // do. Only the path prefix of the message is checked, not which element the reader stopped
        // at.
        string path = files.Write("cut.dcm", File.ReadAllBytes(whole)[..20000]);
        var e = Assert.Throws<WfdbException>(() => EcgFile.Open(path));
        Assert.StartsWith(path + ": ", e.Message);
    }

    /// <summary>Each interpretation the standard allows: stored bytes, the values read, and the step's correction.</summary>
    public static TheoryData<string, ushort, byte[], int[]> Interpretations() => new()
    {
        { "SB", 8, [0x00, 0x7F, 0x80, 0xFF], [0, 127, -128, -1] },
        { "UB", 8, [0x00, 0x7F, 0x80, 0xFF], [0, 127, 128, 255] },
        // G.711: mu-law 0xFF and 0x7F are zero, 0x80 and 0x00 the extremes; A-law 0xD5 is the smallest positive step.
        { "MB", 8, [0xFF, 0x80, 0x00, 0x7F], [0, 8031, -8031, 0] },
        { "AB", 8, [0xD5, 0x55, 0xAA, 0x2A], [1, -1, 4032, -4032] },
        { "SS", 16, [0x00, 0x80, 0xFF, 0x7F, 0xFF, 0xFF, 0x01, 0x00], [-32768, 32767, -1, 1] },
        { "US", 16, [0x00, 0x80, 0xFF, 0x7F, 0xFF, 0xFF, 0x01, 0x00], [32768, 32767, 65535, 1] },
        { "SL", 32, [0, 0, 0xF0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 1, 0], [-(1 << 20), -1, 1, 65536] },
    };

    [Theory]
    [MemberData(nameof(Interpretations))]
    public void EverySampleInterpretationReadsItsValuesWithSensitivityCorrectionAndBaseline(string interpretation, ushort bits, byte[] data, int[] expected)
    {
        // There is no Channel Source Sequence here, so the lead name can only come from the label:
        // "ECG Lead aVR" has to be read as "aVR".
        var channel = new DicomDataset
        {
            { DicomTag.ChannelLabel, "ECG Lead aVR" },
            { DicomTag.ChannelSensitivity, 4m },
            { DicomTag.ChannelSensitivityUnitsSequence, new DicomDataset { { DicomTag.CodeValue, "uV" } } },
            { DicomTag.ChannelSensitivityCorrectionFactor, 0.5m },
            { DicomTag.ChannelBaseline, 10m },
        };
        var group = new DicomDataset
        {
            { DicomTag.NumberOfWaveformChannels, (ushort)1 },
            { DicomTag.NumberOfWaveformSamples, (uint)expected.Length },
            { DicomTag.SamplingFrequency, 250m },
            { DicomTag.ChannelDefinitionSequence, channel },
            { DicomTag.WaveformBitsAllocated, bits },
            { DicomTag.WaveformSampleInterpretation, interpretation },
        };
        // Eight-bit samples are stored as OB and wider ones, 32-bit included, as OW. The memory
        // buffer takes the bytes as they are, so the row's byte order reaches the file.
        group.Add(bits == 8 ? new DicomOtherByte(DicomTag.WaveformData, data) : new DicomOtherWord(DicomTag.WaveformData, new FellowOakDicom.IO.Buffer.MemoryByteBuffer(data)));
        // Little endian matches the rows: bytes 0x00, 0x80 form 0x8000, which is -32768 as SS and
        // 32768 as US.
        var ds = new DicomDataset(DicomTransferSyntax.ExplicitVRLittleEndian)
        {
            { DicomTag.SOPClassUID, DicomUID.GeneralECGWaveformStorage },
            { DicomTag.SOPInstanceUID, "1.2.826.0.1.3680043.10.1057.7" },
            { DicomTag.WaveformSequence, group },
        };
        string path = Path.Combine(files.Folder, interpretation + ".dcm");
        new DicomFile(ds).Save(path);

        using var opened = EcgFile.Open(path);
        Assert.Equal("aVR", opened.Source.Record.Signals[0].Description);
        // The buffer's length decides how many samples are read. For SB, 0x7F is 127, and 127 * 2
        // + 10 = 264 uV, so 0.264 mV is expected; rounding to 6 decimals removes floating-point
        // noise.
        var values = new int[expected.Length];
        opened.Source.Read(0, 0, values);
        // 4 uV times 0.5 is a step of 2 uV, and the baseline of 10 uV moves every value up by it.
        Assert.Equal(expected.Select(v => (v * 2 + 10) / 1000.0), values.Select(v => Math.Round(opened.Source.ToPhysical(0, v), 6)));
    }
}
