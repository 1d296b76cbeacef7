/*
 * Shows six messages one after another at each window size and measures the laid-out card and
 * label as well as saving a picture. The callback given to render.Run starts the app once, then
 * for each message picks a language, changes section, raises the message, lets frames run and
 * measures. It returns the problems it found, and the assertions run after it ends. The language
 * is state shared through LocalizationManager, so the order of the calls that change it matters.
 */
using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.RenderTests;

/// <summary>
/// The on-screen messages over both layouts at the window shapes a desktop has, in the language whose text is
/// longest, drawn to artifacts/render/screens/ to be looked at: the card lies inside the window and holds its text whole.
/// </summary>
[Collection(RenderCollection.Name)]
public sealed class MessageScreensTests(RenderHost render)
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(720, 720)]
    [InlineData(405, 720)]
    [InlineData(340, 800)]
    [InlineData(600, 800)]
    public void EachMessageFitsTheWindowInItsLongestLanguage(int width, int height)
    {
        var folder = Path.Combine(RenderHost.ArtifactsFolder, "screens");
        Directory.CreateDirectory(folder);
        var sink = new MemoryLogSink();
        var problems = render.Run(host =>
        {
            // Problems are gathered instead of asserted at once, so one bad card does not keep the
            // later messages from being drawn and measured.
            var found = new List<string>();
            host.Resize(width, height);
            TestApp.StartApp(host, sink);
            host.RunFrames(30);
            foreach (var (key, section) in new[] { ("ui_no_answer", Section.training), ("ui_shop_failed", Section.about), (LocalizationManager.FailedKey, Section.language), ("ui_history_newer", Section.home), ("ui_recording_read_failed", Section.ecg_text), ("ui_reading_history_failed", Section.ecg_text) })
            {
                // Longest leaves the manager on the last language it tried, so the winner has to
                // be set again before the section is drawn.
                var language = Longest(key);
                LocalizationManager.instance.changeLanguage(language);
                AppManager.instance.changeSection(section);
                host.RunFrames(5);
                // A square window counts as landscape here: 720 x 720 gives false and opens the
                // _hor list.
                if (section == Section.training) OpenAnswers(host, width < height);
                // This message is not shown directly: clicking a language with a damaged file
                // makes the app raise it.
                if (section == Section.language) RefuseALanguage(host, language);
                else if (key == "ui_recording_read_failed") EcgTrainerApp.Messages(host.Engine!)!.ShowReason(key, "ui_fault_truncated", "/home/student/Downloads/mit-bih-arrhythmia-database/100.dat", 10);
                else if (key == "ui_reading_history_failed") EcgTrainerApp.Messages(host.Engine!)!.Show(key, "/home/student/.local/share/EcgTrainer/quiz_history.db", 10);
                else EcgTrainerApp.Messages(host.Engine!)!.Show(key);
                host.RunFrames(3);
                host.SaveScreenPng(Path.Combine(folder, $"message-{key}-{width}x{height}-{language}.png"));

                var card = EcgTrainerApp.Messages(host.Engine!)!.card!.Rect.ScreenRect;
                if (card.X < 0 || card.Y < 0 || card.X + card.Width > width || card.Y + card.Height > height)
                    found.Add($"{key}: card at {card} outside {width} x {height}");
                // Whole in its box: where no free place holds the card at its full height, the text shrinks to fit.
                var label = EcgTrainerApp.Messages(host.Engine!)!.label!;
                var fitted = label.Fit(label.Rect.Width, label.Rect.Height, host.HostServices.TextMeasurer);
                // Half a unit is allowed for rounding: in a box 40 high, text of 40.4 passes and
                // 40.6 is reported.
                if (fitted.Height > label.Rect.Height + 0.5f || fitted.Width > label.Rect.Width + 0.5f)
                    found.Add($"{key}: text needs {fitted.Width} x {fitted.Height}, has {label.Rect.Width} x {label.Rect.Height}");
            }
            return found;
        });
        // The damaged language file is expected to log an error, so only errors that start
        // otherwise fail the test.
        Assert.DoesNotContain(sink.Errors, e => !e.StartsWith("Language file", StringComparison.Ordinal));
        Assert.Empty(problems);
    }

    // Chooses, as Enter does, a language whose file has been damaged: the message names the file after its text.
    private static void RefuseALanguage(EcgTrainer.Desktop.DesktopHost host, Language inUse)
    {
        var broken = Path.Combine(Path.GetTempPath(), "ecgtrainer-render-" + Guid.NewGuid().ToString("N"), "languages", "spanish.json");
        Directory.CreateDirectory(Path.GetDirectoryName(broken)!);
        // The JSON stops after a key's colon, so it cannot be parsed.
        File.WriteAllText(broken, "{ \"ui_home\": ");
        // The refused language must differ from the one in use: Spanish, or French when Spanish is
        // already shown.
        var refused = inUse == Language.spanish ? Language.french : Language.spanish;
        var manager = LocalizationManager.instance;
        if (refused == Language.spanish) manager.jsonFile_spanish = new("spanish", broken);
        else manager.jsonFile_french = new("french", broken);
        // Only an active entry will do, and First throws if none is showing.
        var entry = host.Engine!.Scene!.Roots.SelectMany(r => r.SelfAndDescendants())
            .First(o => o.ActiveInHierarchy && o.Name == "Language_" + refused);
        host.Engine.Input.Select(entry);
        entry.GetComponent<Button>()!.Click();
    }

    private static void OpenAnswers(EcgTrainer.Desktop.DesktopHost host, bool portrait)
    {
        host.Engine!.Find(portrait ? "Button_Answer_ver" : "Button_Answer_hor")?.GetComponent<Button>()?.Click();
        host.RunFrames(3);
    }

    /// <summary>
    /// Compares lengths in characters, not drawn widths; on a tie MaxBy keeps the language that
    /// comes first in the enum's order.
    /// </summary>
    private static Language Longest(string key) =>
        Enum.GetValues<Language>().MaxBy(l =>
        {
            LocalizationManager.instance.changeLanguage(l);
            return LocalizationManager.instance.GetLocalizedValue(key).Length;
        });
}
