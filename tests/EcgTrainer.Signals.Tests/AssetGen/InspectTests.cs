/*
 * Tests the Inspect command, which prints a record's signals, beats, rate, intervals and axis and
 * returns an exit code. Most tests go through the Run helper, which captures both output streams,
 * on reference records, teaching records or damaged files written to a temporary folder. Others
 * build records in memory and call LeadLines, RateLine or Report directly. The remaining ones
 * cover what the command relies on: telling ECG signals from other channels, and writing
 * annotation files that the reader can open.
 */
using System.Text.RegularExpressions;
using EcgTrainer.AssetGen;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Wfdb;
using EcgTrainer.Signals.Tests.Measurement;
using EcgTrainer.Signals.Tests.Wfdb;

namespace EcgTrainer.Signals.Tests.AssetGen;

public sealed class InspectTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets an empty folder and
    /// File.Copy never meets an existing file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("inspect-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static (int Code, string Out, string Err) Run(string path)
    {
        // A fixed line ending keeps the expected strings the same on every platform.
        var o = new StringWriter { NewLine = "\n" };
        var e = new StringWriter { NewLine = "\n" };
        int code = Inspect.Run(path, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void PrintsTheRecordItsSignalsAndTheRate()
    {
        var (code, output, err) = Run(ReferenceRecords.Path("test01_00s"));
        Assert.Equal(0, code);
        Assert.Equal("", err);
        string[] lines = output.TrimEnd('\n').Split('\n');
        Assert.Equal("record test01_00s: 4 signals, 500 Hz, 4000 samples (8 s)", lines[0]);
        Assert.Equal("signal 1 ECG 2: format 16, 100/mV, checksum ok, initial value ok", lines[2]);
        // One record line, four signal lines, four lead lines, then rate, intervals and axis: 1 +
        // 4 + 4 + 3 = 12. The fixed indices in this test follow that order.
        Assert.Equal(12, lines.Length);
        for (int i = 0; i < 4; i++) Assert.Matches($@"^lead ECG {i + 1}: \d+ beats, RR \d+-\d+ ms$", lines[5 + i]);
        Assert.Matches(@"^rate: \d+/min from \d+ beats in ECG 1, ECG 2, ECG 3, ECG 4$", lines[9]);
        // A P wave leads hardly any of its beats: no PR.
        Assert.Matches(@"^intervals: PR - ms, QRS \d+ ms, QT \d+ ms, QTc \d+ ms \(no P waves\)$", lines[10]);
        // Its leads are "ECG 1" to "ECG 4": no limb leads to take an axis from.
        Assert.Equal("axis: none", lines[11]);
    }

    /// <summary>
    /// The patterns accept a range, not one exact value: 1[4-8]\d means a PR of 140 to 189 ms. A
    /// dash stands for a measure that is not given, in most rows with the reason in brackets at the
    /// end of the line, and the axis is matched with its sign.
    /// </summary>
    [Theory]
    [InlineData("ecg01_normal_sinus_rhythm", @"^intervals: PR 1[4-8]\d ms, QRS (8\d|9\d|100) ms, QT 3\d\d ms, QTc (3[89]\d|4[0-3]\d) ms$", @"^axis: \+[3-7]\d°$")]
    [InlineData("ecg18_monomorphic_ventricular_tachycardia", @"^intervals: PR - ms, QRS 1[5-8]\d ms, QT - ms, QTc - ms \(ventricular rhythm\)$", @"^axis: -1[0-7]\d°$")]
    [InlineData("ecg20_ventricular_fibrillation", @"^intervals: PR - ms, QRS - ms, QT - ms, QTc - ms \(no organised rhythm\)$", "^axis: -$")]
    [InlineData("ecg13_third_degree_av_block", @"^intervals: PR variable, QRS 1[3-6]\d ms, QT \d+ ms, QTc \d+ ms$", @"^axis: [+-]\d+°$")]
    [InlineData("ecg22_ventricular_paced_rhythm", @"^intervals: PR - ms, QRS 1[5-8]\d ms, QT \d+ ms, QTc - ms \(paced rhythm\)$", @"^axis: -\d+°$")]
    public void TeachingRecordsPrintTheirIntervalsAndSignedAxis(string name, string intervals, string axis)
    {
        var (code, output, _) = Run(Path.Combine(TestData.EcgAssets, name));
        Assert.Equal(0, code);
        string[] lines = output.TrimEnd('\n').Split('\n');
        // Counted from the end, because the number of signal and lead lines before them depends on
        // the record.
        Assert.Matches(intervals, lines[^2]);
        Assert.Matches(axis, lines[^1]);
    }

    // A sampling frequency no recorder has, on a record short enough to be shown: the measures say nothing.
    [Theory]
    [InlineData("1.1e12")]
    [InlineData("3e9")]
    public void AnAbsurdSamplingFrequencyDoesNotStopTheMeasuring(string fs)
    {
        string name = "ecg01_normal_sinus_rhythm";
        // The copy keeps its name, since the header refers to the data file by name.
        File.Copy(Path.Combine(TestData.EcgAssets, name + ".dat"), Path.Combine(_dir, name + ".dat"));
        var lines = File.ReadAllLines(Path.Combine(TestData.EcgAssets, name + ".hea"));
        // Only the first header line, which holds the sampling frequency, is changed; the samples
        // stay as they were.
        lines[0] = lines[0].Replace(" 500 ", $" {fs} ", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(_dir, name + ".hea"), string.Join('\n', lines) + "\n");
        var (code, _, err) = Run(Path.Combine(_dir, name));
        // The printed measures are discarded. What counts is that the command finishes normally
        // and reports no error.
        Assert.Equal(0, code);
        Assert.Equal("", err);
    }

    // A lead's gain the header allows but no amplifier has: its physical values overflow, and measuring goes on.
    [Theory]
    [InlineData("5e-324", 2)]
    [InlineData("5e-324", 4)]
    [InlineData("1e-300", 3)]
    [InlineData("1e300", 2)]
    public void AnAbsurdGainOfOneLeadDoesNotStopTheMeasuring(string gain, int line)
    {
        string name = "ecg01_normal_sinus_rhythm";
        File.Copy(Path.Combine(TestData.EcgAssets, name + ".dat"), Path.Combine(_dir, name + ".dat"));
        File.WriteAllText(Path.Combine(_dir, name + ".hea"), string.Join('\n', File.ReadAllLines(Path.Combine(TestData.EcgAssets, name + ".hea")).Select((l, i) => i == line - 1 ? l.Replace(" 1000/mV ", $" {gain}/mV ", StringComparison.Ordinal) : l)) + "\n");
        var (code, _, err) = Run(Path.Combine(_dir, name));
        Assert.Equal(0, code);
        Assert.Equal("", err);
    }

    /// <summary>
    /// The rows fail at different stages: a wrong checksum, too few samples, a data file that does
    /// not exist, and a header that cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("r 1 100 2\nr.dat 16 100 16 0 1 999 0 A\n", true, "checksum mismatch")]
    [InlineData("r 1 100 3\nr.dat 16 100 16 0 1 3 0 A\n", true, "shorter than the header says")]
    [InlineData("r 1 100 2\nmissing.dat 16\n", false, "missing.dat")]
    [InlineData("r x 100\n", false, "number of signals")]
    public void UnreadableOrFailingRecordsGiveOneErrorLineAndExit1(string header, bool writeData, string fault)
    {
        File.WriteAllText(Path.Combine(_dir, "r.hea"), header);
        // In format 16 these four bytes are the little-endian samples 1 and 2, whose sum is 3.
        // That contradicts the checksum 999 in the first row, and two samples are one short of the
        // 3 promised in the second.
        if (writeData) File.WriteAllBytes(Path.Combine(_dir, "r.dat"), [1, 0, 2, 0]);
        var (code, output, err) = Run(Path.Combine(_dir, "r"));
        Assert.Equal(1, code);
        string line = Assert.Single(err.TrimEnd('\n').Split('\n'));
        Assert.Contains(fault, line);
        // This is how the lines of a .NET stack trace begin; the user should see a message only.
        Assert.DoesNotContain("   at ", err);
        // A checksum mismatch still prints the report, with the failing signal marked in it.
        if (fault == "checksum mismatch") Assert.Contains("checksum FAILED", output);
    }

    /// <summary>
    /// Every lead of one recording sees the same heartbeats, so large differences between the
    /// counts would point to the beat detection.
    /// </summary>
    [Fact]
    public void PerLeadCountsOfACleanTwelveLeadRecordingAgreeWithinTwoPercent()
    {
        var (code, output, _) = Run(ReferenceRecords.Path("s0010_re"));
        Assert.Equal(0, code);
        // Lines that do not match the lead pattern are dropped. ToDictionary throws if a lead name
        // appears twice.
        var counts = output.Split('\n').Select(l => Regex.Match(l, @"^lead (\S+): (\d+) beats, RR \d+-\d+ ms$")).Where(m => m.Success)
            .ToDictionary(m => m.Groups[1].Value, m => int.Parse(m.Groups[2].Value));
        Assert.Equal(15, counts.Count);
        // With a lowest count of 52 the limit is 53.04, so 53 beats pass and 54 fail.
        Assert.True(counts.Values.Max() <= 1.02 * counts.Values.Min(), string.Join(", ", counts.Select(c => $"{c.Key} {c.Value}")));
        Assert.Contains(output.Split('\n'), l => l.StartsWith("rate: 82/min from 52 beats in i, ii, iii,", StringComparison.Ordinal));
    }

    [Fact]
    public void OtherChannelsAreNamedAndLeftOutOfTheRate()
    {
        var source = WfdbReader.Read(ReferenceRecords.Path("test01_00s"));
        var record = new WfdbRecord { Name = "mixed", SamplingFrequency = source.SamplingFrequency, SampleCount = source.SampleCount };
        record.Signals.Add(source.Signals[0]);
        // Carries real ECG samples under a pressure name and unit. Beats could be found in them,
        // so only the description and the units can be what keeps this channel out.
        record.Signals.Add(new WfdbSignal { Description = "ABP", Units = "mmHg", Gain = 10, Samples = [.. source.Signals[1].Samples] });
        var lines = Inspect.LeadLines(record).ToArray();
        Assert.Equal("lead ABP: not an ECG signal", lines[1]);
        Assert.EndsWith(" beats in ECG 1", Inspect.RateLine(record));
    }

    /// <summary>
    /// Two questions are asked of each signal: whether it is an ECG, and which standard lead it is.
    /// "ECG 1" is an ECG without a standard lead, hence null, and "ART" in mV shows that the unit
    /// alone does not make an ECG.
    /// </summary>
    [Theory]
    [InlineData("II", "mV", true, "II")]
    [InlineData("MLII", "mV", true, "II")]
    [InlineData("ML III", "mV", true, "III")]
    [InlineData("AVR", "mV", true, "aVR")]
    [InlineData("avf", "mV", true, "aVF")]
    [InlineData("ECG lead II", "mV", true, "II")]
    [InlineData("Lead V2", "mV", true, "V2")]
    [InlineData("ECG 1", "uV", true, null)]
    [InlineData("MCL1", "mV", true, null)]
    [InlineData("V", "mV", true, null)]
    [InlineData("EKG", "", true, null)]
    // A lead name counts whatever units a monitor wrote.
    [InlineData("II", "NU", true, "II")]
    [InlineData("MCL1", "", true, null)]
    [InlineData("V5", "", true, "V5")]
    [InlineData("ABP", "mmHg", false, null)]
    [InlineData("ART", "mV", false, null)]
    [InlineData("PAP", "mmHg", false, null)]
    [InlineData("CVP", "mmHg", false, null)]
    [InlineData("ABP1", "mmHg", false, null)]
    [InlineData("PLETH", "NU", false, null)]
    [InlineData("SpO2", "%", false, null)]
    [InlineData("RESP", "mV", false, null)]
    [InlineData("EEG Fpz-Cz", "uV", false, null)]
    [InlineData("Temperature", "degC", false, null)]
    public void SignalsAreToldByNameUnitsAndDescription(string description, string units, bool ecg, string? lead)
    {
        Assert.Equal(ecg, SignalKind.IsEcg(new WfdbSignal { Description = description, Units = units }));
        Assert.Equal(lead, SignalKind.StandardLead(description));
    }

    [Fact]
    public void DetectedBeatsAreWrittenAsAnAnnotationFileTheReaderOpensBesideTheRecord()
    {
        string record = Path.Combine(_dir, "test01_00s");
        // Works on a copy, so that the annotation file lands in the temporary folder and not
        // beside the reference record.
        foreach (string ext in new[] { ".hea", ".dat" }) File.Copy(ReferenceRecords.Path("test01_00s") + ext, record + ext);
        var o = new StringWriter { NewLine = "\n" };
        var e = new StringWriter { NewLine = "\n" };
        Assert.Equal(0, Inspect.Run(record, o, e, record + ".qrs"));
        Assert.Equal("", e.ToString());
        var written = AnnotationReader.Read(record + ".qrs");
        var read = WfdbReader.Read(record);
        // Runs the detector again on the same signals, so the comparison checks that writing and
        // reading back keep every beat, not whether the beats are right.
        var detected = BeatDetector.Analyse([.. read.Signals.Select(s => s.Physical())], read.SamplingFrequency).Peaks;
        Assert.Equal(detected, written.Select(a => a.Sample));
        Assert.All(written, a => Assert.Equal("N", a.Symbol));
        Assert.EndsWith($"beats: {detected.Length} written to {record}.qrs\n", o.ToString());

        var failed = new StringWriter { NewLine = "\n" };
        // The record is readable but the folder no/such does not exist, so the only thing that can
        // fail is writing the annotations.
        Assert.Equal(1, Inspect.Run(record, TextWriter.Null, failed, Path.Combine(_dir, "no", "such", "x.qrs")));
        Assert.Contains("cannot write annotation file", Assert.Single(failed.ToString().TrimEnd('\n').Split('\n')));
    }

    [Fact]
    public void AnnotationsApartByMoreThanTheIntervalFieldHoldsKeepTheirTimes()
    {
        // The interval field has 10 bits and holds at most 1023. The step from 5 to 1028 just
        // fits, 2000 to 70000 does not, and the repeated 70000 is an interval of zero.
        int[] samples = [0, 5, 1028, 2000, 70000, 70000, 5_000_000];
        var bytes = AnnotationWriter.Encode(samples.Select(t => new WfdbAnnotation(t, 1, 0, 0, 0, "")));
        Assert.Equal(samples, AnnotationReader.Parse(bytes, "beats").Select(a => a.Sample));
        // Times may repeat but not go back: 9 after 10 is refused.
        Assert.Throws<ArgumentException>(() => AnnotationWriter.Encode([new WfdbAnnotation(10, 1, 0, 0, 0, ""), new WfdbAnnotation(9, 1, 0, 0, 0, "")]));
    }

    [Fact]
    public void ARecordWithoutAnEcgSignalSaysSo()
    {
        var record = new WfdbRecord { Name = "p", SamplingFrequency = 125, SampleCount = 1250 };
        record.Signals.Add(new WfdbSignal { Description = "ABP", Units = "mmHg", Gain = 10, Samples = new int[1250] });
        record.Signals.Add(new WfdbSignal { Description = "PLETH", Units = "NU", Gain = 10, Samples = new int[1250] });
        var report = Inspect.Report(record).ToArray();
        // Without an ECG signal the closing lines are still printed, each giving the reason in
        // place of numbers.
        Assert.Equal("rate: none (no ECG signal)", report[^3]);
        Assert.Equal("intervals: none (no ECG signal)", report[^2]);
        Assert.Equal(MissingReason.NoEcgSignal, MeasurementSummary.Of(record).Reason);
    }
}
