/*
 * Prints a text report on one ECG recording and can write its detected beats to an annotation
 * file. Run returns the exit code: plain WFDB records are read here and have their stored
 * checksums and initial values tested, while other formats go through RunOther, which copies their
 * samples into a WfdbRecord with Materialise. Both paths then print Report and end in WriteBeats.
 * Report yields its lines lazily, from the record's shape to the axis. RateLine and WriteBeats
 * both take their beats from Detect, so for one record the printed rate and the written file rest
 * on the same detection.
 */
using System.Globalization;
using EcgTrainer.Signals.Formats;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.AssetGen;

/// <summary>Prints what a user needs to judge a recording in any format the app reads: its shape, each signal's checks and the heart rate.</summary>
public static class Inspect
{
    // A recording read whole to measure it; longer ones are measured over their start.
    private const long MaxInspectedSamples = 1L << 26;

    /// <param name="beatsPath">Where to write the detected beats as an MIT annotation file (label N), or null.</param>
    public static int Run(string recordPath, TextWriter output, TextWriter error, string? beatsPath = null)
    {
        try
        {
            // The try also covers the format detection itself, so a path that cannot be identified
            // ends as a message and exit code 1. WFDB records that EcgFile calls foreign take the
            // other path, which makes no checksum test.
            if (EcgFile.Detect(recordPath) != RecordFormat.Wfdb || EcgFile.IsForeign(recordPath)) return RunOther(recordPath, output, error, beatsPath);
        }
        catch (WfdbException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        WfdbRecord record;
        try
        {
            // Read leniently because the mismatch flags are tested further down, after the report
            // is printed: a damaged record still shows what it holds before the run ends with 1.
            record = WfdbReader.Read(recordPath, strict: false);
        }
        catch (WfdbException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e)
        {
            // Exceptions other than WfdbException get the header's path put in front, so the
            // message says which record failed.
            error.WriteLine($"{recordPath}.hea: {e.Message}");
            return 1;
        }
        foreach (string line in Report(record)) output.WriteLine(line);

        // The first signal with a mismatch ends the run, so later ones go unnamed and no beats
        // file is written from damaged data.
        for (int i = 0; i < record.Signals.Count; i++)
        {
            WfdbSignal s = record.Signals[i];
            if (!s.ChecksumOk)
            {
                error.WriteLine($"{recordPath}.hea: signal {i} ({s.Description}): checksum mismatch (header {s.Checksum}, data {s.ComputedChecksum})");
                return 1;
            }
            if (!s.InitialValueOk)
            {
                error.WriteLine($"{recordPath}.hea: signal {i} ({s.Description}): initial value mismatch (header {s.InitialValue}, data {s.Samples[0]})");
                return 1;
            }
        }
        return WriteBeats(record, beatsPath, output, error);
    }

    // The MIT code of label N.
    private const int NormalBeat = 1;

    /// <summary>
    /// Writes the beats detected over the whole record as an annotation file with times in frames of the record, so
    /// standard tools can compare them with any reference; nothing when <paramref name="path"/> is null.
    /// </summary>
    private static int WriteBeats(WfdbRecord record, string? path, TextWriter output, TextWriter error)
    {
        // No path means no beats were asked for, which counts as success.
        if (path is null) return 0;
        int[] beats = Detect(record).Detection.Peaks;
        try
        {
            AnnotationWriter.Write(path, beats.Select(b => new WfdbAnnotation(b, NormalBeat, 0, 0, 0, "")));
        }
        catch (WfdbException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        output.WriteLine($"beats: {beats.Length} written to {path}");
        return 0;
    }

    /// <summary>The beats of the whole record on its ECG signals (those whose beats the others confirm), with its pulses where no lead shows them.</summary>
    private static (BeatDetection Detection, List<WfdbSignal> Ecg) Detect(WfdbRecord record)
    {
        // This list is returned with the detection because Detection.Leads holds positions in it,
        // not in record.Signals. With the signals Resp, II and V5, lead 0 is II.
        var ecg = record.Signals.Where(SignalKind.IsEcg).ToList();
        // With no ECG signal or no samples there is nothing to analyse, so an empty result stands
        // in. RateLine tells the two cases apart by the list: empty gives "no ECG signal",
        // otherwise "0 beats".
        if (ecg.Count == 0 || record.SampleCount == 0) return (new([], [], RhythmVerdict.NoBeats, 0, 0), ecg);
        // ECG signals are excluded explicitly, so a signal that passes both tests is not handed
        // over twice.
        var pulses = record.Signals.Where(s => !SignalKind.IsEcg(s) && SignalKind.IsPulsatile(s)).Select(s => s.Physical()).ToList();
        return (BeatDetector.Analyse([.. ecg.Select(s => s.Physical())], record.SamplingFrequency, pulses), ecg);
    }

    private static int RunOther(string path, TextWriter output, TextWriter error, string? beatsPath)
    {
        WfdbRecord record;
        OpenedRecord opened;
        try
        {
            opened = EcgFile.Open(path);
        }
        catch (WfdbException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        // The samples must be copied while the recording is open. The report and the beats need
        // only the copy, so the file is closed before the slow measuring starts.
        using (opened)
        {
            try
            {
                record = Materialise(opened.Source);
            }
            catch (WfdbException e)
            {
                error.WriteLine(e.Message);
                return 1;
            }
            output.WriteLine($"format {RecordFormatNames.NameOf(opened.Format)}");
            foreach (RecordDetail d in opened.Details) output.WriteLine($"{d.Kind.ToString().ToLowerInvariant()}: {d.Value}");
            if (opened.Events.Count > 0) output.WriteLine($"annotations: {opened.Events.Count}");
        }
        foreach (string line in Report(record)) output.WriteLine(line);
        return WriteBeats(record, beatsPath, output, error);
    }

    /// <summary>The samples of a source in memory (of a long recording, its first part).</summary>
    public static WfdbRecord Materialise(SampleSource source)
    {
        WfdbRecord from = source.Record;
        // The limit is shared by all signals: 67,108,864 samples over 12 signals leave 5,592,405
        // frames, about 3.1 hours at 500 Hz. It also keeps the frame count within an int for the
        // cast below. Max(1, ...) avoids dividing by zero when there are no signals.
        long frames = Math.Min(from.SampleCount, MaxInspectedSamples / Math.Max(1, from.Signals.Count));
        var record = new WfdbRecord { Name = from.Name, SamplingFrequency = from.SamplingFrequency, SampleCount = (int)frames, BaseDate = from.BaseDate, BaseTime = from.BaseTime };
        record.Comments.AddRange(from.Comments);
        for (int s = 0; s < from.Signals.Count; s++)
        {
            WfdbSignal f = from.Signals[s];
            var samples = new int[frames];
            source.Read(s, 0, samples);
            record.Signals.Add(new WfdbSignal
            {
                FileName = f.FileName, Format = f.Format, Gain = f.Gain, Baseline = f.Baseline, AdcZero = f.AdcZero, Units = f.Units,
                AdcResolution = f.AdcResolution, Description = f.Description, Samples = samples,
            });
        }
        return record;
    }

    /// <summary>
    /// Being an iterator, it measures only as the caller asks for lines, so the early lines are
    /// already printed if a later measurement throws.
    /// </summary>
    public static IEnumerable<string> Report(WfdbRecord record)
    {
        var inv = CultureInfo.InvariantCulture;
        yield return string.Format(inv, "record {0}: {1} signals, {2} Hz, {3} samples ({4} s)",
            record.Name, record.Signals.Count, Number(record.SamplingFrequency), record.SampleCount,
            record.DurationSeconds.ToString("0.###", inv));
        for (int i = 0; i < record.Signals.Count; i++)
        {
            WfdbSignal s = record.Signals[i];
            yield return string.Format(inv, "signal {0} {1}: format {2}, {3}/{4}, checksum {5}, initial value {6}",
                i, s.Description, s.Format, Number(s.Gain), s.Units, s.ChecksumOk ? "ok" : "FAILED", s.InitialValueOk ? "ok" : "FAILED");
        }
        foreach (string line in LeadLines(record)) yield return line;
        yield return RateLine(record);
        // Measured once and shared by the interval and axis lines.
        var summary = MeasurementSummary.Of(record);
        yield return IntervalsLine(summary);
        yield return AxisLine(record, summary);
    }

    /// <summary>The intervals of the dominant beat, "-" for any the analyser could not measure.</summary>
    public static string IntervalsLine(MeasurementSummary s)
    {
        if (s.Reason == MissingReason.NoEcgSignal) return "intervals: none (no ECG signal)";
        string line = $"intervals: PR {(s.PrVariable ? "variable" : Ms(s.PrMs))}, QRS {Ms(s.QrsMs)}, QT {Ms(s.QtMs)}, QTc {Ms(s.QtcBazettMs)}";
        if (s.UWave) line += $", U wave (QU {Ms(s.QuMs)})";
        // Only one reason is shown: the one for the whole measurement, else the one for QTc, else
        // the one for PR. If only PrReason is set, to NoPWaves, the line ends in "(no P waves)".
        string why = Why(s.Reason != MissingReason.None ? s.Reason : s.QtcReason != MissingReason.None ? s.QtcReason : s.PrReason);
        return why.Length > 0 ? line + " (" + why + ")" : line;
    }

    /// <summary>
    /// A reason without an arm here yields an empty text, and IntervalsLine then drops the
    /// brackets; a new reason needs its own arm to be shown.
    /// </summary>
    private static string Why(MissingReason reason) => reason switch
    {
        MissingReason.NoQrs => "no QRS complexes",
        MissingReason.NoOrganisedRhythm => "no organised rhythm",
        MissingReason.NoPWaves => "no P waves",
        MissingReason.FlutterWaves => "flutter waves",
        MissingReason.VentricularRhythm => "ventricular rhythm",
        MissingReason.PacedRhythm => "paced rhythm",
        MissingReason.MeasurementFailed => "measurement failed",
        _ => "",
    };

    /// <summary>The frontal axis needs leads I and aVF, or II and III to derive them from.</summary>
    public static string AxisLine(WfdbRecord record, MeasurementSummary s)
    {
        bool Has(string lead) => record.Signals.Any(x => EcgAnalyzer.Canonical(x.Description) == lead);
        if (!(Has("I") && Has("aVF")) && !(Has("II") && Has("III"))) return "axis: none";
        if (double.IsNaN(s.AxisDegrees)) return "axis: -";
        // Rounded before the sign is chosen, so 59.5 prints as +60 while 0.4 and -0.4 both print
        // as a plain 0.
        long deg = (long)Math.Round(s.AxisDegrees, MidpointRounding.AwayFromZero);
        return string.Format(CultureInfo.InvariantCulture, "axis: {0}{1}\u00b0", deg > 0 ? "+" : "", deg);
    }

    /// <summary>
    /// Halves round away from zero, so 162.5 gives 163, where .NET's default rounding would give
    /// 162.
    /// </summary>
    private static string Ms(double v) =>
        (double.IsNaN(v) ? "-" : ((long)Math.Round(v, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture)) + " ms";

    /// <summary>Each ECG lead read alone, so a lead that disagrees with the others shows.</summary>
    public static IEnumerable<string> LeadLines(WfdbRecord record)
    {
        foreach (WfdbSignal s in record.Signals)
        {
            if (!SignalKind.IsEcg(s))
            {
                yield return $"lead {s.Description}: not an ECG signal";
                continue;
            }
            // Detects on this signal alone instead of using Detect, which weighs the leads against
            // each other and would hide a disagreement.
            int[] beats = record.SampleCount == 0 ? [] : BeatDetector.Detect(s.Physical(), record.SamplingFrequency);
            yield return $"lead {s.Description}: {beats.Length} beats, RR {RrRange(beats, record.SamplingFrequency)}";
        }
    }

    /// <summary>The rate from the ECG leads that agree, naming them.</summary>
    public static string RateLine(WfdbRecord record)
    {
        var (detection, ecg) = Detect(record);
        if (ecg.Count == 0) return "rate: none (no ECG signal)";
        int[] beats = detection.Peaks;
        if (beats.Length < 2) return $"rate: none ({beats.Length} beats)";
        // As on the card: an interval across a stretch no lead shows may hide beats, and is left out.
        var blind = BeatDetector.Unreadable([.. detection.Leads.Select(i => ecg[i].Physical())], record.SamplingFrequency);
        var intervals = beats.Zip(beats.Skip(1), (a, b) => (From: a, To: b)).ToList();
        // The median interval, or the upper of the middle two when their number is even: of four,
        // the third shortest.
        double typical = intervals.Select(x => (double)(x.To - x.From)).Order().ElementAt(intervals.Count / 2);
        // Intervals up to 1.5 times the median stay without a look at the blind stretches; longer
        // ones stay only if no sample in them is unreadable. The median passes its own test, so
        // the list is not empty.
        var seen = intervals.Where(x => x.To - x.From <= 1.5 * typical || !blind.AsSpan(x.From, Math.Min(blind.Length, x.To) - x.From).Contains(true)).ToList();
        double seconds = seen.Sum(x => x.To - x.From) / record.SamplingFrequency;
        // Averages over the kept time, not the whole recording. At 250 Hz, intervals of 200, 200
        // and 400 samples give 75/min if the long one is dropped (2 in 1.6 s) and 56/min if it is
        // kept (3 in 3.2 s).
        long bpm = (long)Math.Round(60.0 * seen.Count / seconds, MidpointRounding.AwayFromZero);
        string leads = string.Join(", ", detection.Leads.Select(i => ecg[i].Description));
        return string.Format(CultureInfo.InvariantCulture, "rate: {0}/min from {1} beats in {2}", bpm, beats.Length, leads);
    }

    /// <summary>
    /// Expects beats in ascending order. Beats at 100, 400 and 760 with 360 Hz are 300 and 360
    /// samples apart and give "833-1000 ms".
    /// </summary>
    private static string RrRange(int[] beats, double fs)
    {
        if (beats.Length < 2) return "-";
        int shortest = int.MaxValue, longest = 0;
        for (int k = 1; k < beats.Length; k++)
        {
            shortest = Math.Min(shortest, beats[k] - beats[k - 1]);
            longest = Math.Max(longest, beats[k] - beats[k - 1]);
        }
        long Ms(int samples) => (long)Math.Round(samples * 1000 / fs, MidpointRounding.AwayFromZero);
        return string.Format(CultureInfo.InvariantCulture, "{0}-{1} ms", Ms(shortest), Ms(longest));
    }

    private static string Number(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}
