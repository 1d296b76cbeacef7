/*
 * Runs the whole app through AppHarness, in landscape at 1280 by 720 and in portrait at 405 by
 * 720, and checks the about section, the terms section and the entries that open the shop. A test
 * that needs the app gets it from Open, acts by tapping scene paths or calling AppManager, lets
 * some frames pass, then reads what is shown. Object names in the two layouts differ by the
 * suffixes _hor and _ver, so a path must belong to the layout in use at the chosen size. The
 * static manager instances can be used only once the harness has started the app.
 */
using EcgTrainer.Core;
using EcgTrainer.Legal;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Legal;

public class AboutScreenTests
{
    /// <summary>The app with the disclaimer accepted (by a tap), showing the given section.</summary>
    private static AppHarness Open(int width, int height, Section section)
    {
        var app = new AppHarness(width, height).Settle();
        // The disclaimer lies over the whole app and takes the taps meant for what is below, so it
        // has to go before a test can tap anything in the section.
        app.Tap("Canvas_Overlay/Disclaimer/Card/Button_Accept");
        AppManager.instance.changeSection(section);
        // The section change needs frames to run before its objects are shown and laid out; the
        // caller owns the harness and disposes it.
        app.Frames(3);
        return app;
    }

    /// <summary>
    /// Gives the card of the about section only. Any suffix other than "_hor" gives the portrait
    /// path.
    /// </summary>
    private static string Card(string layout) =>
        layout == "_hor" ? "Canvas_Horizontal/Content_hor/AboutSection/LegalCard" : "Canvas_Vertical/Content_ver/AboutSection/LegalCard";

    /// <summary>
    /// Each row ties a window size to the suffix of the layout shown at that size; a wrong pair
    /// would look for objects in the canvas that is not up.
    /// </summary>
    public static TheoryData<int, int, string> Layouts => new() { { 1280, 720, "_hor" }, { 405, 720, "_ver" } };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ChoosingTheTermsThenLeavingAndComingBackShowsTheAboutTextAgain(int width, int height, string layout)
    {
        using var app = Open(width, height, Section.about);
        var card = Card(layout);
        Assert.True(app.Shown(card + "/AboutText" + layout));
        Assert.False(app.Shown(card + "/TermsText" + layout));

        app.Tap(card + "/Tabs/Button_Terms" + layout);
        // ActiveSelf reads the object's own switch, so this shows that the tab turned the text
        // off, not just that something above it is hidden.
        Assert.False(app.Obj(card + "/AboutText" + layout).ActiveSelf);
        Assert.True(app.Shown(card + "/TermsText" + layout));

        // The terms are still chosen when the section is left, so the about text on return proves
        // that coming back resets the choice.
        AppManager.instance.changeSection(Section.home);
        app.Frames(2);
        AppManager.instance.changeSection(Section.about);
        app.Frames(2);
        Assert.True(app.Shown(card + "/AboutText" + layout));
        Assert.False(app.Obj(card + "/TermsText" + layout).ActiveSelf);
        Assert.Empty(app.Errors);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TappingAboutWhileTheAboutTextShowsKeepsItAndTappingItAfterTheTermsBringsItBack(int width, int height, string layout)
    {
        using var app = Open(width, height, Section.about);
        var card = Card(layout);
        app.Tap(card + "/Tabs/Button_About" + layout);
        Assert.True(app.Shown(card + "/AboutText" + layout));
        Assert.False(app.Obj(card + "/TermsText" + layout).ActiveSelf);

        // The second tap on the same tab must leave the terms up: the tabs choose a text, they do
        // not toggle it.
        app.Tap(card + "/Tabs/Button_Terms" + layout).Tap(card + "/Tabs/Button_Terms" + layout);
        Assert.True(app.Shown(card + "/TermsText" + layout));
        app.Tap(card + "/Tabs/Button_About" + layout);
        Assert.True(app.Shown(card + "/AboutText" + layout));
        Assert.False(app.Obj(card + "/TermsText" + layout).ActiveSelf);
    }

    [Fact]
    public void TheAboutTextCarriesTheLegalNoticeAndTheTermsBothPartsAndAllFollowTheLanguage()
    {
        using var app = Open(405, 720, Section.about);
        var card = Card("_ver");
        var content = card + "/AboutText_ver/AboutScroll/AboutContent";
        // The app starts in German, so the switch to English also proves that labels already on
        // screen are redrawn.
        LocalizationManager.instance.changeLanguage(Language.english);
        app.Frames(2);
        // Expected texts are read from the file itself, not through LocalizationManager, so a
        // fault in the manager cannot hide in both sides of the comparison.
        var english = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppHarness.RepoAssets, "languages", "english.json"))).RootElement;
        string T(string key) => english.GetProperty(key).GetString()!;
        Assert.Equal(T("ui_about2"), app.Text(content + "/About"));
        Assert.Equal(T("ui_legal_notice"), app.Text(content + "/LegalNotice"));
        app.Tap(card + "/Tabs/Button_Terms_ver");
        // Both parts of the terms sit in one label, joined by a line break in this order.
        Assert.Equal(T("ui_businessTerms1") + "<br>" + T("ui_businessTerms2"), app.Text(card + "/TermsText_ver/TermsScroll/Terms"));
        Assert.Equal(T("ui_about3"), app.Text(card + "/Tabs/Button_Terms_ver/Label"));
        Assert.Equal(T("ui_pc_software"), app.Text(card + "/ShopEntry_ver/Label"));
    }

    [Fact]
    public void TheLongTextsScrollOnAPhoneAndTheWheelMovesThem()
    {
        using var app = Open(405, 720, Section.about);
        var scroll = app.Get<ScrollView>(Card("_ver") + "/AboutText_ver/AboutScroll");
        Assert.True(scroll.ScrollableHeight > 200, $"about text scrolls only {scroll.ScrollableHeight} units");
        var content = app.Obj(Card("_ver") + "/AboutText_ver/AboutScroll/AboutContent/LegalNotice").Rect.ScreenRect;
        // Screen Y grows downwards, so a larger Y than the bottom edge of the about text means the
        // notice starts below it without overlapping.
        Assert.True(content.Y > app.Obj(Card("_ver") + "/AboutText_ver/AboutScroll/AboutContent/About").Rect.ScreenRect.Bottom);
        app.Wheel(scroll.Owner.Rect.ScreenRect.Center, -3);
        // Position 1 is the top of the text; anything lower means the wheel step of -3 scrolled it
        // down.
        Assert.True(scroll.VerticalNormalizedPosition < 1);

        AppManager.instance.changeSection(Section.agb);
        app.Frames(3);
        var terms = app.Get<ScrollView>("Canvas_Vertical/Content_ver/AgbSection/LegalCard/AgbScroll");
        Assert.True(terms.ScrollableHeight > 200, $"terms scroll only {terms.ScrollableHeight} units");
    }

    // Twelve fast clicks on the two entries of the landscape about section open one browser window, not twelve.
    [Fact]
    public void FastClicksOnTheShopEntriesOpenTheBrowserOnceASecondAtMost()
    {
        using var app = Open(1280, 720, Section.about);
        string[] entries = ["Canvas_Horizontal/Content_hor/AboutSection/LegalCard/ShopEntry_hor", "Canvas_Horizontal/RightColumn_hor/menu_right_about_hor/ShopEntry_hor"];
        // Even turns tap the entry in the card and odd turns the one in the right column, six taps
        // each. One window in all shows that the two entries share one time limit.
        for (int i = 0; i < 12; i++) app.Tap(entries[i % 2]);
        Assert.Single(app.Browser.Opened);
        // Once the minimum gap has passed, the next tap opens the browser again, which makes two
        // in total.
        app.Advance(ShopUrl.MinSecondsBetweenOpens);
        app.Tap(entries[0]);
        Assert.Equal(2, app.Browser.Opened.Count);
    }

    [Theory]
    [InlineData(1280, 720, "Canvas_Horizontal/Content_hor/AboutSection/LegalCard/ShopEntry_hor", true)]
    [InlineData(1280, 720, "Canvas_Horizontal/RightColumn_hor/menu_right_about_hor/ShopEntry_hor", true)]
    [InlineData(405, 720, "Canvas_Vertical/Content_ver/AboutSection/LegalCard/ShopEntry_ver", true)]
    [InlineData(1280, 720, "Canvas_Horizontal/RightColumn_hor/menu_right_about_hor/ShopEntry_hor", false)]
    [InlineData(405, 720, "Canvas_Vertical/Content_ver/AboutSection/LegalCard/ShopEntry_ver", false)]
    public void TheShopEntryOpensExactlyTheShopAddressOrSaysOnScreenThatItCannot(int width, int height, string entry, bool browser)
    {
        using var app = Open(width, height, Section.about);
        app.Browser.NoBrowser = !browser;
        // Lines logged during start-up are dropped here, so the checks below see only what the tap
        // caused.
        app.LogSink.Clear();
        app.Tap(entry);
        Assert.Equal(Section.about, AppManager.instance.currentSection);
        if (browser)
        {
            Assert.Equal([ShopSettings.ShopAddress], app.Browser.Opened);
            Assert.Empty(app.LogSink.Lines);
            Assert.Null(app.Message());
            return;
        }
        Assert.Empty(app.Browser.Opened);
        // Exactly one error is logged and it carries the address, so the address can still be
        // found when no browser opens.
        Assert.Contains(ShopSettings.ShopAddress, Assert.Single(app.Errors));
        Assert.Equal(LocalizationManager.instance.GetLocalizedValue("ui_shop_failed"), app.Message());
        // The message on screen goes away by itself; after 3.1 seconds it must be gone.
        app.Advance(3.1);
        Assert.Null(app.Message());
    }

    [Fact]
    public void TheShopAddressIsAnAbsoluteHttpsAddress()
    {
        Assert.True(SystemBrowser.IsAllowed(ShopSettings.ShopAddress, out var uri));
        // The scheme is checked apart from IsAllowed, so a plain http address fails here even if
        // IsAllowed accepts it. The uri is set because the line before has passed.
        Assert.Equal(Uri.UriSchemeHttps, uri!.Scheme);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheTermsOfBusinessScreenShowsItsTitleAndBothParts(int width, int height, string layout)
    {
        using var app = Open(width, height, Section.agb);
        // The terms section has a LegalCard of its own under AgbSection, so the Card helper, which
        // points into AboutSection, does not fit here.
        var card = (layout == "_hor" ? "Canvas_Horizontal/Content_hor" : "Canvas_Vertical/Content_ver") + "/AgbSection/LegalCard";
        Assert.True(app.Shown(card));
        Assert.Equal(LocalizationManager.instance.GetLocalizedValue("ui_about3"), app.Text(card + "/Title" + layout));
        // Expected texts come from the manager in the language in use, so this checks which keys
        // are shown and in what order, not their wording.
        Assert.Equal(LocalizationManager.instance.GetLocalizedValue("ui_businessTerms1") + "<br>" + LocalizationManager.instance.GetLocalizedValue("ui_businessTerms2"),
            app.Text(card + "/AgbScroll/Terms"));
    }
}
