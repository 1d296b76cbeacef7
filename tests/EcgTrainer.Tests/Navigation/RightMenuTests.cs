/*
 * Checks the portrait right-hand menu, its scroll list and the panels of the landscape right
 * column against the current section. Each test starts its own AppHarness, and the section is then
 * set through the static AppManager.instance, so the harness has to be running first. A section
 * change is followed by app.Frames() before anything is tapped or read, which gives the
 * controllers a frame to react. Assertions read the scene objects by name or path, so renaming an
 * object in the scene breaks these tests.
 */
using EcgTrainer.Core;
using EcgTrainer.Navigation;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;
using Theme = EcgTrainer.Scenes.Theme;

namespace EcgTrainer.Tests.Navigation;

public class RightMenuTests
{
    /// <summary>
    /// Alpha stands for the button's state here: 1 when the menu can be used, 0.2 when it is
    /// dimmed.
    /// </summary>
    private static float MenuButtonAlpha(AppHarness app) => app.Get<Image>("MenuButton_ver").Color.a;

    [Fact]
    public void InTrainingTheMenuButtonIsDimmedTheMenuHiddenAndTheQuizPanelIsTheLandscapeColumn()
    {
        using var app = AppHarness.Ready(405, 720);
        AppManager.instance.changeSection(Section.ecg_text);
        app.Frames().Tap("MenuButton_ver");
        Assert.True(app.Shown("menu_right"));
        Assert.Equal(1, MenuButtonAlpha(app));

        // The menu is still open at this point, so the change to training has to close it as well
        // as dim the button.
        AppManager.instance.changeSection(Section.training);
        app.Frames();
        Assert.Equal(0.2f, MenuButtonAlpha(app));
        Assert.False(app.Obj("menu_right").ActiveSelf);
        var column = app.Obj("Canvas_Horizontal/RightColumn_hor");
        // The window is portrait, so the panels are judged by their own ActiveSelf flag, not by
        // being visible. Comparing the filtered list with one name fails both when a second panel
        // is on and when none is.
        string[] panels = ["menu_right_text_hor", "menu_right_img_hor", "menu_right_quizz_hor", "menu_right_language_hor", "menu_right_about_hor", "menu_right_hor_empty"];
        Assert.Equal(["menu_right_quizz_hor"], panels.Where(p => column.FindChild(p)!.ActiveSelf));
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Sections without a panel of their own get the empty one. The value 42 is cast from a number
    /// to show that an unexpected section also lands there instead of leaving the column with no
    /// panel.
    /// </summary>
    [Theory]
    [InlineData(Section.home, "menu_right_hor_empty")]
    [InlineData(Section.ecg_text, "menu_right_text_hor")]
    [InlineData(Section.ecg_image, "menu_right_img_hor")]
    [InlineData(Section.training, "menu_right_quizz_hor")]
    [InlineData(Section.infarction, "menu_right_hor_empty")]
    [InlineData(Section.language, "menu_right_language_hor")]
    [InlineData(Section.download, "menu_right_hor_empty")]
    [InlineData(Section.about, "menu_right_about_hor")]
    [InlineData(Section.close, "menu_right_hor_empty")]
    [InlineData(Section.agb, "menu_right_hor_empty")]
    [InlineData((Section)42, "menu_right_hor_empty")]
    public void ExactlyOneLandscapeColumnPanelShowsPerSection(Section section, string panel)
    {
        using var app = AppHarness.Ready();
        AppManager.instance.changeSection(section);
        app.Frames();
        // The name prefix leaves out other children of the column, and a new panel named the same
        // way is picked up without changing the test.
        var shown = app.Obj("Canvas_Horizontal/RightColumn_hor").Children.Where(c => c.Name.StartsWith("menu_right", StringComparison.Ordinal) && c.ActiveSelf);
        Assert.Equal([panel], shown.Select(c => c.Name));
    }

    [Fact]
    public void SwitchingModesKeepsTheMenuOpenAndMovesTheScrollViewToTheOtherList()
    {
        using var app = AppHarness.Ready(405, 720);
        AppManager.instance.changeSection(Section.ecg_text);
        app.Frames().Tap("MenuButton_ver");
        // The same ScrollView serves both lists; only its Content is pointed at another object. If
        // that step were missed, the picture list would show while scrolling still moved the
        // hidden text list.
        var scroll = app.Get<ScrollView>("MenuRight_ScrollObj");
        Assert.Same(app.Obj("MenuRight_Content_Text").Rect, scroll.Content);

        app.Tap("Mode_Img_menu");
        Assert.Equal(Section.ecg_image, AppManager.instance.currentSection);
        Assert.True(app.Shown("menu_right"));
        Assert.True(app.Shown("MenuRight_Content_Img"));
        Assert.False(app.Obj("MenuRight_Content_Text").ActiveSelf);
        Assert.Same(app.Obj("MenuRight_Content_Img").Rect, scroll.Content);
    }

    [Fact]
    public void MenuButtonOutsideTheEcgSectionsDoesNothingAndTheCloserHidesTheMenu()
    {
        using var app = AppHarness.Ready(405, 720);
        // No section has been chosen yet, so this tap happens on the home section, where the menu
        // must stay closed.
        app.Tap("MenuButton_ver");
        Assert.False(app.Obj("menu_right").ActiveSelf);

        AppManager.instance.changeSection(Section.ecg_image);
        app.Frames().Tap("MenuButton_ver");
        Assert.True(app.Shown("menu_right"));
        app.Tap("MenuRight_Close");
        Assert.False(app.Obj("menu_right").ActiveSelf);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// The normalized position runs from 1 at the top to 0 at the bottom, so a step down subtracts
    /// 0.1 and a step up adds it.
    /// </summary>
    [Fact]
    public void StepButtonsAndArrowKeysMoveATenthAndAListShownAgainStartsAtItsTop()
    {
        using var app = AppHarness.Ready(405, 720);
        AppManager.instance.changeSection(Section.ecg_text);
        app.Frames().Tap("MenuButton_ver");
        var scroll = app.Get<ScrollView>("MenuRight_ScrollObj");
        Assert.Equal(1, scroll.VerticalNormalizedPosition);

        // Traced from the top: two taps down give 0.8, one up 0.9, two Down keys 0.7, one Up key
        // 0.8. Buttons and keys therefore act on the same position. Four decimals are compared
        // because repeated float steps of a tenth are not exact.
        app.Tap("ScrollButton_Down").Tap("ScrollButton_Down");
        Assert.Equal(0.8f, scroll.VerticalNormalizedPosition, 4);
        app.Tap("ScrollButton_Up");
        Assert.Equal(0.9f, scroll.VerticalNormalizedPosition, 4);
        app.Press(Key.Down).Press(Key.Down);
        Assert.Equal(0.7f, scroll.VerticalNormalizedPosition, 4);
        app.Press(Key.Up);
        Assert.Equal(0.8f, scroll.VerticalNormalizedPosition, 4);

        // Put at the very bottom before closing, so that the 1 read after reopening can only come
        // from a reset.
        scroll.VerticalNormalizedPosition = 0;
        app.Tap("MenuRight_Close");
        AppManager.instance.changeSection(Section.ecg_text);
        app.Frames().Tap("MenuButton_ver");
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void TappedLanguageEntryTakesTheAccentUntilAnotherHasTheFocus()
    {
        using var app = AppHarness.Ready(405, 720);
        AppManager.instance.changeSection(Section.language);
        app.Frames();
        var german = app.Get<TextLabel>("Canvas_Vertical/Content_ver/LanguageSection/Language_german/Text");
        var spanish = app.Get<TextLabel>("Canvas_Vertical/Content_ver/LanguageSection/Language_spanish/Text");
        // The label is a child of the entry, so the tap is aimed at the label's parent.
        app.Tap(german.Owner.Parent!);
        Assert.Equal(Theme.Accent, german.Color);
        app.Tap(spanish.Owner.Parent!);
        // Nothing resets the German entry directly; tapping Spanish moves the focus, and losing it
        // brings back the ink colour.
        Assert.Equal(Theme.Ink, german.Color);
        Assert.Equal(Theme.Accent, spanish.Color);
        Assert.Empty(app.Errors);
    }
}
