/*
 * Checks how a slider, a knob and a play button stay in step with a VideoPlayer. Each scene
 * builder loads its objects into a fresh MiniEngine, runs one frame and returns the engine with
 * the parts a test pokes. The tests then set the clip, the frame or the pressed state directly,
 * run frames so that the controls update, and read back the player, the knob position or the
 * icons. Drawing is checked as well, through the engine's count of drawn frames, because an idle
 * control must not keep the loop busy.
 */
using System.Numerics;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Ecg;

/// <summary>The controls on small hand-built scenes, so each case sets exactly the frame and count it needs.</summary>
public class PlaybackControlTests
{
    /// <summary>
    /// The components are created inside the load callback and captured into the outer variables,
    /// so the null placeholders are replaced before the tuple is built. One frame runs before the
    /// return, so a test starts with controls that have already been through an update.
    /// </summary>
    private static (MiniEngine Engine, VideoPlayer Player, Slider Slider, Slider_Controller Control) SliderScene()
    {
        var mini = new MiniEngine();
        VideoPlayer player = null!;
        Slider slider = null!;
        Slider_Controller control = null!;
        mini.Load(g =>
        {
            var root = new SceneObject("root");
            player = root.AddComponent(new VideoPlayer());
            var bar = new SceneObject("bar");
            root.Add(bar);
            slider = bar.AddComponent(new Slider());
            control = bar.AddComponent(new Slider_Controller { vid = player });
            g.AddRoot(root);
        });
        mini.Frames();
        return (mini, player, slider, control);
    }

    /// <summary>
    /// The target is value times frame count. The two half cases belong together: rounding halves
    /// up would give 151 for the first, and cutting off the fraction would give 151 for the second.
    /// A value of 1 gives 300, the count itself and not the last index 299.
    /// </summary>
    [Theory]
    [InlineData(301ul, 0.5f, 150L)] // 150.5 rounds to the even 150
    [InlineData(303ul, 0.5f, 152L)] // 151.5 rounds to the even 152
    [InlineData(300ul, 0.25f, 75L)]
    [InlineData(300ul, 1f, 300L)]
    public void HeldSliderSeeksToTheNearestFrameTiesToEven(ulong frames, float value, long expected)
    {
        var (mini, player, slider, control) = SliderScene();
        player.Clip = TestPattern.Clip("clip", frames);
        // The press decides the direction: while held, the slider drives the player. Without it
        // the next update would write the player's position over the value set below.
        control.OnPointerDown(default!);
        slider.Value = value;
        mini.Frames();
        Assert.Equal(expected, player.Frame);
        // The slider keeps the value it was given and is not snapped to the frame it reached: 150
        // of 301 would read about 0.498.
        Assert.Equal(value, slider.Value);
    }

    /// <summary>
    /// Released, the slider shows frame / count: 150 / 300 = 0.5. Held at 0.1, it wins over the
    /// frame set by the test, and the player goes to 0.1 * 300 = 30. Released again, it follows the
    /// player to 270 / 300 = 0.9.
    /// </summary>
    [Fact]
    public void SliderFollowsThePlayerOnlyWhenReleased()
    {
        var (mini, player, slider, control) = SliderScene();
        player.Clip = TestPattern.Clip("clip", 300);
        player.Frame = 150;
        mini.Frames();
        Assert.Equal(0.5f, slider.Value);
        control.OnPointerDown(default!);
        slider.Value = 0.1f;
        player.Frame = 270;
        mini.Frames();
        Assert.Equal(0.1f, slider.Value);
        Assert.Equal(30, player.Frame);
        control.OnPointerUp(default!);
        // Has to be set a second time, because the held update above moved the player to frame 30.
        player.Frame = 270;
        mini.Frames();
        Assert.Equal(0.9f, slider.Value);
    }

    /// <summary>
    /// The controller gets no references assigned here, unlike the one in the slider scene, so
    /// check how it finds its player and bar before renaming or moving any of these objects. The
    /// sizes give round numbers: a 520 wide bar with 10 off each end leaves a reach of 500, and the
    /// knob runs from x = 10 to x = 510.
    /// </summary>
    private static (MiniEngine Engine, VideoPlayer Player, SceneObject Knob) KnobScene()
    {
        var mini = new MiniEngine();
        VideoPlayer player = null!;
        SceneObject knob = null!;
        mini.Load(g =>
        {
            var root = new SceneObject("root");
            root.Rect.SizeDelta = new Vector2(1280, 720);
            var playerGo = new SceneObject("VideoPlayer_hor");
            root.Add(playerGo);
            player = playerGo.AddComponent(new VideoPlayer());
            var bar = new SceneObject("SliderRect_hor");
            root.Add(bar);
            bar.Rect.SizeDelta = new Vector2(520, 40);
            var reach = new SceneObject("SliderReach_hor");
            bar.Add(reach);
            reach.Rect.Stretch(10, 0, 10, 0);
            knob = new SceneObject("knob");
            bar.Add(knob);
            // This layout position becomes the start of the knob's travel. The height of 3 must
            // come through unchanged in every position the tests expect.
            knob.Rect.AnchoredPosition = new Vector2(10, 3);
            knob.AddComponent(new Video_Slider_Controller_hor());
            g.AddRoot(root);
        });
        mini.Frames();
        return (mini, player, knob);
    }

    // Held still over a paused clip, both seeking controls set the frame already shown at every update: nothing
    // changes, so nothing may be drawn and the loop may wait for input.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHeldControlOverAPausedClipDrawsNothing(bool knobControl)
    {
        MiniEngine mini;
        VideoPlayer player;
        Action hold;
        if (knobControl)
        {
            (mini, player, var knob) = KnobScene();
            // The press goes to a component on the bar, the knob's parent, which is pointed at the
            // knob's own controller.
            var seeking = knob.Parent!.AddComponent(new SeekingKnob { knob = knob.GetComponent<Video_Slider_Controller_hor>() });
            hold = () => seeking.OnPointerDown(new PointerEvent());
        }
        else
        {
            (mini, player, _, var control) = SliderScene();
            hold = () => control.OnPointerDown(default!);
        }
        player.Clip = TestPattern.Clip("clip", 300);
        player.Frame = 120;
        // The frames before and after the press let the redraws caused by the new clip, the seek
        // and the press itself run out, so that the count taken below starts from rest.
        mini.Frames(3);
        hold();
        mini.Frames(3);
        int drawn = mini.Engine.FramesDrawn;
        mini.Frames(120);
        Assert.Equal(drawn, mini.Engine.FramesDrawn);
        Assert.Null(mini.Engine.SecondsUntilWork());
    }

    /// <summary>
    /// The start is the knob's own layout position. The end lies at 520 - 10 = 510 and takes its
    /// height from the start.
    /// </summary>
    [Fact]
    public void KnobEndPointIsTheBarWidthLessTheReachInset()
    {
        var (_, _, knob) = KnobScene();
        var c = knob.GetComponent<Video_Slider_Controller_hor>()!;
        Assert.Equal(new Vector2(10, 3), c.slider_startPos);
        Assert.Equal(new Vector2(510, 3), c.slider_endPos);
    }

    /// <summary>
    /// 10 + 500 * 150 / 300 = 260, compared without a tolerance.
    /// </summary>
    [Fact]
    public void FrameHundredFiftyOfThreeHundredIsExactlyHalfway()
    {
        var (mini, player, knob) = KnobScene();
        player.Clip = TestPattern.Clip("clip", 300);
        player.Frame = 150;
        mini.Frames();
        Assert.Equal(new Vector2(260, 3), knob.Rect.AnchoredPosition);
    }

    /// <summary>
    /// The knob moves only for a ratio of frame to count above zero. 0 / 300 is zero, -5 / 300 is
    /// negative and 0 / 0 is not a number, so all three leave it at 10 + 500 * 75 / 300 = 135,
    /// where the first clip put it.
    /// </summary>
    [Theory]
    [InlineData(300ul, 0L)]   // start of a clip
    [InlineData(300ul, -5L)]  // negative frame
    [InlineData(0ul, 0L)]     // no frames: 0/0
    public void KnobStaysWhereThePreviousClipLeftItWithoutAPositiveRatio(ulong frames, long frame)
    {
        var (mini, player, knob) = KnobScene();
        player.Clip = TestPattern.Clip("first", 300);
        player.Frame = 75;
        mini.Frames();
        var before = knob.Rect.AnchoredPosition;
        // A count of zero is produced by having no clip at all.
        player.Clip = frames == 0 ? null : TestPattern.Clip("second", frames);
        player.Frame = frame;
        mini.Frames();
        Assert.Equal(before, knob.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(135, 3), before);
    }

    [Fact]
    public void PlayingClipDrawsOncePerClipFrameWithTheKnobAlreadyAtThatFrame()
    {
        var (mini, player, knob) = KnobScene();
        player.Clip = TestPattern.Clip("clip", 300);
        player.Play();
        // Gets the start of playback out of the way, so that only steady running is counted.
        mini.Frames(4);
        int drawn = 0;
        for (int i = 0; i < 120; i++)
        {
            int before = mini.Engine.FramesDrawn;
            mini.Frames();
            // A step that drew nothing showed no new clip frame, so there is no knob position to
            // compare.
            if (mini.Engine.FramesDrawn == before) continue;
            drawn++;
            // The knob drawn in this step belongs to the frame this step shows (the bar reaches 500 units over 300 frames).
            Assert.Equal(10 + 500f * player.Frame / 300, knob.Rect.AnchoredPosition.X, 3);
        }
        // 60 steps a second and 30 clip frames a second.
        Assert.Equal(60, drawn);
    }

    /// <summary>
    /// With no clip the count is zero, and 4 / 0 in floating point is positive infinity. That
    /// passes as a positive ratio, unlike 0 / 0, and the knob stops at the end of its travel.
    /// </summary>
    [Fact]
    public void KnobOfAnEmptyClipWithAPositiveFrameGoesToTheEnd()
    {
        var (mini, player, knob) = KnobScene();
        player.Frame = 4;
        mini.Frames();
        Assert.Equal(new Vector2(510, 3), knob.Rect.AnchoredPosition);
    }

    /// <summary>
    /// With informBeforeStart the notice reaches the button after loading but before its first
    /// frame, which is the order the last test needs. Otherwise the button has been through one
    /// frame and has had no notice yet.
    /// </summary>
    private static (MiniEngine Engine, Play_Button_ver Button, SceneObject PlayIcon, SceneObject PauseIcon, VideoPlayer Player) PortraitButtonScene(bool informBeforeStart = false)
    {
        var mini = new MiniEngine();
        Play_Button_ver button = null!;
        SceneObject playIcon = null!, pauseIcon = null!;
        VideoPlayer player = null!;
        mini.Load(g =>
        {
            var root = new SceneObject("root");
            player = root.AddComponent(new VideoPlayer { Clip = TestPattern.Clip("clip") });
            var go = new SceneObject("button");
            root.Add(go);
            playIcon = new SceneObject("IconPlay");
            pauseIcon = new SceneObject("IconPause");
            go.Add(playIcon);
            go.Add(pauseIcon);
            go.AddComponent(new Button());
            button = go.AddComponent(new Play_Button_ver { vid = player, playGo = playIcon, pauseGo = pauseIcon });
            g.AddRoot(root);
        });
        if (informBeforeStart) button.InformPlayButton();
        mini.Frames();
        return (mini, button, playIcon, pauseIcon, player);
    }

    /// <summary>
    /// The first notice schedules correctSprite and the second adds nothing, so one call is
    /// pending. At 60 steps a second, 3 frames are 0.05 s and too early, while 7 in all are about
    /// 0.117 s and past the delay. Once the pause icon shows, a further notice schedules nothing.
    /// </summary>
    [Fact]
    public void PortraitNoticeSchedulesOneIconChangeAndIgnoresRepeats()
    {
        var (mini, button, playIcon, pauseIcon, _) = PortraitButtonScene();
        Assert.False(playIcon.ActiveSelf || pauseIcon.ActiveSelf);
        button.InformPlayButton();
        button.InformPlayButton();
        Assert.Equal(1, mini.Engine.Scheduler.PendingCalls);
        Assert.True(mini.Engine.Scheduler.IsInvoking(button, button.correctSprite));
        mini.Frames(3);
        Assert.False(pauseIcon.ActiveSelf); // not before 0.1 s
        mini.Frames(4);
        Assert.True(pauseIcon.ActiveSelf);
        Assert.False(playIcon.ActiveSelf);
        button.InformPlayButton();
        Assert.Equal(0, mini.Engine.Scheduler.PendingCalls);
    }

    /// <summary>
    /// The click swaps the icons at once, whereas a notice does so only after its delay. That is
    /// why the play icon is still expected right after the second notice, and the pause icon only 7
    /// frames later.
    /// </summary>
    [Fact]
    public void PortraitPauseThenNewClipShowsPauseIconATenthLater()
    {
        var (mini, button, playIcon, pauseIcon, player) = PortraitButtonScene();
        button.InformPlayButton();
        mini.Frames(7);
        button.GetComponent<Button>()!.Click();
        Assert.False(player.IsPlaying);
        Assert.True(playIcon.ActiveSelf);
        Assert.False(pauseIcon.ActiveSelf);
        button.InformPlayButton();
        Assert.True(playIcon.ActiveSelf);
        mini.Frames(7);
        Assert.True(pauseIcon.ActiveSelf);
        Assert.False(playIcon.ActiveSelf);
    }

    [Fact]
    public void PortraitNoticeBeforeTheStartIsNotUndone()
    {
        var (mini, button, _, pauseIcon, _) = PortraitButtonScene(informBeforeStart: true);
        // The first frame has run by now, so this shows that the button's start leaves the earlier
        // notice standing.
        Assert.True(button.isPlaying);
        mini.Frames(7);
        Assert.True(pauseIcon.ActiveSelf);
    }
}
