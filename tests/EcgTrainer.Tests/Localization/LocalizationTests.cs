/*
 * Checks how LocalizationManager loads and switches languages, what it does with damaged files,
 * and how labels follow it. Most tests start the app through AppHarness, either on the
 * repository's language files or on a temporary copy that the test may damage. The label tests
 * build a small scene in a MiniEngine, with only the managers and the labels they need. Text gives
 * the expected wording straight from the repository files, so it stays right while the copy is
 * damaged. The static instances belong to the app or scene started last, so a test must start its
 * own before using them.
 */
using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;
using EcgTrainer.Tests.Platform;

namespace EcgTrainer.Tests.Localization;

public class LocalizationTests
{
    /// <summary>
    /// Throws if the key is absent, so a mistyped key in a test fails loudly instead of matching a
    /// fallback text.
    /// </summary>
    private static string Text(string file, string key)
    {
        var path = Path.Combine(AppHarness.RepoAssets, "languages", file);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.GetProperty(key).GetString()!;
    }

    [Fact]
    public void StartsInGermanAndSwitchesBackAndForth()
    {
        using var app = new AppHarness().Settle();
        var lm = LocalizationManager.instance;
        Assert.Equal(Text("german.json", "ui_home"), lm.GetLocalizedValue("ui_home"));
        Assert.Equal(Text("german.json", "ecg_01_title"), Ecg_Text_Data.instance.ecg_titles[0]);
        // Title number n sits at index n - 1: ecg_01 at 0 and ecg_29 at 28.
        Assert.Equal(Text("german.json", "ecg_29_title"), Ecg_Text_Data.instance.ecg_titles[28]);
        var titles = Ecg_Text_Data.instance.ecg_titles;
        lm.changeLanguage(Language.french);
        // The switch refills the same collection instead of replacing it, so code that took the
        // reference earlier sees the new language. The next line reads through that old reference.
        Assert.Same(titles, Ecg_Text_Data.instance.ecg_titles);
        Assert.Equal(Text("french.json", "ecg_01_title"), titles[0]);
        lm.changeLanguage(Language.english);
        lm.changeLanguage(Language.german);
        Assert.Equal(Text("german.json", "ui_home"), lm.GetLocalizedValue("ui_home"));
        // Keys are matched by case, so "ui_Home" is unknown and gives the fixed text for a missing
        // key.
        Assert.Equal("missing text", lm.GetLocalizedValue("ui_Home"));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void AValueOutsideTheLanguagesKeepsTheLanguageAndStillRaises()
    {
        using var app = new AppHarness().Settle();
        LocalizationManager.instance.changeLanguage(Language.english);
        int raises = 0;
        // Added after the switch to English, so only the raise from the invalid value is counted.
        EcgApp_Events.current.onLanguageChanged.Add(() => raises++);
        // C# lets any number be cast to an enum, so such a value can reach the method. Listeners
        // are still told, though the texts stay English.
        LocalizationManager.instance.changeLanguage((Language)7);
        Assert.Equal(1, raises);
        Assert.Equal(Text("english.json", "ui_home"), LocalizationManager.instance.GetLocalizedValue("ui_home"));
    }

    /// <summary>
    /// Gives the test its own folder, so damage does not reach the repository's files. Only the
    /// languages folder is copied, so other assets are absent and tests must pick the language
    /// errors out of app.Errors. The caller deletes the folder.
    /// </summary>
    private static string CopyOfAssets()
    {
        var assets = Path.Combine(Path.GetTempPath(), "ecgtrainer-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "languages"));
        foreach (var f in Directory.GetFiles(Path.Combine(AppHarness.RepoAssets, "languages")))
            File.Copy(f, Path.Combine(assets, "languages", Path.GetFileName(f)));
        return assets;
    }

    [Fact]
    public void AKeyTheFileLacksShowsInEnglishAndABrokenFileKeepsTheLanguage()
    {
        var assets = CopyOfAssets();
        var german = Path.Combine(assets, "languages", "german.json");
        // Renaming the key keeps the JSON valid, so only ui_more is missing and the rest of the
        // German file still loads.
        File.WriteAllText(german, File.ReadAllText(german).Replace("\"ui_more\"", "\"ui_more_gone\""));
        File.WriteAllText(Path.Combine(assets, "languages", "spanish.json"), "{ \"ui_home\": \"Inicio\", ");
        File.Delete(Path.Combine(assets, "languages", "french.json"));
        try
        {
            using var app = new AppHarness(assetsFolder: assets).Settle();
            var lm = LocalizationManager.instance;
            Assert.Equal(Text("english.json", "ui_more"), lm.GetLocalizedValue("ui_more"));
            var home = lm.GetLocalizedValue("ui_home");
            Assert.Equal(Text("german.json", "ui_home"), home);
            // Counting starts after start-up, so the two raises below come from the two failed
            // switches alone.
            int raises = 0;
            EcgApp_Events.current.onLanguageChanged.Add(() => raises++);
            lm.changeLanguage(Language.spanish);
            lm.changeLanguage(Language.french);
            Assert.Equal(2, raises);
            // Neither the cut Spanish file nor the deleted French one may leave the dictionary
            // empty or half filled: the German text is still there.
            Assert.Equal(home, lm.GetLocalizedValue("ui_home"));
            var errors = app.Errors.Where(e => e.StartsWith("Language file")).ToList();
            // The errors come in the order of loading: German at start for its missing key, then
            // Spanish, then French.
            Assert.Equal(3, errors.Count);
            Assert.Contains("german.json", errors[0]);
            Assert.Contains("ui_more", errors[0]);
            Assert.Contains("spanish.json", errors[1]);
            Assert.Contains("line", errors[1]);
            Assert.Contains("french.json", errors[2]);
        }
        finally { Directory.Delete(assets, true); }
    }

    // The first language damaged before start: every text the file does not give comes from the built-in English,
    // with one error line naming the file, and the file is left as it is.
    [Theory]
    [InlineData("empty", false)]
    [InlineData("truncated", false)]
    [InlineData("garbage", false)]
    [InlineData("array", false)]
    [InlineData("wrong types", true)]
    [InlineData("huge", false)]
    [InlineData("directory", false)]
    [InlineData("missing", false)]
    [InlineData("pipe", false)]
    [InlineData("link to a device", false)]
    public void AFirstLanguageDamagedBeforeStartShowsEnglishWhereItGivesNoText(string damage, bool keepsOtherTexts)
    {
        // The damage is done before the harness starts, because German is the language loaded at
        // start.
        var assets = CopyOfAssets();
        var german = Path.Combine(assets, "languages", "german.json");
        var text = File.ReadAllText(german);
        switch (damage)
        {
            case "empty": File.WriteAllText(german, ""); break;
            case "truncated": File.WriteAllText(german, text[..(text.Length / 2)]); break;
            // The formula gives the same bytes on each run, beginning 0, 138, so a failure can be
            // repeated.
            case "garbage": File.WriteAllBytes(german, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray()); break;
            // This is still valid JSON, but its root is an array and not an object with keys.
            case "array": File.WriteAllText(german, "[" + text + "]"); break;
            case "wrong types":
                // Only two values get a wrong type, so the other German texts must survive. The
                // replacement looks for one space after the colon and the text exactly as written;
                // if the layout of the file changes, nothing is replaced and the checks below
                // fail.
                File.WriteAllText(german, text.Replace("\"ui_home\": \"" + Text("german.json", "ui_home") + "\"", "\"ui_home\": 17")
                    .Replace("\"ui_back\": \"" + Text("german.json", "ui_back") + "\"", "\"ui_back\": [\"x\"]"));
                break;
            case "huge":
                // SetLength makes the file one byte longer than the limit without writing that
                // much data.
                using (var f = File.Create(german)) { f.Write("{\"ui_home\": \""u8); f.SetLength(LocalizationManager.MaxFileBytes + 1); }
                break;
            case "directory": File.Delete(german); Directory.CreateDirectory(german); break;
            case "missing": File.Delete(german); break;
            // Opening a pipe that has no writer can wait for ever, so the test finishes only if
            // the manager does not simply read it.
            case "pipe": File.Delete(german); Pipes.Make(german); break;
            // This device never comes to an end, so reading until the end of the file would not
            // return.
            case "link to a device": File.Delete(german); File.CreateSymbolicLink(german, "/dev/zero"); break;
        }
        // Keeps the bytes for the comparison below. It is null where there is no plain file to
        // read; reading the pipe or the device here would hang the test itself.
        var before = Directory.Exists(german) || !File.Exists(german) || damage is "pipe" or "link to a device" ? null : File.ReadAllBytes(german);
        try
        {
            using var app = AppHarness.Ready(assetsFolder: assets);
            var lm = LocalizationManager.instance;
            Assert.Equal(Text("english.json", "ui_home"), lm.GetLocalizedValue("ui_home"));
            Assert.Equal(Text("english.json", "ui_back"), lm.GetLocalizedValue("ui_back"));
            // Only the case with wrong types keeps its German title; in the others the whole file
            // is refused and English stands in.
            Assert.Equal(keepsOtherTexts ? Text("german.json", "ecg_01_title") : Text("english.json", "ecg_01_title"), Ecg_Text_Data.instance.ecg_titles[0]);
            // One line for the whole file, however many texts had to be replaced.
            var error = Assert.Single(app.Errors, e => e.Contains("german.json", StringComparison.Ordinal));
            // With wrong types the line lists both bad keys; otherwise it says that English is
            // used.
            Assert.Contains(keepsOtherTexts ? "ui_back, ui_home" : "English", error);
            if (before is not null) Assert.Equal(before, File.ReadAllBytes(german));
            // A bad first language must not block a later switch to a file that reads well.
            lm.changeLanguage(Language.french);
            Assert.Equal(Text("french.json", "ui_home"), lm.GetLocalizedValue("ui_home"));
        }
        finally { Directory.Delete(assets, true); }
    }

    // Damaged in ways a JSON parser alone lets through: the error line names the file and the byte offset.
    [Theory]
    [InlineData(new byte[] { 0x7B, 0x22, 0x75, 0x69, 0x5F, 0x68, 0x6F, 0x6D, 0x65, 0x22, 0x3A, 0x22, 0x5C, 0x75, 0x64, 0x38, 0x30, 0x30, 0x22, 0x7D }, 11)] // {"ui_home":"\ud800"}
    [InlineData(new byte[] { 0x7B, 0x22, 0x75, 0x69, 0x5F, 0x68, 0x6F, 0x6D, 0x65, 0x22, 0x3A, 0x22, 0x43, 0x61, 0x66, 0xE9, 0x22, 0x7D }, 15)]             // Latin-1 "Café"
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x7B, 0x22, 0x75, 0x69, 0x5F, 0x68, 0x6F, 0x6D, 0x65, 0x22, 0x3A, 0x22, 0xED, 0xA0, 0x80, 0x22, 0x7D }, 15)] // BOM, then a surrogate written as UTF-8
    [InlineData(new byte[] { 0x7B, 0x22, 0x75, 0x69, 0x5F, 0x68, 0x6F, 0x6D, 0x65, 0x22, 0x3A, 0x22, 0xC3 }, 12)]                                           // cut inside a character
    public void AFileThatIsNotUtf8OrHoldsNoCharacterIsOneErrorLineAndTheLanguageStays(byte[] content, int offset)
    {
        var assets = Path.Combine(Path.GetTempPath(), "ecgtrainer-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "languages"));
        foreach (var f in Directory.GetFiles(Path.Combine(AppHarness.RepoAssets, "languages")))
            File.Copy(f, Path.Combine(assets, "languages", Path.GetFileName(f)));
        try
        {
            using var app = new AppHarness(assetsFolder: assets).Settle();
            var lm = LocalizationManager.instance;
            var english = Path.Combine(assets, "languages", "english.json");
            // English is damaged only after the app has started in German, so the refused switch
            // has a working language to stay with.
            File.WriteAllBytes(english, content);
            lm.changeLanguage(Language.english);
            Assert.Equal(Text("german.json", "ui_home"), lm.GetLocalizedValue("ui_home"));
            var error = Assert.Single(app.Errors, e => e.StartsWith("Language file", StringComparison.Ordinal));
            // The space after the path makes sure that the full path is given and ends there.
            Assert.StartsWith("Language file " + english + " ", error);
            Assert.Contains($"byte offset {offset}", error);

            // Damaged before start, the first language gives one line too, and the built-in English texts.
            File.WriteAllBytes(Path.Combine(assets, "languages", "german.json"), content);
            // Starting a second app moves LocalizationManager.instance to it, so the last check
            // reads the new manager and not lm.
            using var fresh = new AppHarness(assetsFolder: assets).Settle();
            Assert.Contains("german.json", Assert.Single(fresh.Errors, e => e.StartsWith("Language file", StringComparison.Ordinal)));
            // The english.json in this folder is damaged as well, so this text can only come from
            // the built-in English.
            Assert.Equal(Text("english.json", "ui_home"), LocalizationManager.instance.GetLocalizedValue("ui_home"));
        }
        finally { Directory.Delete(assets, true); }
    }

    [Fact]
    public void BothStartUpLanguageRaisesFindTheGermanDictionary()
    {
        var seen = new List<string>();
        // With start set to false the test can start the app itself and add its listener before
        // the first frames run.
        using var app = new AppHarness(start: false);
        EcgTrainerApp.Start(app.Engine);
        // The text is looked up at the moment of each raise, so a raise that came before the
        // dictionary was loaded would leave "missing text" in the list.
        EcgApp_Events.current.onLanguageChanged.Add(() => seen.Add(LocalizationManager.instance.GetLocalizedValue("ui_home")));
        app.Settle();
        // Comparing the whole list also fixes the number of raises at two.
        Assert.Equal([Text("german.json", "ui_home"), Text("german.json", "ui_home")], seen);
    }

    /// <summary>
    /// Builds a scene with the three managers and whatever labels the caller adds, then runs 20
    /// frames so that the components have started. Returns the engine and the parent of the labels.
    /// </summary>
    private static (MiniEngine, SceneObject) LabelScene(Action<SceneObject> addLabels)
    {
        var mini = new MiniEngine();
        SceneObject labels = null!;
        mini.Engine.RegisterScene("labels", g =>
        {
            var managers = new SceneObject("Managers");
            // Both managers must share this one model.
            var model = new EcgTrainer.Model.AppModel();
            managers.AddComponent(new LocalizationManager { jsonFile_german = new("german", Path.Combine(AppHarness.RepoAssets, "languages", "german.json")), model = model });
            managers.AddComponent(new EcgApp_Events());
            managers.AddComponent(new AppManager { model = model });
            g.AddRoot(managers);
            // Set while the scene is being built, which is why the variable can begin as null and
            // still be returned below.
            labels = new SceneObject("Labels");
            addLabels(labels);
            g.AddRoot(labels);
        });
        mini.Engine.LoadScene("labels");
        mini.Frames(20);
        return (mini, labels);
    }

    /// <summary>
    /// Adds a child with a text label and the component under test, and returns it so that a caller
    /// can change it further, for example switch it off before it starts.
    /// </summary>
    private static SceneObject Label<T>(SceneObject parent, string name, Action<T> init) where T : Component, new()
    {
        var o = parent.Add(new SceneObject(name));
        // The label goes on before the component that writes to it. Its text is a marker: if it is
        // still there at the end, the component did not write.
        o.AddComponent(new TextLabel { Text = "scene text" });
        var c = new T();
        // The fields are set before the component joins the object, so its start already finds its
        // keys.
        init(c);
        o.AddComponent(c);
        return o;
    }

    [Fact]
    public void LabelsShowTheirKeysTwoLineLabelsEndWithABreakAndNumberedButtonsAddTheirNumber()
    {
        var (_, labels) = LabelScene(l =>
        {
            Label<LocalizedText_Default>(l, "Default", c => c.key = "ui_home");
            Label<LocalizedText_Default>(l, "Missing", c => c.key = "no_key");
            // A null key must act like an unknown one and not throw.
            Label<LocalizedText_Default>(l, "NullKey", c => c.key = null!);
            Label<LocalizedText_Home>(l, "One", c => { c.key1 = "ui_home"; c.key2 = ""; });
            Label<LocalizedText_Home>(l, "Two", c => { c.key1 = "ui_home"; c.key2 = "ui_info"; });
            Label<LocalizationEcgButtons>(l, "Ten", c => c.numQuestion = 10);
        });
        string T(string n) => labels.FindChild(n)!.GetComponent<TextLabel>()!.Text;
        string home = Text("german.json", "ui_home");
        Assert.Equal(home, T("Default"));
        Assert.Equal("missing text", T("Missing"));
        Assert.Equal("missing text", T("NullKey"));
        Assert.Equal(home + "<br>", T("One"));
        Assert.Equal(home + "<br>" + Text("german.json", "ui_info"), T("Two"));
        // The number follows the text after one space, as in the German training text and then
        // "10".
        Assert.Equal(Text("german.json", "ui_training_ecg") + " 10", T("Ten"));
    }

    [Fact]
    public void TheTopBarDrawsHomeAtStartWhateverTheSectionAndKeepsItsTitleForDownloadAndClose()
    {
        var (_, labels) = LabelScene(l =>
        {
            var o = Label<LocalizedText_TopBar>(l, "Title", _ => { });
            // While it is switched off, the title does not start during the frames of LabelScene,
            // so the test can set the section first.
            o.SetActive(false);
        });
        // Sets the field directly instead of calling changeSection, so no change is announced and
        // only the title's own start decides what it shows.
        AppManager.instance.currentSection = Section.training;
        var title = labels.FindChild("Title")!;
        title.SetActive(true);
        // Runs the waiting start at once, without a whole frame.
        title.Scene!.Engine!.FlushStarts();
        var label = title.GetComponent<TextLabel>()!;
        // The section is training by now, yet the title drawn at start is the one for home.
        Assert.Equal("<b>" + Text("german.json", "ui_home") + "</b>", label.Text);
        AppManager.instance.changeSection(Section.ecg_image);
        Assert.Equal("<b>" + Text("german.json", "ui_ecg_heart") + "</b>", label.Text);
        AppManager.instance.changeSection(Section.download);
        AppManager.instance.changeSection(Section.close);
        // Neither download nor close has a title of its own here, so the one from ecg_image stays
        // through both changes.
        Assert.Equal("<b>" + Text("german.json", "ui_ecg_heart") + "</b>", label.Text);
    }
}
