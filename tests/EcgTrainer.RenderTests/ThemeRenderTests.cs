using EcgTrainer.Core;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;
using EcgTrainer.Scenes;

namespace EcgTrainer.RenderTests;

/// <summary>
/// A change of theme shows at once on the screen as it stands: the play button's accent and the paper of a paused
/// ECG (a clip frame drawn before the change) take the high-contrast colours in the next frame, and go back.
/// </summary>
[Collection(RenderCollection.Name)]
public sealed class ThemeRenderTests(RenderHost render)
{
    [Fact]
    public void AChangeOfThemeRedrawsTheControlsAndThePausedPaperAtOnce()
    {
        var sink = new MemoryLogSink();
        var seen = render.Run(host =>
        {
            host.Resize(1280, 720);
            TestApp.StartApp(host, sink);
            host.RunFrames(30);
            AppManager.instance.changeSection(Section.infarction);
            host.RunFrames(10);
            var engine = host.Engine!;
            var player = engine.Find("VideoPlayer_hor")!.GetComponent<VideoPlayer>()!;
            player.Pause();
            host.RunFrames(5);
            var play = engine.Find("PlayButton_hor")!.Rect.ScreenRect;
            var video = player.Owner.Rect.ScreenRect;
            string Look()
            {
                var p = new Pixels(host.CaptureScreen(out int w, out int h), w, h);
                // The play button's accent just inside its left edge, and the paper near the video's corner.
                return $"{p.Hex((int)play.X + 5, (int)play.Center.Y)} {PaperHex(p, video)}";
            }
            var looks = new List<string> { Look() };
            foreach (var palette in new[] { Theme.HighContrast, Palette.Identity })
            {
                engine.Palette = palette;
                host.RunFrames(1);
                looks.Add(Look());
            }
            return looks;
        });
        Assert.Empty(sink.Errors);
        Assert.StartsWith("#C62828 ", seen[0]);
        Assert.StartsWith("#8E0000 ", seen[1]);
        // Shrunk to the screen, the fine grid tints the sheet; white paper with a lighter grid is lighter still.
        Assert.True(Sum(seen[1].Split(' ')[1]) > Sum(seen[0].Split(' ')[1]) + 12, $"the paper stayed {seen[0]} -> {seen[1]}");
        Assert.Equal(seen[0], seen[2]);
    }

    private static int Sum(string hex) => Convert.ToInt32(hex[1..3], 16) + Convert.ToInt32(hex[3..5], 16) + Convert.ToInt32(hex[5..7], 16);

    // The most common colour of a patch of paper: the sheet between grid lines.
    private static string PaperHex(Pixels p, RectF video)
    {
        var counts = new Dictionary<string, int>();
        for (int y = (int)video.Y + 40; y < (int)video.Y + 80; y++)
            for (int x = (int)video.X + 60; x < (int)video.X + 120; x++)
            {
                var hex = p.Hex(x, y);
                counts[hex] = counts.GetValueOrDefault(hex) + 1;
            }
        return counts.MaxBy(c => c.Value).Key;
    }
}
