using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Legal;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Ecg.EcgDriver;

namespace EcgTrainer.Tests.Scenes;

/// <summary>
/// At the largest text size, in German, the texts read most grow with it: the measurements card's figures, its ST
/// heading and lead names, the tabs' labels and the titles. Labels of one role are drawn at one size: a long one
/// takes its neighbours down with it instead of standing smaller than them.
/// </summary>
public class LargeTextTests
{
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void TheCardTheTabsAndTheTitlesGrowAndNeighboursKeepOneSize(int width, int height)
    {
        var normal = Sizes(width, height, 100);
        var large = Sizes(width, height, 150);
        foreach (var (name, size) in large)
            Assert.True(size.Min >= normal[name].Min * 1.2f - 0.05f, $"{name}: {size.Min:0.#} at 150 %, {normal[name].Min:0.#} at 100 %");
        foreach (var name in new[] { "tabs", "titles", "mode switch" })
            Assert.True(large[name].Max - large[name].Min < 0.3f, $"{name} drawn at {large[name].Min:0.#} to {large[name].Max:0.#}");
    }

    /// <summary>A finished quiz's result buttons name their questions larger at the largest text, each at one size.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void TheResultButtonsGrowWithTheText(int width, int height)
    {
        float Results(int textSize)
        {
            using var app = Large(width, height, textSize);
            EcgTrainer.Tests.Quiz.QuizDriver.Enter(app, Section.training);
            for (int q = 0; q < 10; q++) EcgTrainer.Tests.Quiz.QuizDriver.AnswerRight(app);
            app.Frames(2);
            var (min, max) = Drawn(app, Enumerable.Range(0, 10).Select(p => EcgTrainer.Tests.Quiz.QuizDriver.ResultButton(app, p).FindChild("Label")!));
            Assert.True(max - min < 0.3f, $"the results are drawn at {min:0.#} to {max:0.#}");
            return min;
        }
        float normal = Results(100), large = Results(150);
        Assert.True(large >= normal * 1.2f - 0.05f, $"{large:0.#} at 150 %, {normal:0.#} at 100 %");
    }

    /// <summary>
    /// The information panel at the largest text holds more than it shows: its text lies whole in its scroll view, and
    /// the wheel, End and a drag each bring its last line into view (none is cut off for good).
    /// </summary>
    [Theory]
    [InlineData(1024, 768, false)]
    [InlineData(405, 720, true)]
    public void TheInformationPanelScrollsToItsLastLineAtTheLargestText(int width, int height, bool portrait)
    {
        using var app = Large(width, height);
        Enter(app, Section.ecg_text);
        if (!portrait) TapEntry(app, TitleList, 0);
        else app.All<TextMenu>().First().buttons[0]!.GetComponent<Button>()!.Click();
        app.Frames(3);
        app.Tap(portrait ? VerSection + "/Controls_ver/Button_Info" : InfoButtons + "/Button_Info_hor").Frames(2);
        var scroll = app.Obj(portrait ? VerSection + "/InfoObj/InfoScroll" : InfoObjHor + "/InfoMode/InfoScroll_hor");
        var view = scroll.GetComponent<ScrollView>()!;
        var text = scroll.FindChild(portrait ? "InfoContent" : "InfoText_hor")!;
        var label = text.GetComponent<TextLabel>()!;
        float width0 = text.Rect.ScreenRect.Width / text.Rect.World.Sx;
        Assert.Equal(label.MeasuredHeight(width0, app.Services.TextMeasurer), text.Rect.ScreenRect.Height / text.Rect.World.Sy, 0.5f);
        Assert.True(view.ScrollableHeight > 0, "the text fits the panel: nothing to scroll");
        void AtEnd(string how)
        {
            app.Frames(2);
            Assert.True(text.Rect.ScreenRect.Bottom <= scroll.Rect.ScreenRect.Bottom + 0.5f, $"{how}: the text ends at {text.Rect.ScreenRect.Bottom}, below the panel's {scroll.Rect.ScreenRect.Bottom}");
        }
        for (int i = 0; i < 40 && view.VerticalNormalizedPosition > 0; i++) app.Wheel(scroll.Rect.ScreenRect.Center, -1);
        AtEnd("the wheel");
        view.VerticalNormalizedPosition = 1;
        app.Frames(2);
        var r = scroll.Rect.ScreenRect;
        app.Drag(new System.Numerics.Vector2(r.Center.X, r.Bottom - 4), new System.Numerics.Vector2(r.Center.X, r.Y - 2000));
        AtEnd("a drag");
        view.VerticalNormalizedPosition = 1;
        for (int i = 0; i < 100 && app.Engine.Focus.Focused != scroll; i++) app.Press(EcgTrainer.Platform.Input.Key.Tab);
        app.Press(EcgTrainer.Platform.Input.Key.End);
        AtEnd("End");
        Assert.Empty(app.Errors);
    }

    private static AppHarness Large(int width, int height, int textSize = 150)
    {
        var app = new AppHarness(width, height, beforeStart: h =>
        {
            h.Services.Settings.SetInt(Button_AcceptDisclaimer.SettingsKey, 1);
            h.Services.Settings.SetInt(TextSizeSetting.SettingsKey, textSize);
        }).Settle();
        LocalizationManager.instance.changeLanguage(Language.german);
        app.Frames(2);
        return app;
    }

    private static Dictionary<string, (float Min, float Max)> Sizes(int width, int height, int textSize)
    {
        using var app = Large(width, height, textSize);
        Enter(app, Section.ecg_text);
        TapEntry(app, TitleList, 0);
        var table = app.Get<MeasurementTable>(VidGo + "/Measurements_hor");
        Assert.True(table.measurements!.Request(table.player!.Clip!).Wait(TimeSpan.FromSeconds(30)));
        app.Frames(3);
        var card = VidGo + "/Measurements_hor/MeasurementCard/MeasuredScroll/Measured";
        var sizes = new Dictionary<string, (float, float)>
        {
            ["figures"] = Drawn(app, [app.Obj(card + "/Figures")]),
            ["ST heading"] = Drawn(app, [app.Obj(card + "/StHeading")]),
            ["leads"] = Drawn(app, app.Obj(card + "/StMap").Children.Select(c => c.FindChild("Text")!)),
            ["tabs"] = Drawn(app, app.Obj("Canvas_Horizontal/Tabs_hor").Children.Select(t => t.FindChild("Label")).OfType<SceneObject>()),
            // The library's titles (and recordings): the case library's entries and headings size themselves.
            ["titles"] = Drawn(app, OwnEntries(app, TitleList).Where(e => e.ActiveSelf).Select(e => e.FindChild("Text")).OfType<SceneObject>()),
            ["mode switch"] = Drawn(app, new[] { "Mode_Text_hor", "Mode_Img_hor" }.Select(n => app.Obj(n).FindChild("Label")!)),
        };
        Assert.Empty(app.Errors);
        return sizes;
    }

    private static (float, float) Drawn(AppHarness app, IEnumerable<SceneObject> nodes)
    {
        var sizes = nodes.Select(n =>
        {
            var box = n.Rect.ScreenRect;
            var world = n.Rect.World;
            return n.GetComponent<TextLabel>()!.Fit(box.Width / world.Sx, box.Height / world.Sy, app.Services.TextMeasurer).FontSize;
        }).ToList();
        return (sizes.Min(), sizes.Max());
    }
}
