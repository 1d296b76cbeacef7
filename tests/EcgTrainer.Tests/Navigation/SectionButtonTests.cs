/*
 * Checks how tabs, tiles, mode switches and menu entries show the current section, and what
 * tapping them does to the section and the video player. A tap goes through the harness to the
 * button, which changes AppManager's section; the tests then read colours, sprites and child
 * objects to see whether the buttons followed. The player tests first load clip 12 through
 * VideoController, so a restart at clip 0 can be told from a clip left alone. Portrait and
 * landscape have separate buttons under their own canvases, hence the full paths.
 */
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Navigation;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;
using Theme = EcgTrainer.Scenes.Theme;

namespace EcgTrainer.Tests.Navigation;

public class SectionButtonTests
{
    /// <summary>
    /// Background of a tab that is not lit: fully see-through, so the bar behind it shows.
    /// </summary>
    private static readonly Color Transparent = new(0, 0, 0, 0);

    /// <summary>
    /// A tab shows its state in three places that must agree: background colour, icon sprite and
    /// the EntryMark. Checking them together catches a tab that is only half updated.
    /// </summary>
    private static void AssertTab(AppHarness app, string path, bool lit)
    {
        var tab = app.Get<TabMenu_ButtonController>(path);
        Assert.Equal(lit ? tab.selectedColor : Transparent, tab.GetComponent<Image>()!.Color);
        Assert.Same(lit ? tab.selectedSprite : tab.defaultSprite, tab.icon!.Picture);
        Assert.Equal(lit, tab.GetComponent<EntryMark>()!.Shown);
    }

    /// <summary>
    /// The tap on Mode_Img_menu moves the app to the picture section, which has no tab of its own
    /// here, so the ecg_text tab has to stand for both. It is checked in both canvases, although
    /// only the portrait one fits this window.
    /// </summary>
    [Fact]
    public void EcgTextTabStaysLitForPicturesWhileModeSwitchAndOtherTabsShowNotCurrent()
    {
        using var app = AppHarness.Ready(405, 720);
        AppManager.instance.changeSection(Section.ecg_text);
        app.Frames().Tap("MenuButton_ver").Tap("Mode_Img_menu");
        AssertTab(app, "Canvas_Vertical/TabBar_ver/Tab_ecg_text", lit: true);
        AssertTab(app, "Canvas_Horizontal/Tabs_hor/Tab_ecg_text", lit: true);
        foreach (var name in new[] { "home", "training", "infarction", "language", "about" })
            AssertTab(app, "Canvas_Vertical/TabBar_ver/Tab_" + name, lit: false);
        var byTitle = app.Get<EcgMode_Buttons>("Mode_Text_menu");
        var byPicture = app.Get<EcgMode_Buttons>("Mode_Img_menu");
        Assert.Same(byTitle.defaultSprite, byTitle.GetComponent<Image>()!.Picture);
        Assert.Same(byPicture.selectedSprite, byPicture.GetComponent<Image>()!.Picture);
        // Without this the two checks above would prove little: if both sprites were the same
        // object, a button would match either state.
        Assert.NotSame(byTitle.defaultSprite, byTitle.selectedSprite);
    }

    [Fact]
    public void TabsAreDrawnForHomeFromTheStartAndTapsMoveTheLight()
    {
        using var app = AppHarness.Ready();
        // Read before any tap, so the first drawing cannot depend on a section change made by the
        // test.
        AssertTab(app, "Canvas_Horizontal/Tabs_hor/Tab_home", lit: true);
        AssertTab(app, "Canvas_Horizontal/Tabs_hor/Tab_about", lit: false);
        app.Tap("Canvas_Horizontal/Tabs_hor/Tab_language");
        Assert.Equal(Section.language, AppManager.instance.currentSection);
        AssertTab(app, "Canvas_Horizontal/Tabs_hor/Tab_language", lit: true);
        AssertTab(app, "Canvas_Horizontal/Tabs_hor/Tab_home", lit: false);
        // AssertTab compares with the tab's own selectedColor, which would pass for any value;
        // this ties that colour to the theme.
        Assert.Equal(Theme.Tint, app.Get<Image>("Canvas_Horizontal/Tabs_hor/Tab_language").Color);
    }

    /// <summary>
    /// The cases with true must load clip 0 and play it. The others must leave clip 12 loaded and
    /// paused, even the picture tile, which also leads to an ECG section.
    /// </summary>
    [Theory]
    [InlineData("Canvas_Vertical/TabBar_ver/Tab_ecg_text", true)]
    [InlineData("Canvas_Vertical/Content_ver/HomeSection/Tiles/Tile_ecg_text", true)]
    [InlineData("Canvas_Vertical/Content_ver/HomeSection/Tiles/Tile_ecg_image", false)]
    [InlineData("Canvas_Vertical/TabBar_ver/Tab_training", false)]
    [InlineData("Canvas_Vertical/TabBar_ver/Tab_language", false)]
    public void OnlyTheEcgTextTabAndTileRestartEcgZeroInThePortraitPlayer(string button, bool restarts)
    {
        using var app = AppHarness.Ready(405, 720);
        AppManager.instance.changeSection(Section.ecg_text);
        app.Frames();
        VideoController.instance.changeClip(12);
        var player = app.Get<VideoPlayer>("VideoPlayer");
        // Paused on purpose, so that IsPlaying afterwards tells a restart from a player nobody
        // touched.
        player.Pause();
        var twelve = player.Clip;
        // A missing clip would make the later comparison hold for null against null.
        Assert.NotNull(twelve);
        // Going home first makes the tap a real section change and brings the tiles on screen.
        AppManager.instance.changeSection(Section.home);
        app.Frames();

        app.Tap(button);
        if (restarts)
        {
            Assert.Same(VideoData.instance.getClipByIndex(0), player.Clip);
            Assert.True(player.IsPlaying);
        }
        else
        {
            Assert.Same(twelve, player.Clip);
            Assert.False(player.IsPlaying);
        }
    }

    /// <summary>
    /// Reaches the same section as the ecg_text tab, but by the mode switch, which must keep the
    /// clip the user was watching. Starting from ecg_image makes the switch a real change.
    /// </summary>
    [Fact]
    public void ModeSwitchForEcgTextChangesTheSectionButLeavesTheClipAlone()
    {
        using var app = AppHarness.Ready(405, 720);
        AppManager.instance.changeSection(Section.ecg_image);
        app.Frames();
        VideoController.instance.changeClip(12);
        var player = app.Get<VideoPlayer>("VideoPlayer");
        var twelve = player.Clip;
        app.Tap("MenuButton_ver").Tap("Mode_Text_menu");
        Assert.Equal(Section.ecg_text, AppManager.instance.currentSection);
        Assert.Same(twelve, player.Clip);
    }

    [Fact]
    public void LandscapeModeSwitchIsRightOnTheFirstEntryAndCanBeTapped()
    {
        using var app = AppHarness.Ready();
        // The first visit to an ECG section in this run, and the sprites are read straight after
        // it, so a switch that only updates on a later change would fail.
        app.Tap("Canvas_Horizontal/Content_hor/HomeSection/Tiles/Tile_ecg_image");
        var byTitle = app.Get<EcgMode_Buttons>("Mode_Text_hor");
        var byPicture = app.Get<EcgMode_Buttons>("Mode_Img_hor");
        Assert.Same(byPicture.selectedSprite, byPicture.GetComponent<Image>()!.Picture);
        Assert.Same(byTitle.defaultSprite, byTitle.GetComponent<Image>()!.Picture);
        app.Tap("Mode_Text_hor");
        Assert.Equal(Section.ecg_text, AppManager.instance.currentSection);
        Assert.Same(byTitle.selectedSprite, byTitle.GetComponent<Image>()!.Picture);
        app.Tap("Canvas_Horizontal/Tabs_hor/Tab_home");
        // ActiveInHierarchy also counts a hidden parent, so it does not matter which level of the
        // scene is switched off.
        Assert.False(app.Obj("Mode_Text_hor").ActiveInHierarchy);
    }

    [Fact]
    public void MenuEntryShowsSelectedOnlyForItsSectionAndSwapsIconsUnderThePointer()
    {
        using var app = AppHarness.Ready();
        app.Tap("Canvas_Horizontal/Tabs_hor/Tab_about");
        const string about = "Canvas_Horizontal/RightColumn_hor/menu_right_about_hor/MenuEntry_about";
        const string agb = "Canvas_Horizontal/RightColumn_hor/menu_right_about_hor/MenuEntry_agb";
        Assert.True(app.Shown(about + "/Selected"));
        Assert.False(app.Obj(about + "/Default").ActiveSelf);
        Assert.False(app.Obj(agb + "/Selected").ActiveSelf);

        // The pointer only hovers here; the icons swap without a press and the section stays as it
        // is.
        app.PointerTo(app.Obj(agb).Rect.ScreenRect.Center);
        Assert.True(app.Shown(agb + "/Icon_Hover"));
        Assert.False(app.Obj(agb + "/Icon_Default").ActiveSelf);
        app.Tap(agb);
        Assert.Equal(Section.agb, AppManager.instance.currentSection);
        // agb shows the empty column, so the about entry keeps its "Selected" face: it is only reset while shown.
        app.PointerTo(new(5, 5));
        // The hover icon must be put back although the panel holding the entry is no longer shown,
        // or it would still look hovered when the panel returns.
        Assert.False(app.Obj(agb + "/Icon_Hover").ActiveSelf);
        Assert.True(app.Obj(agb + "/Icon_Default").ActiveSelf);
        Assert.True(app.Obj(about + "/Selected").ActiveSelf);
        Assert.Empty(app.Errors);
    }
}
