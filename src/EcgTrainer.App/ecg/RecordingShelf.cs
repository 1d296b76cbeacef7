using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;
using EcgTrainer.Signals.Formats;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Ecg;

/// <summary>
/// The recordings a user opens (from the command line, by dropping a file on the window, or from the recent
/// entries of the lists): opens them, keeps the recent list, and shows one in both layouts' players as its own
/// entry. A record that cannot be read gives one error line and the message bar, and changes nothing else.
/// </summary>
public sealed class RecordingShelf : Component
{
    public const string FailedKey = "ui_recording_failed";
    public const string ReadFailedKey = "ui_recording_read_failed";
    public const string AnnotationsRefusedKey = "ui_annotations_refused";
    public const string RecentFailedKey = "ui_recent_failed";
    public const string CheckFailedReasonKey = "ui_fault_checksum_shown";
    // Long enough to read a file name and the reason.
    public const float MessageSeconds = 10;

    // Open recordings hold file handles and a page cache each; a few stay open for going back and forth.
    private const int KeptOpen = 4;

    [SetInScene] public AppModel model = null!;
    /// <summary>A record to open once the layout is up (the command line's <c>--open</c>), or null.</summary>
    public string? openAtStart;

    /// <summary>Raised when the recent list changed.</summary>
    public readonly HandlerList onRecentChanged = new();

    private readonly List<Recording> open = [];
    private Recording? detectionShown;
    private Recording? faultShown;
    // Recordings shown while their checksums are checked, with what was watched before.
    private readonly List<Checking> checking = [];

    private sealed record Checking(Recording Recording, Recording? Current, VideoClip? Clip, long Frame, bool Playing, bool Open);
    private RecentRecordings? recent;

    public IReadOnlyList<string> RecentPaths => recent?.Paths ?? [];

    /// <summary>The recording shown last, or null.</summary>
    public Recording? Current { get; private set; }

    protected override void OnCreate()
    {
        recent = new RecentRecordings(Services.DataFolder, Log);
    }

    /// <summary>"Recording:" in the current language.</summary>
    public string TitlePrefix => LocalizationManager.instance?.GetLocalizedValue("ui_recording") ?? "Recording:";

    protected override void OnStart()
    {
        EcgApp_Events.current.onLanguageChanged.Add(Relabel);
    }

    // The detector finishes on a worker; a paused view then draws its marks once (a playing one does anyway).
    protected override void OnUpdate(float deltaTime)
    {
        RefuseFailedChecks();
        ShowReadFault();
        if (Current is not { DetectionDone: true } recording || detectionShown == recording) return;
        detectionShown = recording;
        if (model.Ecg.Clip == recording.Clip) model.Ecg.Redraw();
    }

    // A record's first page shows while its checksums are checked on a worker; one that fails is refused as at opening,
    // and the message says that the page shown came from the damaged file. The app goes back to what it showed before.
    private void RefuseFailedChecks()
    {
        for (int i = checking.Count - 1; i >= 0; i--)
        {
            var c = checking[i];
            if (!c.Recording.Check.IsCompleted) continue;
            checking.RemoveAt(i);
            if (c.Recording.Check.Result is { } fault) Refuse(c, fault);
        }
    }

    private void Refuse(Checking c, WfdbException fault)
    {
        var recording = c.Recording;
        Log.Error("Cannot open the recording: " + fault.Message + " (its first page was shown while the checksums were checked)");
        model.Messages?.ShowReason(FailedKey, CheckFailedReasonKey, fault.File ?? recording.Path, MessageSeconds);
        open.Remove(recording);
        if (Current == recording) Current = c.Current is { } before && open.Contains(before) ? before : null;
        if (model.Ecg.Clip == recording.Clip)
        {
            model.Ecg.Choose(c.Clip, c.Playing, c.Open);
            model.Ecg.Hold(c.Frame, c.Playing);
        }
        if (detectionShown == recording) detectionShown = null;
        recording.Dispose();
    }

    // A data file that shrank or went away while open: the view shows what could be read, and says why once.
    private void ShowReadFault()
    {
        if (Current is not { Source.ReadFault: { } fault } recording || faultShown == recording) return;
        faultShown = recording;
        Log.Error($"Recording {recording.Name}: {fault}");
        model.Messages?.ShowReason(ReadFailedKey, ReasonKey(WfdbFault.Truncated), recording.Opened.Format == RecordFormat.Wfdb ? recording.Path + ".dat" : recording.Path, MessageSeconds);
    }

    /// <summary>Opens the command line's record, once the app's first section change has shown the home screen.</summary>
    public void OpenAtStart()
    {
        if (openAtStart is { } path) Open(path);
        openAtStart = null;
    }

    /// <summary>Opens and shows the record a user named; false (with an error line and the message) if it cannot be read.</summary>
    public bool Open(string userPath)
    {
        Recording recording;
        try
        {
            string path = EcgFile.KeyOf(userPath);
            if (open.Find(r => r.Path == path) is { } known)
            {
                Show(known);
                return true;
            }
            // The reason is shown, so its numbers are written as the language writes the others.
            recording = Recording.Open(path, out string? annotationFault, LocalizationManager.instance?.DecimalMark ?? ".", checkLater: true);
            if (annotationFault is not null)
            {
                Log.Error("Recording " + recording.Name + ": annotations not shown: " + annotationFault);
                model.Messages?.ShowReason(AnnotationsRefusedKey, ReasonKey(recording.AnnotationFault ?? WfdbFault.Damaged),
                    recording.FaultyAnnotationFile ?? recording.Path, MessageSeconds);
            }
            if (recording.DroppedAnnotations > 0)
                Log.Info($"Recording {recording.Name}: {recording.DroppedAnnotations} annotations past the end of the record left out");
        }
        catch (Exception e) when (e is WfdbException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Cannot open the recording: " + e.Message);
            model.Messages?.ShowReason(FailedKey, ReasonKey(e), (e as WfdbException)?.File ?? userPath, MessageSeconds);
            return false;
        }
        open.Add(recording);
        while (open.Count > KeptOpen)
        {
            var oldest = open.Find(r => r != Current && r != recording);
            if (oldest is null) break;
            open.Remove(oldest);
            oldest.Dispose();
        }
        if (recent?.Add(recording.Path) == false)
            model.Messages?.Show(RecentFailedKey, System.IO.Path.Combine(Services.DataFolder, RecentRecordings.FileName), MessageSeconds);
        onRecentChanged.Raise(this);
        Log.Info($"Recording {recording.Path}: {recording.Source.Record.Signals.Count} signals, {recording.Source.Record.SamplingFrequency} Hz, {Recording.FormatDuration(recording.Source.Record.DurationSeconds)}" +
                 (recording.AnnotationFile is null ? "" : $", {recording.ReferenceBeats.Length} reference beats"));
        var watched = model.Ecg;
        checking.Add(new Checking(recording, Current, watched.Clip, watched.Frame, watched.Playing, watched.Open));
        recording.Check.ContinueWith(WakeOnCheck, Engine, TaskScheduler.Default);
        Show(recording);
        return true;
    }

    private static void WakeOnCheck(Task<WfdbException?> check, object? engine) => ((Platform.Loop.Engine)engine!).Wake();

    /// <summary>The text that says on screen, in the user's language, why a record could not be read (the log keeps the details).</summary>
    public static string ReasonKey(Exception e) => e switch
    {
        WfdbException w => ReasonKey(w.Fault),
        FileNotFoundException or DirectoryNotFoundException => "ui_fault_not_found",
        IOException or UnauthorizedAccessException => "ui_fault_unreadable",
        _ => "ui_fault_damaged",
    };

    public static string ReasonKey(WfdbFault fault) => fault switch
    {
        WfdbFault.NotFound => "ui_fault_not_found",
        WfdbFault.NotAFile => "ui_fault_not_a_file",
        WfdbFault.Unreadable => "ui_fault_unreadable",
        WfdbFault.Truncated => "ui_fault_truncated",
        WfdbFault.Checksum => "ui_fault_checksum",
        WfdbFault.Unsupported => "ui_fault_unsupported",
        WfdbFault.Empty => "ui_fault_empty",
        WfdbFault.Outside => "ui_fault_outside",
        WfdbFault.Mismatch => "ui_fault_mismatch",
        _ => "ui_fault_damaged",
    };

    /// <summary>Opens the records of dropped files, each once (a header and its data file name the same record); the last one shows.</summary>
    public void OpenAll(IEnumerable<string> files)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string f in files)
        {
            string key;
            try
            {
                key = EcgFile.KeyOf(f);
            }
            catch (Exception e) when (e is WfdbException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                key = f;
            }
            if (seen.Add(key)) Open(f);
        }
    }

    /// <summary>Plays the recording in the ECG view, from its start, named in the caption.</summary>
    public void Show(Recording recording)
    {
        Current = recording;
        var section = AppManager.instance.currentSection;
        if (section is not (Section.ecg_text or Section.ecg_image)) AppManager.instance.changeSection(Section.ecg_text);
        // The layout shown draws it on its next update, the other one when it is turned to.
        model.Ecg.Choose(recording.Clip, playing: true, open: true);
        recording.StartDetection(Engine.Wake);
    }

    // Figures in the recordings' marks follow the language; captions are drawn from the recording itself.
    private void Relabel()
    {
        foreach (var r in open) r.Relabel();
    }

    /// <summary>Stops the current recording at clip frame <paramref name="frame"/> (a still page for a capture).</summary>
    public void HoldAt(long frame)
    {
        if (Current is null || model.Ecg.Clip != Current.Clip) return;
        model.Ecg.Hold(Math.Min(frame, (long)Current.Clip.FrameCount - 1), playing: false);
    }

    /// <summary>The caption of a recording's clip ("Recording: name - comment"), or null for any other clip.</summary>
    public string? CaptionOf(VideoClip? clip)
    {
        foreach (var r in open)
            if (r.Clip == clip) return r.CaptionWith(TitlePrefix);
        return null;
    }

    /// <summary>What the information panel says about a clip when it is a recording's, else null.</summary>
    public string? Describe(VideoClip? clip)
    {
        foreach (var r in open)
            if (r.Clip == clip) return r.Describe(TitlePrefix);
        return null;
    }
}
