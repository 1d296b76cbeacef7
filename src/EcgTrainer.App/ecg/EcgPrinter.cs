using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Model;
using EcgTrainer.Reading;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Signals.Formats;
using EcgTrainer.Signals.Printing;
using EcgTrainer.Signals.Trace;

namespace EcgTrainer.Ecg;

/// <summary>
/// Prints the ECG its player shows (the 10 s page on screen) as a 12-lead page, PDF and PNG, into the data
/// folder's <c>prints</c> folder, from the tool bar's print button or Ctrl+P, and says where in the message bar. The
/// page is laid out for the paper chosen on the language screen (<see cref="PaperSetting"/>).
/// </summary>
public sealed class EcgPrinter : Component, IKeyHandler
{
    public const string SavedKey = "ui_print_saved", FailedKey = "ui_print_failed", NothingKey = "ui_print_nothing";
    public const float MessageSeconds = 8;

    [SetInScene] public AppModel model = null!;
    [SetInScene] public VideoPlayer? player;
    [SetInScene] public EcgMeasurements? measurements;
    /// <summary>The tool bar's print button, hidden in the training section: a page names the ECG a question asks about.</summary>
    [SetInScene] public SceneObject? button;

    protected override void OnStart()
    {
        Engine.Keyboard.Register(this, KeyboardDispatch.ShortcutPriority);
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
        OnSectionChanged();
    }

    private static bool InTraining => AppManager.instance?.currentSection == Section.training;

    private void OnSectionChanged() => button?.SetActive(!InTraining);

    public bool OnKey(KeyPress press)
    {
        if (press is not { Key: Key.P, Control: true }) return false;
        // The disclaimer has no close: it must be answered before anything else.
        if (Engine.Focus.TopScope is { Close: null } || InTraining) return false;
        Print();
        return true;
    }

    /// <summary>Writes the page; the paths written, or null (with the message saying why).</summary>
    public (string Pdf, string Png)? Print()
    {
        if (InTraining) return null;
        var loc = LocalizationManager.instance;
        if (player?.Clip is not { } clip || !clip.TryGetContent(out object? content) || content is not TraceLayout layout)
        {
            model.Messages?.Show(NothingKey, null, MessageSeconds);
            return null;
        }
        string folder = Path.Combine(Services.DataFolder, "prints");
        string name = SafeName(clip.Name);
        try
        {
            Directory.CreateDirectory(folder);
            int n = 1;
            while (File.Exists(Path.Combine(folder, $"{name}-{n}.pdf")) || File.Exists(Path.Combine(folder, $"{name}-{n}.png"))) n++;
            string pdf = Path.Combine(folder, $"{name}-{n}.pdf"), png = Path.ChangeExtension(pdf, ".png");
            var page = PageOf(clip, layout, loc);
            string fonts = Path.Combine(Services.AssetsFolder, "fonts");
            EcgPrintout.Save(page, pdf, fonts);
            EcgPrintout.Save(page, png, fonts);
            Log.Info($"Printed {clip.Name} to {pdf} and {png}");
            model.Messages?.Show(SavedKey, pdf, MessageSeconds);
            return (pdf, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Cannot print {clip.Name} to {folder}: {e.Message}");
            model.Messages?.Show(FailedKey, folder, MessageSeconds);
            return null;
        }
    }

    /// <summary>The page of the clip shown: the 10 s window on screen, its measurements once they are in, the reading open on it.</summary>
    public PrintPage PageOf(VideoClip clip, TraceLayout layout, LocalizationManager? loc)
    {
        int window = layout.WindowAt(TraceLayout.TimeOfFrame((int)Math.Min(int.MaxValue, player?.Frame ?? 0)));
        var summary = measurements?.Get(clip);
        return EcgPrintout.Page(layout, Title(clip), Source(clip, loc),
            summary is null ? [] : EcgPrintout.PlainLines(MeasurementTable.Text(summary)), ReadingLines(clip, loc), PaperSetting.SizeOf(PaperSetting.Current(this)), window,
            loc?.GetLocalizedValue("ui_print_foot") ?? "");
    }

    /// <summary>The steps of the student's reading of this clip checked so far, a line each: its grade and what was answered.</summary>
    private IReadOnlyList<string> ReadingLines(VideoClip clip, LocalizationManager? loc)
    {
        if (model.Reading is not { Key: not null } session || session.Clip != clip || loc is null) return [];
        var lines = new List<string>();
        foreach (ReadingStep step in Enum.GetValues<ReadingStep>())
        {
            if (session.ResultOf(step) is not { } result) continue;
            string grade = loc.GetLocalizedValue(result.Grade switch
            {
                StepGrade.Right => "ui_grade_right",
                StepGrade.Near => "ui_grade_near",
                StepGrade.Wrong => "ui_grade_wrong",
                _ => "ui_grade_not_graded",
            });
            string parts = string.Join(" \u00b7 ", result.Parts.Select(p => ReadingText.Part(p, session, loc)));
            lines.Add((lines.Count == 0 ? loc.GetLocalizedValue("ui_read_title") + " \u2013 " : "") + grade + ": " + parts);
        }
        return lines;
    }

    private string Title(VideoClip clip)
    {
        if (model.Recordings?.Current is { } r && r.Clip == clip) return r.CaptionWith(model.Recordings.TitlePrefix);
        int index = VideoData.instance?.IndexOf(clip) ?? -1;
        return Ecg_Text_Data.instance?.TitleOf(index) is { Length: > 0 } title ? title : clip.Name;
    }

    private IEnumerable<string> Source(VideoClip clip, LocalizationManager? loc)
    {
        if (model.Recordings?.Current is not { } r || r.Clip != clip || loc is null) return [];
        // The file's own fields as it gives them, as the information panel shows them.
        return [r.Opened.DisplayPath + " \u00b7 " + loc.Fill("ui_recording_format", RecordFormatNames.NameOf(r.Opened.Format)),
            .. r.Opened.Details.Select(d => loc.Fill(Recording.DetailKey(d.Kind), d.Value))];
    }

    private static string SafeName(string name)
    {
        var chars = name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_').ToArray();
        string s = new string(chars).Trim('_');
        return s.Length == 0 ? "ecg" : s.Length > 60 ? s[..60] : s;
    }
}
