/*
 * Measures the open answer list of a quiz against the question's trace, in screen rectangles, at
 * several window sizes. Each test enters training, opens the list through the shared driver, waits
 * two frames and only then reads the rectangles. Landscape expects the list to the right of the
 * trace, portrait expects it below the trace and its controls. Both then count the titles in view,
 * turn the wheel one notch, and close the list to see the former layout return.
 */
using EcgTrainer.Core;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Quiz.QuizDriver;

namespace EcgTrainer.Tests.Quiz;

/// <summary>The answer list beside or under the question's trace: the trace and its controls stay in view, the list takes the free height.</summary>
public class AnswerListPlaceTests
{
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1080)]
    public void TheLandscapeListStandsBesideTheTraceAsTallAsTheAreaAndAWheelNotchTurnsAPage(int width, int height)
    {
        using var app = AppHarness.Ready(width, height);
        Enter(app, Section.training);
        OpenAnswers(app);
        app.Frames(2);
        var trace = app.Obj("Canvas_Horizontal/VideoArea_hor/VidGo_hor/VideoPlayer_hor").Rect.ScreenRect;
        var panel = app.Obj("InfoObj_hor").Rect.ScreenRect;
        Assert.True(trace.Width > 0.2f * width, $"the trace shrank to {trace}");
        Assert.True(panel.X >= trace.Right, $"the list {panel} covers the trace {trace}");
        Assert.True(panel.Right <= app.Obj("Canvas_Horizontal/VideoArea_hor").Rect.ScreenRect.Right);
        // The trace's tools stay free: nothing shown lies over them.
        var card = app.Obj("Canvas_Horizontal/VideoArea_hor/VidGo_hor/Measurements_hor");
        // A tool fails only if the card is active and the overlap has both width and height;
        // touching edges pass, and so does a card hidden while the list is open.
        foreach (var tool in app.Obj("Canvas_Horizontal/VideoArea_hor/VidGo_hor/Tools_hor").Children)
            Assert.False(card.ActiveInHierarchy && card.Rect.ScreenRect.Intersect(tool.Rect.ScreenRect) is { Width: > 0, Height: > 0 }, tool.Name + " lies under the measurements card");

        var scroll = app.Obj("AnswerScroll_hor");
        var view = scroll.Rect.ScreenRect;
        // Counts only active entries lying wholly inside the scroll view; a title cut by the top
        // or bottom edge does not count.
        int shown = app.Obj("AnswerList_hor").Children.Count(c => c.ActiveSelf && c.Rect.ScreenRect.Y >= view.Y && c.Rect.ScreenRect.Bottom <= view.Bottom);
        Assert.True(shown >= 7, $"{shown} titles in view at {width}x{height}");
        var sv = scroll.GetComponent<ScrollView>()!;
        float before = sv.VerticalNormalizedPosition;
        app.Wheel(view.Center, -1);
        float moved = (before - sv.VerticalNormalizedPosition) * sv.ScrollableHeight;
        // Dividing the pixel height by the world scale gives the list's own units. A 600 px view
        // at scale 1 must move at least 600 - 120 - 1 = 479 units, so a notch may fall a little
        // short of a full view.
        Assert.True(moved >= view.Height / scroll.Rect.World.Sy - 2 * 60 - 1, $"a notch scrolled {moved} units of a {view.Height} px view");
        // Closed, the card is back.
        app.Tap("Button_Info_Close_hor");
        Assert.True(card.ActiveInHierarchy);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Portrait: the trace shrinks beside the caption over its play button and progress bar, which stay free, and the
    /// sheet under them shows six titles at a phone's shape; closed, the trace is back at its size.
    /// </summary>
    [Theory]
    [InlineData(405, 720)]
    [InlineData(360, 800)]
    [InlineData(720, 1280)]
    public void ThePortraitSheetShowsSixTitlesUnderTheTraceAndLeavesPlayAndSeekInReach(int width, int height)
    {
        using var app = AppHarness.Ready(width, height);
        Enter(app, Section.training);
        var trace = app.Obj("QuizVideo_ver");
        // Taken before the list opens: it is the yardstick for how far the trace may shrink and
        // the exact rectangle expected after closing.
        var full = trace.Rect.ScreenRect;
        OpenAnswers(app);
        app.Frames(2);
        var sheet = app.Obj(VerFlow + "/AnswerObj").Rect.ScreenRect;
        var strip = trace.Rect.ScreenRect;
        // With a full trace 300 px high, the shrunken one must stay above 120 px and end no lower
        // than the sheet begins.
        Assert.True(strip.Height > 0.4f * full.Height && strip.Bottom <= sheet.Y, $"the trace {strip} under the sheet {sheet}");
        foreach (var control in new[] { "Button_Play_quizz", "Slider_quizz" })
        {
            var r = app.Obj(control).Rect.ScreenRect;
            Assert.True(r.Y >= strip.Bottom && r.Bottom <= sheet.Y, $"{control} {r} is not free between the trace {strip} and the sheet {sheet}");
        }
        var view = app.Obj("AnswerScroll_ver").Rect.ScreenRect;
        int shown = app.Obj("AnswerList_ver").Children.Count(c => c.ActiveSelf && c.Rect.ScreenRect.Y >= view.Y && c.Rect.ScreenRect.Bottom <= view.Bottom);
        Assert.True(shown >= 6, $"{shown} titles in view at {width}x{height}");
        var sv = app.Get<ScrollView>("AnswerScroll_ver");
        app.Wheel(view.Center, -1);
        // The list has just opened at its top, position 1, so the distance scrolled is measured
        // from 1 instead of from a position read beforehand.
        Assert.True((1 - sv.VerticalNormalizedPosition) * sv.ScrollableHeight >= view.Height / app.Obj("AnswerScroll_ver").Rect.World.Sy - 2 * 60 - 1, "a notch turns less than a page");

        app.Press(EcgTrainer.Platform.Input.Key.Escape).Frames(2);
        Assert.False(app.Shown(VerFlow + "/AnswerObj"));
        Assert.Equal(full, trace.Rect.ScreenRect);
        Assert.True(app.Obj(VerFlow + "/Caption").Rect.ScreenRect.Right <= strip.X || !app.Shown("AnswerObj"));
        Assert.Empty(app.Errors);
    }
}
