/*
 * Covers what happens when the device turns, which panels a section shows, and how
 * CanvasVideoScaler narrows videos. Most tests run the whole app in AppHarness, change its size or
 * orientation and read which canvas is shown; the scaler's limits are tested on a small scene
 * built in MiniEngine. A layout that has not been shown has no started components, so several
 * tests depend on whether the turn is the first one.
 */
using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Core;

public class OrientationTests
{
    /// <summary>
    /// Counts only the raises during act, because the handler is added just before it. The handler
    /// stays on the hub afterwards, but the returned number is already fixed.
    /// </summary>
    private static int CountRaises(AppHarness app, Action act)
    {
        int n = 0;
        EcgApp_Events.current.onSectionChanged.Add(() => n++);
        act();
        return n;
    }

    [Fact]
    public void TurningTheDeviceSwitchesLayoutRaisesOnceAndKeepsTheSectionWithoutALogLine()
    {
        using var app = new AppHarness().Settle();
        AppManager.instance.changeSection(Section.language);
        // changeSection has just logged "language"; clearing it lets the last assertion prove that
        // the turn itself logs no section.
        app.LogSink.Clear();
        int raises = CountRaises(app, () => app.Turn());
        Assert.Equal(1, raises);
        Assert.True(app.Shown("Canvas_Vertical"));
        Assert.False(app.Shown("Canvas_Horizontal"));
        Assert.Equal(Section.language, AppManager.instance.currentSection);
        Assert.True(app.Shown("Canvas_Vertical/Content_ver/LanguageSection"));
        Assert.DoesNotContain("language", app.Infos);
    }

    [Theory]
    [InlineData(false, Section.training, "ui_ecg_training")]
    [InlineData(false, Section.language, "ui_language_selection")]
    [InlineData(true, Section.infarction, "ui_infarction")]
    [InlineData(true, Section.ecg_text, "ui_ecg_heart")]
    public void TheFirstTurnShowsTheTitleAndIconOfTheCurrentSection(bool startPortrait, Section section, string key)
    {
        // Only the width differs: 405 x 720 starts in portrait and 1280 x 720 in landscape.
        using var app = AppHarness.Ready(startPortrait ? 405 : 1280, 720);
        AppManager.instance.changeSection(section);
        // The section is chosen while the other layout has not started, so that layout must pick
        // up the title and icon when it first appears, not from the earlier raise.
        app.Frames(2).Turn();

        // Names the layout turned to, the opposite of the one started in.
        string suffix = startPortrait ? "_hor" : "_ver";
        var icon = app.Get<Icon_TopBar>("TopIcon" + suffix);
        // ecg_text is the case that reaches the default arm.
        var expected = section switch
        {
            Section.training => icon.trainingSprite,
            Section.language => icon.languageSprite,
            Section.infarction => icon.infarctionSprite,
            _ => icon.ecgSprite,
        };
        Assert.True(app.Shown("TopIcon" + suffix));
        Assert.Same(expected, app.Get<EcgTrainer.Platform.UI.Image>("TopIcon" + suffix).Picture);
        Assert.Equal("<b>" + EcgTrainer.Localization.LocalizationManager.instance.GetLocalizedValue(key) + "</b>", app.Text("Title" + suffix));
    }

    [Theory]
    [InlineData(ScreenOrientation.LandscapeRight, true)]
    [InlineData(ScreenOrientation.FaceUp, true)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, false)]
    public void EveryChangeOfOrientationRaisesAndOnlyPortraitOrLandscapeSwitch(ScreenOrientation next, bool landscapeShown)
    {
        using var app = new AppHarness().Settle();
        int raises = CountRaises(app, () =>
        {
            // The app starts in landscape. FaceUp is neither portrait nor landscape, so it raises
            // the event but leaves the landscape canvas up.
            app.Screen.OrientationOverride = next;
            app.Frames(3);
        });
        Assert.Equal(1, raises);
        Assert.Equal(landscapeShown, app.Shown("Canvas_Horizontal"));
        Assert.Equal(!landscapeShown, app.Shown("Canvas_Vertical"));
    }

    [Fact]
    public void AComponentUnderTheNeverShownRootAddsNoHandler()
    {
        using var app = new AppHarness().Settle();
        // Looks at components of hidden objects too; one that has started could already have added
        // a handler and would react while out of sight.
        var portraitStarted = app.Obj("Canvas_Vertical").SelfAndDescendants().SelectMany(o => o.Components).Where(c => c.IsStarted).ToList();
        Assert.Empty(portraitStarted);
    }

    [Theory]
    [InlineData(Section.download)]
    [InlineData(Section.close)]
    [InlineData((Section)(-1))]
    public void SectionsWithoutAPanelHideThemAll(Section section)
    {
        using var app = new AppHarness().Settle();
        // The cast value -1 lies outside the named sections and must behave like one without a
        // panel, with no exception logged.
        AppManager.instance.changeSection(section);
        Assert.All(app.Obj("Canvas_Horizontal/Content_hor").Children, p => Assert.False(p.ActiveSelf));
        Assert.DoesNotContain(app.Errors, e => !e.Contains("Language file"));
    }

    [Theory]
    [InlineData(800, 0.5f)]
    [InlineData(400, 1f)]
    [InlineData(300, 1f)]
    public void ScalerNarrowsTheShownVideoOnlyWhenWiderThan400(float width, float expected)
    {
        var mini = new MiniEngine();
        CanvasVideoScaler scaler = null!;
        SceneObject video = null!, training = null!;
        mini.Load(g =>
        {
            var root = new SceneObject("Root");
            root.Rect.SizeDelta = new Vector2(width, 700);
            scaler = root.AddComponent(new CanvasVideoScaler());
            video = root.Add(new SceneObject("Video"));
            training = root.Add(new SceneObject("Training"));
            // With the training video hidden, the scaler has only the first video to narrow.
            training.SetActive(false);
            scaler.videoRect = video.Rect;
            scaler.videoTrainingRect = training.Rect;
            g.AddRoot(root);
        });
        mini.Frames(2);
        // The factor is 400 / width, capped at 1: a width of 800 gives 0.5, while 300 stays at 1
        // and is not stretched.
        Assert.Equal(new Vector3(expected, 1, 1), video.Rect.LocalScale);
        Assert.Equal(width > 400 ? ["0.5"] : [], mini.LogSink.Infos);
        training.SetActive(true);
        // Both videos are active now. Resetting the first one by hand shows that the scaler turns
        // to the training video and leaves the other alone.
        video.Rect.LocalScale = Vector3.One;
        mini.Frames();
        Assert.Equal(new Vector3(expected, 1, 1), training.Rect.LocalScale);
        Assert.Equal(Vector3.One, video.Rect.LocalScale);
    }

    [Fact]
    public void AWidePortraitWindowLogsItsFactorOncePerChangeNotEveryFrame()
    {
        using var app = AppHarness.Ready(600, 720);
        AppManager.instance.changeSection(Section.training);
        app.Frames(120);
        // 120 frames may produce just one factor line, so a factor written per frame fails here.
        var first = Assert.Single(Factors(app));
        Assert.Equal(400 / app.Obj("Canvas_Vertical/Content_ver").Rect.Width, first, 4);

        app.LogSink.Clear();
        app.Resize(640, 720).Frames(60);
        var second = Assert.Single(Factors(app));
        // The factor is 400 divided by the content width, so the wider window must give a smaller
        // one.
        Assert.True(second < first);
    }

    /// <summary>The scaler's lines: a bare number.</summary>
    private static IEnumerable<float> Factors(AppHarness app) =>
        app.Infos.Where(l => float.TryParse(l, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _))
            .Select(l => float.Parse(l, System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void AWidePortraitWindowNarrowsTheQuizVideoToo()
    {
        using var app = AppHarness.Ready(600, 720);
        AppManager.instance.changeSection(Section.training);
        app.Frames(3);
        var video = app.Obj("Canvas_Vertical/Content_ver/TrainingSection/QuizVideo_ver");
        float width = app.Obj("Canvas_Vertical/Content_ver").Rect.Width;
        // Guards the test itself: at 400 or less the scale would stay 1 and the next line would
        // prove nothing about narrowing.
        Assert.True(width > 400);
        Assert.Equal(400 / width, video.Rect.LocalScale.X, 4);
    }
}
