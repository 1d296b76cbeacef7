/*
 * Pins down how the portrait menu panel follows a finger, glides after release and jumps on button
 * presses. A drag moves the panel's AnchoredPosition from a base kept in
 * SwiperTest02.panelLocation; the release stores a new base and, near either end, starts a
 * scheduler routine that glides for half a second. X runs from 0, fully open, to 400, pushed out.
 * Most tests begin with OpenMenu, and several count RunningRoutines to tell a glide from an
 * immediate jump. SwiperTest02.instance belongs to the running app, so the app must be started
 * before it is used.
 */
using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Navigation;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Navigation;

/// <summary>
/// The portrait right-hand menu's swipe panel, on a 400 x 711 window so screen pixels and layout units are
/// the same and the panel is exactly 400 wide.
/// </summary>
public class SwipePanelTests
{
    /// <summary>
    /// Press and move points share this height, so the drags are purely horizontal.
    /// </summary>
    private const float Y = 300;

    /// <summary>
    /// Also proves the starting point the other numbers rely on: width 400 and position zero. The
    /// caller owns the returned app and has to dispose it, which the tests do with a using on a
    /// discard-like variable.
    /// </summary>
    private static (AppHarness App, RectTransform Panel) OpenMenu()
    {
        var app = AppHarness.Ready(400, 711);
        AppManager.instance.changeSection(Section.ecg_text);
        app.Frames().Tap("MenuButton_ver");
        var panel = app.Obj("MenuRight_Panel").Rect;
        Assert.True(app.Shown("menu_right"));
        Assert.Equal(400, panel.Width, 3);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        return (app, panel);
    }

    /// <summary>
    /// Smoothstep, the curve the glide is expected to follow: slow at both ends and exactly 0 and 1
    /// there. The clamp keeps a late frame from overshooting. For t = 0.5 it gives 0.75 - 0.25 =
    /// 0.5.
    /// </summary>
    private static float Smooth(float t)
    {
        float u = Math.Clamp(t, 0, 1);
        return 3 * u * u - 2 * u * u * u;
    }

    /// <summary>
    /// Share of the half-second glide covered by one frame. At 60 frames a second this is 1/30, for
    /// which Smooth gives about 0.0033.
    /// </summary>
    private static readonly float FirstStep = (float)AppHarness.FrameTime / 0.5f;

    /// <summary>
    /// The press is at 40, so releaseX is also the panel's offset on release. At 30 it falls back
    /// to 0 and at 320 it runs out to 400, while 50, 200 and 300 stay put; the limits lie between
    /// those values.
    /// </summary>
    [Theory]
    [InlineData(30, 0)]
    [InlineData(320, 400)]
    [InlineData(50, 50)]
    [InlineData(200, 200)]
    [InlineData(300, 300)]
    public void ReleaseGlidesOnlyNearTheEnds(float releaseX, float restX)
    {
        var (app, panel) = OpenMenu();
        using var _ = app;
        app.Drag(new(40, Y), new(40 + releaseX, Y), steps: 1);
        // Longer than the 0.5 second glide, so the panel has come to rest.
        app.Advance(0.6);
        Assert.Equal(restX, panel.AnchoredPosition.X, 3);
        Assert.Equal(0, panel.AnchoredPosition.Y);
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData(400, 711)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void ThePanelKeepsUnderTheFingerAtEveryWindowSize(int width, int height)
    {
        using var app = AppHarness.Ready(width, height);
        AppManager.instance.changeSection(Section.ecg_text);
        app.Frames().Tap("MenuButton_ver");
        var panel = app.Obj("MenuRight_Panel").Rect;
        // Uses ScreenRect, which is in window pixels like the pointer. AnchoredPosition is in
        // layout units and would differ from the finger's travel in the larger windows.
        float start = panel.ScreenRect.X, y = height * 0.4f, from = width * 0.2f;

        app.Drag(new(from, y), new(from + 150, y), steps: 5, release: false);
        Assert.Equal(start + 150, panel.ScreenRect.X, 1);
        // The button is still held, so this is the same drag going back, and the offset is again
        // measured from the press point.
        app.PointerTo(new(from + 60, y));
        Assert.Equal(start + 60, panel.ScreenRect.X, 1);
    }

    [Fact]
    public void DragPastTheBoundIsDroppedNotClamped()
    {
        var (app, panel) = OpenMenu();
        using var _ = app;
        // Pressed at 20, so the offset is the pointer's X minus 20. 410 gives 390; 422 would give
        // 402 and is ignored, leaving 390 instead of 400. 420.5 gives 400.5, which is still
        // accepted, so there is a little slack past the end. On the left, -0.5 is accepted and
        // -1.5 ignored.
        app.Drag(new(20, Y), new(410, Y), steps: 1, release: false);
        Assert.Equal(390, panel.AnchoredPosition.X, 3);
        app.PointerTo(new(422, Y));
        Assert.Equal(390, panel.AnchoredPosition.X, 3);
        app.PointerTo(new(420.5f, Y));
        Assert.Equal(400.5f, panel.AnchoredPosition.X, 3);
        app.PointerTo(new(19.5f, Y));
        Assert.Equal(-0.5f, panel.AnchoredPosition.X, 3);
        app.PointerTo(new(18.5f, Y));
        Assert.Equal(-0.5f, panel.AnchoredPosition.X, 3);
    }

    [Fact]
    public void NextDragStartsFromTheReleasePositionNotFromWhereTheGlideLeftThePanel()
    {
        var (app, panel) = OpenMenu();
        using var _ = app;
        app.Drag(new(100, Y), new(130, Y), steps: 1);
        // The release frame already writes the first glide step, and that position is what gets
        // stored: 30 * (1 - 0.0033), about 29.9.
        float stored = 30 * (1 - Smooth(FirstStep));
        Assert.Equal(stored, SwiperTest02.instance.panelLocation.X, 3);
        app.Advance(0.6);
        Assert.Equal(0, panel.AnchoredPosition.X, 3);

        app.Drag(new(100, Y), new(110, Y), steps: 1, release: false);
        // The panel rested at 0, yet a drag of 10 puts it at about 39.9, because the drag adds to
        // the stored base and not to the visible position.
        Assert.Equal(stored + 10, panel.AnchoredPosition.X, 3);
    }

    [Fact]
    public void SwipeRightThenLeftIsImmediateAndKeepsTheStoredDragBase()
    {
        var (app, panel) = OpenMenu();
        using var _ = app;
        // Released at 200, far from both ends, so no glide starts and the base stays exactly 200.
        app.Drag(new(40, Y), new(240, Y), steps: 1);
        Assert.Equal(200, SwiperTest02.instance.panelLocation.X, 3);
        int routines = app.Engine.Scheduler.RunningRoutines;

        SwiperTest02.instance.SwipeRight();
        Assert.Equal(new Vector2(400, 0), panel.AnchoredPosition);
        SwiperTest02.instance.SwipeLeft();
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        // An unchanged count shows that both swipes set the position directly, without a routine.
        Assert.Equal(routines, app.Engine.Scheduler.RunningRoutines);

        app.Drag(new(100, Y), new(120, Y), steps: 1, release: false);
        // The swipes left the base at 200, so a drag of 20 gives 220 although the panel was last
        // seen at 0.
        Assert.Equal(220, panel.AnchoredPosition.X, 3);
    }

    [Fact]
    public void GlideAtSixtyHertzWritesThirtyPositionsAndEndsAtTheStepAfter()
    {
        var (app, panel) = OpenMenu();
        using var _ = app;
        int before = app.Engine.Scheduler.RunningRoutines;
        app.Drag(new(40, Y), new(360, Y), steps: 1);
        // The release frame wrote the first position.
        Assert.Equal(320 + 80 * Smooth(FirstStep), panel.AnchoredPosition.X, 3);
        // Steps 2 to 29 must stay short of the target. At step 29 the curve gives about 0.9967,
        // which is roughly 399.7.
        for (int step = 2; step < 30; step++)
        {
            app.Frames();
            Assert.True(panel.AnchoredPosition.X < 400, $"step {step} already at the target");
        }
        app.Frames();
        // Step 30 brings t to 1 and lands exactly on 400, hence no tolerance. The routine still
        // counts as running and needs one more frame to finish.
        Assert.Equal(400, panel.AnchoredPosition.X);
        Assert.Equal(before + 1, app.Engine.Scheduler.RunningRoutines);
        app.Frames();
        Assert.Equal(before, app.Engine.Scheduler.RunningRoutines);
    }

    /// <summary>
    /// 0.07 does not divide the glide time evenly and 1.0 is longer than the whole glide. The end
    /// must still be exactly zero, so the last write has to use the target itself.
    /// </summary>
    [Theory]
    [InlineData(0.07)]
    [InlineData(0.2)]
    [InlineData(1.0)]
    public void GlideEndsAtItsTargetWhateverTheFrameTimes(double dt)
    {
        var (app, panel) = OpenMenu();
        using var _ = app;
        app.Drag(new(100, Y), new(120, Y), steps: 1);
        app.Frames(20, dt);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
    }

    [Fact]
    public void SectionChangeDuringAGlideMovesTheQuizPanelForTheRestOfIt()
    {
        var (app, panel) = OpenMenu();
        using var _ = app;
        // A bare object takes the quiz panel's place, so its position is changed by nothing but
        // the swiper.
        var quizPanel = new SceneObject("QuizPanelProbe");
        app.Obj("Canvas_Vertical").Add(quizPanel);
        SwiperTest02.instance.menuGoQuizz = quizPanel;

        app.Drag(new(100, Y), new(130, Y), steps: 1);
        app.Frames(3);
        float videoAt = panel.AnchoredPosition.X;
        // After the release frame and three more, t is 4/30 and the panel is near 28.5.
        Assert.InRange(videoAt, 25, 30);

        AppManager.instance.changeSection(Section.training);
        app.Frames();
        // The glide picks its panel anew on each frame: the video panel freezes where it was, and
        // the quiz panel takes over at the current point of the curve, about 27.8, not at the
        // start.
        Assert.Equal(videoAt, panel.AnchoredPosition.X);
        Assert.InRange(quizPanel.Rect.AnchoredPosition.X, 20, videoAt);
        app.Advance(0.6);
        Assert.Equal(Vector2.Zero, quizPanel.Rect.AnchoredPosition);
        Assert.Equal(videoAt, panel.AnchoredPosition.X);
    }

    [Fact]
    public void SwiperButtonPushesThePanelOutAndTheMenuButtonBringsItBackAtOnce()
    {
        var (app, panel) = OpenMenu();
        using var _ = app;
        app.Tap("MenuRight_Swiper");
        Assert.Equal(new Vector2(400, 0), panel.AnchoredPosition);
        // Pushing the panel out only moves it; the menu object stays active. That is why the menu
        // button below has to bring the position back and not just show the menu.
        Assert.True(app.Shown("menu_right"));
        int routines = app.Engine.Scheduler.RunningRoutines;
        app.Tap("MenuButton_ver");
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        Assert.Equal(routines, app.Engine.Scheduler.RunningRoutines);
    }
}
