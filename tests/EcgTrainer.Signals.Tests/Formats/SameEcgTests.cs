/*
 * Compares the teaching ECG read from its WFDB record with the same ECG opened through
 * EcgFile.Open from other formats. WriteAs either writes the record to the temporary folder or
 * picks a committed file, and returns the path, the format to be detected and the allowed error in
 * mV. The test then compares rate, length, lead names and samples, and after that the beats and
 * measurements computed from both. The sample check comes first, so a decoding error is reported
 * by lead before it appears as a different interval.
 */
using EcgTrainer.AssetGen;
using EcgTrainer.Signals.Formats;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Formats;

/// <summary>
/// One teaching ECG written in every format opens as its WFDB form does: the same samples within the format's
/// resolution, the same beats and the same measurements.
/// </summary>
public sealed class SameEcgTests : IDisposable
{
    private readonly FormatFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// These names are the keys of the switch in WriteAs; a name added here without a case there
    /// ends in its ArgumentException.
    /// </summary>
    public static TheoryData<string> Formats() =>
        ["edf", "bdf", "edf+", "csv", "cart xml", "scp", "scp uncompressed", "dicom", "biosig aecg", "biosig scp3", "dcmtk dicom"];

    [Theory]
    [MemberData(nameof(Formats))]
    public void TheTeachingEcgOpensTheSameFromEveryFormat(string format)
    {
        WfdbRecord wfdb = FormatFiles.Teaching();
        (string path, RecordFormat expected, double resolutionMv) = WriteAs(format, wfdb);

        using OpenedRecord opened = EcgFile.Open(path);
        Assert.Equal(expected, opened.Format);
        // Reads the opened source into a whole record in memory, so the beat detector and the
        // measurements get the same type of input on both sides.
        WfdbRecord read = Inspect.Materialise(opened.Source);
        Assert.Equal(wfdb.SamplingFrequency, read.SamplingFrequency, 6);
        Assert.Equal(wfdb.SampleCount, read.SampleCount);
        // Compares the names in order, which the loop below depends on: it pairs leads by index.
        Assert.Equal(wfdb.Signals.Select(s => s.Description), read.Signals.Select(s => s.Description));
        for (int s = 0; s < wfdb.Signals.Count; s++)
        {
            // The comparison is in physical units because a format may store another digital step
            // than the WFDB record. Only the largest difference of a lead is kept, so a failure
            // gives one figure per lead instead of stopping at the first sample.
            double worst = 0;
            for (int i = 0; i < wfdb.SampleCount; i++)
                worst = Math.Max(worst, Math.Abs(wfdb.Signals[s].ToPhysical(i) - opened.Source.ToPhysical(s, read.Signals[s].Samples[i])));
            Assert.True(worst <= resolutionMv, $"{format}: lead {wfdb.Signals[s].Description} differs by up to {worst} mV");
        }

        var beatsWfdb = BeatDetector.Analyse([.. wfdb.Signals.Select(s => s.Physical())], wfdb.SamplingFrequency).Peaks;
        var beatsRead = BeatDetector.Analyse([.. read.Signals.Select(s => s.Physical())], read.SamplingFrequency).Peaks;
        // The peaks must be identical, with no tolerance, even for formats that may differ by half
        // a microvolt.
        Assert.Equal(beatsWfdb, beatsRead);
        var a = MeasurementSummary.Of(wfdb);
        var b = MeasurementSummary.Of(read);
        // Compares the formatted lines and, below, the rate rounded to a whole number, so
        // differences too small to be shown do not fail the test.
        Assert.Equal(Inspect.IntervalsLine(a), Inspect.IntervalsLine(b));
        Assert.Equal(Inspect.AxisLine(wfdb, a), Inspect.AxisLine(read, b));
        Assert.Equal(Math.Round(a.VentricularRate), Math.Round(b.VentricularRate));
    }

    private (string Path, RecordFormat Format, double ResolutionMv) WriteAs(string format, WfdbRecord wfdb)
    {
        // Names that say nothing of the format: it is told from the content.
        string path = Path.Combine(files.Folder, "teaching-" + format.Replace('+', 'p').Replace(' ', '-') + ".dat");
        // The tolerance follows the format: 0.5 / 1000 mV is half a microvolt, the most that
        // rounding to whole microvolts can add, while 1e-9 mV allows for floating-point error
        // only. The 1e-9 added to the first keeps a difference of exactly half a step from
        // failing.
        switch (format)
        {
            case "edf":
                EdfWriter.Write(path, SampleSource.Of(wfdb));
                return (path, RecordFormat.Edf, 0.5 / 1000 + 1e-9);
            case "bdf":
                EdfWriter.Write(path, SampleSource.Of(wfdb), bdf: true);
                return (path, RecordFormat.Bdf, 0.5 / 1000 + 1e-9);
            case "edf+":
                // The event is what makes this EDF+ and not plain EDF; without events the writer's
                // output is expected to be detected as Edf.
                EdfWriter.Write(path, SampleSource.Of(wfdb), events: [new RecordEvent(1000, "sinus rhythm", 0)]);
                return (path, RecordFormat.EdfPlus, 0.5 / 1000 + 1e-9);
            case "csv":
                File.WriteAllText(path, CsvWriter.Encode(wfdb));
                return (path, RecordFormat.Csv, 1e-9);
            case "cart xml":
                File.WriteAllText(path, CartXmlWriter.Encode(wfdb));
                // III and the augmented leads are derived from I and II; the record rounded each lead on its own.
                return (path, RecordFormat.CartXml, 0.5 / 1000 + 1e-9);
            case "scp":
                File.WriteAllBytes(path, ScpWriter.Encode(wfdb));
                return (path, RecordFormat.ScpEcg, 1e-9);
            case "scp uncompressed":
                // Turns off Huffman coding, differences and the reference beat, so the reader's
                // path for plainly stored samples is tested as well as the default one.
                File.WriteAllBytes(path, ScpWriter.Encode(wfdb, new ScpWriter.Options(Huffman: false, Differences: 0, ReferenceBeat: false)));
                return (path, RecordFormat.ScpEcg, 1e-9);
            case "dicom":
                DicomEcgWriter.Write(wfdb, path);
                return (path, RecordFormat.Dicom, 1e-9);
            case "biosig aecg":
                // The committed files are opened where they lie, and the path built above is not
                // used. They must hold the same recording as TeachingPath, or the sample
                // comparison fails.
                return (FormatFiles.Committed("ecg01_biosig_aecg.xml"), RecordFormat.Hl7Aecg, 1e-9);
            case "biosig scp3":
                return (FormatFiles.Committed("ecg01_biosig_scp3.scp"), RecordFormat.ScpEcg, 1e-9);
            case "dcmtk dicom":
                return (FormatFiles.Committed("ecg01_dcmtk.dcm"), RecordFormat.Dicom, 1e-9);
        }
        throw new ArgumentException(format);
    }
}
