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
/// entry. A record that cannot be read gives one error line and the message bar, and changes nothing else. Files
/// are read on a worker, so a large or slow one never holds up the window: what was shown stays meanwhile, a message
/// says that the file is being opened, and an open asked for while one is being read replaces it (the latest wins).
/// </summary>
public sealed class RecordingShelf : Component
{
    public const string FailedKey = "ui_recording_failed";
    public const string ReadFailedKey = "ui_recording_read_failed";
    public const string AnnotationsRefusedKey = "ui_annotations_refused";
    public const string RecentFailedKey = "ui_recent_failed";
    public const string CheckFailedReasonKey = "ui_fault_checksum_shown";
    public const string LoadingKey = "ui_recording_loading";
    // Long enough to read a file name and the reason.
    public const float MessageSeconds = 10;

    // Open recordings hold file handles and a page cache each; a few stay open for going back and forth.
    private const int KeptOpen = 4;
    // A read that ends sooner needs no word; a message flashing up at every open would only distract.
    private const double LoadingMessageAfter = 0.3;

    [SetInScene] public AppModel model = null!;
    /// <summary>A record to open once the layout is up (the command line's <c>--open</c>), or null.</summary>
    public string? openAtStart;

    /// <summary>How a file is read, on a worker (a test makes it slow): the recording, and why its annotations are not shown, or null.</summary>
    public Func<string, string, (Recording Recording, string? AnnotationFault)> readFile = ReadFile;

    /// <summary>Raised when the recent list changed.</summary>
    public readonly HandlerList onRecentChanged = new();

    private readonly List<Recording> open = [];
    private Recording? detectionShown;
    private Recording? faultShown;
    // Recordings shown while their checksums are checked, with what was watched before.
    private readonly List<Checking> checking = [];

    private sealed record Checking(Recording Recording, Recording? Current, VideoClip? Clip, long Frame, bool Playing, bool Open);

    // Files read on a worker, in the order named; what each gave is taken on the UI thread.
    private sealed class Load(string[] given, Task<Read[]> reading, double started, int picks, int sections)
    {
        public readonly string[] Given = given;
        // What the student had chosen when the open began: one who went on meanwhile is not taken away from it.
        public readonly int Picks = picks, Sections = sections;
        public readonly Task<Read[]> Reading = reading;
        public readonly double Started = started;
        public readonly TaskCompletionSource<bool> Shown = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public bool Announced;
    }

    private sealed record Read(string Given, Recording? Recording, string? AnnotationFault, Exception? Fault);

    private Load? loading;
    // Reads that a later open replaced: their recordings are closed unseen once they are done.
    private readonly List<Task<Read[]>> replaced = [];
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

    /// <summary>True while a file is being read.</summary>
    public bool Loading => loading is not null;

    /// <summary>Waits for the file being read (the next update shows it); false if it is not read within <paramref name="timeout"/>.</summary>
    public bool WaitForLoad(TimeSpan timeout)
    {
        if (loading is not { } load) return true;
        try
        {
            return load.Reading.Wait(timeout);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    // The detector finishes on a worker; a paused view then draws its marks once (a playing one does anyway).
    protected override void OnUpdate(float deltaTime)
    {
        // Checks first: a recording taken in this update shows its first page for at least one frame before its
        // check can refuse it, as the message then says.
        RefuseFailedChecks();
        TakeLoads();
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
        if (openAtStart is { } path) _ = Open(path);
        openAtStart = null;
    }

    /// <summary>
    /// Opens and shows the record a user named. The task ends true once it shows, false (after its error line and
    /// message) if it cannot be read or a later open replaced it.
    /// </summary>
    public Task<bool> Open(string userPath) => OpenAll([userPath]);

    /// <summary>
    /// Opens the records of dropped files, each once (a header and its data file name the same record); the last one
    /// shows. The files are read on a worker; the task ends as for <see cref="Open"/>.
    /// </summary>
    public Task<bool> OpenAll(IEnumerable<string> files)
    {
        string[] given = [.. files];
        // A recording open already (a recent entry tapped again) shows at once.
        if (given.Length == 1 && Known(given[0]) is { } known)
        {
            Replace(null);
            Show(known);
            return Task.FromResult(true);
        }
        if (loading is { } pending && pending.Given.SequenceEqual(given)) return pending.Shown.Task;
        // The reason is shown, so its numbers are written as the language writes the others.
        string mark = LocalizationManager.instance?.DecimalMark ?? ".";
        var engine = Engine;
        var read = readFile;
        var reading = Task.Run(() => ReadAll(given, mark, read));
        reading.ContinueWith(static (_, e) => ((Platform.Loop.Engine)e!).Wake(), engine, TaskScheduler.Default);
        var load = new Load(given, reading, Engine.Time, model.Ecg.Picks, AppManager.instance?.sectionChoices ?? 0);
        Replace(load);
        Engine.WakeIn(LoadingMessageAfter);
        return load.Shown.Task;
    }

    private Recording? Known(string userPath)
    {
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(userPath.Trim());
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        return open.Find(r => r.Path == full);
    }

    // The latest open wins: one still being read is let go, and what it read is closed when it is done.
    private void Replace(Load? next)
    {
        if (loading is { } before)
        {
            Log.Info($"Opening {string.Join(", ", before.Given)} given up for a later open");
            replaced.Add(before.Reading);
            before.Shown.TrySetResult(false);
            if (before.Announced && model.Messages?.Shown == LoadingKey) model.Messages.Dismiss();
        }
        loading = next;
    }

    // On the worker: nothing here touches the scene or the open list.
    private static (Recording, string?) ReadFile(string path, string decimalMark) =>
        (Recording.Open(path, out string? annotationFault, decimalMark, checkLater: true), annotationFault);

    private static Read[] ReadAll(string[] given, string decimalMark, Func<string, string, (Recording, string?)> readFile)
    {
        var reads = new List<Read>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string f in given)
        {
            try
            {
                // A name whose record cannot be told is its own key, and fails below as it is.
                string path = f;
                try
                {
                    path = EcgFile.KeyOf(f);
                }
                catch (Exception e) when (e is WfdbException or IOException or UnauthorizedAccessException or ArgumentException)
                {
                }
                if (!seen.Add(path)) continue;
                var (recording, annotationFault) = readFile(path, decimalMark);
                reads.Add(new Read(f, recording, annotationFault, null));
            }
            catch (Exception e) when (e is WfdbException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                reads.Add(new Read(f, null, null, e));
            }
        }
        return [.. reads];
    }

    private void TakeLoads()
    {
        for (int i = replaced.Count - 1; i >= 0; i--)
        {
            if (!replaced[i].IsCompleted) continue;
            if (replaced[i].IsCompletedSuccessfully)
                foreach (var r in replaced[i].Result) r.Recording?.Dispose();
            replaced.RemoveAt(i);
        }
        if (loading is not { } load) return;
        if (!load.Reading.IsCompleted)
        {
            if (!load.Announced && Engine.Time - load.Started >= LoadingMessageAfter - 1e-6)
            {
                load.Announced = true;
                model.Messages?.Show(LoadingKey, System.IO.Path.GetFileName(load.Given[^1]), float.PositiveInfinity);
            }
            return;
        }
        loading = null;
        if (load.Announced && model.Messages?.Shown == LoadingKey) model.Messages.Dismiss();
        bool shown = false;
        if (load.Reading.Exception is { } crash)
        {
            // A fault of the reader itself: said as a damaged file rather than taking the app down.
            Log.Error($"Cannot open the recording: {load.Given[^1]}: {crash.InnerException?.GetType().Name}: {crash.InnerException?.Message}");
            model.Messages?.ShowReason(FailedKey, ReasonKey(WfdbFault.Damaged), load.Given[^1], MessageSeconds);
        }
        else
        {
            bool show = !WentOn(load);
            foreach (var read in load.Reading.Result) shown = Take(read, show) || shown;
        }
        load.Shown.TrySetResult(shown);
    }

    // Another ECG chosen from a list, or another activity than the ECGs, since the open began.
    private bool WentOn(Load load)
    {
        if (model.Ecg.Picks != load.Picks) return true;
        var manager = AppManager.instance;
        return manager is not null && manager.sectionChoices != load.Sections &&
               manager.currentSection is not (Section.home or Section.ecg_text or Section.ecg_image);
    }

    private bool Take(Read read, bool show)
    {
        if (read.Recording is not { } recording)
        {
            var e = read.Fault!;
            Log.Error("Cannot open the recording: " + e.Message);
            model.Messages?.ShowReason(FailedKey, ReasonKey(e), (e as WfdbException)?.File ?? read.Given, MessageSeconds);
            return false;
        }
        if (open.Find(r => r.Path == recording.Path) is { } known)
        {
            recording.Dispose();
            if (show) Show(known);
            return show;
        }
        if (!show)
        {
            // Listed, so one tap shows it; read again then, as its checks belong to a recording shown.
            Log.Info($"Recording {recording.Path} read after the student went on: listed, not shown");
            recording.Dispose();
            if (recent?.Add(recording.Path) == false)
                model.Messages?.Show(RecentFailedKey, System.IO.Path.Combine(Services.DataFolder, RecentRecordings.FileName), MessageSeconds);
            onRecentChanged.Raise(this);
            return false;
        }
        if (read.AnnotationFault is { } annotationFault)
        {
            Log.Error("Recording " + recording.Name + ": annotations not shown: " + annotationFault);
            model.Messages?.ShowReason(AnnotationsRefusedKey, ReasonKey(recording.AnnotationFault ?? WfdbFault.Damaged),
                recording.FaultyAnnotationFile ?? recording.Path, MessageSeconds);
        }
        if (recording.DroppedAnnotations > 0)
            Log.Info($"Recording {recording.Name}: {recording.DroppedAnnotations} annotations past the end of the record left out");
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
