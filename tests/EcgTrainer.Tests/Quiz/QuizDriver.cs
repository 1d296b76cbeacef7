using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Quiz;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Quiz;

/// <summary>Plays the quiz as a user would, in whichever layout is shown, by real taps.</summary>
internal static class QuizDriver
{
    public const string HorTraining = "Canvas_Horizontal/Content_hor/TrainingSection";
    public const string VerFlow = "Canvas_Vertical/Content_ver/TrainingSection/Quizz_ver";
    public const string VerCaption = VerFlow + "/Caption/CaptionObj";

    /// <summary>The app with the disclaimer already accepted, settled, in landscape or portrait.</summary>
    public static AppHarness Start(bool portrait = false) => AppHarness.Ready(portrait ? 405 : 1280);

    public static bool Portrait(AppHarness app) => app.Shown("Canvas_Vertical");

    /// <summary>Opens a section by tapping its tab (or, for a section without one, as a tab would).</summary>
    public static void Enter(AppHarness app, Section section)
    {
        var bar = app.Obj(Portrait(app) ? "Canvas_Vertical/TabBar_ver" : "Canvas_Horizontal/Tabs_hor");
        var tab = bar.FindDescendant("Tab_" + section);
        if (tab is not null && tab.ActiveInHierarchy) app.Tap(tab);
        else
        {
            AppManager.instance.changeSection(section);
            app.Frames(2);
        }
        Assert.Equal(section, AppManager.instance.currentSection);
    }

    public static VideoPlayer Player(AppHarness app) =>
        app.Get<VideoPlayer>(Portrait(app) ? "VideoPlayer_quizz" : "VideoPlayer_hor");

    /// <summary>The ECG index of the clip the shown player holds: its position in the catalogue.</summary>
    public static int ShownEcg(AppHarness app) => VideoData.instance.IndexOf(Player(app).Clip!);

    public static string Caption(AppHarness app) => Portrait(app) ? app.Text(VerCaption) : app.Text("Caption_Text_hor");

    public static void OpenAnswers(AppHarness app)
    {
        string button = Portrait(app) ? VerFlow + "/Button_Answer_ver" : "Button_Answer_hor";
        // A practice answer held with its feedback: the button is its "Next" first (twice for a case's next step).
        GoOn(app);
        app.Tap(button);
    }

    /// <summary>
    /// The practice feedback on screen without its markup: the layout's feedback card's, else (after the last answer)
    /// the message card's; null with none.
    /// </summary>
    public static string? Feedback(AppHarness app)
    {
        string side = Portrait(app) ? "_ver" : "_hor";
        if (app.Shown("Feedback" + side))
            return app.Text("FeedbackText" + side).Replace("<b>", "", StringComparison.Ordinal).Replace("</b>", "", StringComparison.Ordinal).Replace("<br>", " ", StringComparison.Ordinal);
        return app.Message();
    }

    /// <summary>
    /// Goes on from a practice answer held with its feedback, by the answer button's "Next": twice for a case, whose
    /// first "Next" answers its next-step question.
    /// </summary>
    public static void GoOn(AppHarness app)
    {
        for (int i = 0; i < 2 && app.Model.Quiz.HeldQuestion is not null; i++)
            app.Tap(Portrait(app) ? VerFlow + "/Button_Answer_ver" : "Button_Answer_hor");
    }

    /// <summary>
    /// Taps the title of ECG <paramref name="ecg"/> in the open answer list, scrolling it into view first: the
    /// list's entry at that place, which must read that title, as the user picks by what they read.
    /// </summary>
    public static void TapTitle(AppHarness app, int ecg)
    {
        bool portrait = Portrait(app);
        var list = app.Obj(portrait ? "AnswerList_ver" : "AnswerList_hor");
        var scroll = list.Parent!;
        var button = list.Children.Where(c => c.ActiveSelf).ElementAtOrDefault(ecg) is { } atIndex && ecg < Ecg_Text_Data.Count ? atIndex
            : list.Children.FirstOrDefault(c => c.ActiveSelf && c.Name.EndsWith("_" + (ecg + 1), StringComparison.Ordinal))
              ?? throw new Xunit.Sdk.XunitException($"no answer entry for ECG {ecg + 1} is shown");
        string label = button.FindChild("Text")!.GetComponent<TextLabel>()!.Text;
        if (label != Title(ecg)) throw new Xunit.Sdk.XunitException($"answer entry {ecg + 1} reads \"{label}\", not \"{Title(ecg)}\"");
        for (int i = 0; i < 60; i++)
        {
            app.Frames();
            var view = scroll.Rect.ScreenRect;
            var b = button.Rect.ScreenRect;
            if (b.Y >= view.Y && b.Y + b.Height <= view.Y + view.Height) break;
            app.Wheel(view.Center, b.Y < view.Y ? 1 : -1);
        }
        app.Tap(button);
    }

    public static void Confirm(AppHarness app) => app.Tap(Portrait(app) ? "Button_Confirm_ver" : "Button_Confirm_hor");

    /// <summary>Answers the shown question with the title of <paramref name="ecg"/> (opening the list first).</summary>
    public static void Answer(AppHarness app, int ecg)
    {
        OpenAnswers(app);
        TapTitle(app, ecg);
        Confirm(app);
    }

    /// <summary>Answers the shown question right, reading its clip off the shown player.</summary>
    public static void AnswerRight(AppHarness app) => Answer(app, ShownEcg(app));

    /// <summary>Answers the shown question with a title that is not its own.</summary>
    public static void AnswerWrong(AppHarness app) => Answer(app, (ShownEcg(app) + 1) % Ecg_Text_Data.Count);

    public static string Summary(AppHarness app) =>
        app.Obj(Portrait(app) ? "SummaryPanel_ver" : "SummaryPanel_hor").FindChild("Text")!.GetComponent<TextLabel>()!.Text;

    public static int Position => Quizz_Data_Manager.instance.GetCurrentQuestionIndex();

    public static string Word => LocalizationManager.instance.GetLocalizedValue("ui_question");

    public static string Title(int ecg) => Ecg_Text_Data.instance.ecg_titles[ecg];

    public static SceneObject ResultButton(AppHarness app, int position) =>
        app.Obj(Portrait(app) ? "Result_ver_" + (position + 1) : "Result_hor_" + (position + 1));

    public static Vector2 Centre(SceneObject o) => o.Rect.ScreenRect.Center;
}
