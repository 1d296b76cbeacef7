/*
 * Drives the whole app through turns between landscape and portrait and compares player, caption
 * and controls before and after. Portrait, Shown, Caption and ClipPlayer look up the layout
 * visible at the moment of the call, so a test has to call them again after each Turn instead of
 * keeping the objects it had. Choose picks an ECG through the list or menu of the current layout.
 * Most tests then turn there and back, so both directions are covered from either starting layout.
 */
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Quiz;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Ecg.EcgDriver;

namespace EcgTrainer.Tests.Ecg;

/// <summary>
/// A turn of the device while an ECG is watched: the layout shown goes on with that ECG, its caption, where it
/// stood and whether it played, whichever layout chose it and by title, picture or recording.
/// </summary>
public class EcgTurnTests
{
    private const string VerCaption = VerSection + "/Caption_Video/Text";
    private const string HorCaption = "Caption_Text_hor";
    private const string HorPlay = VidGo + "/Controls_hor/PlayButton_hor";
    private const string VerPlay = VerSection + "/Controls_ver/Play_Button_ver";
    private static readonly string Mit100 = Path.Combine(AppHarness.RepoRoot, "tests", "data", "wfdb", "100");

    /// <summary>
    /// Told from the canvas shown, not from the window's size, so the answer changes with a Turn.
    /// </summary>
    private static bool Portrait(AppHarness app) => app.Shown("Canvas_Vertical");

    private static VideoPlayer Shown(AppHarness app) => Portrait(app) ? VerPlayer(app) : HorPlayer(app);

    private static string Caption(AppHarness app) => app.Text(Portrait(app) ? VerCaption : HorCaption);

    /// <summary>
    /// The index counts list entries from zero, and a section other than ecg_text uses the picture
    /// list. In portrait the lists sit in a side menu, which has to be opened before the tap and is
    /// closed again so that the player is left in view.
    /// </summary>
    private static void Choose(AppHarness app, Section section, int ecg)
    {
        Enter(app, section);
        if (!Portrait(app))
        {
            TapEntry(app, section == Section.ecg_text ? TitleList : PictureList, ecg);
            return;
        }
        app.Tap("MenuButton_ver");
        TapEntry(app, section == Section.ecg_text ? "MenuRight_Content_Text" : "MenuRight_Content_Img", ecg);
        app.Tap("MenuRight_Close");
    }

    /// <summary>
    /// Judged by the label's colour alone, which is how a selected title differs in its text.
    /// </summary>
    private static bool TitleMarked(SceneObject entry) => entry.FindChild("Text")!.GetComponent<TextLabel>()!.Color == EcgTrainer.Scenes.Theme.AccentDark;

    /// <summary>
    /// Each layout is started once playing and once paused, and once by title and once by picture,
    /// without running all eight combinations.
    /// </summary>
    public static TheoryData<bool, Section, bool> Runs() => new()
    {
        { false, Section.ecg_text, true },
        { false, Section.ecg_image, false },
        { true, Section.ecg_text, false },
        { true, Section.ecg_image, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void ATurnGoesOnWithTheEcgWatchedWhereItStoodPlayingOrPaused(bool startPortrait, Section section, bool playing)
    {
        using var app = Start(startPortrait);
        Choose(app, section, 17);
        // At 30 frames a second, 3.2 s is about frame 96, which the range below allows for. It is
        // far enough in that a clip restarted by the turn would be noticed.
        app.Advance(3.2);
        if (!playing) app.Tap(startPortrait ? VerPlay : HorPlay);
        long frame = Shown(app).Frame;
        Assert.InRange(frame, 90, 100);

        foreach (var _ in new[] { "there", "back" })
        {
            // The portrait button takes a tenth of a second to show its icon.
            app.Turn().Advance(0.2);
            Assert.Same(VideoData.instance.videos[17], Shown(app).Clip);
            Assert.Equal(Ecg_Text_Data.instance.ecg_titles[17], Caption(app));
            Assert.Equal(playing, Shown(app).IsPlaying);
            // The 0.2 s after the turn is about 6 frames, so up to 9 is allowed for a playing
            // clip. The lower bound catches a jump back to the start. The frame is then stored
            // again, so the second turn is measured from the first.
            Assert.InRange(Shown(app).Frame, frame, frame + 9);
            frame = Shown(app).Frame;
            string play = Portrait(app) ? VerPlay : HorPlay;
            Assert.Equal(playing, app.Shown(play + "/IconPause"));
            Assert.Equal(!playing, app.Shown(play + "/IconPlay"));
            if (Portrait(app)) Assert.False(app.Shown("menu_right"));
            else
            {
                Assert.True(app.Shown(VidGo));
                Assert.True(app.Shown(InfoButtons + "/Button_Info_hor"));
            }
        }
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// The panel has a different path in each layout. In landscape the InfoMode child is checked,
    /// because the same panel also has an AnswerMode.
    /// </summary>
    private static string InfoShown(AppHarness app) => Portrait(app) ? VerSection + "/InfoObj" : InfoObjHor + "/InfoMode";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheInformationOpenStaysOpenAfterATurnAndClosedOnceClosed(bool startPortrait)
    {
        using var app = Start(startPortrait);
        Choose(app, Section.ecg_text, 17);
        app.Tap(startPortrait ? VerSection + "/Controls_ver/Button_Info" : InfoButtons + "/Button_Info_hor");
        // Three turns end in the layout opposite to the starting one, so the Escape below closes
        // the panel where it was not opened, and the turn after it shows whether the first layout
        // heard of that.
        foreach (var _ in new[] { "there", "back", "there" })
        {
            app.Turn();
            Assert.True(app.Shown(InfoShown(app)));
            Assert.Equal(Ecg_Text_Data.instance.ecg_content[17], app.Text(Portrait(app) ? "InfoContent" : "InfoText_hor"));
        }
        app.Press(EcgTrainer.Platform.Input.Key.Escape);
        Assert.False(app.Shown(InfoShown(app)));
        app.Turn();
        Assert.False(app.Shown(InfoShown(app)));
        // Another screen chosen closes it for both.
        app.Tap(Portrait(app) ? VerSection + "/Controls_ver/Button_Info" : InfoButtons + "/Button_Info_hor");
        // The same ECG is chosen again after home, so a panel that was only hidden, with its open
        // state kept, would reappear at the turn.
        Enter(app, Section.home);
        Choose(app, Section.ecg_text, 17);
        app.Turn();
        Assert.False(app.Shown(InfoShown(app)));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void AnEcgChosenAfterATurnIsTheOneTheOtherLayoutShowsAndMarks()
    {
        using var app = Start();
        // A first choice in landscape leaves entry 4 marked there, which the choice of 22 made in
        // portrait has to undo.
        Choose(app, Section.ecg_text, 4);
        app.Turn();
        Choose(app, Section.ecg_text, 22);
        app.Advance(1);
        app.Turn();

        Assert.Same(VideoData.instance.videos[22], HorPlayer(app).Clip);
        Assert.Equal(Ecg_Text_Data.instance.ecg_titles[22], Caption(app));
        // The marked indexes are collected over the 29 ECG titles and compared as a list, so a
        // mark left on 4 fails as surely as one missing on 22.
        Assert.Equal([22], Enumerable.Range(0, 29).Where(i => TitleMarked(Entry(app, TitleList, i))));
        // The information is the ECG's shown.
        app.Tap(InfoButtons + "/Button_Info_hor");
        Assert.Equal(Ecg_Text_Data.instance.ecg_content[22], app.Text("InfoText_hor"));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void ARecordingGoesOnAfterATurnWithItsCaptionAndNoTitleMarked()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        // Choosing a title first gives the list a mark that opening the recording has to remove;
        // without it the last assertion would prove nothing.
        TapEntry(app, TitleList, 2);
        Assert.True(app.Open(Mit100));
        app.Frames(2);
        string caption = Caption(app);
        Assert.StartsWith(app.Recordings.TitlePrefix, caption);
        app.Turn();
        Assert.Same(app.Recordings.Current!.Clip, VerPlayer(app).Clip);
        Assert.Equal(caption, Caption(app));
        app.Turn();
        Assert.Same(app.Recordings.Current!.Clip, HorPlayer(app).Clip);
        Assert.Equal(caption, Caption(app));
        Assert.DoesNotContain(Enumerable.Range(0, 29), i => TitleMarked(Entry(app, TitleList, i)));
    }

    // The player of the quiz or the infarction clip in the layout shown, and its play button.
    private static (VideoPlayer Player, SceneObject Play) ClipPlayer(AppHarness app, Section section)
    {
        // Landscape has one player and one play button for these sections, while portrait has a
        // separate pair for the quiz and for the infarction. The section therefore matters only in
        // portrait.
        if (!Portrait(app)) return (HorPlayer(app), app.Obj(HorPlay));
        if (section == Section.training) return (VideoController_ver_quizz.instance.videoPlayer!, VideoController_ver_quizz.instance.playButton!.Owner);
        // The infarction controller is found by searching the portrait canvas for its component;
        // First throws if there is none.
        var infarction = app.Obj("Canvas_Vertical").SelfAndDescendants().Select(n => n.GetComponent<VideoController_infarction_ver>()).First(c => c is not null)!;
        return (infarction.Player!, infarction.playButton!.Owner);
    }

    /// <summary>
    /// The two layouts use different button components, so PlayButton is tried first and
    /// Play_Button_ver after it. An active pause icon stands for a playing clip.
    /// </summary>
    private static bool ShowsPause(SceneObject play) => (play.GetComponent<PlayButton>()?.pauseGo ?? play.GetComponent<Play_Button_ver>()!.pauseGo)!.ActiveSelf;

    public static TheoryData<bool, Section, bool> ClipRuns() => new()
    {
        { false, Section.infarction, true },
        { true, Section.infarction, false },
        { false, Section.training, false },
        { true, Section.training, true },
    };

    [Theory]
    [MemberData(nameof(ClipRuns))]
    public void ATurnKeepsTheQuizOrInfarctionClipWhereItStood(bool startPortrait, Section section, bool playing)
    {
        using var app = Start(startPortrait);
        Enter(app, section);
        // At 30 frames a second these are about frames 750 and 120, both past the 100 required
        // below, so a restart could not pass for a continuation.
        app.Advance(section == Section.infarction ? 25 : 4);
        var (player, play) = ClipPlayer(app, section);
        if (!playing) app.Tap(play);
        var clip = player.Clip;
        long frame = player.Frame;
        Assert.True(frame > 100);

        foreach (var _ in new[] { "there", "back" })
        {
            app.Turn().Advance(0.2);
            (player, play) = ClipPlayer(app, section);
            Assert.Same(clip, player.Clip);
            Assert.InRange(player.Frame, frame, frame + 9);
            Assert.Equal(playing, player.IsPlaying);
            Assert.Equal(playing, ShowsPause(play));
            frame = player.Frame;
        }
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void WithNoEcgChosenATurnShowsNone()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        app.Turn();
        // Nothing was tapped, so the portrait player must have no clip, and the landscape area
        // must still be hidden after the turn back.
        Assert.Null(VerPlayer(app).Clip);
        app.Turn();
        Assert.False(app.Shown(VidGo));
        Assert.Empty(app.Errors);
    }

    public static TheoryData<bool, Section> ExamineRuns() => new()
    {
        { false, Section.ecg_text },
        { true, Section.ecg_text },
        { false, Section.training },
        { true, Section.training },
    };

    /// <summary>
    /// The examiner sits on the same object as the player, so finding the player of the shown
    /// layout finds it too.
    /// </summary>
    private static TraceExaminer ShownExaminer(AppHarness app, Section section) =>
        (section == Section.training ? ClipPlayer(app, section).Player : Shown(app)).Owner.GetComponent<TraceExaminer>()!;

    // The tool bar where the layout shows one (the portrait quiz has its own under the results only).
    private static void Tool(AppHarness app, TraceExaminer ex, string tool, Action press)
    {
        string bar = Portrait(app) ? VerSection + "/Tools_ver/" : VidGo + "/Tools_hor/";
        if (app.Shown(bar + tool)) app.Tap(bar + tool);
        else press();
    }

    /// <summary>
    /// Gathers the examined state as plain values, so it can be compared after a turn, when another
    /// examiner is the one shown.
    /// </summary>
    private static (int Focus, PaperScale Scale, float Zoom, float X, float Y, TracePoint A, TracePoint B) Examined(TraceExaminer ex) =>
        (ex.View.Layout!.FocusedSignal, ex.View.Scale, ex.View.Zoom, ex.View.CenterX, ex.View.CenterY, ex.View.CaliperA, ex.View.CaliperB);

    [Theory]
    [MemberData(nameof(ExamineRuns))]
    public void ATurnKeepsHowTheTraceIsExamined(bool startPortrait, Section section)
    {
        using var app = Start(startPortrait);
        if (section == Section.training) Enter(app, section);
        else Choose(app, section, 13);
        var (player, play) = ClipPlayer(app, section == Section.training ? section : Section.infarction);
        // ClipPlayer knows the quiz and the infarction only, so for an ECG the pair is taken from
        // the library's player and play button.
        if (section != Section.training) (player, play) = (Shown(app), app.Obj(Portrait(app) ? VerPlay : HorPlay));
        // Content is read for its effect alone, so that the trace is loaded before the steps below
        // work on it.
        _ = player.Clip!.Content;
        // The clip is playing, so this tap pauses it, and the trace stands still while it is
        // examined.
        app.Tap(play).Frames(2);
        var ex = ShownExaminer(app, section);
        Assert.NotNull(ex.View.Print);
        var r = ex.Owner.Rect.ScreenRect;
        var middle = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);

        // Goes from a place on the trace to paper, to view pixels and then to the screen, using
        // the first row's baseline, so the taps land on a lead whatever the layout's size.
        var lead = ex.View.ToPixels(ex.View.Scale.X(TraceLayout.XOf(6)), ex.View.Print!.Rows[0].BaselineMm);
        var onLead = ex.ToScreen(lead.X, lead.Y);
        // Two taps on the same spot make the double tap that focuses the lead.
        app.TapAt(onLead).TapAt(onLead);
        Assert.True(ex.View.HasFocus);
        Tool(app, ex, "PaperSpeed", ex.NextSpeed);
        Tool(app, ex, "Gain", ex.NextGain);
        app.Wheel(middle, 2);
        app.Drag(middle, middle + new System.Numerics.Vector2(-60, 0));
        // Order matters: the same kind of drag moves the zoomed paper before the tool is toggled
        // and sets the caliper after it.
        Tool(app, ex, "Tool", ex.ToggleTool);
        app.Drag(middle, middle + new System.Numerics.Vector2(50, -20));
        var examined = Examined(ex);
        Assert.True(ex.View.HasCaliper);
        Assert.NotEqual(PaperScale.Standard.MmPerSecond, examined.Scale.MmPerSecond);
        Assert.True(examined.Zoom > 1);

        // Both turns are compared with the state taken before the first one, so small losses
        // cannot add up unseen.
        foreach (var _ in new[] { "there", "back" })
        {
            app.Turn().Advance(0.2);
            ex = ShownExaminer(app, section);
            Assert.True(ex.View.HasCaliper);
            var now = Examined(ex);
            Assert.Equal((examined.Focus, examined.Scale, examined.Zoom, examined.A, examined.B), (now.Focus, now.Scale, now.Zoom, now.A, now.B));
            // The view centres on the same paper, as far as the other shape of view lets it.
            Assert.Equal(examined.X, now.X, 1.0);
            Assert.Equal(examined.Y, now.Y, 1.0);
            // The quiz is left out because in portrait its tool bar appears only under the
            // results.
            if (section != Section.training)
            {
                string bar = Portrait(app) ? VerSection + "/Tools_ver/" : VidGo + "/Tools_hor/";
                Assert.Equal("50<br>mm/s", app.Text(bar + "PaperSpeed/Text"));
                Assert.Equal($"{examined.Scale.MmPerMillivolt:0}<br>mm/mV", app.Text(bar + "Gain/Text"));
            }
        }
        Assert.Empty(app.Errors);
    }
}
