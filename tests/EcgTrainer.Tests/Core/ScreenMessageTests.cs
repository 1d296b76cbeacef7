using EcgTrainer.Core;
using EcgTrainer.Legal;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Progress;
using EcgTrainer.Quiz;
using EcgTrainer.Tests.Harness;
using EcgTrainer.Tests.Quiz;

namespace EcgTrainer.Tests.Core;

public sealed class ScreenMessageTests
{
    private const string Card = "Canvas_Overlay/Messages/MessageCard";

    // The shown buttons the card lies over, but for list entries (a scrolled list clips them) and the card itself.
    private static List<string> Covered(AppHarness app)
    {
        var card = app.Obj(Card);
        var r = card.Rect.ScreenRect;
        var covered = new List<string>();
        foreach (var b in app.All<Button>())
        {
            var o = b.Owner;
            if (!o.ActiveInHierarchy || o.Path.StartsWith(card.Path, StringComparison.Ordinal) || InScroll(o)) continue;
            var i = r.Intersect(o.Rect.ScreenRect);
            if (i.Width > 1 && i.Height > 1) covered.Add(o.Path);
        }
        return covered;
    }

    private static bool InScroll(SceneObject o)
    {
        for (var n = o.Parent; n is not null; n = n.Parent)
            if (n.GetComponent<ScrollView>() is not null) return true;
        return false;
    }

    /// <summary>
    /// A message lies where it covers no control, at every window shape: the shop page that does not open, over the
    /// About screen, and a language refused, over the language list, which in a phone's window leaves no free band as
    /// high as the card (the card went over the entry of the language in use); in the language of the longest text
    /// and at the largest text size too.
    /// </summary>
    [Theory]
    [InlineData("shop", 1280, 720)]
    [InlineData("shop", 1024, 768)]
    [InlineData("shop", 1920, 1080)]
    [InlineData("shop", 405, 720)]
    [InlineData("shop", 800, 1280)]
    [InlineData("shop", 720, 720)]
    [InlineData("language", 405, 720)]
    [InlineData("language", 360, 800)]
    [InlineData("language", 340, 600)]
    [InlineData("language", 600, 800)]
    [InlineData("language", 1280, 720)]
    [InlineData("language", 720, 720)]
    [InlineData("language in French", 405, 720)]
    [InlineData("language at 150 %", 405, 720)]
    [InlineData("language at 150 %", 1280, 720)]
    public void AMessageCoversNoControl(string message, int width, int height)
    {
        using var app = AppHarness.Ready(width, height);
        bool landscape = width >= height;
        if (message == "shop")
        {
            AppManager.instance.changeSection(Section.about);
            app.Settle();
            app.Browser.NoBrowser = true;
            app.Tap(landscape ? "Canvas_Horizontal/Content_hor/AboutSection/LegalCard/ShopEntry_hor" : "Canvas_Vertical/Content_ver/AboutSection/LegalCard/ShopEntry_ver");
        }
        else
        {
            if (message.EndsWith("French", StringComparison.Ordinal)) LocalizationManager.instance.changeLanguage(Language.french);
            if (message.EndsWith("150 %", StringComparison.Ordinal)) app.Engine.TextScale = 1.5f;
            AppManager.instance.changeSection(Section.language);
            app.Settle();
            LocalizationManager.instance.jsonFile_spanish = new("spanish", Path.Combine(Path.GetTempPath(), "ecgtrainer-no-such-folder", "spanish.json"));
            app.Tap((landscape ? "Canvas_Horizontal/RightColumn_hor/menu_right_language_hor" : "Canvas_Vertical/Content_ver/LanguageSection") + "/Language_spanish");
            Assert.Equal(LocalizationManager.FailedKey, app.Messages.Shown);
        }
        app.Frames(3);
        Assert.NotNull(app.Message());
        Assert.Empty(Covered(app));
        // The shop and the language file each say what failed; nothing else may go wrong in placing the card.
        Assert.DoesNotContain(app.Errors, e => e.Contains(" threw ", StringComparison.Ordinal));
    }

    /// <summary>The render tests' window shapes and a few more, a short landscape one among them, at every text size.</summary>
    public static TheoryData<int, int, int> PracticeShapes()
    {
        var data = new TheoryData<int, int, int>();
        (int, int)[] sizes = [(1280, 720), (1000, 1000), (3440, 1440), (1920, 1080), (1024, 768), (900, 600), (720, 720), (360, 800), (405, 720), (600, 900), (800, 1280)];
        foreach (var (w, h) in sizes)
            foreach (int textSize in TextSizeSetting.Sizes) data.Add(w, h, textSize);
        return data;
    }

    [Theory]
    [MemberData(nameof(PracticeShapes))]
    public void PracticeFeedbackCoversNoControlOfTheNextQuestionNorOfTheResults(int width, int height, int textSize)
    {
        using var app = new AppHarness(width, height, beforeStart: h =>
        {
            h.Services.Settings.SetInt(Button_AcceptDisclaimer.SettingsKey, 1);
            h.Services.Settings.SetInt(TextSizeSetting.SettingsKey, textSize);
        }).Settle();
        // The longest texts: German, the hallmark measured, and how to tell a look-alike where the answer is one.
        LocalizationManager.instance.changeLanguage(Language.german);
        QuizDriver.Enter(app, Section.training);
        app.Tap("Button_Practice" + (width >= height ? "_hor" : "_ver"));
        for (int q = 0; q < Quizz.QuestionCount; q++)
        {
            var question = Quizz_Data_Manager.instance.GetCurrrentQuestion();
            _ = question.variant!.Clip.Content;
            SpinWait.SpinUntil(() => question.variant.Hallmark is not null, TimeSpan.FromSeconds(10));
            int shown = question.questionIndex;
            QuizDriver.Answer(app, Enumerable.Range(0, Quizz.EcgCount).FirstOrDefault(a => a != shown && PracticeFeedback.LookAlikeKey(shown, a) is not null, (shown + 1) % Quizz.EcgCount));
            // Read for a moment, as a user does: the card follows the screen under it within a quarter second.
            app.Advance(0.5);
            // Each layout shows it in a card of its own until the last answer, whose results take the place.
            if (q < Quizz.QuestionCount - 1)
            {
                Assert.True(app.Shown(width >= height ? "Feedback_hor" : "Feedback_ver") && app.Message() is null, $"answer {q + 1}: the feedback is not in its card");
                continue;
            }
            Assert.True(app.Message() is not null, $"answer {q + 1}: the feedback does not show");
            var covered = Covered(app);
            Assert.True(covered.Count == 0, $"answer {q + 1}: the feedback at {app.Obj(Card).Rect.ScreenRect} lies over {string.Join(", ", covered)}");
        }
    }

    [Fact]
    public void ItsCloseButtonEscOrTheKeyboardDismissItAndTapsGoThroughTheRest()
    {
        using var app = AppHarness.Ready();
        var message = app.Messages;
        message.Show("ui_shop_failed", null, 10);
        app.Frames(2);
        var close = app.Obj(Card + "/Button_Message_Close");
        var text = app.Obj(Card + "/MessageText");
        Assert.DoesNotContain(Card, HitTester.Hit(app.Scene, text.Rect.ScreenRect.Center)?.Path ?? "");
        app.Tap(close);
        Assert.Null(app.Message());

        message.Show("ui_shop_failed", null, 10);
        app.Frames(2);
        app.Press(Key.Escape);
        Assert.Null(app.Message());

        // Reachable by Tab like any button, and pressed by Enter.
        message.Show("ui_shop_failed", null, 10);
        app.Frames(2);
        int presses = 0;
        do app.Press(Key.Tab); while (app.Engine.Focus.Focused != close && ++presses < 200);
        app.Press(Key.Enter);
        Assert.Null(app.Message());
    }
}
