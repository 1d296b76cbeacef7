using System.Globalization;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;
using EcgTrainer.Reading;
using EcgTrainer.Signals;
using EcgTrainer.Signals.Formats;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Ecg;

/// <summary>
/// A recording a user opened, in any format the app reads: read page by page around what is shown where the format
/// allows, with its reference annotations (a WFDB record's file of them beside it, or those the file carries) and the
/// beat detector's result against them once it has run.
/// </summary>
public sealed class Recording : IDisposable
{
    /// <summary>Annotation files looked for beside a record, first found wins.</summary>
    public static readonly IReadOnlyList<string> AnnotationExtensions = [".atr", ".qrs", ".ecg"];

    private const long MaxAnnotationBytes = 256L << 20;

    private readonly CancellationTokenSource cancel = new();
    private Task? detection;
    private volatile int[]? detectedBeats;

    private Recording(OpenedRecord opened, TraceLayout layout, string? comment, string? annotationFile, int[] referenceBeats, RecordAnnotations? annotations)
    {
        Annotations = annotations;
        Opened = opened;
        Path = opened.Path;
        Source = opened.Source;
        Layout = layout;
        Comment = comment;
        AnnotationFile = annotationFile;
        ReferenceBeats = referenceBeats;
        Name = NameOf(Path);
        ulong frames = (ulong)Math.Max(0, TraceLayout.FrameCountOf(Source.Record.SampleCount, Source.Record.SamplingFrequency));
        Clip = new VideoClip(Title, TraceLayout.FramesPerSecond, Math.Max(1, frames), layout);
    }

    /// <summary>The file's full path; a WFDB record's without extension.</summary>
    public string Path { get; }
    /// <summary>The format, the source's own metadata and annotations.</summary>
    public OpenedRecord Opened { get; }
    /// <summary>The file's name (a WFDB record's without extension), as the recent list names it too.</summary>
    public string Name { get; }

    /// <summary>The name a recording at <paramref name="path"/> goes by in its title, caption and list entry.</summary>
    public static string NameOf(string path) => System.IO.Path.GetFileName(path);
    /// <summary>The header's first information line (a comment after the record line), else its first comment, or null.</summary>
    public string? Comment { get; }
    public SampleSource Source { get; }
    public TraceLayout Layout { get; }
    public VideoClip Clip { get; }
    public string? AnnotationFile { get; }
    public int[] ReferenceBeats { get; }
    /// <summary>The reference beats with their labels and the rhythm changes, which a reading is checked against; null without an annotation file.</summary>
    public RecordAnnotations? Annotations { get; }
    /// <summary>Annotations past the record's end, left out.</summary>
    public int DroppedAnnotations { get; private init; }
    /// <summary>Why the annotation file beside the record is not used, and which file it is; null when none was refused.</summary>
    public WfdbFault? AnnotationFault { get; private init; }
    public string? FaultyAnnotationFile { get; private init; }

    /// <summary>The clip's name, in the log: "Recording: &lt;name&gt;".</summary>
    public string Title => "Recording: " + Name;

    /// <summary>The entry's title in the lists, "Recording: &lt;name&gt;" with <paramref name="prefix"/> in the current language.</summary>
    public static string TitleOf(string prefix, string name) => prefix + " " + name;

    /// <summary>The caption over the player: the title and the header's comment line when there is one.</summary>
    public string CaptionWith(string prefix) => Comment is null ? TitleOf(prefix, Name) : TitleOf(prefix, Name) + " \u2013 " + Comment;

    /// <summary>
    /// The check of the record's checksums when <see cref="Open"/> left it to a worker: its fault, or null when they
    /// match or the format has none.
    /// </summary>
    public Task<WfdbException?> Check => Source is PagedSampleSource paged ? paged.Check : NoCheck;

    private static readonly Task<WfdbException?> NoCheck = Task.FromResult<WfdbException?>(null);

    /// <summary>True once the detector has run over the whole record (or failed).</summary>
    public bool DetectionDone => detection is { IsCompleted: true };

    /// <summary>
    /// Opens the recording a user named (see <see cref="EcgFile.Open"/>). A recording that cannot be read throws a
    /// <see cref="WfdbException"/> naming the file and the reason (its numbers with <paramref name="decimalMark"/>); a
    /// damaged annotation file only loses the annotations, and <paramref name="annotationFault"/> says why.
    /// </summary>
    public static Recording Open(string userPath, out string? annotationFault, string decimalMark = ".", bool checkLater = false)
    {
        var opened = EcgFile.Open(userPath, checkLater);
        string path = opened.Path;
        var source = opened.Source;
        try
        {
            if (TraceLayout.WhyNotShowable(source.Record, decimalMark) is { } fault)
                throw new WfdbException(opened.DisplayPath + ": " + fault, source.Record.Signals.Count == 0 || source.Record.SampleCount <= 0 ? WfdbFault.Empty : WfdbFault.Unsupported, opened.DisplayPath);
            annotationFault = null;
            int droppedAnnotations = 0;
            WfdbFault? annotationFaultKind = null;
            string? faultyFile = null;
            bool wfdb = opened.Format == RecordFormat.Wfdb;
            string? file = wfdb ? AnnotationExtensions.Select(e => path + e).FirstOrDefault(File.Exists) : null;
            List<WfdbAnnotation>? annotations = null;
            if (file is not null)
            {
                try
                {
                    // Read whole: only a regular file of a sane size (a pipe of that name would never end).
                    long length = RecordFiles.LengthOf(file);
                    if (length == 0 || length > MaxAnnotationBytes)
                        throw new WfdbException($"{file}: annotation file is empty, not a regular file, or larger than {MaxAnnotationBytes >> 20} MB");
                    var record = source.Record;
                    var read = AnnotationReader.Read(file, AnnotationReader.MaxCountFor(record.DurationSeconds));
                    if (AnnotationReader.WhyNotFor(read, record.SampleCount, record.SamplingFrequency, out int outside) is { } misfit)
                        throw new WfdbException($"{file}: {misfit}", WfdbFault.Mismatch, file);
                    droppedAnnotations = outside;
                    annotations = outside == 0 ? read : [.. read.Where(a => a.Sample < record.SampleCount)];
                }
                catch (Exception e) when (e is WfdbException or IOException or UnauthorizedAccessException)
                {
                    annotationFault = e.Message;
                    annotationFaultKind = e is WfdbException w ? w.Fault : WfdbFault.Unreadable;
                    faultyFile = file;
                    file = null;
                }
            }
            // The file's own annotations (EDF+, aECG): those that name a beat are beat labels, as a WFDB file's are;
            // the rest are events with a text, shown as rhythm changes are.
            if (!wfdb && opened.Events.Count > 0)
            {
                annotations = [.. opened.Events.Where(e => e.Frame >= 0 && e.Frame < source.Record.SampleCount).Select(e =>
                    WfdbAnnotation.BeatSymbolOf(e.Text) is { } beat
                        ? new WfdbAnnotation((int)e.Frame, WfdbAnnotation.CodeOf(beat), 0, 0, 0, "")
                        : new WfdbAnnotation((int)e.Frame, 28, 0, 0, 0, e.Text))];
            }
            var marks = annotations?.Where(a => a.IsBeat || (a.Code == 28 && a.Aux.Length > 0))
                .Select(a => new TraceMark(a.Sample, a.IsBeat ? a.Symbol : a.Aux, !a.IsBeat));
            var layout = TraceLayout.For(source, marks);
            bool beatsKnown = annotations is not null && (file is not null || annotations.Any(a => a.IsBeat));
            int[] beats = !beatsKnown ? [] : [.. annotations!.Where(a => a.IsBeat).Select(a => a.Sample)];
            var reading = !beatsKnown ? null : new RecordAnnotations(source.Record.SamplingFrequency,
                [.. annotations!.Where(a => a.IsBeat).Select(a => (a.Sample, a.Symbol))],
                [.. annotations!.Where(a => a.Code == 28 && a.Aux.Length > 0).Select(a => (a.Sample, a.Aux.TrimEnd('\0')))]);
            return new Recording(opened, layout, wfdb ? CommentOf(path, source.Record) : null, file, beats, reading) { DroppedAnnotations = droppedAnnotations, AnnotationFault = annotationFaultKind, FaultyAnnotationFile = faultyFile };
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Runs the beat detector over the whole record on a worker; its beats and score then show on the trace, and
    /// <paramref name="done"/> is called (on the worker) so that a paused view draws them.
    /// </summary>
    public void StartDetection(Action? done = null)
    {
        if (detection is not null) return;
        var token = cancel.Token;
        detection = Task.Run(() =>
        {
            int signal = DetectorSignal(Source.Record);
            int[] beats = RecordBeatDetector.Detect(Source, signal, token);
            if (token.IsCancellationRequested) return;
            Layout.DetectedBeats = beats;
            detectedBeats = beats;
            Relabel();
            done?.Invoke();
        }, token);
    }

    /// <summary>Waits for the detector (a headless capture shows its result); false if it did not finish in time.</summary>
    public bool WaitForDetection(TimeSpan timeout)
    {
        try
        {
            return detection?.Wait(timeout) ?? true;
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    /// <summary>Writes the detector's score line on the paper in the current language, once the detector has run.</summary>
    public void Relabel()
    {
        if (detectedBeats is { } beats && LocalizationManager.instance is { } loc) Layout.DetectorSummary = Summary(beats, loc);
    }

    private string Summary(int[] beats, LocalizationManager loc)
    {
        var inv = CultureInfo.InvariantCulture;
        if (ReferenceBeats.Length == 0) return loc.Fill("ui_detector_beats", beats.Length.ToString(inv));
        var score = BeatScore.Compare(ReferenceBeats, beats, Source.Record.SamplingFrequency);
        return loc.Fill("ui_detector_score", loc.Number(score.Sensitivity, "F1"), loc.Number(score.PositivePredictivity, "F1"), ReferenceBeats.Length.ToString(inv));
    }

    /// <summary>What the information panel says about the recording, in the current language.</summary>
    public string Describe(string prefix)
    {
        var r = Source.Record;
        var inv = CultureInfo.InvariantCulture;
        var loc = LocalizationManager.instance;
        var lines = new List<string>
        {
            "<b>" + TitleOf(prefix, Name) + "</b>",
            Opened.DisplayPath,
            loc.Fill("ui_recording_format", RecordFormatNames.NameOf(Opened.Format)),
            loc.Fill(r.Signals.Count == 1 ? "ui_recording_one_signal" : "ui_recording_signals", r.Signals.Count.ToString(inv), loc.Number(r.SamplingFrequency, "0.###"), FormatDuration(r.DurationSeconds)),
            string.Join(", ", r.Signals.Select((s, i) => s.Description.Length > 0 ? TextLayout.WithoutMarkup(s.Description) : loc.Fill("ui_recording_signal_n", i.ToString(inv)))),
        };
        // As the file gives them: the app never interprets or sends them anywhere.
        lines.AddRange(Opened.Details.Select(d => loc.Fill(DetailKey(d.Kind), TextLayout.WithoutMarkup(d.Value))));
        lines.AddRange(r.Comments.Select(TextLayout.WithoutMarkup).Where(c => c.Length > 0));
        if (Opened.Events.Count > 0) lines.Add(loc.Fill("ui_recording_events", Opened.Events.Count.ToString(inv)));
        else lines.Add(AnnotationFile is null ? loc.GetLocalizedValue("ui_no_annotations")
            : loc.Fill("ui_annotation_beats", System.IO.Path.GetFileName(AnnotationFile), ReferenceBeats.Length.ToString(inv)));
        if (Layout.DetectorSummary is { } summary) lines.Add(summary);
        return string.Join("<br>", lines);
    }

    internal static string DetailKey(DetailKind kind) => kind switch
    {
        DetailKind.Patient => "ui_recording_patient",
        DetailKind.Device => "ui_recording_device",
        DetailKind.Date => "ui_recording_date",
        DetailKind.Institution => "ui_recording_institution",
        _ => "ui_recording_source",
    };

    public static string FormatDuration(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        return t.TotalHours >= 1 ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00} h")
            : string.Create(CultureInfo.InvariantCulture, $"{t.Minutes}:{t.Seconds:00} min");
    }

    public void Dispose()
    {
        cancel.Cancel();
        try
        {
            detection?.Wait();
        }
        catch (AggregateException)
        {
        }
        Opened.Dispose();
        cancel.Dispose();
    }

    // The detector is tuned on limb lead II; MIT records call it MLII.
    private static int DetectorSignal(WfdbRecord record)
    {
        int ii = record.Signals.FindIndex(s => s.Description.Trim() is "II" or "MLII" or "ii");
        // Never a pressure or pleth channel that happens to come first.
        int ecg = record.Signals.FindIndex(SignalKind.IsEcg);
        return ii >= 0 ? ii : Math.Max(0, ecg);
    }

    private static string? CommentOf(string path, WfdbRecord record)
    {
        // Information lines follow the record line; a comment above it is rarely about the recording.
        try
        {
            bool afterRecordLine = false;
            foreach (string raw in File.ReadLines(path + ".hea").Take(4096))
            {
                string line = raw.Trim();
                if (line.Length == 0) continue;
                if (line[0] != '#')
                {
                    afterRecordLine = true;
                    continue;
                }
                string text = TextLayout.WithoutMarkup(line[1..].Trim());
                if (afterRecordLine && text.Length > 0) return text;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return record.Comments.Select(TextLayout.WithoutMarkup).FirstOrDefault(c => c.Length > 0);
    }
}
