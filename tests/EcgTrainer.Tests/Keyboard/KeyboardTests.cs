/*
 * Checks that the whole app can be worked by keys, at a landscape width of 1280 and a portrait
 * width of 405. A test starts its own AppHarness, goes to a screen with digit keys or Tab, sends
 * more keys through KeyboardDriver, and then compares the focus, the Tab stops or the state of the
 * controls. AppHarness.Ready starts past the disclaimer, while the tests about the disclaimer or
 * over it construct the harness directly. Tests of kept settings start the app again on the same
 * data folder, so the first instance has to be disposed before the next one reads it.
 */
using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Keyboard.KeyboardDriver;

namespace EcgTrainer.Tests.Keyboard;

public class KeyboardTests
{
    /// <summary>
    /// Joins the names in Tab order with single spaces, the form in which the rows of Orders are
    /// written, so one string comparison checks both which stops exist and their order.
    /// </summary>
    private static string Stops(AppHarness app) => string.Join(" ", app.Engine.Focus.TabStops().Select(s => s.Name));

    /// <summary>
    /// Columns are portrait, section and the expected stops. A group appears under the one entry
    /// Tab lands on: TextSize_100 stands for all the text sizes, and Tab_home for the whole section
    /// bar, whichever section is open.
    /// </summary>
    public static TheoryData<bool, Section, string> Orders() => new()
    {
        { false, Section.home, "Tab_home Tile_ecg_text" },
        { false, Section.ecg_text, "Tab_home Mode_Text_hor TitleEntry_hor" },
        { false, Section.training, "Button_Practice_hor Button_Read_hor Button_Progress_hor Tab_home PlayButton_hor Button_Answer_hor ZoomIn ZoomOut PaperSpeed Gain Tool MarchOut WholePage" },
        { false, Section.infarction, "Tab_home PlayButton_hor ZoomIn ZoomOut PaperSpeed Gain Tool MarchOut WholePage Print InfarctionScroll_hor" },
        { false, Section.language, "Tab_home TextSize_100 Theme_normal Paper_a4 Language_german" },
        { false, Section.about, "Tab_home Button_About_hor AboutScroll ShopEntry_hor MenuEntry_about MenuEntry_agb" },
        { false, Section.agb, "Tab_home AgbScroll" },
        { true, Section.home, "Tile_ecg_text Tab_home" },
        { true, Section.ecg_text, "MenuButton_ver Button_Read Play_Button_ver Button_Info ZoomIn ZoomOut PaperSpeed Gain Tool MarchOut WholePage Print St_I Tab_home" },
        { true, Section.training, "Button_Practice_ver Button_Read_ver Button_Progress_ver Button_Play_quizz Button_Answer_ver Tab_home" },
        { true, Section.infarction, "Play_Button_Infarction_ver InfarctionScroll_ver Tab_home" },
        { true, Section.language, "Language_german TextSize_100 Theme_normal Paper_a4 Tab_home" },
        { true, Section.about, "Button_About_ver AboutScroll ShopEntry_ver Tab_home" },
    };

    /// <summary>
    /// In the map aVR lies right of I, and aVL lies below aVR, so Right then Down from St_I must
    /// end on St_aVL.
    /// </summary>
    [Fact]
    public void TheStMapIsOneStopWhoseLeadsTheArrowsWalkAsPrinted()
    {
        using var app = AppHarness.Ready(405);
        OpenByKeys(app, Section.ecg_text);
        app.Settle();
        // Single throws unless exactly one stop is called St_I, so this line also checks that the
        // lead is offered once.
        TabTo(app, app.Engine.Focus.TabStops().Single(s => s.Name == "St_I"));
        app.Press(Key.Right);
        Assert.Equal("St_aVR", Focused(app)?.Name);
        app.Press(Key.Down);
        Assert.Equal("St_aVL", Focused(app)?.Name);
    }

    /// <summary>
    /// A two-lead recording has cells for its two leads only, from the map's first place and the size of a full map's
    /// cells; the arrows walk those two. A teaching ECG brings all twelve back.
    /// </summary>
    [Theory]
    [InlineData(405)]
    [InlineData(1280)]
    public void ARecordingsStMapHasCellsForItsOwnLeadsOnly(int width)
    {
        using var app = AppHarness.Ready(width);
        app.Press(Key.D2).Settle();
        // The wide layout needs a title tapped before an ECG with its map is shown; the narrow one
        // shows an ECG on entering the section.
        if (width > 720) EcgTrainer.Tests.Ecg.EcgDriver.TapEntry(app, EcgTrainer.Tests.Ecg.EcgDriver.TitleList, 0);
        app.Settle();
        // The full map is the baseline for what follows: twelve cells, and by the Distinct check
        // no two of them at the same place.
        var full = ShownStCells(app);
        Assert.Equal(12, full.Count);
        Assert.Equal(12, full.Select(c => c.Place).Distinct().Count());

        Assert.True(app.Open(Path.Combine(AppHarness.RepoRoot, "tests", "data", "wfdb", "100")));
        app.Settle();
        var cells = ShownStCells(app);
        Assert.Equal(["St_II", "St_V5"], cells.Select(c => c.Name));
        // The places are whole rectangles, so this compares size as well as position. With full in
        // reading order, Take(2) gives the first two cells of its top row.
        Assert.Equal(full.Take(2).Select(c => c.Place), cells.Select(c => c.Place));

        // The stop is looked up by prefix because this recording has no St_I to stand for the map.
        TabTo(app, app.Engine.Focus.TabStops().Single(s => s.Name.StartsWith("St_", StringComparison.Ordinal)));
        Assert.Equal("St_II", Focused(app)?.Name);
        // The focus carries over from key to key. The second Right and the Down have no cell to go
        // to and must leave it on St_V5 rather than wrap round or leave the map; Home and End jump
        // to the two ends.
        foreach (var (key, expected) in new[] { (Key.Right, "St_V5"), (Key.Right, "St_V5"), (Key.Down, "St_V5"), (Key.Home, "St_II"), (Key.End, "St_V5"), (Key.Left, "St_II") })
        {
            app.Press(key);
            Assert.Equal(expected, Focused(app)?.Name);
        }

        // None of the standard leads: no cells, and no heading over an empty map.
        Assert.True(app.Open(Path.Combine(AppHarness.RepoRoot, "tests", "data", "wfdb", "test01_00s")));
        app.Settle();
        Assert.Empty(ShownStCells(app));
        Assert.DoesNotContain(app.Engine.Scene!.Roots.SelectMany(r => r.SelfAndDescendants()), o => o.Name == "StHeading" && o.ActiveInHierarchy);

        // Only the wide run goes on to a teaching ECG, since it has the title list in view to tap.
        if (width < 720) return;
        EcgTrainer.Tests.Ecg.EcgDriver.TapEntry(app, EcgTrainer.Tests.Ecg.EcgDriver.TitleList, 0);
        app.Settle();
        // Compares names and rectangles cell by cell, so a map that came back complete but shifted
        // or resized would fail.
        Assert.Equal(full, ShownStCells(app));
        Assert.Contains(app.Engine.Scene!.Roots.SelectMany(r => r.SelfAndDescendants()), o => o.Name == "StHeading" && o.ActiveInHierarchy);
    }

    // The ST map's cells on screen, in reading order, with where each is now.
    private static List<(string Name, EcgTrainer.Platform.UI.RectF Place)> ShownStCells(AppHarness app) =>
        [.. app.Engine.Scene!.Roots.SelectMany(r => r.SelfAndDescendants())
            .Where(o => o.Name.StartsWith("St_", StringComparison.Ordinal) && o.ActiveInHierarchy)
            .Select(o => (o.Name, o.Rect.ScreenRect)).OrderBy(c => c.ScreenRect.Y).ThenBy(c => c.ScreenRect.X)];

    /// <summary>Tab reads each screen as the eye does; a list, grid or tab bar is one stop; the portrait menu button is one only where it opens a menu.</summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void TabGoesThroughEachScreenInReadingOrder(bool portrait, Section section, string stops)
    {
        // Only the width picks the layout here. The section is checked before the stops, so a
        // failed way there is not mistaken for a wrong order.
        using var app = AppHarness.Ready(portrait ? 405 : 1280);
        OpenByKeys(app, section);
        Assert.Equal(section, AppManager.instance.currentSection);
        Assert.Equal(stops, Stops(app));
    }

    // The library by keys; in portrait with its menu open, where its lists are.
    private static void OpenLibrary(AppHarness app, bool portrait)
    {
        app.Press(Key.D2).Settle();
        if (!portrait) return;
        TabTo(app, app.Obj("MenuButton_ver"));
        Enter(app);
        app.Settle();
    }

    /// <summary>The focused menu button dims when a shortcut leaves the ECG sections: the focus moves on, and a press opens no menu.</summary>
    [Fact]
    public void TheDimmedMenuButtonLetsTheFocusGo()
    {
        using var app = AppHarness.Ready(405);
        app.Press(Key.D2).Settle();
        var menu = app.Obj("MenuButton_ver");
        TabTo(app, menu);
        // The digit works as a shortcut while the menu button has the focus, which is how the
        // button comes to be dimmed under it.
        app.Press(Key.D3).Settle();
        Assert.Equal(Section.training, AppManager.instance.currentSection);
        Assert.NotEqual(menu, Focused(app));
        // Leaving the button is not enough: the focus must land on something Tab can reach, or the
        // keyboard user would be stranded.
        Assert.Contains(Focused(app), app.Engine.Focus.TabStops());
        // Click calls the button directly, without needing the focus, so this checks that the
        // button itself does nothing while dimmed.
        menu.GetComponent<Button>()!.Click();
        app.Settle();
        Assert.False(app.Obj("menu_right").ActiveSelf);
    }

    /// <summary>
    /// Turns a section into its digit key: training has index 2 in SectionsInTabOrder, and D1 + 2
    /// is D3. The agb section has no digit, so it goes through about and its menu entry, which the
    /// tests do in landscape only. Any other section missing from the array, such as ecg_image,
    /// would give index -1 and so the key before D1.
    /// </summary>
    private static void OpenByKeys(AppHarness app, Section section)
    {
        app.Press(Key.D1 + Array.IndexOf(SectionsInTabOrder, section == Section.agb ? Section.about : section)).Settle();
        if (section != Section.agb) return;
        TabTo(app, app.Obj("MenuEntry_agb"));
        Enter(app);
        app.Settle();
    }

    /// <summary>
    /// Columns are portrait, the screen's label in the test's switch, and the name of the scroll
    /// view expected as a stop. A new label needs a case in that switch, or the test stays on the
    /// start screen.
    /// </summary>
    public static TheoryData<bool, string, string> TextViews() => new()
    {
        { false, "about", "AboutScroll" },
        { true, "about", "AboutScroll" },
        { false, "terms", "TermsScroll" },
        { true, "terms", "TermsScroll" },
        { false, "agb", "AgbScroll" },
        { false, "info", "InfoScroll_hor" },
        { true, "info", "InfoScroll" },
        { false, "infarction", "InfarctionScroll_hor" },
        { true, "infarction", "InfarctionScroll_ver" },
    };

    /// <summary>
    /// A long text is a stop with the ring round it; there the arrows scroll a step, the page keys a viewport less a
    /// step, Home and End to either end, each clamped to the text.
    /// </summary>
    [Theory]
    [MemberData(nameof(TextViews))]
    public void TheLongTextsScrollByKeys(bool portrait, string screen, string name)
    {
        using var app = AppHarness.Ready(portrait ? 405 : 1280);
        switch (screen)
        {
            case "about" or "terms":
                app.Press(Key.D6).Settle();
                if (screen == "terms")
                {
                    // About and terms share one Tab stop, so Tab goes to the about button and the
                    // arrows go on to the terms.
                    TabTo(app, app.Obj(portrait ? "Button_About_ver" : "Button_About_hor"));
                    ArrowTo(app, app.Obj(portrait ? "Button_Terms_ver" : "Button_Terms_hor"));
                    Enter(app);
                }
                break;
            case "agb": OpenByKeys(app, Section.agb); break;
            case "infarction": app.Press(Key.D4).Settle(); break;
            case "info":
                app.Press(Key.D2).Settle();
                // In landscape the information button is reached only after a title has been
                // opened; in portrait it is there at once.
                if (!portrait)
                {
                    TabTo(app, app.Obj("TitleEntry_hor"));
                    Enter(app);
                }
                TabTo(app, app.Obj(portrait ? "Button_Info" : "Button_Info_hor"));
                Enter(app);
                break;
        }
        app.Settle();
        // A missing stop gives the message below with the stops that do exist; two stops of the
        // same name make SingleOrDefault throw.
        var node = app.Engine.Focus.TabStops().SingleOrDefault(s => s.Name == name)
            ?? throw new Xunit.Sdk.XunitException($"{name} is no stop: {Stops(app)}");
        TabTo(app, node);
        Assert.Equal(node, app.Engine.Focus.RingTarget);
        var view = node.GetComponent<ScrollView>()!;
        // A page is the viewport less one step, so a line of context remains, but never under one
        // step: a height of 500 and a step of 60 give 440, while a height of 100 gives 60 instead
        // of 40.
        float range = view.ScrollableHeight, line = view.WheelStep, page = Math.Max(line, view.Rect.Height - line);
        // The normalized position is 1 at the top and 0 at the bottom, so it is turned round into
        // a distance from the top: 0.75 over a range of 400 is an offset of 100.
        float Offset() => (1 - view.VerticalNormalizedPosition) * range;
        float expected = 0;
        // Each step starts from the offset the previous one left, so the order matters: End comes
        // before Page Up to page back from the bottom, and the last Up comes after Home to press
        // against the top.
        foreach (var (key, to) in new (Key, Func<float, float>)[]
        {
            (Key.PageDown, o => o + page), (Key.Down, o => o + line), (Key.Up, o => o - line), (Key.End, _ => range),
            (Key.PageUp, o => o - page), (Key.Home, _ => 0), (Key.Up, o => o - line),
        })
        {
            // The expected offset is clamped at every step as the view's is, so a text shorter
            // than a page still gives the right figures for the keys after it.
            expected = Math.Clamp(to(expected), 0, range);
            app.Press(key);
            Assert.True(Math.Abs(Offset() - expected) < 0.01f, $"{key}: scrolled to {Offset()}, not {expected} (of {range})");
        }
        // Scrolling must not move the focus to another stop.
        Assert.Equal(node, Focused(app));
    }

    /// <summary>The notice scrolls by the page keys, Home and End while its Accept keeps the focus, and Esc still does nothing.</summary>
    [Fact]
    public void TheDisclaimerScrollsByKeysWhileAcceptKeepsTheFocus()
    {
        // Constructed without Ready, so the disclaimer is still open.
        using var app = new AppHarness(405, 720).Settle();
        var view = app.Get<ScrollView>("NoticeScroll");
        // Without a notice clearly longer than its view, the position checks below would prove
        // nothing.
        Assert.True(view.ScrollableHeight > 100, $"the notice scrolls only {view.ScrollableHeight} units here");
        app.Press(Key.PageDown);
        Assert.True(view.VerticalNormalizedPosition < 1);
        app.Press(Key.End);
        Assert.Equal(0, view.VerticalNormalizedPosition);
        // Up first leaves the bottom by a step, then Home must cover the rest to the top, where
        // the position is 1.
        app.Press(Key.Up).Press(Key.Home);
        Assert.Equal(1, view.VerticalNormalizedPosition);
        app.Press(Key.Escape).Frames(2);
        Assert.True(app.Shown("Canvas_Overlay/Disclaimer"));
        Assert.Equal("Button_Accept", Focused(app)?.Name);
    }

    /// <summary>A turn of the window hides the focused control with its layout: the ring goes to the same place in the other.</summary>
    [Theory]
    [InlineData(Section.about, "ShopEntry_hor", "ShopEntry_ver")]
    [InlineData(Section.language, "TextSize_125", "TextSize_125")]
    [InlineData(Section.training, "Button_Progress_hor", "Button_Progress_ver")]
    [InlineData(Section.about, "AboutScroll", "AboutScroll")]
    public void TheFocusFollowsATurnOfTheWindow(Section section, string landscape, string portrait)
    {
        using var app = AppHarness.Ready(1280, 720);
        OpenByKeys(app, section);
        // The search starts at the landscape canvas because some names, such as AboutScroll and
        // TextSize_125, exist in both layouts.
        app.Engine.Focus.Focus(app.Obj("Canvas_Horizontal").FindDescendant(landscape));
        // Going one stop on and back must return to the same control. For TextSize_125 this means
        // the group remembers its last focused entry, as Tab would otherwise land on TextSize_100.
        app.Press(Key.Tab).Press(Key.Tab, shift: true);
        Assert.Equal(landscape, Focused(app)?.Name);
        app.Turn().Settle();
        Assert.Equal(portrait, Focused(app)?.Name);
        Assert.True(Focused(app)!.ActiveInHierarchy);
        // The second turn checks the way back too: the landscape control gets the focus again, not
        // just some neighbour.
        app.Turn().Settle();
        Assert.Equal(landscape, Focused(app)?.Name);
    }

    /// <summary>The ECG mode switch is one stop whose ring frames the whole half of the row; the arrows go to the other mode.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheModeSwitchIsOneStopWithARingRoundEachHalf(bool portrait)
    {
        using var app = AppHarness.Ready(portrait ? 405 : 1280);
        OpenLibrary(app, portrait);
        // The portrait switch sits in the side menu, which OpenLibrary has opened by now, and its
        // names end differently.
        string suffix = portrait ? "_menu" : "_hor";
        var byTitle = app.Obj("Mode_Text" + suffix);
        var byPicture = app.Obj("Mode_Img" + suffix);
        TabTo(app, byTitle);
        Assert.DoesNotContain(byPicture, app.Engine.Focus.TabStops());
        var row = byTitle.Parent!.Rect.ScreenRect;
        var ring = app.Engine.Focus.RingTarget!.Rect.ScreenRect;
        // Slightly under half the width is accepted, which leaves room for a gap between the
        // halves, and half a unit of height for rounding. A ring round the text alone would be too
        // narrow.
        Assert.True(ring.Width > row.Width * 0.45f && ring.Height >= row.Height - 0.5f, $"the ring {ring} frames less than half the row {row}");
        app.Press(Key.Right);
        Assert.Equal(byPicture, Focused(app));
        // The arrow brings the focus to the other mode; the section is checked once Enter has
        // pressed it.
        Enter(app);
        Assert.Equal(Section.ecg_image, AppManager.instance.currentSection);
    }

    /// <summary>
    /// The library, an ECG's information, a change of language and the about screen by keys alone: the arrows walk
    /// the titles, Enter opens one, the information panel holds the focus until Esc closes it and gives the focus back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LibraryInformationLanguageAndAboutByKeyboardAlone(bool portrait)
    {
        using var app = AppHarness.Ready(portrait ? 405 : 1280);
        OpenLibrary(app, portrait);
        // The open portrait menu must hold the focus in a scope of its own, so that Tab stays
        // inside it.
        if (portrait) Assert.NotNull(app.Engine.Focus.TopScope);
        var list = app.Obj(portrait ? "Canvas_Vertical/menu_right/MenuRight_Panel/MenuRight_DragArea/MenuRight_ScrollObj/MenuRight_Content_Text"
            : "Canvas_Horizontal/RightColumn_hor/menu_right_text_hor/TitleScroll_hor/TitleList_hor");
        // Hidden children are left out so that an index here is an index of the titles shown;
        // entry 12 must open videos[12] below.
        var entries = list.Children.Where(c => c.ActiveSelf).ToList();
        TabTo(app, entries[0]);
        ArrowTo(app, entries[12]);
        app.Press(Key.End);
        Assert.Equal(entries[^1], Focused(app));
        app.Press(Key.Home).Press(Key.PageDown);
        // From the first title, Page Down must pass at least the second; a move to index 1 would
        // be no more than an arrow's step.
        Assert.True(entries.IndexOf(Focused(app)!) > 1, "Page Down moved less than a page");
        ArrowTo(app, entries[12]);
        Enter(app);
        app.Settle();
        var player = app.Get<VideoPlayer>(portrait ? "Canvas_Vertical/Content_ver/VideoSection/VideoPlayer" : "VideoPlayer_hor");
        Assert.Equal(EcgTrainer.Ecg.VideoData.instance.videos[12], player.Clip);
        // Portrait may still have a scope open after the choice. Esc is pressed only then, and the
        // test fails only if panel and scope are both still there.
        if (portrait && app.Engine.Focus.TopScope is not null)
        {
            app.Press(Key.Escape).Settle();
            Assert.False(app.Shown("Canvas_Vertical/menu_right/MenuRight_Panel") && app.Engine.Focus.TopScope is not null, "Esc left the menu open");
        }

        var info = app.Obj(portrait ? "Button_Info" : "Button_Info_hor");
        TabTo(app, info);
        Enter(app);
        var panel = app.Obj(portrait ? "Canvas_Vertical/Content_ver/VideoSection/InfoObj" : "Canvas_Horizontal/VideoArea_hor/InfoObj_hor");
        Assert.True(panel.ActiveInHierarchy);
        // While the panel is open, every stop must lie under its path, so Tab cannot reach the
        // screen behind it.
        Assert.All(app.Engine.Focus.TabStops(), s => Assert.StartsWith(panel.Path, s.Path));
        app.Press(Key.Escape).Frames(2);
        Assert.False(panel.ActiveInHierarchy);
        // Closing gives the focus back to the button that opened the panel, not to the start of
        // the screen.
        Assert.Equal(info, Focused(app));

        app.Press(Key.D5).Settle();
        // The harness starts in German, so the German entry is the group's stop and the arrows
        // lead from it to English.
        TabTo(app, app.Obj("Language_german"));
        ArrowTo(app, app.Obj("Language_english"));
        Enter(app);
        app.Settle();
        Assert.Equal("Accept", LocalizationManager.instance.GetLocalizedValue("ui_accept"));

        app.Press(Key.D6).Settle();
        TabTo(app, app.Obj(portrait ? "Button_About_ver" : "Button_About_hor"));
        ArrowTo(app, app.Obj(portrait ? "Button_Terms_ver" : "Button_Terms_hor"));
        Enter(app);
        Assert.True(app.Shown(portrait ? "TermsText_ver" : "TermsText_hor"));
        // Any error logged on the way fails the test with its own text; an empty list passes.
        Assert.All(app.Errors, e => Assert.Fail(e));
    }

    /// <summary>Space plays and pauses the ECG shown, Left and Right seek it by 1 s, with Shift by 5 s, never before its start.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SpaceAndTheSideArrowsPlayPauseAndSeekTheShownEcg(bool portrait)
    {
        using var app = AppHarness.Ready(portrait ? 405 : 1280);
        app.Press(Key.D3).Settle();
        var player = app.Get<VideoPlayer>(portrait ? "VideoPlayer_quizz" : "VideoPlayer_hor");
        // Whether the ECG plays on entry is not assumed: the first Space must flip the state and
        // the second restore it.
        bool playing = player.IsPlaying;
        app.Press(Key.Space).Frames(2);
        Assert.NotEqual(playing, player.IsPlaying);
        app.Press(Key.Space).Frames(2);
        Assert.Equal(playing, player.IsPlaying);
        // Paused before seeking, since a running player would move the frame on by itself and
        // spoil the exact comparisons.
        if (player.IsPlaying) app.Press(Key.Space).Frames(2);

        double fps = player.Clip!.FrameRate;
        player.Frame = (long)(3 * fps);
        // Starting at 3 s, the seeks reach 4, 9, 8 and 3 s; the last would reach -2 s and must
        // stop at 0. The seconds are then turned into frames, so at 25 frames a second 4 s is
        // frame 100.
        foreach (var (key, shift, seconds) in new[] { (Key.Right, false, 4.0), (Key.Right, true, 9.0), (Key.Left, false, 8.0), (Key.Left, true, 3.0), (Key.Left, true, 0.0) })
        {
            app.Press(key, shift);
            Assert.Equal((long)Math.Round(seconds * fps), player.Frame);
        }
    }

    /// <summary>F1 lists the keys in the current language over any screen, the disclaimer too; Esc closes it and the disclaimer stays.</summary>
    [Fact]
    public void F1ShowsTheKeysInTheCurrentLanguageAndEscClosesOnlyIt()
    {
        using var app = new AppHarness(1280, 720).Settle();
        app.Press(Key.F1).Frames(2);
        Assert.True(app.Shown("Canvas_Overlay/KeyHelp"));
        Assert.Equal(LocalizationManager.instance.GetLocalizedValue("ui_keys"), app.Text("Canvas_Overlay/KeyHelp/Card/KeysScroll/Keys"));
        // The German word for the space bar shows that the text really is in the current language,
        // which comparing the label with the lookup alone would not.
        Assert.Contains("Leertaste", app.Text("Canvas_Overlay/KeyHelp/Card/KeysScroll/Keys"));
        app.Press(Key.Escape).Frames(2);
        Assert.False(app.Shown("Canvas_Overlay/KeyHelp"));
        // With the help closed, the disclaimer is on top again and must ignore both Esc and the
        // digit that would open training.
        app.Press(Key.Escape).Press(Key.D3).Frames(2);
        Assert.True(app.Shown("Canvas_Overlay/Disclaimer"));
        Assert.NotEqual(Section.training, AppManager.instance.currentSection);
        Assert.Equal("Button_Accept", Focused(app)?.Name);
    }

    /// <summary>
    /// Claims a single key and counts it. Returning true ends the key's way at this handler; false
    /// lets it pass on, so F1 still opens the help.
    /// </summary>
    private sealed class Taker(Key key) : IKeyHandler
    {
        public int Taken;
        public bool OnKey(KeyPress press)
        {
            if (press.Key != key) return false;
            Taken++;
            return true;
        }
    }

    /// <summary>A tool registered above the focus (a caliper's Esc) takes its key before an open panel does.</summary>
    [Fact]
    public void AHandlerAboveTheFocusTakesEscBeforeTheOpenPanel()
    {
        using var app = AppHarness.Ready();
        var taker = new Taker(Key.Escape);
        // A priority above the focus has this handler asked before the open panel.
        app.Engine.Keyboard.Register(taker, KeyboardDispatch.FocusPriority + 10);
        app.Press(Key.F1).Frames(2);
        app.Press(Key.Escape).Frames(2);
        // The first Esc is counted once and the help stays open. Only after the handler is
        // unregistered does the same key close it.
        Assert.Equal(1, taker.Taken);
        Assert.True(app.Shown("Canvas_Overlay/KeyHelp"));
        app.Engine.Keyboard.Unregister(taker);
        app.Press(Key.Escape).Frames(2);
        Assert.False(app.Shown("Canvas_Overlay/KeyHelp"));
    }

    /// <summary>The text size is chosen by keys on the language screen, grows the labels and is kept for the next start.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TextSizeIsChosenOnTheLanguageScreenAndKept(bool portrait)
    {
        // A folder of its own for each run keeps the saved size from leaking into other tests, and
        // lets the second start read what the first one saved.
        string data = Path.Combine(Path.GetTempPath(), "ecgtrainer-tests", Guid.NewGuid().ToString("N"));
        using (var app = AppHarness.Ready(portrait ? 405 : 1280, dataFolder: data))
        {
            app.Press(Key.D5).Settle();
            var label = app.All<TextLabel>().First(l => l.Owner.ActiveInHierarchy && l.Owner.Name == "Label" && l.Owner.Parent!.Name == "TextSize");
            // Fit gives the font size the label really gets within its box, so the later
            // comparison shows text that grew and not just a changed setting.
            float before = label.Fit(label.Rect.Width, label.Rect.Height, app.Services.TextMeasurer).FontSize;
            TabTo(app, app.Obj("TextSize_100"));
            ArrowTo(app, app.Obj("TextSize_150"));
            Enter(app);
            app.Settle();
            Assert.Equal(1.5f, app.Engine.TextScale);
            float after = label.Fit(label.Rect.Width, label.Rect.Height, app.Services.TextMeasurer).FontSize;
            Assert.True(after > before, $"the label stayed at {before} units");
        }
        // Nothing is chosen in this second instance: its scale of 1.5 can come only from the data
        // folder.
        using var again = AppHarness.Ready(portrait ? 405 : 1280, dataFolder: data);
        Assert.Equal(1.5f, again.Engine.TextScale);
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The high-contrast theme is chosen by keys beside the text size, draws at once (no layout pass, the choice
    /// filled), is kept for the next start, and a number the app does not know reads as the normal theme.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThemeIsChosenByKeysBesideTheTextSizeAppliedAtOnceAndKept(bool portrait)
    {
        string data = Path.Combine(Path.GetTempPath(), "ecgtrainer-tests", Guid.NewGuid().ToString("N"));
        using (var app = AppHarness.Ready(portrait ? 405 : 1280, dataFolder: data))
        {
            app.Press(Key.D5).Settle();
            Assert.Same(Palette.Identity, app.Engine.Palette);
            TabTo(app, app.Obj("Theme_normal"));
            ArrowTo(app, app.Obj("Theme_high"));
            // The count is taken after the arrows have done their work, so that an unchanged
            // number means Enter alone caused no layout pass.
            int passes = app.Engine.LayoutPasses;
            Enter(app);
            Assert.Same(EcgTrainer.Scenes.Theme.HighContrast, app.Engine.Palette);
            Assert.Equal(passes, app.Engine.LayoutPasses);
            // The chosen entry is filled with the accent and the former one goes back to the card
            // colour, so just one of the two looks chosen.
            Assert.Equal(EcgTrainer.Scenes.Theme.Accent, app.Get<Image>("Theme_high").Color);
            Assert.Equal(EcgTrainer.Scenes.Theme.Card, app.Get<Image>("Theme_normal").Color);
        }
        using (var again = AppHarness.Ready(portrait ? 405 : 1280, dataFolder: data))
            Assert.Same(EcgTrainer.Scenes.Theme.HighContrast, again.Engine.Palette);
        // Replaces the saved settings by hand with the disclaimer confirmed and theme 7, a number
        // the app does not know. The start after it must fall back to the normal palette instead
        // of failing or keeping high contrast.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"disclaimer_confirmed\": 1, \"theme\": 7}");
        using (var unknown = AppHarness.Ready(portrait ? 405 : 1280, dataFolder: data))
            Assert.Same(Palette.Identity, unknown.Engine.Palette);
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The order must match the digit keys 1 to 6, because OpenByKeys adds the index to D1; moving
    /// an entry would open the wrong screens.
    /// </summary>
    private static readonly Section[] SectionsInTabOrder = [Section.home, Section.ecg_text, Section.training, Section.infarction, Section.language, Section.about];
}
