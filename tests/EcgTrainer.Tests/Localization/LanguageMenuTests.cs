using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Navigation;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Localization;

public class LanguageMenuTests
{
    private static string Text(string folder, string file, string key)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "languages", file)));
        return doc.RootElement.GetProperty(key).GetString()!;
    }

    [Theory]
    [InlineData(1280, 720, "Canvas_Horizontal/RightColumn_hor/menu_right_language_hor", "Title_hor")]
    [InlineData(405, 720, "Canvas_Vertical/Content_ver/LanguageSection", "Title_ver")]
    public void AnEntrySwitchesTheLanguageAndTheCurrentOneReadsItsFileAgain(int width, int height, string entries, string title)
    {
        var assets = Path.Combine(Path.GetTempPath(), "ecgtrainer-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "languages"));
        foreach (var f in Directory.GetFiles(Path.Combine(AppHarness.RepoAssets, "languages")))
            File.Copy(f, Path.Combine(assets, "languages", Path.GetFileName(f)));
        try
        {
            using var app = AppHarness.Ready(width, height, assetsFolder: assets);
            AppManager.instance.changeSection(Section.language);
            app.Frames();
            string Bold(string file, string key) => "<b>" + Text(assets, file, key) + "</b>";

            app.Tap(entries + "/Language_french");
            Assert.Equal(Bold("french.json", "ui_language_selection"), app.Text(title));
            app.Tap(entries + "/Language_english");
            Assert.Equal(Bold("english.json", "ui_language_selection"), app.Text(title));

            // Tapping the language that is current again reads its file afresh and redraws every label.
            var english = Path.Combine(assets, "languages", "english.json");
            var before = Text(assets, "english.json", "ui_language_selection");
            File.WriteAllText(english, File.ReadAllText(english).Replace(before, "Languages, read again"));
            app.Tap(entries + "/Language_english");
            Assert.Equal("<b>Languages, read again</b>", app.Text(title));
            // Only the language files were copied; the ECG records the scene misses are not this test's business.
            Assert.DoesNotContain(app.Errors, e => e.StartsWith("Language file", StringComparison.Ordinal));
        }
        finally { Directory.Delete(assets, true); }
    }

    private const string HorEntries = "Canvas_Horizontal/RightColumn_hor/menu_right_language_hor", VerEntries = "Canvas_Vertical/Content_ver/LanguageSection";

    // The languages whose entries show the chosen mark, in both layouts.
    private static string Marked(AppHarness app, string entries) => string.Join(" ", app.Obj(entries).Children
        .Where(c => c.Name.StartsWith("Language_", StringComparison.Ordinal) && c.GetComponent<EntryMark>()!.Shown).Select(c => c.Name[9..]));

    /// <summary>
    /// The entry of the language in use is marked from the start and whenever the screen is seen again, in both
    /// layouts, whatever has the focus (a tap's accent on the name lasts only while the entry has it).
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(405, 720)]
    public void TheLanguageInUseIsMarkedFromTheStartAndOnEveryReturn(int width, int height)
    {
        using var app = AppHarness.Ready(width, height);
        string entries = width > height ? HorEntries : VerEntries;
        AppManager.instance.changeSection(Section.language);
        app.Frames();
        Assert.Equal("german", Marked(app, entries));

        app.Tap(entries + "/Language_french");
        AppManager.instance.changeSection(Section.home);
        app.Frames();
        app.Engine.Input.Select(null);
        AppManager.instance.changeSection(Section.language);
        app.Frames();
        Assert.Equal("french", Marked(app, entries));
        var french = app.Get<MenuRight_ButtonController>(entries + "/Language_french");
        Assert.Equal(french.defaultTextColor, french.text!.Color);
        app.Turn().Settle();
        Assert.Equal("french", Marked(app, width > height ? VerEntries : HorEntries));
    }

    /// <summary>
    /// A language whose file is damaged or missing keeps the language in use: its entry shows as chosen again (the tapped
    /// one had stayed in the chosen colour) and a message in the language kept names the file and what is wrong.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "Canvas_Horizontal/RightColumn_hor/menu_right_language_hor", "Title_hor", "damaged")]
    [InlineData(405, 720, "Canvas_Vertical/Content_ver/LanguageSection", "Title_ver", "damaged")]
    [InlineData(1000, 1000, "Canvas_Horizontal/RightColumn_hor/menu_right_language_hor", "Title_hor", "missing")]
    [InlineData(360, 800, "Canvas_Vertical/Content_ver/LanguageSection", "Title_ver", "missing")]
    public void ARefusedLanguageLeavesTheLanguageInUseChosenAndSaysWhy(int width, int height, string entries, string title, string fault)
    {
        var assets = Path.Combine(Path.GetTempPath(), "ecgtrainer-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "languages"));
        foreach (var f in Directory.GetFiles(Path.Combine(AppHarness.RepoAssets, "languages")))
            File.Copy(f, Path.Combine(assets, "languages", Path.GetFileName(f)));
        var spanish = Path.Combine(assets, "languages", "spanish.json");
        if (fault == "damaged") File.WriteAllText(spanish, "{ \"ui_home\": \"Inicio\", ");
        else File.Delete(spanish);
        try
        {
            using var app = AppHarness.Ready(width, height, assetsFolder: assets);
            AppManager.instance.changeSection(Section.language);
            app.Frames();
            var english = app.Get<MenuRight_ButtonController>(entries + "/Language_english");
            var refused = app.Get<MenuRight_ButtonController>(entries + "/Language_spanish");
            Color Shown(MenuRight_ButtonController entry) => entry.Owner.FindChild("Text")!.GetComponent<TextLabel>()!.Color;

            app.Tap(english.Owner);
            Assert.Equal(english.selectedTextColor, Shown(english));
            app.Tap(refused.Owner).Frames(2);
            Assert.Equal("<b>" + Text(assets, "english.json", "ui_language_selection") + "</b>", app.Text(title));
            Assert.Equal(english.Owner, app.Engine.Input.Selected);
            Assert.Equal((english.selectedTextColor, refused.defaultTextColor), (Shown(english), Shown(refused)));
            Assert.Equal("english", Marked(app, entries));
            Assert.Equal(LocalizationManager.FailedKey, app.Messages.Shown);
            Assert.StartsWith(Text(assets, "english.json", LocalizationManager.FailedKey) + " ", app.Message());
            Assert.Contains("spanish.json", app.Message());
            Assert.Single(app.Errors, e => e.Contains("spanish.json", StringComparison.Ordinal));

            // The next language that reads well is chosen as ever.
            app.Tap(entries + "/Language_german");
            Assert.Equal("<b>" + Text(assets, "german.json", "ui_language_selection") + "</b>", app.Text(title));
            Assert.Equal(english.defaultTextColor, Shown(english));
            // The refusal is not left up to say, now in German, that the language cannot change.
            Assert.Null(app.Messages.Shown);
        }
        finally { Directory.Delete(assets, true); }
    }
}
