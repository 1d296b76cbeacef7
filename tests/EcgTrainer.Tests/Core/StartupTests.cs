/*
 * Starts the whole app through AppHarness and checks what a user meets first: the home section,
 * the layout that fits the window's shape, and a German title. The tests reach the running app
 * through the AppManager, EcgApp_Events and LocalizationManager singletons, so the harness is
 * built before any of them is touched. The portrait test steps a single frame to watch the first
 * one; the others let the app settle before they look.
 */
using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Core;

public class StartupTests
{
    [Fact]
    public void StartsAtHomeInLandscapeWithHomePanelShown()
    {
        using var app = new AppHarness().Settle();
        Assert.Equal(Section.home, AppManager.instance.currentSection);
        Assert.True(app.Shown("Canvas_Horizontal"));
        Assert.False(app.Shown("Canvas_Vertical"));
        Assert.True(app.Shown("Canvas_Horizontal/Content_hor/HomeSection"));
        Assert.False(app.Shown("Canvas_Horizontal/Content_hor/VideoSection"));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void PortraitWindowShowsPortraitLayoutFromTheFirstFrameAndRaisesOnceForIt()
    {
        using var app = new AppHarness(405, 720);
        int raises = 0;
        // Added before any frame is stepped, so a raise for one layout followed by another for the
        // second would count as 2.
        EcgApp_Events.current.onSectionChanged.Add(() => raises++);
        app.Frames(1);
        Assert.Equal(1, raises);
        Assert.False(app.Shown("Canvas_Horizontal"));
        Assert.True(app.Shown("Canvas_Vertical"));
        Assert.True(app.Shown("Canvas_Vertical/Content_ver/HomeSection"));
    }

    [Fact]
    public void ChangeSectionLogsTheNameAfterTheRaiseAndANumberOutsideTheEnumeration()
    {
        using var app = new AppHarness().Settle();
        app.LogSink.Clear();
        AppManager.instance.changeSection(Section.ecg_text);
        // An enum value without a name prints as its number, hence the "42" expected below.
        AppManager.instance.changeSection((Section)42);
        // The filter drops whatever else is logged; what remains must match in order and number,
        // so a repeated line fails as well.
        Assert.Equal(["ecg_text", "42"], app.Infos.Where(l => l is "ecg_text" or "42"));
        Assert.False(app.Shown("Canvas_Horizontal/Content_hor/HomeSection"));
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData(1280, 720, "Title_hor")]
    [InlineData(405, 720, "Title_ver")]
    public void GermanTitleAfterStartUp(int width, int height, string title)
    {
        using var app = new AppHarness(width, height).Settle();
        string german = FileText("german.json", "ui_home"), english = FileText("english.json", "ui_home");
        // With equal words in both files the title check below would also pass for an English
        // start.
        Assert.NotEqual(english, german);
        Assert.Equal("<b>" + german + "</b>", app.Text(title));
        Assert.Equal(LocalizationManager.MissingText, LocalizationManager.instance.GetLocalizedValue("no_such_key"));
    }

    /// <summary>
    /// Reads the language file directly, not through LocalizationManager, so the expected title is
    /// independent of the code it checks. A missing key throws, and a blank text fails the
    /// assertion.
    /// </summary>
    private static string FileText(string file, string key)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AppHarness.RepoAssets, "languages", file)));
        var text = doc.RootElement.GetProperty(key).GetString();
        Assert.False(string.IsNullOrWhiteSpace(text));
        return text!;
    }
}
