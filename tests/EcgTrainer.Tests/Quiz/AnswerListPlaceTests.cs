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
        foreach (var tool in app.Obj("Canvas_Horizontal/VideoArea_hor/VidGo_hor/Tools_hor").Children)
            Assert.False(card.ActiveInHierarchy && card.Rect.ScreenRect.Intersect(tool.Rect.ScreenRect) is { Width: > 0, Height: > 0 }, tool.Name + " lies under the measurements card");

        var scroll = app.Obj("AnswerScroll_hor");
        var view = scroll.Rect.ScreenRect;
        int shown = app.Obj("AnswerList_hor").Children.Count(c => c.ActiveSelf && c.Rect.ScreenRect.Y >= view.Y && c.Rect.ScreenRect.Bottom <= view.Bottom);
        Assert.True(shown >= 7, $"{shown} titles in view at {width}x{height}");
        var sv = scroll.GetComponent<ScrollView>()!;
        float before = sv.VerticalNormalizedPosition;
        app.Wheel(view.Center, -1);
        float moved = (before - sv.VerticalNormalizedPosition) * sv.ScrollableHeight;
        Assert.True(moved >= view.Height / scroll.Rect.World.Sy - 2 * 60 - 1, $"a notch scrolled {moved} units of a {view.Height} px view");
        // Closed, the card is back.
        app.Tap("Button_Info_Close_hor");
        Assert.True(card.ActiveInHierarchy);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void ThePortraitSheetLeavesPlayAndSeekInReach()
    {
        using var app = Start(portrait: true);
        Enter(app, Section.training);
        OpenAnswers(app);
        var sheet = app.Obj(VerFlow + "/AnswerObj").Rect.ScreenRect;
        foreach (var control in new[] { "Button_Play_quizz", "Slider_quizz" })
            Assert.True(app.Obj(control).Rect.ScreenRect.Bottom <= sheet.Y, control + " lies under the answer sheet");
        Assert.Empty(app.Errors);
    }
}
