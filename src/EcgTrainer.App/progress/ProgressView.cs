using System.Globalization;
using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Quiz;

namespace EcgTrainer.Progress;

/// <summary>
/// The progress view of one layout: the scores of the stored quizzes over time as a line (practice and standard quizzes
/// in their own colours) and the accuracy per ECG as bars, the most missed first. Its nodes are made by the scene; it
/// places and fills them from the history whenever it is shown, a quiz is stored or the language changes.
/// </summary>
public sealed class ProgressView : Component
{
    public const int MaxPoints = 30;
    public const int DotsPerSegment = 12;

    [SetInScene] public SceneObject[] points = [];
    [SetInScene] public SceneObject[] dots = [];
    [SetInScene] public SceneObject[] rows = [];
    [SetInScene] public TextLabel? emptyLabel;
    /// <summary>The score plot's grid lines and their figures, which only a line needs.</summary>
    [SetInScene] public SceneObject[] grid = [];
    [SetInScene] public TextLabel? accuracyEmptyLabel;
    /// <summary>The readings' share right per step, the latest against those before; hidden before the first reading.</summary>
    [SetInScene] public TextLabel? stepsLabel;
    /// <summary>The ECG bars' scroll, which steps down under the per-step figures while they show.</summary>
    [SetInScene] public RectTransform? barsScroll;
    [SetInScene] public float barsTop, barsTopUnderSteps;
    [SetInScene] public TextLabel? firstDate;
    [SetInScene] public TextLabel? lastDate;
    [SetInScene] public Color practiceColor;
    [SetInScene] public Color standardColor;
    [SetInScene] public AppModel model = null!;

    protected override void OnStart()
    {
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
        EcgApp_Events.current.onLanguageChanged.Add(RefreshIfShown);
        Quizz_Data_Manager.instance.onQuizStored.Add(RefreshIfShown);
    }

    protected override void OnEnabled() => Refresh();

    public bool IsOpen => Owner.ActiveSelf;

    public void Open()
    {
        model.Quiz.ProgressOpen = true;
        // Shown, it fills itself (OnEnabled); filling it twice waited twice on a history another process holds.
        if (Owner.ActiveSelf) Refresh();
        else Owner.SetActive(true);
    }

    public void Close()
    {
        model.Quiz.ProgressOpen = false;
        Owner.SetActive(false);
    }

    private void OnSectionChanged()
    {
        if (AppManager.instance.currentSection != Section.training) Close();
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    private void RefreshIfShown()
    {
        if (Owner.ActiveInHierarchy) Refresh();
    }

    /// <summary>Reads the history and places the line and the bars.</summary>
    public void Refresh()
    {
        var history = Quizz_Data_Manager.instance?.history;
        if (history is null) return;
        var (all, accuracy, steps) = history.Progress(RecentReadings);
        var scores = all.Skip(Math.Max(0, all.Count - MaxPoints)).ToList();
        emptyLabel?.Owner.SetActive(scores.Count == 0);
        // The empty notice stands where the line would be, so the grid steps aside instead of striking through it.
        foreach (var g in grid) g.SetActive(scores.Count > 0);
        PlaceLine(scores);
        if (firstDate is not null) firstDate.Text = scores.Count > 0 ? Date(scores[0].FinishedUtc) : "";
        if (lastDate is not null) lastDate.Text = scores.Count > 1 ? Date(scores[^1].FinishedUtc) : "";
        FillBars(accuracy);
        FillSteps(steps);
        accuracyEmptyLabel?.Owner.SetActive(accuracy.Count == 0);
    }

    /// <summary>How many of the latest readings the per-step figures cover; those before them are shown in brackets.</summary>
    public const int RecentReadings = 20;

    private void FillSteps(IReadOnlyList<StepAccuracy> steps)
    {
        if (stepsLabel is null) return;
        stepsLabel.Owner.SetActive(steps.Count > 0);
        barsScroll?.Stretch(8, steps.Count > 0 ? barsTopUnderSteps : barsTop, 8, 8);
        if (steps.Count == 0) return;
        var loc = LocalizationManager.instance;
        var parts = new List<string>();
        foreach (var s in steps)
        {
            string name = loc.GetLocalizedValue("ui_step_" + s.Step.ToString().ToLowerInvariant());
            string recent = Percent(s.RecentShare);
            parts.Add("<b>" + name + "</b> " + recent + (s.EarlierGraded > 0 ? " (" + Percent(s.EarlierShare) + ")" : ""));
        }
        stepsLabel.Text = "<b>" + loc.GetLocalizedValue("ui_progress_steps") + "</b><br>" + string.Join(" \u00B7 ", parts);
    }

    private static string Percent(double share) => Math.Round(100 * share).ToString("0", CultureInfo.InvariantCulture) + " %";

    private static string Date(DateTime utc) => utc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    // A point's place as fractions of the plot: left to right in quiz order, the score from the foot (0) to the top (10).
    private static Vector2 At(int i, int n, QuizScore s) =>
        new(n == 1 ? 0.5f : (float)i / (n - 1), 1 - (float)s.Score / Math.Max(1, s.Questions));

    private void PlaceLine(List<QuizScore> scores)
    {
        for (int i = 0; i < points.Length; i++)
        {
            bool shown = i < scores.Count;
            points[i].SetActive(shown);
            if (!shown) continue;
            Put(points[i], At(i, scores.Count, scores[i]));
            if (points[i].GetComponent<Image>() is { } image) image.Color = scores[i].Mode == QuizMode.Practice ? practiceColor : standardColor;
        }
        // The whole pool of dots shares out over the segments, so few quizzes still draw a close line.
        int segments = scores.Count - 1;
        int perSegment = segments > 0 ? dots.Length / segments : 0;
        for (int d = 0; d < dots.Length; d++)
        {
            int segment = perSegment > 0 ? d / perSegment : 0;
            bool shown = segments > 0 && segment < segments;
            dots[d].SetActive(shown);
            if (!shown) continue;
            var a = At(segment, scores.Count, scores[segment]);
            var b = At(segment + 1, scores.Count, scores[segment + 1]);
            float t = (d % perSegment + 1f) / (perSegment + 1);
            Put(dots[d], Vector2.Lerp(a, b, t));
        }
    }

    private static void Put(SceneObject o, Vector2 fraction)
    {
        var r = o.Rect;
        r.AnchorMin = fraction;
        r.AnchorMax = fraction;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = Vector2.Zero;
    }

    // Each row: child "Title" (the ECG's title), "Track/Fill" (its share right) and "Figure" ("right / asked").
    private void FillBars(IReadOnlyList<EcgAccuracy> accuracy)
    {
        var titles = Ecg_Text_Data.instance.ecg_titles;
        for (int i = 0; i < rows.Length; i++)
        {
            bool shown = i < accuracy.Count && accuracy[i].Ecg >= 0 && accuracy[i].Ecg < titles.Length;
            rows[i].SetActive(shown);
            if (!shown) continue;
            var a = accuracy[i];
            if (rows[i].FindChild("Title")?.GetComponent<TextLabel>() is { } title) title.Text = titles[a.Ecg];
            if (rows[i].FindChild("Figure")?.GetComponent<TextLabel>() is { } figure)
                figure.Text = a.Right.ToString(CultureInfo.InvariantCulture) + " / " + a.Asked.ToString(CultureInfo.InvariantCulture);
            if (rows[i].FindChild("Track/Fill") is { } fill)
            {
                fill.Rect.AnchorMax = new Vector2((float)a.Share, 1);
                fill.SetActive(a.Right > 0);
            }
        }
    }
}

/// <summary>
/// The practice and progress buttons of one layout, shown only in the training section: practice starts a practice
/// quiz in this layout's flow, progress opens or closes the progress view.
/// </summary>
public sealed class ProgressButtons : Component
{
    [SetInScene] public SceneObject? buttons;
    [SetInScene] public Button? practiceButton;
    [SetInScene] public Button? progressButton;
    /// <summary>Reading practice: the ECG screen with a reading of a fresh variant, one ECG after another.</summary>
    [SetInScene] public Button? readButton;
    [SetInScene] public ProgressView? view;
    [SetInScene] public bool landscape;
    [SetInScene] public AppModel model = null!;

    /// <summary>A title beside the buttons (portrait only; none in landscape, where it has room), and its insets from the bar's left and right with and without them.</summary>
    [SetInScene(Optional = true)] public RectTransform? title;
    [SetInScene] public float titleLeft, titleRight, titleRightBesideButtons;

    /// <summary>Landscape: the bar's title, which the labelled buttons leave room for.</summary>
    [SetInScene(Optional = true)] public TextLabel? barTitle;

    // Landscape buttons take their labels' width on one line; a label shrinks only where the bar has no room for it.
    public const float LabelLeft = 44, LabelRight = 14, MinButtonWidth = 150, MinShrunkWidth = 96, Gap = 8, BarRight = 16, TitleLeft = 76, TitleGap = 24, TitleShare = 0.7f;
    private readonly Button?[] row = new Button?[3];
    private readonly TextLabel?[] labels = new TextLabel?[3];
    private readonly string?[] fittedTexts = new string?[4];
    private float fittedScale, fittedBarWidth = -1;

    protected override void OnStart()
    {
        row[0] = practiceButton;
        row[1] = readButton;
        row[2] = progressButton;
        // Portrait's buttons are icons alone.
        if (landscape)
            for (int i = 0; i < row.Length; i++) labels[i] = row[i]?.Owner.FindChild("Label")?.GetComponent<TextLabel>();
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
        practiceButton?.onClick.Add(StartPractice);
        progressButton?.onClick.Add(() => view?.Toggle());
        readButton?.onClick.Add(StartReading);
        OnSectionChanged();
    }

    private void OnSectionChanged()
    {
        bool shown = AppManager.instance.currentSection == Section.training;
        buttons?.SetActive(shown);
        // Open or closed as the student left it, in whichever layout (a turn raises this too).
        if (shown && view is not null && view.IsOpen != model.Quiz.ProgressOpen)
        {
            if (model.Quiz.ProgressOpen) view.Open();
            else view.Close();
        }
        // A long title at a large text size would otherwise run on under the buttons instead of shrinking before them.
        title?.Stretch(titleLeft, 0, shown ? titleRightBesideButtons : titleRight, 0);
        // The landscape title has the whole bar again in the other sections; back in training the row fits anew.
        if (landscape && !shown) barTitle?.Owner.Rect.Stretch(TitleLeft, 0, BarRight, 0);
        fittedBarWidth = -1;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!landscape || buttons is not { ActiveSelf: true, Parent: { } bar }) return;
        bool same = fittedScale == Engine.TextScale && fittedBarWidth == bar.Rect.Width && ReferenceEquals(fittedTexts[3], barTitle?.Text);
        for (int i = 0; i < row.Length && same; i++) same = ReferenceEquals(fittedTexts[i], labels[i]?.Text);
        if (!same) FitRow(bar);
    }

    private float OneLine(TextLabel label) =>
        TextLayout.Layout(label.Text, label.FontSize * Engine.TextScale, label.Bold, float.PositiveInfinity, label.LineSpacing, Services.TextMeasurer, wrap: false).Width;

    private void FitRow(SceneObject bar)
    {
        fittedScale = Engine.TextScale;
        fittedBarWidth = bar.Rect.Width;
        fittedTexts[3] = barTitle?.Text;
        Span<float> widths = stackalloc float[3];
        float total = Gap * (row.Length - 1);
        for (int i = 0; i < row.Length; i++)
        {
            var label = labels[i];
            fittedTexts[i] = label?.Text;
            if (label is not null) label.WordWrap = false;
            widths[i] = label is null ? MinButtonWidth : Math.Max(MinButtonWidth, MathF.Ceiling(LabelLeft + OneLine(label) + LabelRight));
            total += widths[i];
        }
        // The title may shrink to part of its width first (it is the larger text); past that the buttons and their labels shrink, down to a floor.
        float title = barTitle is null || barTitle.Text.Length == 0 ? 0 : OneLine(barTitle) * TitleShare;
        float room = Math.Max(row.Length * MinShrunkWidth + Gap * (row.Length - 1), fittedBarWidth - BarRight - TitleLeft - title - TitleGap);
        if (total > room)
        {
            float scale = (room - Gap * (row.Length - 1)) / (total - Gap * (row.Length - 1));
            total = Gap * (row.Length - 1);
            for (int i = 0; i < row.Length; i++) total += widths[i] = Math.Max(MinShrunkWidth, MathF.Floor(widths[i] * scale));
        }
        buttons!.Rect.SizeDelta = new Vector2(total, buttons.Rect.SizeDelta.Y);
        float x = 0;
        for (int i = 0; i < row.Length; i++)
        {
            if (row[i] is not { } b) continue;
            var r = b.Owner.Rect;
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(0, 1);
            r.Pivot = Vector2.Zero;
            r.AnchoredPosition = new Vector2(x, 0);
            r.SizeDelta = new Vector2(widths[i], 0);
            x += widths[i] + Gap;
        }
        // The title shrinks before it would run under the buttons.
        barTitle?.Owner.Rect.Stretch(TitleLeft, 0, BarRight + total + TitleGap, 0);
    }

    public void StartReading()
    {
        view?.Close();
        AppManager.instance.changeSection(Section.ecg_text);
        model.Readings.StartPractice();
    }

    public void StartPractice()
    {
        view?.Close();
        if (!landscape)
        {
            Quizz_Manager.instance.StartPractice();
            return;
        }
        CaptionController.instance.ActivateCaption();
        Quizz_Manager_hor.instance.StartPractice();
        InfoButton_Controller_hor.instance.ActivateAnswerButton();
    }
}
