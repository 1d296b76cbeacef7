/*
 * Drives the reading card through the running app, from opening a reading to its stored result. A
 * reading starts from a teaching ECG, from practice or from an opened recording; the tests wait
 * until its key exists, then enter answers through the card's own controls and compare the
 * session's grades. The landscape and portrait layouts have separate card objects over one
 * session, so paths are looked up again after a turn. Within a step the order is answer, Check,
 * Next.
 */
using EcgTrainer.Core;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.UI;
using EcgTrainer.Progress;
using EcgTrainer.Quiz;
using EcgTrainer.Reading;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Ecg.EcgDriver;

namespace EcgTrainer.Tests.Reading;

public sealed class ReadingFlowTests
{
    private const string CardHor = "Canvas_Horizontal/RightColumn_hor/Reading_hor/ReadingCard";
    private const string CardVer = VerSection + "/Reading_ver/ReadingCard";

    /// <summary>
    /// The path depends on which layout is showing now, so a stored result goes stale as soon as
    /// the app turns.
    /// </summary>
    private static string Card(AppHarness app) => app.Shown(CardHor) ? CardHor : CardVer;

    private static ReadingSession WaitForKey(AppHarness app)
    {
        var s = app.Model.Readings.Current!;
        // The key arrives while frames run, so waiting alternates a 10 ms sleep with frames, for
        // at most 600 rounds (about 6 s of sleep). The assertion then fails if there is still no
        // key.
        for (int i = 0; i < 600 && s.Key is null; i++)
        {
            Thread.Sleep(10);
            app.Frames();
        }
        Assert.NotNull(s.Key);
        // Further frames let the card take up the key before a test touches it.
        app.Frames();
        return s;
    }

    private static void Step(AppHarness app, string card, Action<string> answer)
    {
        // The callback gets the path of the scrolled content, while the Check and Next buttons lie
        // outside it, directly on the card. The result text is read before Next, which moves on
        // from the step.
        answer(card + "/Scroll/Content");
        app.Tap(card + "/Button_Check");
        Assert.NotEqual("", app.Text(card + "/Scroll/Content/Result"));
        app.Tap(card + "/Button_Next");
    }

    // Scrolled into view first, as the focus scrolls a small card.
    private static void Tap(AppHarness app, string path)
    {
        app.Engine.Focus.Focus(app.Obj(path));
        app.Frames();
        app.Tap(path);
    }

    private static void Field(AppHarness app, string path, double value)
    {
        Tap(app, path);
        // Four backspaces empty a field of up to four characters; a longer old value would leave
        // digits in front of the new one.
        app.Press(Key.Backspace).Press(Key.Backspace).Press(Key.Backspace).Press(Key.Backspace);
        // Whole numbers are typed, so a graded figure can differ from the key by up to 0.5: 97.6
        // goes in as 98.
        app.Type(Math.Round(value).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Reads every step right from the key, through the card's own fields and choices.</summary>
    private static void ReadRight(AppHarness app, ReadingSession s, bool turnHalfWay)
    {
        // The key must already be there, as after WaitForKey, since the answers are taken from it.
        var k = s.Key!;
        string c = Card(app);
        Step(app, c, p => Field(app, p + "/Step_Rate/Entry_0", k.Rate));
        Assert.Equal(StepGrade.Right, s.ResultOf(ReadingStep.Rate)!.Grade);
        c = Card(app);
        Step(app, c, p =>
        {
            Tap(app, p + $"/Step_Rhythm/Choices_regular_1/Choice_regular_{(k.Regular == true ? 1 : 0)}");
            Tap(app, p + $"/Step_Rhythm/Choices_p_1/Choice_p_{(k.PBeforeEveryQrs == true ? 1 : 0)}");
            int atrial = (int)k.Atrial[0];
            // The atrial choices sit in two rows named after their first value: 0 to 2 are under
            // Choices_atrial_0, and 3 upwards under Choices_atrial_3. Value 4 is therefore
            // Choices_atrial_3/Choice_atrial_4.
            Tap(app, p + $"/Step_Rhythm/Choices_atrial_{(atrial < 3 ? 0 : 3)}/Choice_atrial_{atrial}");
        });
        Assert.Equal(StepGrade.Right, s.ResultOf(ReadingStep.Rhythm)!.Grade);
        if (turnHalfWay) app.Turn();
        // The turn brings up the other layout's card, so the path is fetched again; the session
        // and its earlier grades carry on.
        c = Card(app);
        Step(app, c, p => Field(app, p + "/Step_Axis/Entry_1", k.Axis));
        // A record without a measurable axis must give NotGraded even though something was typed.
        Assert.Equal(double.IsFinite(k.Axis) ? StepGrade.Right : StepGrade.NotGraded, s.ResultOf(ReadingStep.Axis)!.Grade);
        Step(app, c, p =>
        {
            // Without a PR in the key the field stays empty, which is itself the answer.
            if (double.IsFinite(k.Pr)) Field(app, p + "/Step_Intervals/Entry_2", k.Pr);
            Field(app, p + "/Step_Intervals/Entry_3", k.Qrs);
            Field(app, p + "/Step_Intervals/Entry_4", k.Qt);
        });
        Assert.NotEqual(StepGrade.Wrong, s.ResultOf(ReadingStep.Intervals)!.Grade);
        Step(app, c, p =>
        {
            for (int t = 0; t < 4; t++)
            {
                var terr = Territory.All[t];
                var st = terr.Leads.Where(k.St.ContainsKey).Select(l => k.St[l]).ToArray();
                var tw = terr.Leads.Where(k.T.ContainsKey).Select(l => k.T[l]).ToArray();
                // The right choice is worked out from the key's leads of this territory with a
                // margin of 0. A territory with no recorded lead is left untouched, as happens
                // with a two-lead recording.
                if (st.Length > 0) Tap(app, p + $"/Step_St/Choices_st_{t}_0/Choice_st_{t}_{(int)ReadingGrader.Classify(st, 0)}");
                // The T choice is tapped only for an inversion; leaving it alone means not
                // inverted.
                if (tw.Length > 0 && ReadingGrader.Inverted(tw, 0)) Tap(app, p + $"/Step_St/Choices_st_{t}_0/Choice_t_{t}");
            }
        });
        Assert.Equal(StepGrade.Right, s.ResultOf(ReadingStep.St)!.Grade);
    }

    /// <summary>
    /// The path has no extension, because the app is opened with the header file's name, made by
    /// adding ".hea".
    /// </summary>
    private static readonly string Mit100 = Path.Combine(AppHarness.RepoRoot, "tests", "data", "wfdb", "100");

    [Theory]
    [InlineData("teaching", false)]
    [InlineData("teaching", true)]
    [InlineData("practice", false)]
    [InlineData("practice", true)]
    [InlineData("recording", false)]
    [InlineData("recording", true)]
    public void AWholeReadingIsGradedStepByStepAndStoredWithATurnHalfWay(string source, bool portrait)
    {
        using var app = source == "recording"
            ? AppHarness.Ready(portrait ? 405 : 1280, 720, appStart: new AppStart { OpenPath = Mit100 + ".hea" })
            : Start(portrait);
        if (source == "teaching")
        {
            Enter(app, Section.ecg_text);
            // Portrait opens ECG 22 through the model, landscape by tapping its list entry; both
            // must leave it open before F2 starts the reading.
            if (portrait) AppManager.instance.model.Ecg.Choose(EcgTrainer.Ecg.VideoData.instance.videos[22], playing: false, open: true);
            else TapEntry(app, TitleList, 22);
            app.Frames(2);
            app.Press(Key.F2);
        }
        else if (source == "practice")
        {
            Enter(app, Section.training);
            app.Tap(portrait ? "Canvas_Vertical/TopBar_ver/ProgressButtons_ver/Button_Read_ver" : "Canvas_Horizontal/TopBar_hor/ProgressButtons_hor/Button_Read_hor");
        }
        else
        {
            app.Frames(2);
            app.Press(Key.F2);
        }
        var s = WaitForKey(app);
        Assert.True(app.Shown(Card(app)));
        Assert.Equal(source switch { "teaching" => ReadingSource.Teaching, "practice" => ReadingSource.Practice, _ => ReadingSource.Recording }, s.Source);
        if (source == "teaching") Assert.Equal(22, s.Ecg);
        // Coming from the quiz, the quiz's answer button is not left on the ECG screen.
        if (!portrait) Assert.False(app.Shown(InfoButtons + "/Button_Answer_hor"));
        // The reading's own figures are not on show meanwhile.
        Assert.False(app.Shown(portrait ? VerSection + "/Measurements_ver" : VidGo + "/Measurements_hor"));
        ReadRight(app, s, turnHalfWay: true);

        // The diagnosis, typed with suggestions in German: the first title offered is taken with Enter.
        string c = Card(app);
        // The first diagnosis of the key is the one typed; its title comes from the loaded
        // language's texts.
        int truth = s.Key!.Diagnoses[0];
        string title = EcgTrainer.Localization.Ecg_Text_Data.instance.ecg_titles[truth];
        Tap(app, c + "/Scroll/Content/Step_Diagnosis/Entry_5");
        app.Type(title);
        Assert.Contains(title, app.Text(c + "/Scroll/Content/Step_Diagnosis/Suggestion_0/Text"));
        app.Press(Key.Enter);
        // Enter must add exactly this one diagnosis, since an extra one would change the grade.
        Assert.Equal([truth], s.Answers.Diagnoses);
        app.Tap(c + "/Button_Check");
        Assert.Equal(StepGrade.Right, s.ResultOf(ReadingStep.Diagnosis)!.Grade);
        // The marks of the step stay on the trace until Next.
        Assert.NotNull(s.Marks);
        app.Tap(c + "/Button_Next");
        Assert.True(s.Finished);
        if (source != "recording") Assert.Contains(title, app.Text(c + "/Scroll/Content/Result"));

        // Stored on a worker.
        for (int i = 0; i < 1000 && !app.Model.Readings.Writing.IsCompleted; i++) Thread.Sleep(10);
        Assert.True(app.Model.Readings.Writing.IsCompletedSuccessfully);
        var history = Quizz_Data_Manager.instance.history!;
        Assert.Equal(1, history.ReadingCount());
        // The recording has one step fewer in the statistics, because its axis is not graded.
        Assert.Equal(Enum.GetValues<ReadingStep>().Length - (source == "recording" ? 1 : 0), history.StepAccuracy(20).Count);
        // On a finished reading Next leaves the result: practice opens another session, the other
        // sources close the card.
        app.Tap(c + "/Button_Next");
        if (source == "practice")
        {
            // Practice goes on with the next ECG.
            Assert.NotSame(s, app.Model.Readings.Current);
            Assert.Equal(2, app.Model.Readings.Current!.Number);
            return;
        }
        Assert.Null(app.Model.Readings.Current);
        Assert.False(app.Shown(CardHor) || app.Shown(CardVer));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FiguresTypedBeforeATurnAreTheOnesTheOtherLayoutsCardShows(bool portrait)
    {
        using var app = Start(portrait);
        Enter(app, Section.ecg_text);
        if (portrait) AppManager.instance.model.Ecg.Choose(EcgTrainer.Ecg.VideoData.instance.videos[22], playing: false, open: true);
        else TapEntry(app, TitleList, 22);
        app.Frames(2);
        app.Press(Key.F2);
        var s = WaitForKey(app);
        // A function rather than a fixed string, so that the path is worked out anew after each
        // turn.
        string rate(AppHarness a) => Card(a) + "/Scroll/Content/Step_Rate/Entry_0";
        Field(app, rate(app), 72);
        app.Turn();
        Assert.Equal("72", app.Get<TextEntry>(rate(app)).Text);
        // Changing the value on the second card and turning back tests the other direction too: 80
        // must replace the 72 typed on the first card.
        Field(app, rate(app), 80);
        app.Turn();
        Assert.Equal("80", app.Get<TextEntry>(rate(app)).Text);
        Assert.Equal(80, s.Answers.RatePerMinute);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void ReadingPracticeStartsFromTheTrainingSectionOnAFreshVariantWhoseTitleWaitsForTheDiagnosis()
    {
        using var app = Start();
        Enter(app, Section.training);
        app.Tap("Canvas_Horizontal/TopBar_hor/ProgressButtons_hor/Button_Read_hor");
        Assert.Equal(Section.ecg_text, AppManager.instance.currentSection);
        var s = WaitForKey(app);
        Assert.Equal(ReadingSource.Practice, s.Source);
        // The player must show the very clip being graded, not another variant of the same ECG.
        Assert.Same(s.Clip, HorPlayer(app).Clip);
        string caption = app.Text(VideoArea + "/CaptionObj_hor/Caption_Text_hor");
        Assert.DoesNotContain(Ecg_TitleOf(s.Ecg), caption);
        // A caliper across an interval fills the focused field.
        Tap(app, CardHor + "/Scroll/Content/Step_Rate/Entry_0");
        var view = app.Get<EcgTrainer.Ecg.TraceExaminer>(VidGo + "/VideoPlayer_hor").View;
        // The points lie 20 apart horizontally and must give 75 per minute. That is 60 / 75 = 0.8
        // s between beats, or 0.04 s per unit.
        view.SetCaliper(new EcgTrainer.Signals.Trace.TracePoint(50, 40), new EcgTrainer.Signals.Trace.TracePoint(70, 40));
        app.Frames();
        Assert.Equal(75, s.Answers.RatePerMinute);
    }

    /// <summary>
    /// Text keys count from 1, so index 22 reads "ecg_23_title".
    /// </summary>
    private static string Ecg_TitleOf(int ecg) => EcgTrainer.Localization.LocalizationManager.instance.GetLocalizedValue($"ecg_{ecg + 1:00}_title");
}
