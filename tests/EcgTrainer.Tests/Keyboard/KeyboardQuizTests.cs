using EcgTrainer.Core;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.UI;
using EcgTrainer.Quiz;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Keyboard.KeyboardDriver;
using static EcgTrainer.Tests.Quiz.QuizDriver;

namespace EcgTrainer.Tests.Keyboard;

/// <summary>
/// The whole way from the first start to a reviewed quiz with the keyboard alone: the disclaimer's Accept has the
/// focus, a digit opens training, Tab reaches the answer button, the answer list traps the focus, the arrows pick
/// the title (scrolled into view), and after ten answers the results are reviewed by arrows and Enter.
/// </summary>
public class KeyboardQuizTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWholeQuizIsAnsweredAndReviewedByKeyboardAlone(bool portrait)
    {
        using var app = new AppHarness(portrait ? 405 : 1280, 720).Settle();
        Assert.Equal("Button_Accept", Focused(app)?.Name);
        app.Press(Key.Escape).Frames(2);
        Assert.True(app.Shown("Canvas_Overlay/Disclaimer"), "Esc closed the disclaimer");
        app.Press(Key.Tab).Press(Key.Tab, shift: true);
        Assert.Equal("Button_Accept", Focused(app)?.Name);
        Enter(app);
        Assert.False(app.Shown("Canvas_Overlay/Disclaimer"));

        app.Press(Key.D3).Frames(2);
        Assert.Equal(Section.training, AppManager.instance.currentSection);

        for (int q = 0; q < 10; q++)
        {
            TabTo(app, app.Obj(portrait ? VerFlow + "/Button_Answer_ver" : "Button_Answer_hor"));
            Enter(app);
            var list = app.Obj(portrait ? "AnswerList_ver" : "AnswerList_hor");
            var scroll = list.Parent!;
            Assert.NotNull(app.Engine.Focus.TopScope);
            // Tab stays inside the open list: it never reaches a tab of the section bar.
            foreach (var stop in app.Engine.Focus.TabStops()) Assert.DoesNotContain("Tab_", stop.Path);

            int ecg = q % 3 == 2 ? (ShownEcg(app) + 1) % 29 : ShownEcg(app);
            var entry = list.Children.Where(c => c.ActiveSelf).ElementAt(ecg);
            Assert.Equal(Title(ecg), entry.FindChild("Text")!.GetComponent<TextLabel>()!.Text);
            ArrowTo(app, entry);
            app.Frames(2);
            var view = scroll.Rect.ScreenRect;
            var b = entry.Rect.ScreenRect;
            Assert.True(b.Y >= view.Y - 0.5f && b.Bottom <= view.Bottom + 0.5f, $"entry {ecg + 1} at {b} is outside the list's view {view}");
            Enter(app);
            // Chosen by Enter it looks chosen, as after a tap.
            var styler = entry.GetComponent<Button_Styler_Answer_hor>()!;
            Assert.Equal(styler.selectedTextColor, entry.FindChild("Text")!.GetComponent<TextLabel>()!.Color);
            TabTo(app, app.Obj(portrait ? "Button_Confirm_ver" : "Button_Confirm_hor"));
            Enter(app);
        }
        Assert.Equal("7 / 3", Summary(app));
        // The answer button went with the last answer: the ring goes to what is nearest, not nowhere.
        Assert.True(Focused(app) is { ActiveInHierarchy: true }, $"the focus went with the answer button: {Focused(app)?.Path}");

        // Review: the results are one stop; the arrows move between them and Enter reviews one.
        TabInto(app, ResultButton(app, 0).Parent!);
        ArrowTo(app, ResultButton(app, 3));
        Enter(app);
        Assert.StartsWith(Word + " 4", Caption(app));
        ArrowTo(app, ResultButton(app, 8));
        Enter(app);
        Assert.StartsWith(Word + " 9", Caption(app));
        Assert.All(app.Errors, e => Assert.Fail(e));
    }
}
