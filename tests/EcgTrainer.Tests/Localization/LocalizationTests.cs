using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Localization;

public class LocalizationTests
{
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
        Assert.Equal(Text("german.json", "ecg_29_title"), Ecg_Text_Data.instance.ecg_titles[28]);
        var titles = Ecg_Text_Data.instance.ecg_titles;
        lm.changeLanguage(Language.french);
        Assert.Same(titles, Ecg_Text_Data.instance.ecg_titles);
        Assert.Equal(Text("french.json", "ecg_01_title"), titles[0]);
        lm.changeLanguage(Language.english);
        lm.changeLanguage(Language.german);
        Assert.Equal(Text("german.json", "ui_home"), lm.GetLocalizedValue("ui_home"));
        Assert.Equal("missing text", lm.GetLocalizedValue("ui_Home"));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void AValueOutsideTheLanguagesKeepsTheLanguageAndStillRaises()
    {
        using var app = new AppHarness().Settle();
        LocalizationManager.instance.changeLanguage(Language.english);
        int raises = 0;
        EcgApp_Events.current.onLanguageChanged.Add(() => raises++);
        LocalizationManager.instance.changeLanguage((Language)7);
        Assert.Equal(1, raises);
        Assert.Equal(Text("english.json", "ui_home"), LocalizationManager.instance.GetLocalizedValue("ui_home"));
    }

    [Fact]
    public void AFileLackingAKeyGivesTheEmptyTextAndABrokenFileKeepsTheLanguage()
    {
        var assets = Path.Combine(Path.GetTempPath(), "ecgtrainer-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "languages"));
        foreach (var f in Directory.GetFiles(Path.Combine(AppHarness.RepoAssets, "languages")))
            File.Copy(f, Path.Combine(assets, "languages", Path.GetFileName(f)));
        var german = Path.Combine(assets, "languages", "german.json");
        File.WriteAllText(german, File.ReadAllText(german).Replace("\"ui_more\"", "\"ui_more_gone\""));
        File.WriteAllText(Path.Combine(assets, "languages", "spanish.json"), "{ \"ui_home\": \"Inicio\", ");
        File.Delete(Path.Combine(assets, "languages", "french.json"));
        try
        {
            using var app = new AppHarness(assetsFolder: assets).Settle();
            var lm = LocalizationManager.instance;
            Assert.Equal("", lm.GetLocalizedValue("ui_more"));
            var home = lm.GetLocalizedValue("ui_home");
            int raises = 0;
            EcgApp_Events.current.onLanguageChanged.Add(() => raises++);
            lm.changeLanguage(Language.spanish);
            lm.changeLanguage(Language.french);
            Assert.Equal(2, raises);
            Assert.Equal(home, lm.GetLocalizedValue("ui_home"));
            var errors = app.Errors.Where(e => e.StartsWith("Language file")).ToList();
            Assert.Equal(2, errors.Count);
            Assert.Contains("spanish.json", errors[0]);
            Assert.Contains("line", errors[0]);
            Assert.Contains("french.json", errors[1]);
        }
        finally { Directory.Delete(assets, true); }
    }

    [Fact]
    public void BothStartUpLanguageRaisesFindTheGermanDictionary()
    {
        var seen = new List<string>();
        using var app = new AppHarness(start: false);
        EcgTrainerApp.Start(app.Engine);
        EcgApp_Events.current.onLanguageChanged.Add(() => seen.Add(LocalizationManager.instance.GetLocalizedValue("ui_home")));
        app.Settle();
        Assert.Equal([Text("german.json", "ui_home"), Text("german.json", "ui_home")], seen);
    }

    private static (MiniEngine, SceneObject) LabelScene(Action<SceneObject> addLabels)
    {
        var mini = new MiniEngine();
        SceneObject labels = null!;
        mini.Engine.RegisterScene("labels", g =>
        {
            var managers = new SceneObject("Managers");
            managers.AddComponent(new LocalizationManager { jsonFile_german = new("german", Path.Combine(AppHarness.RepoAssets, "languages", "german.json")) });
            managers.AddComponent(new EcgApp_Events());
            managers.AddComponent(new AppManager());
            g.AddRoot(managers);
            labels = new SceneObject("Labels");
            addLabels(labels);
            g.AddRoot(labels);
        });
        mini.Engine.LoadScene("labels");
        mini.Frames(20);
        return (mini, labels);
    }

    private static SceneObject Label<T>(SceneObject parent, string name, Action<T> init) where T : Component, new()
    {
        var o = parent.Add(new SceneObject(name));
        o.AddComponent(new TextLabel { Text = "scene text" });
        var c = new T();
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
        Assert.Equal(Text("german.json", "ui_training_ecg") + " 10", T("Ten"));
    }

    [Fact]
    public void TheTopBarDrawsHomeAtStartWhateverTheSectionAndKeepsItsTitleForDownloadAndClose()
    {
        var (_, labels) = LabelScene(l =>
        {
            var o = Label<LocalizedText_TopBar>(l, "Title", _ => { });
            o.SetActive(false);
        });
        AppManager.instance.currentSection = Section.training;
        var title = labels.FindChild("Title")!;
        title.SetActive(true);
        title.Scene!.Engine!.FlushStarts();
        var label = title.GetComponent<TextLabel>()!;
        Assert.Equal("<b>" + Text("german.json", "ui_home") + "</b>", label.Text);
        AppManager.instance.changeSection(Section.ecg_image);
        Assert.Equal("<b>" + Text("german.json", "ui_ecg_heart") + "</b>", label.Text);
        AppManager.instance.changeSection(Section.download);
        AppManager.instance.changeSection(Section.close);
        Assert.Equal("<b>" + Text("german.json", "ui_ecg_heart") + "</b>", label.Text);
    }
}
