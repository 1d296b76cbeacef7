using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;
using StbImageSharp;

namespace EcgTrainer.RenderTests;

/// <summary>
/// Thumbnails of the picture lists drawn by the real renderer match the print shrunk by plain area averaging to the
/// size shown: the paper grid stays an even faint texture instead of breaking into the moiré of sampling the full
/// print, so one print can be told from another.
/// </summary>
[Collection(RenderCollection.Name)]
public sealed class PictureRenderTests(RenderHost render)
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(405, 720)]
    public void ThumbnailMatchesTheBoxFilteredPrint(int width, int height)
    {
        var sink = new MemoryLogSink();
        var (pixels, rect, path) = render.Run(host =>
        {
            host.Resize(width, height);
            TestApp.StartApp(host, sink);
            host.RunFrames(30);
            AppManager.instance.changeSection(Section.ecg_image);
            host.RunFrames(3);
            // The portrait list lives in the menu.
            if (width < height) host.Engine!.Find("MenuButton_ver")?.GetComponent<Button>()?.Click();
            host.RunFrames(5);
            // The first print of the list that shows.
            var image = host.Engine!.Scene!.Roots.SelectMany(r => r.SelfAndDescendants())
                .Where(o => o.ActiveInHierarchy)
                .Select(o => o.GetComponent<Image>())
                .First(i => i?.Picture?.FilePath?.Contains("pictures", StringComparison.Ordinal) == true)!;
            var shown = new Pixels(host.CaptureScreen(out int w, out int h), w, h);
            host.SaveScreenPng(Path.Combine(RenderHost.ArtifactsFolder, $"pictures-{width}x{height}.png"));
            return (shown, image.DrawRect(image.Owner.Rect.ScreenRect), image.Picture!.FilePath!);
        });
        Assert.Empty(sink.Errors);

        var print = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        int cw = (int)MathF.Round(rect.Width), ch = (int)MathF.Round(rect.Height);
        Assert.True(cw < print.Width / 2, $"a thumbnail of {cw} px is no thumbnail of a {print.Width} px print");
        var reference = AreaAverage(print.Data, print.Width, print.Height, cw, ch);

        double error = 0, contrast = 0;
        int n = 0;
        for (int y = (int)MathF.Ceiling(rect.Y) + 1; y < (int)rect.Bottom - 1; y++)
            for (int x = (int)MathF.Ceiling(rect.X) + 1; x < (int)rect.Right - 1; x++)
            {
                // Where this screen pixel's centre falls in the copy, sampled as the GPU samples it.
                double u = (x + 0.5 - rect.X) * cw / rect.Width - 0.5, v = (y + 0.5 - rect.Y) * ch / rect.Height - 0.5;
                var (r, g, b, _) = pixels.At(x, y);
                for (int c = 0; c < 3; c++)
                {
                    double want = Bilinear(reference, cw, ch, u, v, c);
                    error += Math.Abs((c == 0 ? r : c == 1 ? g : b) - want);
                    contrast += Math.Abs(want - 255);
                }
                n += 3;
            }
        Assert.True(contrast / n > 8, "the print shows next to nothing at this size: the comparison would prove nothing");
        Assert.True(error / n < 2.5, $"mean difference from the box-filtered print {error / n:F2} levels of 255");
    }

    // The plain definition: each output pixel is the coverage-weighted mean of the source pixels under it.
    private static double[] AreaAverage(byte[] rgb, int w, int h, int ow, int oh)
    {
        var result = new double[ow * oh * 3];
        double sx = (double)w / ow, sy = (double)h / oh;
        for (int oy = 0; oy < oh; oy++)
            for (int ox = 0; ox < ow; ox++)
            {
                double x0 = ox * sx, x1 = x0 + sx, y0 = oy * sy, y1 = y0 + sy;
                double r = 0, g = 0, b = 0, area = 0;
                for (int y = (int)y0; y < Math.Min(h, (int)Math.Ceiling(y1)); y++)
                {
                    double cy = Math.Min(y1, y + 1) - Math.Max(y0, y);
                    for (int x = (int)x0; x < Math.Min(w, (int)Math.Ceiling(x1)); x++)
                    {
                        double c = cy * (Math.Min(x1, x + 1) - Math.Max(x0, x));
                        int i = (y * w + x) * 3;
                        r += rgb[i] * c; g += rgb[i + 1] * c; b += rgb[i + 2] * c; area += c;
                    }
                }
                int o = (oy * ow + ox) * 3;
                result[o] = r / area; result[o + 1] = g / area; result[o + 2] = b / area;
            }
        return result;
    }

    private static double Bilinear(double[] img, int w, int h, double u, double v, int c)
    {
        u = Math.Clamp(u, 0, w - 1);
        v = Math.Clamp(v, 0, h - 1);
        int x0 = (int)u, y0 = (int)v, x1 = Math.Min(w - 1, x0 + 1), y1 = Math.Min(h - 1, y0 + 1);
        double fx = u - x0, fy = v - y0;
        double At(int x, int y) => img[(y * w + x) * 3 + c];
        return (At(x0, y0) * (1 - fx) + At(x1, y0) * fx) * (1 - fy) + (At(x0, y1) * (1 - fx) + At(x1, y1) * fx) * fy;
    }

    // A screenshot draws at another size than the window: the copy for it can come in while the same frame's batch
    // still holds the old copy for the entries drawn before, which drew black once it was released under them.
    [Fact]
    public void ACopyReplacedWhileAFrameIsDrawnLivesUntilTheFrameEnds()
    {
        var path = Path.Combine(Path.GetTempPath(), "ecgtrainer-render-white.png");
        File.WriteAllBytes(path, Platform.Media.PngEncoder.Encode(64, 64, Enumerable.Repeat((byte)255, 64 * 64 * 4).ToArray()));
        var (aliveInFrame, releasedAfter) = render.Run(host =>
        {
            using var textures = new Desktop.PictureTextures(host.GraphicsDevice);
            var picture = Platform.Media.Picture.LoadPng(path);
            textures.Get(picture, 32, 32, 0);
            textures.Complete();
            var drawn = textures.Get(picture, 32, 32, 0)!;
            textures.Get(picture, 16, 16, 0);
            textures.Complete();
            bool alive = !drawn.IsDisposed;
            textures.Sweep(0);
            return (alive, drawn.IsDisposed);
        });
        Assert.True(aliveInFrame, "the copy drawn in this frame was released before the frame ended");
        Assert.True(releasedAfter, "the replaced copy is kept after the frame");
    }
}
