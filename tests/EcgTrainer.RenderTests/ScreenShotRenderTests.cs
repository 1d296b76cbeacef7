/*
 * Takes two screenshots through the app's own tool and proves the saved files show the screen at
 * 1920 x 1080. The job on the render thread starts the app, pauses an ECG, triggers the captures
 * in successive frames and draws a reference at the same size. Back on the test thread the files
 * are decoded by the PNG reader below and checked for size, ink, round shape, likeness to the
 * reference and opaque alpha. The data folder and the knob's rectangle pass from one thread to the
 * other through captured variables.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using EcgTrainer.Core;
using EcgTrainer.Desktop;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tools;

namespace EcgTrainer.RenderTests;

/// <summary>The app's screenshot tool on the real renderer: what lands in the files is the screen, at the set size.</summary>
[Collection(RenderCollection.Name)]
public sealed class ScreenShotRenderTests(RenderHost render)
{
    [Theory]
    [InlineData(1000, 700)]
    [InlineData(1024, 768)]
    [InlineData(405, 720)]
    public void TwoCapturesInSuccessiveFramesAreFullHdPicturesOfTheWholeScreenAtOneScaleWhateverTheWindow(int width, int height)
    {
        var sink = new MemoryLogSink();
        string data = "";
        RectF knob = default;
        var (reference, live) = render.Run(host =>
        {
            host.Resize(width, height);
            host.Start(desktop =>
            {
                var services = TestApp.Services(desktop, sink, EcgTrainerApp.FindAssets(), s => s.SetInt("disclaimer_confirmed", 1));
                data = services.DataFolder;
                Directory.CreateDirectory(Path.Combine(data, "screens"));
                var engine = EcgTrainerApp.CreateEngine(services, desktop.Renderer);
                EcgTrainerApp.Start(engine);
                return engine;
            });
            host.RunFrames(30);
            // A paused ECG: the progress bar's knob is round on the screen.
            AppManager.instance.changeSection(Section.ecg_text);
            host.RunFrames(3);
            var engine = host.Engine!;
            var list = engine.Scene!.Roots.SelectMany(r => r.SelfAndDescendants());
            // The two layouts have separate menu components; a window at least as wide as it is
            // high uses the "_hor" ones, here and in the lookups below.
            var first = width >= height ? list.Select(o => o.GetComponent<TextMenu_hor>()).First(m => m is not null)!.buttons[0] : list.Select(o => o.GetComponent<TextMenu>()).First(m => m is not null)!.buttons[0];
            first!.GetComponent<Button>()!.Click();
            host.RunFrames(30);
            // The picture has to stand still, since the two captures and the reference are drawn
            // in different frames and compared with one another.
            engine.Find(width >= height ? "VideoPlayer_hor" : "VideoPlayer")!.GetComponent<VideoPlayer>()!.Pause();
            host.RunFrames(30);
            knob = engine.Find(width >= height ? "SliderKnob_hor" : "SliderKnob")!.Rect.ScreenRect;
            var shot = host.Engine!.Scene!.Roots.First(r => r.Name == "Main Camera").GetComponent<ScreenShot>()!;
            shot.takeScreenshotOnNextFrame = true;
            host.RunFrames(1);
            // The flag is set anew for the second capture, one frame after the first, so the two
            // follow each other without a pause.
            shot.takeScreenshotOnNextFrame = true;
            host.RunFrames(1);
            // Frames must still reach the window after the captures; a count that stands still
            // would mean they had stopped its drawing.
            int presented = host.FramesPresented;
            host.RunFrames(2);
            Assert.True(host.FramesPresented > presented);
            var refPixels = new Pixels(host.CaptureScreen(out int rw, out int rh, 1920, 1080), rw, rh);
            return (refPixels, ((DesktopGraphics)host.HostServices.Graphics).Live);
        });

        Assert.Empty(sink.Errors);
        Assert.Equal(2, sink.Infos.Count(l => l == "Saved Screenshot"));
        Assert.Equal(0, live);
        foreach (var n in new[] { 1, 2 })
        {
            var path = Path.Combine(data, "screens", $"CameraScreenshot{n}.png");
            var (w, h, rgba) = DecodeRgba(File.ReadAllBytes(path));
            Assert.Equal((1920, 1080), (w, h));
            var picture = new Pixels(rgba, w, h);
            File.Copy(path, Path.Combine(RenderHost.ArtifactsFolder, $"screenshot-{width}x{height}-{n}.png"), overwrite: true);
            // Not blank: the top bar's title and the trace leave ink.
            Assert.True(picture.DarkCount(0, 0, w, h, below: 120) > 2000, $"capture {n} is nearly empty");
            // The window's picture fits the capture at one scale, centred: the knob is as wide as it is high.
            float scale = Math.Min(1920f / width, 1080f / height);
            // Maps the knob's centre from window to capture: offset from the window's middle,
            // times the scale, added to the capture's middle (960, 540). For 405 x 720 the scale
            // is min(4.74, 1.5) = 1.5, so the window fills about 607 pixels of the width, centred.
            var (across, down) = AccentExtent(picture, (int)(960 + (knob.Center.X - width / 2f) * scale), (int)(540 + (knob.Center.Y - height / 2f) * scale));
            Assert.True(Math.Abs(across - down) <= 2 && Math.Abs(down - knob.Height * scale) <= 3,
                $"capture {n}: the knob ({knob.Width:0.#} x {knob.Height:0.#} on the screen) is {across} x {down} pixels at a scale of {scale:0.###}");
            // The same picture as the screen drawn at that size, pixel for pixel bar antialiasing.
            Assert.True(MeanDifference(picture, reference) < 2.0, $"capture {n} differs from the screen by {MeanDifference(picture, reference):F2} per channel");
            // Every fourth byte is alpha: the saved picture must be fully opaque.
            for (int i = 3; i < rgba.Length; i += 4) Assert.Equal(255, rgba[i]);
        }
    }

    // The run of accent red through a point, across and down.
    private static (int Across, int Down) AccentExtent(Pixels p, int x, int y)
    {
        // The bounds are tested before the pixel is read, as At does no check of its own; outside
        // the picture counts as not red, which ends the runs at the edge.
        bool Red(int px, int py) => px >= 0 && py >= 0 && px < p.Width && py < p.Height && p.At(px, py) is var (r, g, b, _) && r > 150 && g < 110 && b < 110;
        int l = x, r = x, t = y, d = y;
        while (Red(l - 1, y)) l--;
        while (Red(r + 1, y)) r++;
        while (Red(x, t - 1)) t--;
        while (Red(x, d + 1)) d++;
        // A starting point that is not red gives 0 x 0, whatever red lies beside it.
        return Red(x, y) ? (r - l + 1, d - t + 1) : (0, 0);
    }

    /// <summary>
    /// Samples every third pixel of every third row, so b must be at least as large as a. The
    /// divisor counts the samples, rounding up, times three channels: 1920 x 1080 gives 640 x 360 x
    /// 3 = 691,200.
    /// </summary>
    private static double MeanDifference(Pixels a, Pixels b)
    {
        long sum = 0;
        for (int y = 0; y < a.Height; y += 3)
            for (int x = 0; x < a.Width; x += 3)
            {
                var (r1, g1, b1, _) = a.At(x, y);
                var (r2, g2, b2, _) = b.At(x, y);
                sum += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
            }
        return sum / (3.0 * ((a.Height + 2) / 3) * ((a.Width + 2) / 3));
    }

    /// <summary>A strict reader for 8-bit RGBA PNG files: signature, chunk CRCs, header, zlib data and every row filter.</summary>
    private static (int Width, int Height, byte[] Rgba) DecodeRgba(byte[] png)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "PNG signature");
        int p = 8, width = 0, height = 0;
        // The compressed data may be split over several IDAT chunks that form one zlib stream, so
        // they are joined before inflating.
        using var idat = new MemoryStream();
        bool ended = false;
        while (!ended)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(p));
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC. The CRC covers
            // type and data but not the length, hence this slice.
            var typeAndData = png.AsSpan(p + 4, 4 + length);
            Assert.Equal(Crc32(typeAndData), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(p + 8 + length)));
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var body = typeAndData[4..];
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Bit depth 8, colour type 6 (RGBA) and no interlacing: the row loop below handles
                // no other layout.
                Assert.Equal((8, 6, 0), (body[8], body[9], body[12]));
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") ended = true;
            p += 12 + length;
        }
        // Nothing may follow the IEND chunk.
        Assert.Equal(png.Length, p);
        int stride = width * 4;
        // Each row is preceded by one filter byte, so a 1920-pixel row takes 7,681 bytes.
        // ReadExactly throws if the stream ends short of this total.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);
        var rgba = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = raw[y * (stride + 1) + 1 + i];
                // The neighbours left (a), above (b) and above left (c) come from bytes already
                // restored, so rows and bytes must be handled in order. Those outside the picture
                // count as 0.
                int a = i >= 4 ? rgba[y * stride + i - 4] : 0, b = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"row filter {filter}"),
                };
                // The cast keeps the sum modulo 256, as PNG filters require: 250 + 10 gives 4.
                rgba[y * stride + i] = (byte)(x + predicted);
            }
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. With a = 10, b = 20, c =
    /// 15 the estimate is 15, so c is returned. Another tie order would decode some rows wrongly.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit from the low end: it starts from all ones and is
    /// inverted at the close.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte d in data)
        {
            crc ^= d;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
