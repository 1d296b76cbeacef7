using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Scenes;
using EcgTrainer.Tests.Harness;
using EcgTrainer.Tests.Quiz;
using Xunit.Abstractions;

namespace EcgTrainer.Tests.Scenes;

/// <summary>
/// Every text of every screen of both layouts meets WCAG AA against what it is drawn on in the normal theme and AAA
/// in high contrast; icons, progress knobs, the focus ring and the mark of a chosen list entry 3:1 against their
/// surroundings in both.
/// </summary>
public sealed class ContrastTests(ITestOutputHelper output)
{
    // The reference shapes, and a square and a short portrait window where cards and texts sit closest.
    public static TheoryData<int, int, bool> Looks()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (bool highContrast in new[] { false, true })
            foreach (var (w, h) in new[] { (1280, 720), (1000, 1000), (405, 720), (600, 900) })
                data.Add(w, h, highContrast);
        return data;
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void EveryTextIconAndFocusRingStandsOutFromWhatItIsDrawnOn(int width, int height, bool highContrast)
    {
        var rule = highContrast ? ContrastCheck.Rule.AAA : ContrastCheck.Rule.AA;
        bool portrait = width < height;
        using var app = new AppHarness(width, height, beforeStart: h => h.Services.Settings.SetInt(ColorThemeSetting.SettingsKey, highContrast ? 1 : 0)).Settle();
        Assert.Same(highContrast ? Theme.HighContrast : Palette.Identity, app.Engine.Palette);
        var window = new RectF(0, 0, width, height);
        var pairs = new List<(string Screen, ContrastCheck.Pair Pair)>();
        void Look(string screen)
        {
            foreach (var pair in ContrastCheck.Check(app.Engine, app.Scene, window, app.Services.TextMeasurer, rule)) pairs.Add((screen, pair));
        }
        ScreenTour.Walk(app, Language.german, Look);
        MoreScreens(app, portrait, Look);
        Assert.Empty(app.Errors);

        var failing = pairs.Where(p => p.Pair.Fails).Select(p => $"{p.Screen}: {p.Pair}").Distinct().ToList();
        var lowest = pairs.MinBy(p => p.Pair.Ratio);
        var texts = pairs.Where(p => p.Pair.What.StartsWith('"')).ToList();
        output.WriteLine($"{(portrait ? "portrait" : "landscape")} {width} x {height}, {(highContrast ? "high contrast" : "normal")}: {pairs.Count} pairs " +
                         $"({texts.Count} texts), lowest text {texts.Min(p => p.Pair.Ratio):0.00}:1, lowest of all {lowest.Screen}: {lowest.Pair}");
        var marks = pairs.Where(p => p.Pair.What == "chosen mark").ToList();
        output.WriteLine(string.Join("\n", marks.Select(m => $"{m.Screen}: {m.Pair}").Distinct()));
        Assert.True(failing.Count == 0, $"{failing.Count} pairs below the rule:\n" + string.Join("\n", failing.Take(80)));
        // The title playing and the recording playing are seen as chosen, so their marks were measured; so were the
        // current tab's, on every screen of the tour, and the language in use, German.
        Assert.Contains(marks, m => m.Screen == (portrait ? "title menu" : "ecg playing"));
        Assert.Contains(marks, m => m.Screen == "recording chosen");
        string tabs = portrait ? "TabBar_ver/" : "Tabs_hor/";
        foreach (var tab in new[] { "Tab_home", "Tab_ecg_text", "Tab_training", "Tab_infarction", "Tab_language", "Tab_about" })
            Assert.Contains(marks, m => m.Pair.Path.EndsWith(tabs + tab, StringComparison.Ordinal));
        Assert.Contains(marks, m => m.Pair.Path.EndsWith("/Language_german", StringComparison.Ordinal));
    }

    /// <summary>
    /// The check composes as the renderer does: a grey that is large enough only when large, text on a translucent
    /// scrim over a card, a disabled button's text left out, a list entry scrolled out of view left out, and the
    /// high-contrast palette's own colours measured.
    /// </summary>
    [Fact]
    public void TheCheckComposesTintsAlphasAndClipsAsTheRendererDoes()
    {
        var mini = new MiniEngine(1280, 720);
        mini.Load(scene =>
        {
            var root = new SceneObject("Canvas");
            root.AddComponent(new Canvas());
            scene.AddRoot(root);
            root.Node("Card").Paint(Color.White);
            var grey = Color.FromHex("#8A8A8A");
            root.Node("Small").Place(0, 0, 400, 40).Text("Small grey", Theme.Body, grey);
            root.Node("Large").Place(0, 40, 400, 40).Text("Large grey", LargeText, grey);
            root.Node("Bold").Place(0, 80, 400, 40).Text("Bold grey", 19, grey, bold: true);
            root.Node("Muted").Place(0, 120, 400, 40).Text("Muted", Theme.Body, Theme.Disabled);
            var off = root.Node("Off").Place(0, 160, 400, 40);
            off.Paint(Theme.Accent).Owner.Tappable().Interactable = false;
            off.Node("Text").Text("Off", Theme.Body, Theme.Disabled);
            var scroll = root.Node("Scroll").Place(0, 200, 400, 40).And<ScrollView>();
            scroll.Node("Away").Place(0, 100, 400, 40).Text("Away", Theme.Body, Theme.Disabled);
            var dim = root.Node("Dim").Place(500, 0, 400, 200);
            dim.Paint(Theme.Scrim);
            dim.Node("Ink").Fill().Text("On the scrim", Theme.Body, Theme.Ink);
        });
        mini.Frames(2);
        var window = new RectF(0, 0, 1280, 720);
        Dictionary<string, ContrastCheck.Pair> Pairs(Palette palette, ContrastCheck.Rule rule)
        {
            mini.Engine.Palette = palette;
            return ContrastCheck.Check(mini.Engine, mini.Engine.Scene!, window, mini.Engine.Services.TextMeasurer, rule)
                .Where(p => p.What.StartsWith('"')).ToDictionary(p => p.Path.Split('/')[^1]);
        }

        var aa = Pairs(Palette.Identity, ContrastCheck.Rule.AA);
        Assert.Equal(["Small", "Large", "Bold", "Muted", "Ink"], aa.Keys);
        Assert.InRange(aa["Small"].Ratio, 3.4, 3.5);
        Assert.True(aa["Small"].Fails);
        Assert.False(aa["Large"].Fails);
        Assert.False(aa["Bold"].Fails);
        Assert.True(aa["Muted"].Fails);
        // Ink on the card seen through the 55 % scrim: too faint for body text.
        Assert.Equal("#84898F", ContrastCheck.Hex(aa["Ink"].Back));
        Assert.True(aa["Ink"].Fails);

        var aaa = Pairs(Theme.HighContrast, ContrastCheck.Rule.AAA);
        Assert.Equal("#52606D", ContrastCheck.Hex(aaa["Muted"].Fore));
        Assert.InRange(aaa["Muted"].Ratio, 6.4, 6.5);
        Assert.True(aaa["Muted"].Fails);
        Assert.True(aaa["Large"].Fails);
    }

    /// <summary>
    /// A list entry drawn unlike its siblings is a chosen one: a tint alone is too faint a mark, the tint within an
    /// accent outline is not; a pointer's hover tint, a picture of its own (an ECG's print) and an icon of its own are
    /// no state to measure, or are measured as icons. Tabs are entries too, though each has its name and icon: the
    /// current one's tint and filled icon are too faint, an accent bar is not.
    /// </summary>
    [Theory]
    [InlineData("tint", 1.14)]
    [InlineData("outlined", 5.62)]
    [InlineData("hovered", 0)]
    [InlineData("own picture", 0)]
    [InlineData("own icon", 0)]
    [InlineData("tab tinted", 1.14)]
    [InlineData("tab with bar", 5.62)]
    public void AChosenListEntryMustStandOutFromTheOthers(string chosen, double ratio)
    {
        bool tabs = chosen.StartsWith("tab ", StringComparison.Ordinal);
        int[] glyphs = [Icons.Home, Icons.School, Icons.HeartBroken, Icons.Information];
        var mini = new MiniEngine(1280, 720);
        // Four different pictures, as each entry of a picture list shows its own print.
        string[] prints = [.. new[] { "entry_default", "entry_selected", "picture_default", "picture_selected" }.Select(n => Path.Combine(AppHarness.RepoAssets, "ui", n + ".png"))];
        mini.Load(scene =>
        {
            var root = new SceneObject("Canvas");
            root.AddComponent(new Canvas());
            scene.AddRoot(root);
            var list = root.Node("List").Place(0, 0, 400, 400);
            list.Paint(Theme.Card);
            for (int i = 0; i < 4; i++)
            {
                var entry = list.Node(tabs ? "Tab_" + i : "Entry").Place(0, i * 56, 400, 56);
                entry.Paint(tabs ? Color.Clear : Theme.Card);
                entry.Tappable();
                entry.Node("Text").Fill(16, 0, 16, 0).Text("Title " + i, Theme.ListEntry, Theme.Ink);
                if (chosen == "own picture") entry.Node("Print").Fill(8, 8, 8, 8).With<Image>(g => g.Picture = Picture.LoadPng(prints[i]));
                if (tabs) entry.Node("Icon").Place(360, 16, 24, 24).Icon(Picture.Icon("g" + i, i == 1 ? Icons.Check : glyphs[i]), Theme.Accent);
                if (i != 1) continue;
                switch (chosen)
                {
                    case "tint": entry.GetComponent<Image>()!.Color = Theme.Tint; break;
                    case "tab tinted": entry.GetComponent<Image>()!.Color = Theme.Tint; break;
                    case "tab with bar":
                        entry.GetComponent<Image>()!.Color = Theme.Tint;
                        entry.Node("Bar").Place(0, 12, 4, 32).Paint(Theme.Accent, 2);
                        break;
                    case "outlined":
                        var mark = entry.Node("Mark").Fill(8, 4, 8, 4);
                        mark.Paint(Theme.Tint, Theme.Radius);
                        mark.Node("Outline").Paint(Theme.Accent, Theme.Radius).Outline = 2;
                        break;
                    case "hovered": entry.GetComponent<Button>()!.HoverTint = Theme.Tint; break;
                    case "own icon": entry.Node("Check").Place(360, 16, 24, 24).Icon(Picture.Icon("check", Icons.Check), Theme.Accent); break;
                }
            }
        });
        // The pointer rests on the second entry.
        mini.Frames(2, input: new FrameInput { Pointer = new(200, 84) });
        var second = mini.Engine.Scene!.Roots.SelectMany(r => r.SelfAndDescendants()).Where(o => o.Name is "Entry" or "Tab_1").ElementAt(tabs ? 0 : 1);
        Assert.Equal(chosen == "hovered", second.GetComponent<Button>()!.CurrentTint == Theme.Tint);
        var marks = ContrastCheck.Check(mini.Engine, mini.Engine.Scene!, new RectF(0, 0, 1280, 720), mini.Engine.Services.TextMeasurer, ContrastCheck.Rule.AA)
            .Where(p => p.What == "chosen mark").ToList();
        if (ratio == 0) Assert.Empty(marks);
        else Assert.InRange(Assert.Single(marks).Ratio, ratio - 0.01, ratio + 0.01);
    }

    /// <summary>
    /// What the trace renderer draws on the paper: the trace and lead names stand out from the paper and its heavy grid
    /// lines as text must in each theme, the caliper's reading from the paper, and the heavy grid shows on the paper.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTraceAndItsNamesStandOutFromThePaperAndItsGrid(bool highContrast)
    {
        var palette = highContrast ? Theme.HighContrast : Palette.Identity;
        var rule = highContrast ? ContrastCheck.Rule.AAA : ContrastCheck.Rule.AA;
        Color paper = palette.Map(Theme.Paper), major = palette.Map(Theme.PaperMajorGrid), ink = palette.Map(Theme.PaperInk);
        Assert.InRange(ContrastCheck.Ratio(ink, paper), rule.Text, 21);
        Assert.InRange(ContrastCheck.Ratio(ink, major), rule.Text, 21);
        Assert.InRange(ContrastCheck.Ratio(palette.Map(Theme.Depressed), paper), rule.Text, 21);
        Assert.InRange(ContrastCheck.Ratio(major, paper), 1.5, 21);
    }

    private const float LargeText = ContrastCheck.LargeSize;

    private static void Click(AppHarness app, string name)
    {
        app.Get<Button>(name).Click();
        app.Frames(2).Advance(1);
    }

    // Screens the tour does not reach: the key list, a message, the examination tools, practice and progress.
    private static void MoreScreens(AppHarness app, bool portrait, Action<string> look)
    {
        string suffix = portrait ? "_ver" : "_hor";
        app.Press(Key.F1).Frames(2);
        look("key overlay");
        app.Press(Key.Escape).Frames(2);

        app.Messages.Show("ui_shop_failed");
        app.Frames(2);
        look("message");

        QuizDriver.Enter(app, Section.ecg_text);
        var first = portrait ? app.All<TextMenu>().First().buttons[0] : app.All<TextMenu_hor>().First().buttons[0];
        first!.GetComponent<Button>()!.Click();
        var player = app.Obj(portrait ? "VideoPlayer" : "VideoPlayer_hor").GetComponent<EcgTrainer.Platform.Media.VideoPlayer>()!;
        _ = player.Clip!.Content;
        var table = app.All<MeasurementTable>().First(t => t.Owner.ActiveInHierarchy);
        table.measurements!.Request(player.Clip).Wait();
        app.Frames(4);
        look("examine: measurements");

        // A recording playing: its entry at the foot of the title list is the chosen one.
        app.Open(Path.Combine(AppHarness.RepoRoot, "tests", "data", "wfdb", "100"));
        app.Frames(3);
        if (portrait) Click(app, "MenuButton_ver");
        var entry = app.Obj(portrait ? "MenuRight_Content_Text" : "TitleList_hor").Children.Last(c => c.ActiveSelf);
        app.Engine.Focus.Focus(entry);
        app.Frames(3);
        look("recording chosen");
        if (portrait) Click(app, "MenuRight_Close");

        QuizDriver.Enter(app, Section.training);
        app.Get<Button>("Button_Practice" + suffix).Click();
        app.Frames(3);
        look("practice question");
        QuizDriver.AnswerWrong(app);
        look("practice feedback");
        app.Get<Button>("Button_Progress" + suffix).Click();
        app.Frames(5);
        look("progress");
    }
}
