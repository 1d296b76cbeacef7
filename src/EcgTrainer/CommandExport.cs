/*
 * Turns one recording into a printed page and reports the outcome as an exit code and log lines.
 * Run opens the recording, refuses one that cannot be laid out, measures a copy of its opening
 * stretch made by Head, then composes and saves the page. The opened recording stays open until
 * the page is saved, because Head reads samples through its source.
 */
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Services;
using EcgTrainer.Signals.Formats;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Printing;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer;

/// <summary><c>--open RECORD --export FILE</c>: the recording's first page printed to a PDF or PNG, without a window.</summary>
public static class CommandExport
{
    // A minute is what the app measures of a recording too.
    private const double MeasuredSeconds = 60;

    /// <summary>
    /// Returns 0 when the page is saved, 1 when opening or writing fails and 2 when no recording
    /// was named. ExportPath must be set before the call.
    /// </summary>
    public static int Run(CommandLine options, string fontFolder, ILog log)
    {
        string output = options.ExportPath!;
        if (options.OpenPath is not { } input)
        {
            log.Error("--export needs --open RECORD: the recording to print");
            return 2;
        }
        try
        {
            using OpenedRecord opened = EcgFile.Open(input);
            // Thrown as a WfdbException so that it takes the same path as an unreadable recording:
            // logged below, exit code 1, nothing written.
            if (TraceLayout.WhyNotShowable(opened.Source.Record) is { } fault) throw new WfdbException(opened.DisplayPath + ": " + fault);
            var layout = TraceLayout.For(opened.Source);
            var summary = MeasurementSummary.Of(Head(opened.Source));
            var source = new List<string> { opened.DisplayPath + " \u00b7 " + RecordFormatNames.NameOf(opened.Format) };
            source.AddRange(opened.Details.Select(d => d.Kind + ": " + d.Value));
            var page = EcgPrintout.Page(layout, opened.Source.Record.Name, source, EcgPrintout.EnglishMeasurements(summary), [],
                options.Paper, 0, "EcgTrainer \u2013 for teaching, not for diagnosis");
            EcgPrintout.Save(page, output, fontFolder);
            log.Info($"Printed {opened.DisplayPath} to {output}");
            return 0;
        }
        catch (WfdbException e)
        {
            log.Error("Cannot open the recording: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error($"{output}: cannot write the page ({e.Message})");
            return 1;
        }
    }

    /// <summary>
    /// Builds a shortened in-memory record for measuring, leaving the source's own record
    /// unchanged.
    /// </summary>
    private static WfdbRecord Head(SampleSource source)
    {
        WfdbRecord from = source.Record;
        // At 250 Hz the limit is 15000 frames, while a 10-second recording keeps its 2500. A
        // fractional product is rounded up, and the minimum keeps the result within SampleCount.
        int frames = (int)Math.Min(from.SampleCount, Math.Ceiling(MeasuredSeconds * from.SamplingFrequency));
        var record = new WfdbRecord { Name = from.Name, SamplingFrequency = from.SamplingFrequency, SampleCount = frames };
        for (int s = 0; s < from.Signals.Count; s++)
        {
            WfdbSignal f = from.Signals[s];
            var samples = new int[frames];
            source.Read(s, 0, samples);
            // Gain and Baseline must come along, since converting the raw samples to physical
            // units depends on them.
            record.Signals.Add(new WfdbSignal { Gain = f.Gain, Baseline = f.Baseline, AdcZero = f.AdcZero, Units = f.Units, Description = f.Description, Samples = samples });
        }
        return record;
    }
}
