using EcgTrainer.Core;
using EcgTrainer.Localization;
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
    public static RecordingShelf instance = null!;

    public const string FailedKey = "ui_recording_failed";
    public const string ReadFailedKey = "ui_recording_read_failed";
    public const string AnnotationsRefusedKey = "ui_annotations_refused";
    public const string RecentFailedKey = "ui_recent_failed";
    // Long enough to read a file name and the reason.
    public const float MessageSeconds = 10;

    // Open recordings hold file handles and a page cache each; a few stay open for going back and forth.
    private const int KeptOpen = 4;

    [SetInScene] public TextLabel? captionHor;
    [SetInScene] public TextLabel? captionVer;
    [SetInScene] public VideoCaption_Setter? captionSetterVer;
    /// <summary>A record to open once the layout is up (the command line's <c>--open</c>), or null.</summary>
    public string? openAtStart;

    /// <summary>Raised when the recent list changed.</summary>
    public readonly HandlerList onRecentChanged = new();

    private readonly List<Recording> open = [];
    private string? shownCaption;
    private Recording? detectionShown;
    private Recording? faultShown;
    private RecentRecordings? recent;

    public IReadOnlyList<string> RecentPaths => recent?.Paths ?? [];

    /// <summary>The recording shown last, or null.</summary>
    public Recording? Current { get; private set; }

    protected override void OnCreate()
    {
        instance = this;
        recent = new RecentRecordings(Services.DataFolder, Log);
    }

    /// <summary>"Recording:" in the current language.</summary>
    public string TitlePrefix => LocalizationManager.instance?.GetLocalizedValue("ui_recording") ?? "Recording:";

    protected override void OnStart()
    {
        EcgApp_Events.current.onLanguageChanged.Add(Recaption);
        // After the app's first section change, which would hide the video area again.
        if (openAtStart is not null) Invoke(nameof(OpenAtStart), 0.05f);
    }

    // The detector finishes on a worker; a paused view then draws its marks once (a playing one does anyway).
    protected override void OnUpdate(float deltaTime)
    {
        ShowReadFault();
        if (Current is not { DetectionDone: true } recording || detectionShown == recording) return;
        detectionShown = recording;
        foreach (var player in new[] { Live(VideoController_hor.instance)?.GetComponent<VideoPlayer>(), Live(VideoController.instance)?.GetComponent<VideoPlayer>() })
            if (player is { IsPlaying: false } && player.Clip == recording.Clip) player.RedrawView();
    }

    // A data file that shrank or went away while open: the view shows what could be read, and says why once.
    private void ShowReadFault()
    {
        if (Current is not { Source.ReadFault: { } fault } recording || faultShown == recording) return;
        faultShown = recording;
        Log.Error($"Recording {recording.Name}: {fault}");
        ScreenMessage.instance?.ShowReason(ReadFailedKey, ReasonKey(WfdbFault.Truncated), recording.Opened.Format == RecordFormat.Wfdb ? recording.Path + ".dat" : recording.Path, MessageSeconds);
    }

    internal void OpenAtStart()
    {
        if (openAtStart is { } path) Open(path);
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
            recording = Recording.Open(path, out string? annotationFault, LocalizationManager.instance?.DecimalMark ?? ".");
            if (annotationFault is not null)
            {
                Log.Error("Recording " + recording.Name + ": annotations not shown: " + annotationFault);
                ScreenMessage.instance?.ShowReason(AnnotationsRefusedKey, ReasonKey(recording.AnnotationFault ?? WfdbFault.Damaged),
                    recording.FaultyAnnotationFile ?? recording.Path, MessageSeconds);
            }
            if (recording.DroppedAnnotations > 0)
                Log.Info($"Recording {recording.Name}: {recording.DroppedAnnotations} annotations past the end of the record left out");
        }
        catch (Exception e) when (e is WfdbException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Cannot open the recording: " + e.Message);
            ScreenMessage.instance?.ShowReason(FailedKey, ReasonKey(e), (e as WfdbException)?.File ?? userPath, MessageSeconds);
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
            ScreenMessage.instance?.Show(RecentFailedKey, System.IO.Path.Combine(Services.DataFolder, RecentRecordings.FileName), MessageSeconds);
        onRecentChanged.Raise(this);
        Log.Info($"Recording {recording.Path}: {recording.Source.Record.Signals.Count} signals, {recording.Source.Record.SamplingFrequency} Hz, {Recording.FormatDuration(recording.Source.Record.DurationSeconds)}" +
                 (recording.AnnotationFile is null ? "" : $", {recording.ReferenceBeats.Length} reference beats"));
        Show(recording);
        return true;
    }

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

    /// <summary>Plays the recording in the ECG view of both layouts, from its start, named in both captions.</summary>
    public void Show(Recording recording)
    {
        Current = recording;
        var section = AppManager.instance.currentSection;
        if (section is not (Section.ecg_text or Section.ecg_image)) AppManager.instance.changeSection(Section.ecg_text);
        // A layout that was never shown has not made its components yet; it shows its own choice when it comes up.
        if (Live(VideoController_hor.instance) is { } hor)
        {
            hor.changeClip(recording.Clip);
            hor.playVideo();
            Live(InfoButton_Controller_hor.instance)?.ActivateInfoButton();
            Live(CaptionController.instance)?.ActivateCaption();
        }
        shownCaption = recording.CaptionWith(TitlePrefix);
        if (captionHor is not null) captionHor.Text = shownCaption;
        if (Live(VideoController.instance) is { } ver)
        {
            ver.changeClip(recording.Clip);
            ver.playVideo();
        }
        if (captionSetterVer is not null) captionSetterVer.currentVideoIndex = -1;
        if (captionVer is not null) captionVer.Text = shownCaption;
        recording.StartDetection(Engine.Wake);
    }

    // A caption still naming the recording follows the language; one that names a teaching ECG since is left alone.
    private void Recaption()
    {
        foreach (var r in open) r.Relabel();
        if (Current is null || shownCaption is null) return;
        string caption = Current.CaptionWith(TitlePrefix);
        foreach (var label in new[] { captionHor, captionVer })
            if (label is not null && label.Text == shownCaption) label.Text = caption;
        shownCaption = caption;
    }

    /// <summary>Stops the current recording's players at clip frame <paramref name="frame"/> (a still page for a capture).</summary>
    public void HoldAt(long frame)
    {
        if (Current is null) return;
        foreach (var player in new[] { Live(VideoController_hor.instance)?.GetComponent<VideoPlayer>(), Live(VideoController.instance)?.GetComponent<VideoPlayer>() })
        {
            if (player is null || player.Clip != Current.Clip) continue;
            player.Pause();
            player.Frame = Math.Min(frame, (long)player.FrameCount - 1);
        }
    }

    // The single-instance components keep their last instance across scenes; only this scene's counts.
    private T? Live<T>(T? component) where T : Component =>
        component is not null && component.IsCreated && component.Owner.Scene == Owner.Scene ? component : null;

    /// <summary>What the information panel says about a clip when it is a recording's, else null.</summary>
    public string? Describe(VideoClip? clip) => open.Find(r => r.Clip == clip)?.Describe(TitlePrefix);
}
