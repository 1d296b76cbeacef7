using EcgTrainer.Core;
using EcgTrainer.Desktop;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.RenderTests;

/// <summary>
/// The focus ring as keys leave it, in German (the longest texts), in both layouts at several window sizes: round a
/// tab, the mode switch's half, a title of the library, an answer of the open list and a long text, drawn whole and
/// over everything; the pictures go to artifacts/render/focus/ to be looked at.
/// </summary>
[Collection(RenderCollection.Name)]
public sealed class FocusRingTests(RenderHost render)
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(405, 720)]
    [InlineData(360, 800)]
    public void TheRingIsDrawnRoundTheFocusedControl(int width, int height)
    {
        var folder = Path.Combine(RenderHost.ArtifactsFolder, "focus");
        Directory.CreateDirectory(folder);
        var sink = new MemoryLogSink();
        bool portrait = width < height;
        var missing = render.Run(host =>
        {
            var faults = new List<string>();
            host.Resize(width, height);
            TestApp.StartApp(host, sink);
            host.RunFrames(30);
            LocalizationManager.instance.changeLanguage(Language.german);
            var engine = host.Engine!;
            void Shot(string name, SceneObject focus)
            {
                engine.Focus.Focus(focus);
                host.RunFrames(5);
                host.SaveScreenPng(Path.Combine(folder, $"{width}x{height}-{name}.png"));
                var pixels = new Pixels(host.CaptureScreen(out int w, out int h), w, h);
                // The ring frames what it is drawn round (a radio's whole row), not always the control itself.
                int ring = RingPixels(pixels, (engine.Focus.RingTarget ?? focus).Rect.ScreenRect);
                if (ring < 40) faults.Add($"{name}: {ring} ring pixels round {focus.Path}");
            }

            AppManager.instance.changeSection(Section.training);
            host.RunFrames(5);
            Shot("tab", engine.Find("Tab_training")!);
            AppManager.instance.changeSection(Section.ecg_text);
            host.RunFrames(5);
            if (portrait)
            {
                engine.Find("MenuButton_ver")!.GetComponent<Button>()!.Click();
                host.RunFrames(10);
            }
            Shot("mode", engine.Find(portrait ? "Mode_Img_menu" : "Mode_Img_hor")!);
            var titles = engine.Find(portrait ? "MenuRight_Content_Text" : "TitleList_hor")!;
            Shot("title", titles.Children.Where(c => c.ActiveSelf).ElementAt(6));
            if (portrait) engine.Find("MenuRight_Close")!.GetComponent<Button>()!.Click();
            AppManager.instance.changeSection(Section.training);
            host.RunFrames(5);
            engine.Find(portrait ? "Button_Answer_ver" : "Button_Answer_hor")!.GetComponent<Button>()!.Click();
            host.RunFrames(5);
            var answers = engine.Find(portrait ? "AnswerList_ver" : "AnswerList_hor")!;
            Shot("answer", answers.Children.Where(c => c.ActiveSelf).ElementAt(20));
            AppManager.instance.changeSection(Section.about);
            host.RunFrames(5);
            Shot("text", engine.Find("AboutScroll")!);
            return faults;
        });
        Assert.Empty(sink.Errors);
        Assert.Empty(missing);
    }

    // Pixels of the ring's dark colour in a band just outside the control (screen and picture pixels are the same here).
    private static int RingPixels(Pixels p, RectF r)
    {
        var c = EcgTrainer.Platform.Input.FocusManager.RingOuter;
        string hex = $"{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}";
        int n = 0;
        for (int y = (int)r.Y - 12; y <= (int)r.Bottom + 12; y++)
            for (int x = (int)r.X - 12; x <= (int)r.Right + 12; x++)
            {
                if (x < 0 || y < 0 || x >= p.Width || y >= p.Height) continue;
                bool inside = x > r.X && x < r.Right && y > r.Y && y < r.Bottom;
                if (!inside && p.Near(x, y, hex, 40)) n++;
            }
        return n;
    }
}
