using System.Globalization;
using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Progress;
using EcgTrainer.Signals.Trace;

namespace EcgTrainer.Reading;

/// <summary>
/// The reading's card of one layout, beside the trace: the step asked with its fields and choices, then its grade,
/// the true value and the marks on the trace, which stay until Next. Calipers dragged on the trace fill the focused
/// field (an interval in ms, or the rate the interval gives). A practice reading plays its variant in this layout's
/// player under a caption that does not name it, until the diagnosis is checked.
/// </summary>
public sealed class ReadingCard : Component
{
    [SetInScene] public SceneObject? card;
    [SetInScene] public TextLabel? header;
    [SetInScene] public TextLabel? prompt;
    [SetInScene] public TextLabel? result;
    [SetInScene] public RectTransform? resultRect;
    [SetInScene] public RectTransform? content;
    /// <summary>The card's scroll: a new step shows from its top, a checked one at its result.</summary>
    [SetInScene] public ScrollView? scroll;
    [SetInScene] public SceneObject[] groups = [];
    [SetInScene] public float[] groupHeights = [];
    [SetInScene] public Button[] choices = [];
    [SetInScene] public TextLabel[] choiceLabels = [];
    [SetInScene] public string[] choiceIds = [];
    [SetInScene] public string[] choiceKeys = [];
    /// <summary>Rate, axis, PR, QRS, QT, diagnosis.</summary>
    [SetInScene] public TextEntry[] entries = [];
    [SetInScene] public Button[] suggestions = [];
    [SetInScene] public TextLabel[] suggestionLabels = [];
    [SetInScene] public Button[] named = [];
    [SetInScene] public TextLabel[] namedLabels = [];
    /// <summary>Where the diagnosis step's rows start (under its field) and the height of each, with its gap.</summary>
    [SetInScene] public float diagnosisRowsTop, diagnosisRowHeight;
    [SetInScene] public Button? checkButton;
    [SetInScene] public Button? nextButton;
    [SetInScene] public TextLabel? nextLabel;
    [SetInScene] public Button? closeButton;
    [SetInScene] public VideoPlayer? player;
    [SetInScene] public TraceExaminer? examiner;
    [SetInScene] public Model.AppModel model = null!;
    /// <summary>What would give the reading away or lies under the card (the measurements), hidden while it shows.</summary>
    [SetInScene] public SceneObject[] covers = [];
    /// <summary>Hidden while a practice reading is not finished: the explanation would name the ECG.</summary>
    [SetInScene] public SceneObject[] practiceCovers = [];
    [SetInScene] public Color chosenColor, idleColor, chosenInk, idleInk;

    private const int Rate = 0, Axis = 1, Pr = 2, Qrs = 3, Qt = 4, Diagnosis = 5;

    private ReadingSession? shown;
    private int shownStep = -1;
    private bool shownChecked, shownKey;
    private int caliperVersion = -1, seenTurns = -1;
    private DiagnosisSuggestions? dictionary;
    // What the covers showed before the card hid them, so closing it gives back what others had set.
    private bool[]? coversHidden, practiceCoversHidden;
    private readonly List<Suggestion> offered = [];

    protected override void OnStart()
    {
        var manager = model.Readings;
        manager.onChanged.Add(Refresh);
        EcgApp_Events.current.onLanguageChanged.Add(() => { dictionary = null; shownStep = -1; Refresh(); });
        for (int i = 0; i < choices.Length; i++) BindChoice(i);
        checkButton?.onClick.Add(Check);
        nextButton?.onClick.Add(Next);
        closeButton?.onClick.Add(() => manager.Close());
        entries[Rate].onChanged.Add(() => Answers((a, e) => a.RatePerMinute = e.Number, Rate));
        entries[Axis].onChanged.Add(() => Answers((a, e) => a.AxisDegrees = e.Number, Axis));
        entries[Pr].onChanged.Add(() => Answers((a, e) => a.PrMs = e.Number, Pr));
        entries[Qrs].onChanged.Add(() => Answers((a, e) => a.QrsMs = e.Number, Qrs));
        entries[Qt].onChanged.Add(() => Answers((a, e) => a.QtMs = e.Number, Qt));
        entries[Diagnosis].onChanged.Add(Suggest);
        entries[Diagnosis].onSubmit.Add(TakeTyped);
        for (int i = 0; i < Rate + 5 && i < entries.Length - 1; i++) entries[i].onSubmit.Add(Check);
        for (int i = 0; i < suggestions.Length; i++) BindSuggestion(i);
        for (int i = 0; i < named.Length; i++) BindNamed(i);
        Refresh();
    }

    private void BindChoice(int i) => choices[i].onClick.Add(() => Choose(choiceIds[i]));
    private void BindSuggestion(int i) => suggestions[i].onClick.Add(() => Name(i < offered.Count ? offered[i].Ecg : -1));
    private void BindNamed(int i) => named[i].onClick.Add(() => Unname(i));

    private void Answers(Action<ReadingAnswers, TextEntry> set, int entry)
    {
        if (model.Readings.Current is { } s) set(s.Answers, entries[entry]);
    }

    protected override void OnUpdate(float dt)
    {
        var s = model.Readings.Current;
        if (s is null || examiner is null) return;
        if (s.Key is not null != shownKey) Refresh();
        // The figures typed in the other layout before a turn are the answers this card shows.
        if (model.Turns != seenTurns)
        {
            seenTurns = model.Turns;
            ShowFigures(s.Answers);
        }
        // The caliper fills the field that has the focus: an interval in ms, the rate its interval gives.
        var view = examiner.View;
        if (view.HasCaliper && view.Version != caliperVersion)
        {
            caliperVersion = view.Version;
            var r = view.Reading;
            for (int e = Rate; e <= Qt; e++)
            {
                if (e == Axis || !entries[e].HasFocus || !groups[(int)s.Step].ActiveSelf) continue;
                double v = e == Rate ? r.RatePerMinute : r.IntervalMs;
                if (!double.IsFinite(v) || v <= 0) continue;
                entries[e].Text = Math.Round(v).ToString(CultureInfo.InvariantCulture);
                entries[e].onChanged.Raise(this);
            }
        }
        if (!ReferenceEquals(view.Findings, s.Marks)) view.SetFindings(s.Marks);
    }

    private void ShowFigures(ReadingAnswers a)
    {
        double?[] figures = [a.RatePerMinute, a.AxisDegrees, a.PrMs, a.QrsMs, a.QtMs];
        for (int e = Rate; e <= Qt; e++)
            if (entries[e].Number != figures[e - Rate])
                entries[e].Text = figures[e - Rate] is { } v ? LocalizationManager.instance.Number(v, "0.###") : "";
    }

    protected override void OnDisabled()
    {
        examiner?.View.SetFindings(null);
    }

    private void Check() => model.Readings.Check(player?.Clip?.IsContentLoaded == true && player.Clip.Content is TraceLayout l ? l.Source : null);

    private void Next()
    {
        var manager = model.Readings;
        if (manager.Current is { Finished: true, Source: ReadingSource.Practice })
        {
            manager.StartPractice();
            return;
        }
        if (manager.Current is { Finished: true })
        {
            manager.Close();
            return;
        }
        manager.Next();
    }

    private void Choose(string id)
    {
        if (model.Readings.Current is not { } s || s.CurrentChecked && false) return;
        var a = s.Answers;
        var parts = id.Split(':');
        int v = int.Parse(parts[^1], CultureInfo.InvariantCulture);
        switch (parts[0])
        {
            case "regular": a.Regular = v == 1; break;
            case "p": a.PBeforeEveryQrs = v == 1; break;
            case "atrial": a.Atrial = (AtrialKind)v; break;
            case "quadrant":
                a.AxisQuadrant = (AxisQuadrant)v;
                // A quadrant chosen stands for the answer: a figure typed before gives way.
                entries[Axis].Text = "";
                a.AxisDegrees = null;
                break;
            case "st": a.St[int.Parse(parts[1], CultureInfo.InvariantCulture)] = (StChange)v; break;
            case "t": a.TInverted[v] = !a.TInverted[v]; break;
        }
        ShowChoices(s);
    }

    private void Suggest()
    {
        dictionary ??= new DiagnosisSuggestions(Ecg_Text_Data.instance.ecg_titles, Ecg_Text_Data.instance.ecg_terms);
        offered.Clear();
        offered.AddRange(dictionary.For(entries[Diagnosis].Text, suggestions.Length));
        for (int i = 0; i < suggestions.Length; i++)
        {
            bool on = i < offered.Count;
            suggestions[i].Owner.SetActive(on);
            if (on) suggestionLabels[i].Text = offered[i].Term == offered[i].Title ? offered[i].Title : offered[i].Term + " \u2013 " + offered[i].Title;
        }
        StackDiagnosis();
    }

    // Enter takes the one ECG the text names, else the first suggestion.
    private void TakeTyped()
    {
        int? exact = dictionary?.Resolve(entries[Diagnosis].Text);
        Name(exact ?? (offered.Count > 0 ? offered[0].Ecg : -1));
    }

    private void Name(int ecg)
    {
        if (ecg < 0 || model.Readings.Current is not { } s) return;
        var list = s.Answers.Diagnoses;
        if (!list.Contains(ecg) && list.Count < named.Length) list.Add(ecg);
        entries[Diagnosis].Text = "";
        Suggest();
        ShowNamed(s);
    }

    private void Unname(int i)
    {
        if (model.Readings.Current is not { } s || i >= s.Answers.Diagnoses.Count) return;
        s.Answers.Diagnoses.RemoveAt(i);
        ShowNamed(s);
    }

    /// <summary>Shows the session as it stands: the card and its step, or nothing.</summary>
    public void Refresh()
    {
        var s = model.Readings.Current;
        bool open = s is not null && AppManager.instance.currentSection is Section.ecg_text or Section.ecg_image;
        card?.SetActive(open);
        Cover(covers, ref coversHidden, open);
        Cover(practiceCovers, ref practiceCoversHidden, open && s is { Source: ReadingSource.Practice, Finished: false });
        if (!open || s is null)
        {
            shown = null;
            examiner?.View.SetFindings(null);
            return;
        }
        var loc = LocalizationManager.instance;
        if (!ReferenceEquals(s, shown))
        {
            shown = s;
            shownStep = -1;
            foreach (var e in entries) e.Text = "";
        }
        shownKey = s.Key is not null;
        int step = s.StepIndex;
        bool stepChanged = step != shownStep;
        bool newlyChecked = s.CurrentChecked && !shownChecked;
        shownStep = step;
        shownChecked = s.CurrentChecked;
        for (int g = 0; g < groups.Length; g++) groups[g].SetActive(!s.Finished && g == step);
        string title = loc.GetLocalizedValue("ui_read_title");
        if (s.Finished)
        {
            if (header is not null) header.Text = title;
            if (prompt is not null) prompt.Text = "";
            // The summary grows with its lines, as a step's result does; the prompt's band is for one question.
            if (result is not null) result.Text = Summary(s, loc) + (s.Ecg >= 0 ? "<br><br>" + Teaching(s, loc) : "");
            Place(0);
        }
        else
        {
            if (header is not null) header.Text = loc.Fill("ui_read_step", (step + 1).ToString(CultureInfo.InvariantCulture), ReadingSession.StepCount.ToString(CultureInfo.InvariantCulture), StepName(s.Step, loc));
            if (prompt is not null) prompt.Text = s.Key is null ? loc.GetLocalizedValue("ui_measuring") : PromptKey(s.Step) is { } key ? loc.GetLocalizedValue(key) : "";
            if (result is not null) result.Text = s.ResultOf(s.Step) is { } r ? Feedback(s, r, loc) : "";
            Place(groupHeights[step]);
            if (stepChanged) ShowChoices(s);
            ShowNamed(s);
            if (stepChanged) Suggest();
        }
        if (checkButton is not null)
        {
            checkButton.Owner.SetActive(!s.Finished);
            checkButton.Interactable = s.Key is not null;
        }
        if (nextButton is not null) nextButton.Interactable = s.Finished || s.CurrentChecked;
        if (scroll is not null && (stepChanged || newlyChecked)) scroll.VerticalNormalizedPosition = newlyChecked ? 0 : 1;
        if (nextLabel is not null)
            nextLabel.Text = loc.GetLocalizedValue(s.Finished ? (s.Source == ReadingSource.Practice ? "ui_next" : "ui_read_finish") : s.StepIndex == ReadingSession.StepCount - 1 ? "ui_read_finish" : "ui_next");
    }

    private static void Cover(SceneObject[] nodes, ref bool[]? hidden, bool hide)
    {
        if (hide && hidden is null)
        {
            hidden = [.. nodes.Select(n => n.ActiveSelf)];
            foreach (var n in nodes) n.SetActive(false);
        }
        else if (!hide && hidden is not null)
        {
            for (int i = 0; i < nodes.Length; i++) nodes[i].SetActive(hidden[i]);
            hidden = null;
        }
    }

    // The result sits under the step's controls; the content is as tall as both.
    private void Place(float groupHeight)
    {
        if (resultRect is null || content is null || result is null) return;
        resultRect.AnchoredPosition = new Vector2(resultRect.AnchoredPosition.X, groupHeight + 8);
        float width = content.Width > 0 ? content.Width : 280;
        float h = result.Text.Length == 0 ? 0 : Math.Max(40, result.MeasuredHeight(width, Engine.Services.TextMeasurer) + 8);
        resultRect.SizeDelta = new Vector2(resultRect.SizeDelta.X, h);
        content.SizeDelta = new Vector2(content.SizeDelta.X, groupHeight + 8 + h + 8);
    }

    private void ShowChoices(ReadingSession s)
    {
        var a = s.Answers;
        var loc = LocalizationManager.instance;
        for (int i = 0; i < choices.Length; i++)
        {
            var parts = choiceIds[i].Split(':');
            int v = int.Parse(parts[^1], CultureInfo.InvariantCulture);
            bool on = parts[0] switch
            {
                "regular" => a.Regular == (v == 1),
                "p" => a.PBeforeEveryQrs == (v == 1),
                "atrial" => a.Atrial == (AtrialKind)v,
                "quadrant" => a.AxisQuadrant == (AxisQuadrant)v && a.AxisDegrees is null,
                "st" => a.St[int.Parse(parts[1], CultureInfo.InvariantCulture)] == (StChange)v,
                "t" => a.TInverted[v],
                _ => false,
            };
            if (choices[i].Owner.GetComponent<Image>() is { } bg) bg.Color = on ? chosenColor : idleColor;
            // Bold beside the colour, never the colour alone.
            choiceLabels[i].Text = loc.GetLocalizedValue(choiceKeys[i]);
            choiceLabels[i].Bold = on;
            choiceLabels[i].Color = on ? chosenInk : idleInk;
        }
    }

    private void ShowNamed(ReadingSession s)
    {
        var titles = Ecg_Text_Data.instance.ecg_titles;
        var list = s.Answers.Diagnoses;
        for (int i = 0; i < named.Length; i++)
        {
            bool on = i < list.Count;
            named[i].Owner.SetActive(on);
            if (on) namedLabels[i].Text = "\u00D7  " + titles[list[i]];
        }
        StackDiagnosis();
    }

    // The diagnoses named, then the suggestions, one row under another, and the step as tall as the rows shown:
    // the result follows right under them, in view on a small card.
    private void StackDiagnosis()
    {
        const int step = (int)ReadingStep.Diagnosis;
        float y = diagnosisRowsTop;
        foreach (var row in named.Select(b => b.Owner).Concat(suggestions.Select(b => b.Owner)))
        {
            if (!row.ActiveSelf) continue;
            row.Rect.AnchoredPosition = new Vector2(row.Rect.AnchoredPosition.X, y);
            y += diagnosisRowHeight;
        }
        var group = groups[step].Rect;
        group.SizeDelta = new Vector2(group.SizeDelta.X, y);
        groupHeights[step] = groups[step].Rect.AnchoredPosition.Y + y;
        if (model.Readings.Current is { Finished: false, Step: ReadingStep.Diagnosis }) Place(groupHeights[step]);
    }

    private static string StepName(ReadingStep step, LocalizationManager loc) => loc.GetLocalizedValue(step switch
    {
        ReadingStep.Rate => "ui_step_rate",
        ReadingStep.Rhythm => "ui_step_rhythm",
        ReadingStep.Axis => "ui_step_axis",
        ReadingStep.Intervals => "ui_step_intervals",
        ReadingStep.St => "ui_step_st",
        _ => "ui_step_diagnosis",
    });

    // The rhythm's questions are its labels.
    private static string? PromptKey(ReadingStep step) => step switch
    {
        ReadingStep.Rate => "ui_read_rate_prompt",
        ReadingStep.Rhythm => null,
        ReadingStep.Axis => "ui_read_axis_prompt",
        ReadingStep.Intervals => "ui_read_intervals_prompt",
        ReadingStep.St => "ui_read_st_prompt",
        _ => "ui_read_diagnosis_prompt",
    };

    // The verdict is a word in bold: the text font has no tick or cross.
    private static string GradeWord(StepGrade g, LocalizationManager loc) => "<b>" + loc.GetLocalizedValue(g switch
    {
        StepGrade.Right => "ui_grade_right",
        StepGrade.Near => "ui_grade_near",
        StepGrade.Wrong => "ui_grade_wrong",
        _ => "ui_grade_not_graded",
    }) + "</b>";

    private static string Feedback(ReadingSession s, StepResult r, LocalizationManager loc)
    {
        var lines = new List<string> { GradeWord(r.Grade, loc) };
        foreach (var part in r.Parts)
        {
            if (part.Grade == StepGrade.NotGraded && r.Parts.Count > 1) continue;
            lines.Add(ReadingText.Part(part, s, loc) + (r.Parts.Count > 1 ? "  " + GradeWord(part.Grade, loc) : ""));
        }
        return string.Join("<br>", lines);
    }

    private static string Summary(ReadingSession s, LocalizationManager loc)
    {
        int graded = 0, right = 0, near = 0;
        foreach (var step in Enum.GetValues<ReadingStep>())
        {
            var g = s.ResultOf(step)?.Grade ?? StepGrade.Wrong;
            if (g == StepGrade.NotGraded) continue;
            graded++;
            if (g == StepGrade.Right) right++;
            if (g == StepGrade.Near) near++;
        }
        var lines = new List<string> { "<b>" + loc.Fill("ui_read_summary", right.ToString(CultureInfo.InvariantCulture), graded.ToString(CultureInfo.InvariantCulture), near.ToString(CultureInfo.InvariantCulture)) + "</b>" };
        foreach (var step in Enum.GetValues<ReadingStep>())
            lines.Add(StepName(step, loc) + ": " + GradeWord(s.ResultOf(step)?.Grade ?? StepGrade.Wrong, loc));
        return string.Join("<br>", lines);
    }

    // What the ECG was, from the library's explanation: it stays with the finished reading until Next.
    private static string Teaching(ReadingSession s, LocalizationManager loc)
    {
        if (s.Ecg < 0) return "";
        string title = "<b>" + Ecg_Text_Data.instance.ecg_titles[s.Ecg] + "</b>";
        return title + "<br>" + PracticeFeedback.FirstSentence(Ecg_Text_Data.instance.ecg_content[s.Ecg]);
    }
}
