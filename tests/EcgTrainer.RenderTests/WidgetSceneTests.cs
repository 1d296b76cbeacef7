/*
 * Draws scenes with the real renderer and judges them by the pixels read back. Each test hands
 * render.Run a callback that sizes the window, starts an engine on a registered scene, runs a few
 * frames and returns the screen as Pixels; the assertions follow outside the callback. Two tests
 * share the widget scene set up by WidgetEngine and Build, the other two build small scenes of
 * their own. Box places objects in canvas units, and the sample points in the assertions are
 * worked out from those numbers. Each test also requires that the log sink holds no errors.
 */
using System.Numerics;
using EcgTrainer.Desktop;
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;
using EcgTrainer.Scenes;
using Image = EcgTrainer.Platform.UI.Image;

namespace EcgTrainer.RenderTests;

/// <summary>A scene with every widget, drawn by the real renderer at 1280 x 720 (one canvas unit = one pixel).</summary>
[Collection(RenderCollection.Name)]
public sealed class WidgetSceneTests(RenderHost render)
{
    /// <summary>
    /// What a pixel reads where no widget draws, so a match here means that nothing was painted at
    /// that point.
    /// </summary>
    private const string Background = "#FFFFFF";

    /// <summary>
    /// Samples single pixels inside and beside the boxes that Build places. At 1280 x 720 the
    /// canvas numbers can be used as pixel positions directly, so a box moved in Build needs its
    /// points moved here too.
    /// </summary>
    [Fact]
    public void EveryWidgetDrawsWhereTheLayoutPutsIt()
    {
        // Created outside the callback so that the errors logged while drawing can still be read
        // after render.Run returns.
        var sink = new MemoryLogSink();
        var picturePath = WriteTwoColourPng();
        var pixels = render.Run(host =>
        {
            host.Resize(1280, 720);
            host.Start(desktop => WidgetEngine(desktop, sink, picturePath));
            host.RunFrames(3);
            // Saved before any assertion runs, so a failing test still leaves a picture to look
            // at.
            host.SaveScreenPng(Path.Combine(RenderHost.ArtifactsFolder, "widgets.png"));
            return new Pixels(host.CaptureScreen(out int w, out int h), w, h);
        });

        Assert.Empty(sink.Errors);
        ReferenceImages.AssertMatches("widgets", pixels);
        // A plain red image, read back the right way up.
        Assert.True(pixels.Near(70, 70, "#C62828"), pixels.Hex(70, 70));
        // The red box ends at y = 120. If the screen were read back upside down, the red would
        // show up near the bottom, at this point.
        Assert.True(pixels.Near(70, 700, Background), pixels.Hex(70, 700));
        // Rounded corners leave the corner pixel as background, the middle filled.
        Assert.True(pixels.Near(141, 21, Background, 30), pixels.Hex(141, 21));
        // The centre of the rounded box, which spans 140 to 240 across and 20 to 120 down.
        Assert.True(pixels.Near(190, 70, "#2E7D32"), pixels.Hex(190, 70));
        // A 2:1 picture in a square keeps its shape: bands above and below stay background.
        Assert.True(pixels.Near(350, 30, Background), pixels.Hex(350, 30));
        // The 100 x 200 box leaves room for a 100 x 50 picture, centred at y = 120 and so covering
        // 95 to 145. Ten pixels in from the left edge is the blue half, ten in from the right edge
        // the green one.
        Assert.True(pixels.Near(310, 120, "#0000FF", 20), pixels.Hex(310, 120));
        Assert.True(pixels.Near(390, 120, "#00FF00", 20), pixels.Hex(390, 120));
        // The scroll view clips its list: inside the viewport the first item shows, below it only background.
        Assert.True(pixels.Near(600, 330, "#C62828"), pixels.Hex(600, 330));
        // The viewport ends at y = 500. Items come every 64 units, so without clipping the fourth
        // one would cover 492 to 552 and turn this point dark.
        Assert.True(pixels.Near(600, 530, Background), pixels.Hex(600, 530));
        // The texture view shows the test pattern: white first bar, red sixth bar.
        Assert.True(pixels.Near(905, 330, "#FFFFFF"), pixels.Hex(905, 330));
        // 260 of the view's 320 pixels from its left edge at x = 880.
        Assert.True(pixels.Near(1140, 330, "#FF0000", 20), pixels.Hex(1140, 330));
        // Slider fill runs to its value (0.3 of 300 units).
        Assert.True(pixels.Near(860, 600, "#C62828"), pixels.Hex(860, 600));
        // The track starts at x = 850, so the fill ends near 850 + 0.3 * 300 = 940. The point at
        // 860 lies well inside it and this one well beyond it, where the track's own colour shows.
        Assert.True(pixels.Near(1000, 600, "#E4E7EB"), pixels.Hex(1000, 600));
        // Text leaves ink in its line; a disabled button is drawn at half strength.
        Assert.True(pixels.DarkCount(20, 180, 700, 220) > 200, "no ink in the text line");
        // Half strength over white takes #C62828 (198, 40, 40) to about (226, 147, 147). The
        // ranges for red and green surround these values, while the full colour would fail on
        // both.
        var (r, g, b, _) = pixels.At(470, 70);
        Assert.InRange(r, 200, 240);
        Assert.InRange(g, 120, 160);
        _ = b;
    }

    /// <summary>
    /// Draws one scene at two window sizes and compares the ink of the title line, which tells
    /// glyphs drawn at the final size from a small bitmap that was stretched.
    /// </summary>
    [Fact]
    public void TextIsRasterisedAtTheDrawnSize()
    {
        var sink = new MemoryLogSink();
        var picturePath = WriteTwoColourPng();
        var (small, large) = render.Run(host =>
        {
            // Half of 1280 x 720 in both directions, so one canvas unit covers half a pixel.
            host.Resize(640, 360);
            host.Start(desktop => WidgetEngine(desktop, sink, picturePath));
            host.RunFrames(2);
            var a = new Pixels(host.CaptureScreen(out int w1, out int h1), w1, h1);
            host.Resize(1920, 1080);
            // Frames have to run after the resize, because the capture shows what was last drawn.
            host.RunFrames(2);
            host.SaveScreenPng(Path.Combine(RenderHost.ArtifactsFolder, "widgets-1920.png"));
            var b = new Pixels(host.CaptureScreen(out int w2, out int h2), w2, h2);
            // Leaves the window at the size where one canvas unit is one pixel.
            host.Resize(1280, 720);
            return (a, b);
        });
        // The title line (20..720 x 180..220 units) at 0.5 and 1.5 pixels per unit: three times the scale gives
        // about nine times the ink, and the large one has solid strokes, not a blurred enlargement.
        int inkSmall = small.DarkCount(10, 90, 360, 110), inkLarge = large.DarkCount(30, 270, 1080, 330);
        // Checked before the ratio, so that missing text fails with its own message and never
        // becomes a divisor of zero.
        Assert.True(inkSmall > 100, $"small ink {inkSmall}");
        Assert.InRange(inkLarge / (double)inkSmall, 6.0, 12.0);
        // A lower threshold counts only the darker pixels. A blurred enlargement would have mostly
        // grey edges, so more than half of the ink has to pass this stricter test.
        Assert.True(large.DarkCount(30, 270, 1080, 330, below: 70) > inkLarge / 2, "large text is not solid");
        Assert.Empty(sink.Errors);
    }

    /// <summary>
    /// Runs with and without word wrap, since the text overflows differently: wrapped it runs far
    /// past the bottom of the box, unwrapped far past its sides.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALabelTooSmallForItsTextDrawsOnlyInItsBox(bool wrap)
    {
        var sink = new MemoryLogSink();
        // 39 characters repeated 2000 times give 78,000, far more than a 200 x 60 box can show at
        // font size 18. The bold tags make the label handle markup across the cut as well.
        string text = string.Concat(Enumerable.Repeat("Sinusrhythmus mit <b>schmalem</b> QRS. ", 2000));
        var pixels = render.Run(host =>
        {
            host.Resize(1280, 720);
            host.Start(desktop =>
            {
                var engine = new Engine(TestApp.Services(desktop, sink), desktop.Renderer);
                engine.RegisterScene("label", scene =>
                {
                    var root = new SceneObject("Canvas");
                    root.AddComponent(new Canvas());
                    scene.AddRoot(root);
                    Box(root, "Long", 500, 300, 200, 60).AddComponent(new TextLabel
                    {
                        Text = text, FontSize = 18, WordWrap = wrap, Color = Color.FromHex("#1F2933"), Alignment = TextAlign.Center,
                    });
                });
                engine.LoadScene("label");
                return engine;
            });
            host.RunFrames(2);
            return new Pixels(host.CaptureScreen(out int w, out int h), w, h);
        });
        Assert.Empty(sink.Errors);
        // Guards the checks below, which a label that draws nothing at all would also pass.
        Assert.True(pixels.DarkCount(500, 300, 700, 360) > 100, "no ink in the box");
        // Outside the box and the half line it may overrun by, the window is untouched.
        Assert.Equal(0, pixels.DarkCount(0, 0, 1280, 280));
        // Together the four strips cover the window except for a margin of 20 pixels around the
        // box: 480 to 720 across and 280 to 380 down.
        Assert.Equal(0, pixels.DarkCount(0, 380, 1280, 720));
        Assert.Equal(0, pixels.DarkCount(0, 0, 480, 720));
        Assert.Equal(0, pixels.DarkCount(720, 0, 1280, 720));
    }

    // Dividers one unit thick in a window drawn at under one pixel per unit (a narrow portrait window) stay visible
    // wherever the layout puts them, though their edges round to the same pixel.
    [Fact]
    public void HairlinesStayVisibleBelowOnePixelPerUnit()
    {
        var sink = new MemoryLogSink();
        const int Lines = 14;
        // The extra 0.13 units per line shift each one against the pixel grid. One step is 40.13 *
        // 0.45 = 18.06 pixels, so over 14 lines the fraction of a pixel grows from 0 to about 0.76
        // and many roundings are tried.
        float Offset(int i) => 40 + i * 40 + i * 0.13f;
        var pixels = render.Run(host =>
        {
            // 576 / 1280 and 324 / 720 are both 0.45, so a line one unit thick is less than half a
            // pixel wide.
            host.Resize(576, 324);
            host.Start(desktop =>
            {
                var engine = new Engine(TestApp.Services(desktop, sink), desktop.Renderer);
                engine.RegisterScene("hairlines", scene =>
                {
                    var root = new SceneObject("Canvas");
                    root.AddComponent(new Canvas());
                    scene.AddRoot(root);
                    for (int i = 0; i < Lines; i++)
                    {
                        Box(root, "Row" + i, 20, Offset(i), 600, 1).AddComponent(new Image { Color = Color.FromHex("#000000") });
                        // Columns start at 640 units, to the right of the rows, which end at 620.
                        // The two sets never cross and cannot add to each other's dark count.
                        Box(root, "Column" + i, 640 + Offset(i), 20, 1, 600).AddComponent(new Image { Color = Color.FromHex("#000000") });
                    }
                });
                engine.LoadScene("hairlines");
                return engine;
            });
            host.RunFrames(2);
            return new Pixels(host.CaptureScreen(out int w, out int h), w, h);
        });
        Assert.Empty(sink.Errors);
        const float Scale = 576 / 1280f;
        for (int i = 0; i < Lines; i++)
        {
            int at = (int)(Offset(i) * Scale);
            // Looks at three pixel rows, at - 1 to at + 1, over 100 columns. One unbroken dark row
            // gives the 100 required, whichever of the three the renderer rounded to.
            Assert.True(pixels.DarkCount(100, at - 1, 200, at + 2) >= 100, $"row {i} at {Offset(i)} units is not drawn");
            // The same check turned by a quarter: columns are shifted by 640 * 0.45 = 288 pixels
            // and measured over 100 pixels of height.
            Assert.True(pixels.DarkCount((int)(640 * Scale) + at - 1, 100, (int)(640 * Scale) + at + 2, 200) >= 100, $"column {i} is not drawn");
        }
    }

    /// <summary>
    /// Both widget tests start from here, so they differ only in window size. The caller keeps the
    /// sink it passes in and reads the errors from it afterwards.
    /// </summary>
    private static Engine WidgetEngine(DesktopServices desktop, MemoryLogSink sink, string picturePath)
    {
        var services = TestApp.Services(desktop, sink);
        var engine = new Engine(services, desktop.Renderer);
        engine.RegisterScene("widgets", scene => Build(scene, picturePath));
        engine.LoadScene("widgets");
        return engine;
    }

    /// <summary>
    /// Lays out the whole scene at fixed canvas coordinates. The assertions and the reference image
    /// depend on these positions, sizes and colours, so a change here has to be carried over to
    /// them.
    /// </summary>
    private static void Build(SceneGraph scene, string picturePath)
    {
        var root = new SceneObject("Canvas");
        root.AddComponent(new Canvas());
        scene.AddRoot(root);

        Box(root, "Red", 20, 20, 100, 100).AddComponent(new Image { Color = Color.FromHex("#C62828") });
        Box(root, "Rounded", 140, 20, 100, 100).AddComponent(new Image { Color = Color.FromHex("#2E7D32"), CornerRadius = 24 });
        Box(root, "Outline", 260, 140, 80, 30).AddComponent(new Image { Color = Color.FromHex("#1F2933"), CornerRadius = 12, Outline = 2 });
        // The box is deliberately not in the picture's 2:1 shape; only then does PreserveAspect
        // leave bands that can be checked.
        Box(root, "Picture", 300, 20, 100, 200).AddComponent(new Image { Picture = Picture.LoadPng(picturePath), PreserveAspect = true });
        var disabled = Box(root, "Disabled", 420, 20, 100, 100);
        disabled.AddComponent(new Image { Color = Color.FromHex("#C62828") });
        // The button shares its object with the red image, and it is this image that gets drawn at
        // half strength.
        disabled.AddComponent(new Button { Interactable = false });
        Box(root, "Icon", 540, 20, 64, 64).AddComponent(new Image { Picture = Picture.Icon("home", Icons.Home), Color = Color.FromHex("#C62828") });
        Box(root, "Icon2", 620, 20, 64, 64).AddComponent(new Image { Picture = Picture.Icon("heart", Icons.HeartPulse), Color = Color.FromHex("#1F2933") });

        Box(root, "Title", 20, 180, 700, 40).AddComponent(new TextLabel
        {
            Text = "Grüße aus Köln: <b>fett</b> und normal, déjà vu, Ärzte", FontSize = 28, Color = Color.FromHex("#1F2933"), Alignment = TextAlign.Left,
        });
        Box(root, "Body", 20, 230, 400, 120).AddComponent(new TextLabel
        {
            Text = "A longer body text that wraps at word boundaries inside its rectangle.<br><b>Bold line</b> after a break; <i>unknown tags</i> stay.",
            FontSize = 18, Color = Color.FromHex("#52606D"), Alignment = TextAlign.TopLeft,
        });
        Box(root, "Centered", 20, 360, 400, 40).AddComponent(new TextLabel { Text = "Centred caption", FontSize = 20, Color = Color.FromHex("#C62828"), Alignment = TextAlign.Center });

        // A list of ten entries in a 300 x 200 viewport: all but the first few are clipped.
        var viewport = Box(root, "Scroll", 450, 300, 300, 200);
        viewport.AddComponent(new Image { Color = Color.White });
        var content = new SceneObject("Content");
        viewport.Add(content);
        // Items of 60 with gaps of 4 make 10 * 60 + 9 * 4 = 636 units, over three times the
        // viewport's height.
        var list = content.AddComponent(new ListLayout { ItemHeight = 60, Spacing = 4 });
        for (int i = 0; i < 10; i++)
        {
            var item = new SceneObject("Item" + i);
            content.Add(item);
            // Neighbours alternate in colour, and the first is red, which is what the test looks
            // for at the top of the viewport.
            item.AddComponent(new Image { Color = Color.FromHex(i % 2 == 0 ? "#C62828" : "#1F2933") });
        }
        var scroll = viewport.AddComponent(new ScrollView { Content = content.Rect });
        _ = list;
        _ = scroll;

        // A video player drawing a test pattern into a target that a texture view shows.
        var target = new RenderTarget("video", 320, 180);
        // The box has the same 320 x 180 size as the target, so at 1280 x 720 one target pixel
        // covers one screen pixel.
        var video = Box(root, "Video", 880, 300, 320, 180);
        video.AddComponent(new TextureView { Texture = target });
        var player = video.AddComponent(new VideoPlayer { TargetTexture = target });
        player.Clip = TestPattern.Clip("bars");

        var slider = Box(root, "Slider", 850, 590, 300, 20);
        slider.AddComponent(new Image { Color = Color.FromHex("#E4E7EB"), CornerRadius = 10 });
        var fill = new SceneObject("Fill");
        slider.Add(fill);
        fill.AddComponent(new Image { Color = Color.FromHex("#C62828"), CornerRadius = 10 });
        var handle = new SceneObject("Handle");
        slider.Add(handle);
        handle.Rect.SizeDelta = new Vector2(28, 28);
        // A radius of 14 is half of the 28-unit size, so both the white disc and the ring around
        // it come out round.
        handle.AddComponent(new Image { Color = Color.White, CornerRadius = 14 });
        handle.AddComponent(new Image { Color = Color.FromHex("#8E0000"), CornerRadius = 14, Outline = 2 });
        slider.AddComponent(new Slider { Fill = fill, Handle = handle, Value = 0.3f });
    }

    /// <summary>
    /// Adds a child at a fixed place in its parent. With anchors and pivot all zero, x and y run
    /// from the parent's top left corner, y downwards, and SizeDelta is the size itself.
    /// </summary>
    private static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name);
        parent.Add(o);
        o.Rect.AnchorMin = Vector2.Zero;
        o.Rect.AnchorMax = Vector2.Zero;
        o.Rect.Pivot = Vector2.Zero;
        o.Rect.AnchoredPosition = new Vector2(x, y);
        o.Rect.SizeDelta = new Vector2(w, h);
        return o;
    }

    // 200 x 100: left half blue, right half green.
    private static string WriteTwoColourPng()
    {
        // One per test process: several clones may run the render tests at once.
        var path = Path.Combine(Path.GetTempPath(), $"ecgtrainer-render-two-colour-{Environment.ProcessId}.png");
        var rgba = new byte[200 * 100 * 4];
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 200; x++)
            {
                // Four bytes per pixel, row by row. In the top row pixel 99 starts at byte 396 and
                // is blue, pixel 100 starts at byte 400 and is green.
                int i = (y * 200 + x) * 4;
                rgba[i + 1] = (byte)(x >= 100 ? 255 : 0);
                rgba[i + 2] = (byte)(x < 100 ? 255 : 0);
                // A new array is all zero, so without this the picture would be fully transparent.
                rgba[i + 3] = 255;
            }
        // Overwrites a file left by an earlier call, so both widget tests can use the same path
        // within one process.
        File.WriteAllBytes(path, PngEncoder.Encode(200, 100, rgba));
        return path;
    }
}
