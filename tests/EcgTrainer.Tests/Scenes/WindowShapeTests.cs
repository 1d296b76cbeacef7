using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Legal;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Quiz.QuizDriver;

namespace EcgTrainer.Tests.Scenes;

/// <summary>
/// Every common window shape: each tab, ECG and quiz control lies whole in the window with nothing over it (and the
/// video between the columns), a quiz scores
/// as answered, and every screen's text, in every language, stays whole and inside its boxes.
/// </summary>
public class WindowShapeTests
{
    public static TheoryData<int, int> LandscapeSizes => ScreenTour.Sizes(ScreenTour.Landscape);
    public static TheoryData<int, int> PortraitSizes => ScreenTour.Sizes(ScreenTour.Portrait);

    [Theory]
    [MemberData(nameof(LandscapeSizes))]
    public void LandscapeTextStaysWholeInsideItsBoxes(int width, int height) => CheckText(width, height);

    [Theory]
    [MemberData(nameof(PortraitSizes))]
    public void PortraitTextStaysWholeInsideItsBoxes(int width, int height) => CheckText(width, height);

    public static TheoryData<int, int> AllSizes => ScreenTour.Sizes([.. ScreenTour.Landscape, .. ScreenTour.Portrait]);

    [Theory]
    [MemberData(nameof(AllSizes))]
    public void EveryTabEcgAndQuizControlIsUncoveredAndAQuizScoresAsAnswered(int width, int height)
    {
        using var app = AppHarness.Ready(width, height);
        Assert.Equal(width >= height, app.Shown("Canvas_Horizontal"));
        var bar = app.Obj(Portrait(app) ? "Canvas_Vertical/TabBar_ver" : "Canvas_Horizontal/Tabs_hor");
        foreach (var tab in bar.Children.Where(c => c.Name.StartsWith("Tab_", StringComparison.Ordinal)))
        {
            Uncovered(app, tab);
            app.Tap(tab);
        }

        // An ECG playing: its controls free, its video whole and clear of the columns.
        Enter(app, Section.ecg_text);
        var first = Portrait(app) ? app.All<TextMenu>().First().buttons[0] : app.All<TextMenu_hor>().First().buttons[0];
        first!.GetComponent<Button>()!.Click();
        app.Frames(3);
        var names = Portrait(app)
            ? new[] { "Play_Button_ver", "Button_Info", "MenuButton_ver" }
            : ["PlayButton_hor", "Button_Info_hor", "Mode_Text_hor", "Mode_Img_hor"];
        foreach (var name in names) Uncovered(app, app.Obj(name));
        if (!Portrait(app))
        {
            // The faint section label shows only where it is clear of the measurements card.
            var label = app.Obj("EcgLabel_hor").FindChild("Label")!;
            var card = app.Obj("Measurements_hor").Rect.ScreenRect;
            Assert.True(!label.ActiveInHierarchy || label.Rect.ScreenRect.Y >= card.Bottom, $"the section label {label.Rect.ScreenRect} runs under the measurements {card}");
            // Clear of the window's foot by the margin the label and the infarction text keep there.
            float margin = 12 * app.Obj("Measurements_hor").Rect.World.Sy;
            Assert.True(card.Bottom <= height - margin + 0.5f, $"the measurements {card} end {height - card.Bottom:0.#} pixels above the foot, not {margin:0.#}");
        }
        if (Portrait(app)) SpansItsCard(app, "Tools_ver", "Measurements_ver");
        var video = app.Obj(Portrait(app) ? "VideoPlayer" : "VideoPlayer_hor").Rect.ScreenRect;
        var (from, to) = Portrait(app) ? (0f, (float)width) : (app.Obj("Tabs_hor").Rect.ScreenRect.Right, app.Obj("RightColumn_hor").Rect.ScreenRect.X);
        Assert.True(video.X >= from && video.Right <= to + 0.5f && video.Y >= 0 && video.Bottom <= height, $"the video {video} leaves {from}..{to}");

        foreach (bool right in new[] { true, false })
        {
            Enter(app, Section.home);
            Enter(app, Section.training);
            Uncovered(app, app.Obj(Portrait(app) ? "Button_Play_quizz" : "PlayButton_hor"));
            for (int i = 0; i < 10; i++)
            {
                Uncovered(app, app.Obj(Portrait(app) ? VerFlow + "/Button_Answer_ver" : "Button_Answer_hor"));
                OpenAnswers(app);
                int ecg = right ? ShownEcg(app) : (ShownEcg(app) + 1) % 29;
                TapTitle(app, ecg);
                Uncovered(app, app.Obj(Portrait(app) ? "Button_Confirm_ver" : "Button_Confirm_hor"));
                Confirm(app);
            }
            Assert.Equal(right ? "10 / 0" : "0 / 10", Summary(app));
            for (int p = 0; p < 10; p++) Uncovered(app, ResultButton(app, p));

            // Reviewing an answer: its card is drawn over nothing a tap still reaches (it takes no taps itself).
            app.Tap(ResultButton(app, 9));
            var card = app.Obj(Portrait(app) ? "YouAnswerPanel_ver" : "YouAnswerPanel_hor").Rect.ScreenRect;
            Assert.True(card.X >= 0 && card.Y >= 0 && card.Right <= width + 0.5f && card.Bottom <= height + 0.5f, $"the answer card {card} leaves the window");
            for (int p = 0; p < 10; p++)
            {
                var button = ResultButton(app, p).Rect.ScreenRect;
                Assert.True(card.Intersect(button).Width * card.Intersect(button).Height < 1, $"the answer card {card} lies over result {p + 1} {button}");
            }
            // Portrait: the examination of the reviewed question behind its tab, the tools free and the card whole.
            if (Portrait(app))
            {
                Uncovered(app, app.Obj("Tab_Measures_ver"));
                app.Tap("Tab_Measures_ver");
                foreach (var tool in app.Obj("Tools_quiz_ver").Children) Uncovered(app, tool);
                SpansItsCard(app, "Tools_quiz_ver", "Measurements_quiz_ver");
                var measured = app.Obj("Measurements_quiz_ver").Rect.ScreenRect;
                Assert.True(measured.Y >= app.Obj("Tools_quiz_ver").Rect.ScreenRect.Bottom && measured.Bottom <= app.Obj("TabBar_ver").Rect.ScreenRect.Y + 0.5f,
                    $"the measurements {measured} leave the room between the tools and the tab bar");
                Uncovered(app, app.Obj("Tab_Results_ver"));
                app.Tap("Tab_Results_ver");
            }
        }
        Assert.Empty(app.Errors);
    }

    // A portrait row spans the card under it, as the caption, the controls and the result buttons do.
    private static void SpansItsCard(AppHarness app, string row, string card)
    {
        var tools = app.Obj(row).Children.Select(t => t.Rect.ScreenRect).ToList();
        var under = app.Obj(card).Rect.ScreenRect;
        Assert.True(Math.Abs(tools.Min(t => t.X) - under.X) < 0.5f && Math.Abs(tools.Max(t => t.Right) - under.Right) < 0.5f,
            $"the tools of {row} run from {tools.Min(t => t.X):0.#} to {tools.Max(t => t.Right):0.#}, the card under them from {under.X:0.#} to {under.Right:0.#}");
    }

    // Whole in the window, and the topmost object at its centre and near each corner is the control itself.
    private static void Uncovered(AppHarness app, SceneObject control)
    {
        var r = control.Rect.ScreenRect;
        Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= app.Screen.Width + 0.5f && r.Bottom <= app.Screen.Height + 0.5f,
            $"{control.Path} {r} leaves the {app.Screen.Width} x {app.Screen.Height} window");
        foreach (var (fx, fy) in new[] { (0.5f, 0.5f), (0.2f, 0.2f), (0.8f, 0.2f), (0.2f, 0.8f), (0.8f, 0.8f) })
        {
            var p = new Vector2(r.X + fx * r.Width, r.Y + fy * r.Height);
            var hit = HitTester.Hit(app.Scene, p);
            bool onControl = false;
            for (var n = hit; n is not null; n = n.Parent) onControl |= n == control;
            Assert.True(onControl, $"{hit?.Path ?? "nothing"} lies over {control.Path} at {p}");
        }
    }

    /// <summary>The largest text size (kept in the settings, as the language screen leaves it) fits every screen too.</summary>
    [Theory]
    [MemberData(nameof(AllSizes))]
    public void TextAtOneAndAHalfTimesItsSizeStaysWholeInsideItsBoxes(int width, int height) => CheckText(width, height, textSize: 150);

    /// <summary>
    /// The title shares its bar with the training buttons: a long one shrinks before them, and has the bar back
    /// elsewhere. The landscape buttons' labels stand on one line (they wrapped in German and Spanish).
    /// </summary>
    [Theory]
    [InlineData(360, 800, 150)]
    [InlineData(600, 900, 150)]
    [InlineData(1024, 768, 100)]
    [InlineData(1024, 768, 150)]
    [InlineData(1920, 1080, 150)]
    public void TheTitleEndsBeforeTheTrainingButtonsInEveryLanguage(int width, int height, int textSize)
    {
        using var app = new AppHarness(width, height, beforeStart: h =>
        {
            h.Services.Settings.SetInt(Button_AcceptDisclaimer.SettingsKey, 1);
            h.Services.Settings.SetInt(TextSizeSetting.SettingsKey, textSize);
        }).Settle();
        Enter(app, Section.training);
        string side = width < height ? "ver" : "hor";
        var title = app.Obj("Title_" + side);
        foreach (var language in Enum.GetValues<Language>())
        {
            LocalizationManager.instance.changeLanguage(language);
            app.Settle();
            var practice = app.Obj("Button_Practice_" + side).Rect.ScreenRect;
            var box = title.Rect.ScreenRect;
            var world = title.Rect.World;
            float drawn = title.GetComponent<TextLabel>()!.Fit(box.Width / world.Sx, box.Height / world.Sy, app.Services.TextMeasurer).Width * world.Sx;
            Assert.True(box.X + drawn <= practice.X, $"{language}: the title ends at {box.X + drawn:0.#}, the practice button begins at {practice.X:0.#}");
            if (side == "ver") continue;
            foreach (var button in new[] { "Button_Practice_hor", "Button_Read_hor", "Button_Progress_hor" })
            {
                var label = app.Obj(button).FindChild("Label")!;
                var r = label.Rect.ScreenRect;
                var text = label.GetComponent<TextLabel>()!;
                var fit = text.Fit(r.Width / label.Rect.World.Sx, r.Height / label.Rect.World.Sy, app.Services.TextMeasurer);
                Assert.True(fit.Lines.Count == 1, $"{language}: {button} \"{text.Text}\" takes {fit.Lines.Count} lines");
                // Room enough that the label keeps its size.
                Assert.True(fit.FontSize >= text.FontSize * app.Engine.TextScale - 0.1f, $"{language}: {button} \"{text.Text}\" shrinks to {fit.FontSize:0.#}");
            }
        }
        Enter(app, Section.home);
        Assert.True(title.Rect.ScreenRect.Right > app.Obj("Button_Practice_" + side).Rect.ScreenRect.Right);
        Assert.Empty(app.Errors);
    }

    private static void CheckText(int width, int height, int textSize = 100)
    {
        var faults = new List<string>();
        foreach (var language in Enum.GetValues<Language>())
        {
            using var app = new AppHarness(width, height, beforeStart: h => h.Services.Settings.SetInt(TextSizeSetting.SettingsKey, textSize)).Settle();
            Assert.Equal(textSize / 100f, app.Engine.TextScale);
            var window = new RectF(0, 0, width, height);
            ScreenTour.Walk(app, language, screen =>
            {
                foreach (var fault in TextBoxCheck.Faults(app.Scene, window, app.Services.TextMeasurer))
                    faults.Add($"{language} {screen}: {fault}");
            });
            Assert.Empty(app.Errors);
        }
        Assert.True(faults.Count == 0, $"{faults.Count} faults at {width} x {height}:\n" + string.Join("\n", faults.Distinct().Take(60)));
    }
}
