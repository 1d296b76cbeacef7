/*
 * Draws the running app's screens offscreen, one theory case per window size, and saves each as a
 * PNG. A case starts the app once on the shared render host, then walks through the looks (a
 * language with a palette) and, within each look, the sections, so app state carries over from one
 * picture to the next and a panel or menu that would cover later pictures has to be closed again.
 * Save writes a picture and notes its name when it is nearly empty. Errors and empty pictures are
 * asserted only after the whole walk, so one bad screen does not keep the others from being drawn.
 */
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;
using EcgTrainer.Scenes;

namespace EcgTrainer.RenderTests;

/// <summary>
/// Every section of both layouts in all five languages (German in high contrast too), with an ECG playing, its information panel open, the quiz's answer list open and the
/// portrait menu open (titles, with the one playing marked, and pictures), drawn offscreen to artifacts/render/screens/ so they can be looked at; fails on any error line.
/// Other window sizes: ECGTRAINER_SCREEN_SIZES="1024x768,360x800" draws those instead, into screens/WxH/.
/// </summary>
[Collection(RenderCollection.Name)]
public sealed class AllScreensTests(RenderHost render)
{
    /// <summary>
    /// Only sections listed here are drawn. The extra pictures of panels, menus and clip stages
    /// hang on these same values in the test's loop.
    /// </summary>
    private static readonly Section[] Sections =
        [Section.home, Section.ecg_text, Section.ecg_image, Section.training, Section.infarction, Section.language, Section.about, Section.agb];

    /// <summary>
    /// Gives the theory its layout name, width and height. The name is more than a label: the test
    /// uses it to pick the object names to click and the component types to look for.
    /// </summary>
    public static TheoryData<string, int, int> Sizes()
    {
        var data = new TheoryData<string, int, int>();
        var asked = Environment.GetEnvironmentVariable("ECGTRAINER_SCREEN_SIZES");
        if (string.IsNullOrWhiteSpace(asked))
        {
            data.Add("landscape", 1280, 720);
            data.Add("portrait", 405, 720);
            return data;
        }
        // "1024x768, 360x800" becomes landscape 1024 x 768 and portrait 360 x 800. Spaces and
        // empty entries are dropped, but an entry without two whole numbers around a lower-case x
        // throws.
        foreach (var size in asked.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var wh = size.Split('x');
            int w = int.Parse(wh[0], System.Globalization.CultureInfo.InvariantCulture), h = int.Parse(wh[1], System.Globalization.CultureInfo.InvariantCulture);
            // A square window counts as landscape, so 800x800 is driven through the landscape
            // object names.
            data.Add(w >= h ? "landscape" : "portrait", w, h);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EverySectionInEveryLanguageDrawsWithoutErrors(string layout, int width, int height)
    {
        var folder = Path.Combine(RenderHost.ArtifactsFolder, "screens");
        // File names carry the layout but not the size, so two landscape sizes would overwrite
        // each other in one folder. The two default sizes differ in layout and can share it.
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("ECGTRAINER_SCREEN_SIZES"))) folder = Path.Combine(folder, $"{width}x{height}");
        // Unset or not a number means 100. Another value gets its own subfolder, so 150 with an
        // asked size ends in screens/1024x768/text150.
        int textSize = int.TryParse(Environment.GetEnvironmentVariable("ECGTRAINER_SCREEN_TEXT_SIZE"), out int asked) ? asked : 100;
        if (textSize != 100) folder = Path.Combine(folder, $"text{textSize}");
        // Names must match the Language members exactly, including case; an unknown one throws
        // before anything is drawn. An unset or empty variable falls through to the full set
        // below.
        var languages = (Environment.GetEnvironmentVariable("ECGTRAINER_SCREEN_LANGUAGES") ?? "")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Enum.Parse<Language>).ToArray();
        if (languages.Length == 0) languages = Enum.GetValues<Language>();
        Directory.CreateDirectory(folder);
        Console.WriteLine($"screens of every section are written to {folder}");
        var sink = new MemoryLogSink();
        var nearlyEmpty = render.Run(host =>
        {
            var empty = new List<string>();
            host.Resize(width, height);
            TestApp.StartApp(host, sink, settings: s => s.SetInt(TextSizeSetting.SettingsKey, textSize));
            host.RunFrames(30);
            // Every language in the normal theme, and the longest one in high contrast.
            var looks = languages.Select(l => (Language: l, Name: l.ToString(), Palette: Palette.Identity))
                .Append((Language.german, "german-contrast", Theme.HighContrast));
            // The contrast look is appended whatever languages were asked for, so asking for
            // spanish alone still draws two looks. Language and palette are both set in each
            // round, so neither leaks from the look before.
            foreach (var (language, look, palette) in looks)
            {
                LocalizationManager.instance.changeLanguage(language);
                host.Engine!.Palette = palette;
                foreach (var section in Sections)
                {
                    AppManager.instance.changeSection(section);
                    host.RunFrames(3);
                    // The ECG is started before the longer run of frames, so that the trace has
                    // time to appear in the picture.
                    if (section == Section.ecg_text) PlayFirstEcg(host, layout);
                    host.RunFrames(20);
                    Save(host, folder, $"{look}-{layout}-{section}", width, height, empty);
                    if (section == Section.ecg_text)
                    {
                        // The two layouts have separate buttons for the same action, and the
                        // layout name selects which one is pressed.
                        Click(host, layout == "landscape" ? "Button_Info_hor" : "Button_Info");
                        host.RunFrames(5);
                        Save(host, folder, $"{look}-{layout}-{section}-info", width, height, empty);
                        if (layout == "portrait")
                        {
                            // The title playing, marked in the menu.
                            Click(host, "MenuButton_ver");
                            host.RunFrames(5);
                            Save(host, folder, $"{look}-{layout}-{section}-menu", width, height, empty);
                            // Closed again because the same app goes on to the next section, whose
                            // picture the menu would otherwise cover.
                            Click(host, "MenuRight_Close");
                            host.RunFrames(5);
                        }
                    }
                    if (section == Section.training)
                    {
                        // The answer list open beside (or under) the question's trace.
                        Click(host, layout == "landscape" ? "Button_Answer_hor" : "Button_Answer_ver");
                        host.RunFrames(5);
                        Save(host, folder, $"{look}-{layout}-{section}-answers", width, height, empty);
                        // Landscape closes the list through its button; portrait switches the
                        // list's object off directly. Either way the frames after it let the
                        // change take effect before the next section.
                        if (layout == "landscape") Click(host, "Button_Info_Close_hor");
                        else host.Engine!.Find("AnswerObj")?.SetActive(false);
                        host.RunFrames(3);
                    }
                    if (section == Section.infarction)
                        foreach (var (stage, seconds) in InfarctionStages)
                        {
                            ShowClipAt(host, layout == "landscape" ? "VideoPlayer_hor" : "VideoPlayer_Infarction", seconds);
                            Save(host, folder, $"{look}-{layout}-{section}-{stage}", width, height, empty);
                        }
                    if (section == Section.ecg_image && layout == "portrait")
                    {
                        Click(host, "MenuButton_ver");
                        host.RunFrames(5);
                        Save(host, folder, $"{look}-{layout}-{section}-menu", width, height, empty);
                    }
                }
            }
            return empty;
        });
        // The sink collected errors from the app's start to the last picture, so a failure here
        // can come from any look or section of this size.
        Assert.Empty(sink.Errors);
        Assert.Empty(nearlyEmpty);
    }

    // Near the end of the 2 h and 3 d sweeps, when V1-V6 of the stage are drawn.
    private static readonly (string Stage, double Seconds)[] InfarctionStages = [("2h", 29.8), ("3d", 49.8)];

    /// <summary>
    /// Holds a clip at a given second. The player is paused before the frame is set, so the frames
    /// run afterwards show that position instead of playing on from it.
    /// </summary>
    private static void ShowClipAt(EcgTrainer.Desktop.DesktopHost host, string player, double seconds)
    {
        var p = host.Engine!.Find(player)!.GetComponent<EcgTrainer.Platform.Media.VideoPlayer>()!;
        p.Pause();
        // Seconds become a frame number at 30 frames per second: 29.8 gives 894 and 49.8 gives
        // 1494.
        p.Frame = (long)(seconds * 30);
        host.RunFrames(3);
    }

    // As a user would: tap the first title of the layout's list.
    private static void PlayFirstEcg(EcgTrainer.Desktop.DesktopHost host, string layout)
    {
        // Searches the scene by component type rather than by object name, and throws when the
        // layout's menu is not in the scene.
        var first = layout == "landscape"
            ? host.Engine!.Scene!.Roots.SelectMany(r => r.SelfAndDescendants()).Select(o => o.GetComponent<TextMenu_hor>()).First(m => m is not null)!.buttons[0]
            : host.Engine!.Scene!.Roots.SelectMany(r => r.SelfAndDescendants()).Select(o => o.GetComponent<TextMenu>()).First(m => m is not null)!.buttons[0];
        first?.GetComponent<Button>()?.Click();
        host.RunFrames(1);
    }

    /// <summary>
    /// A name that is not found, or an object without a Button, is passed over silently, so the
    /// next picture then shows the screen unchanged.
    /// </summary>
    private static void Click(EcgTrainer.Desktop.DesktopHost host, string name) =>
        host.Engine!.Find(name)?.GetComponent<Button>()?.Click();

    private static void Save(EcgTrainer.Desktop.DesktopHost host, string folder, string name, int width, int height, List<string> empty)
    {
        host.SaveScreenPng(Path.Combine(folder, name + ".png"));
        var pixels = new Pixels(host.CaptureScreen(out int w, out int h), w, h);
        // With 299 dark pixels the name is recorded, with 300 it is not. Recording instead of
        // asserting lets the remaining pictures be written.
        if (pixels.DarkCount(0, 0, width, height, below: 160) < 300) empty.Add(name);
    }
}
