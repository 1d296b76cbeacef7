using EcgTrainer.Desktop;
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.RenderTests;

/// <summary>ECG sweeps drawn on the GPU into a player's target.</summary>
[Collection(RenderCollection.Name)]
public sealed class TraceRenderTests(RenderHost render)
{
    private const int W = 1280, H = 720;

    [Fact]
    public void SweepShowsTheTraceUpToThePenAndBlankPaperAhead()
    {
        var layout = TraceLayout.For(WfdbReader.Read(RecordPath("ecg01_normal_sinus_rhythm")));
        var pixels = DrawFrame(layout, 150, "sweep-ecg01-frame150.png");
        var (X, Y) = Mapping(layout);
        int top = Y(TraceLayout.TopMarginMm + 3), bottom = Y(layout.HeightMm - TraceLayout.TopMarginMm);

        // 5 s into the window: ink behind the pen (10 mm + 125 mm), none between the third column's labels and the fourth's.
        Assert.True(pixels.DarkCount(X(20), top, X(130), bottom) > 2000, "no trace behind the pen");
        Assert.Equal(0, pixels.DarkCount(X(145), top, X(195), bottom));
        // The pen dot sits on the last revealed point of the rhythm strip.
        Assert.True(pixels.DarkCount(X(134), Y(layout.Rows[3].BaselineMm - 3), X(136.5), Y(layout.Rows[3].BaselineMm + 3)) > 8, "no pen dot");
        Assert.Contains(pixels.Hex(X(150) + 2, Y(20) + 2), new[] { "#FFF8F6", "#F4C7C3", "#E8968F" });
    }

    [Fact]
    public void SecondSweepKeepsTheFirstBeyondTheEraseGap()
    {
        // Record 100: two leads, 30 minutes; at 12 s the pen is 2 s into the second window (10 mm + 50 mm).
        var layout = TraceLayout.For(WfdbReader.Read(RecordPath("100")));
        var pixels = DrawFrame(layout, 360, "sweep-100-frame360.png");
        var (X, Y) = Mapping(layout);
        int top = Y(TraceLayout.TopMarginMm + 3), bottom = Y(layout.HeightMm - TraceLayout.TopMarginMm);
        Assert.True(pixels.DarkCount(X(12), top, X(58), bottom) > 300, "no new sweep");
        Assert.True(pixels.DarkCount(X(70), top, X(250), bottom) > 1500, "the previous sweep was wiped");
        Assert.Equal(0, pixels.DarkCount(X(61.5), top, X(64.5), bottom));
    }

    [Fact]
    public void TheNamesAndTheScaleOnThePaperGrowWithTheTextSize()
    {
        var layout = TraceLayout.For(WfdbReader.Read(RecordPath("ecg01_normal_sinus_rhythm")));
        int Ink(float textScale)
        {
            var pixels = DrawViewed(layout, new TraceView(), 1, PaperScale.Standard, $"text-scale-{textScale}.png", v => v.TextScale = textScale);
            var (X, Y) = Mapping(layout);
            // The "aVR" over the second column, and the "25 mm/s 10 mm/mV" under the rhythm strip.
            float b = layout.Rows[0].BaselineMm;
            return pixels.DarkCount(X(TraceLayout.XOf(2.5)), Y(b - 13), X(TraceLayout.XOf(2.5) + 14), Y(b - 5))
                + pixels.DarkCount(X(TraceLayout.TraceLeftMm - 1), Y(layout.HeightMm - 5), X(80), Y(layout.HeightMm - 0.5));
        }
        int normal = Ink(1), large = Ink(1.5f);
        Assert.True(large > 1.6 * normal, $"at 150 % the paper's texts took {large} dark pixels, at 100 % {normal}");
    }

    [Fact]
    public void AtRestTheWholePageShowsWithoutAPen()
    {
        // Paused 5 s into the first sweep: all ten seconds, the part ahead of where the pen stopped too.
        var layout = TraceLayout.For(WfdbReader.Read(RecordPath("ecg01_normal_sinus_rhythm")));
        var pixels = DrawFrame(layout, 150, "whole-page-ecg01-frame150.png", wholePage: true);
        var (X, Y) = Mapping(layout);
        int top = Y(TraceLayout.TopMarginMm + 3), bottom = Y(layout.HeightMm - TraceLayout.TopMarginMm);
        Assert.True(pixels.DarkCount(X(145), top, X(255), bottom) > 2000, "the page ahead of the pen is blank");
        Assert.Equal(0, pixels.DarkCount(X(134), Y(layout.Rows[3].BaselineMm - 3), X(136.5), Y(layout.Rows[3].BaselineMm - 1.5)));
    }

    [Fact]
    public void ReferenceLabelsSitOverTheirBeatsAndTheDetectorsTicksUnderThem()
    {
        // Record 100's first 10 s with its reference labels; the detector (here: the reference beats less the third)
        // ticks in red under each label it found, and the third label stands alone.
        var record = WfdbReader.Read(RecordPath("100"));
        var beats = AnnotationReader.Read(RecordPath("100") + ".atr").Where(a => a.IsBeat && a.Sample < 3600).ToArray();
        var layout = TraceLayout.For(SampleSource.Of(record), beats.Select(a => new TraceMark(a.Sample, a.Symbol, false)));
        layout.DetectedBeats = [.. beats.Where((_, i) => i != 2).Select(a => a.Sample)];
        var pixels = DrawFrame(layout, 299, "sweep-100-marks.png");
        var (X, Y) = Mapping(layout);
        int labelTop = Y(TraceLayout.MarkLabelTopMm - 0.3), labelBottom = Y(TraceLayout.MarkLabelTopMm + 2.5);
        int tickTop = Y(TraceLayout.DetectorTickTopMm), tickBottom = Y(TraceLayout.DetectorTickTopMm + TraceLayout.DetectorTickMm);
        int Red(int x0, int x1)
        {
            int n = 0;
            for (int y = tickTop; y <= tickBottom; y++)
                for (int x = x0; x <= x1; x++)
                    if (pixels.At(x, y) is { R: > 150, G: < 110, B: < 110 }) n++;
            return n;
        }
        for (int i = 0; i < 5; i++)
        {
            double mm = layout.MarkX(beats[i].Sample, 0);
            Assert.True(pixels.DarkCount(X(mm - 1.5), labelTop, X(mm + 1.5), labelBottom) > 5, $"no label over beat {i}");
            Assert.Equal(i != 2, Red(X(mm - 0.8), X(mm + 0.8)) > 3);
            // Half-way to the next beat the band is bare paper.
            double between = (mm + layout.MarkX(beats[i + 1].Sample, 0)) / 2;
            Assert.Equal(0, pixels.DarkCount(X(between - 1.5), labelTop, X(between + 1.5), tickBottom));
        }
    }

    private Pixels DrawFrame(TraceLayout layout, int frame, string file, bool wholePage = false) => render.Run(host =>
    {
        var (_, player, target) = Start(host, layout);
        if (wholePage)
        {
            var view = new TraceView();
            view.SetViewport(W, H);
            view.SetPrint(layout);
            view.SetWholePage(true);
            player.ContentView = view;
        }
        player.Frame = frame;
        host.RunFrames(1);
        host.SavePng(target, Path.Combine(RenderHost.ArtifactsFolder, file));
        return new Pixels(host.HostServices.Graphics.ReadPixels(target), W, H);
    });

    private static (Func<double, int> X, Func<double, int> Y) Mapping(TraceLayout layout)
    {
        float scale = Math.Min(W / layout.WidthMm, H / layout.HeightMm);
        float ox = (W - layout.WidthMm * scale) / 2, oy = (H - layout.HeightMm * scale) / 2;
        return (mm => (int)(ox + mm * scale), mm => (int)(oy + mm * scale));
    }

    [Fact]
    public void SteadyPlaybackAllocatesNothingInTheBackend()
    {
        var layout = TraceLayout.For(WfdbReader.Read(RecordPath("ecg01_normal_sinus_rhythm")));
        long bytes = render.Run(host =>
        {
            var (engine, player, _) = Start(host, layout);
            var scene = engine.Scene!;
            for (int f = 0; f < 40; f++) { player.Frame = f; host.Renderer.DrawScene(scene, null, MonoGameRenderer.DefaultBackground); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 40; f < 240; f++) { player.Frame = f; host.Renderer.DrawScene(scene, null, MonoGameRenderer.DefaultBackground); }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, bytes);
    }

    // Frame by frame the sweep, the copy it is shown from and the screen are drawn again only where they changed:
    // over a wrap of the sweep into its next window, with reference labels, detector ticks, show-me marks and a
    // caliper moved over it, at speeds, zooms and window sizes (shown small, the view draws a filtered copy), the
    // pixels are the ones a whole drawing gives.
    [Theory]
    [InlineData("ecg01_normal_sinus_rhythm", 1f, 25, 1280, 720)]
    [InlineData("ecg01_normal_sinus_rhythm", 2.5f, 50, 900, 700)]
    [InlineData("100", 1f, 25, 405, 720)]
    [InlineData("100", 4f, 50, 2560, 1080)]
    public void DrawingOnlyWhatChangedGivesTheWholeDrawingsPixels(string record, float zoom, double speed, int width, int height)
    {
        var data = WfdbReader.Read(RecordPath(record));
        var beats = record == "100" ? AnnotationReader.Read(RecordPath("100") + ".atr").Where(a => a.IsBeat && a.Sample < 9000).ToArray() : [];
        var layout = TraceLayout.For(SampleSource.Of(data), beats.Select(a => new TraceMark(a.Sample, a.Symbol, false)));
        if (beats.Length > 0) layout.DetectedBeats = [.. beats.Where((_, i) => i % 3 != 1).Select(a => a.Sample)];
        var (kept, whole) = render.Run(host =>
        {
            var (engine, player, target) = Start(host, layout, video => video.Rect.Stretch(width / 10, height / 8, width / 12, height / 5), width, height);
            var view = new TraceView();
            player.ContentView = view;
            view.SetViewport(W, H);
            view.SetPrint(layout);
            view.SetScale(new PaperScale(speed, 10));
            view.ZoomAt(W * 0.3f, H * 0.6f, zoom);
            // Show-me marks every 0.4 s: ticks with labels, a lead's dot, a delta wave's bar.
            view.SetFindings(new FindingMarks(Enumerable.Range(0, 40).Select(i => new FindingMark(
                (int)((i * 0.4 + 8) * data.SamplingFrequency), (FindingKind)(i % 8), i % 5 == 2 ? data.Signals[0].Description : null, 0.5,
                i % 8 == 5 ? (int)((i * 0.4 + 8.1) * data.SamplingFrequency) : -1))));
            player.RedrawView();
            host.RunFrames(1);
            for (int f = 270; f <= 330; f++)
            {
                player.Frame = f;
                // A caliper set, dragged and marched out over the sweep as it goes on.
                if (f == 285) view.SetCaliper(view.ToPaper(W * 0.2f, H * 0.4f), view.ToPaper(W * 0.35f, H * 0.5f));
                if (f is 288 or 292) view.SetMarchOut(f == 288);
                if (f is > 300 and < 310) view.SetCaliper(view.CaliperA, view.ToPaper(W * (0.35f + 0.01f * (f - 300)), H * 0.5f));
                host.RunFrames(1);
            }
            (byte[] Screen, byte[] Target) incremental = (Frame(host), host.HostServices.Graphics.ReadPixels(target));
            host.Renderer.DrawWholeNext();
            player.RedrawView();
            host.RunFrames(1);
            (byte[] Screen, byte[] Target) drawnWhole = (Frame(host), host.HostServices.Graphics.ReadPixels(target));
            return (incremental, drawnWhole);
        });
        Assert.Equal(0, Differing(whole.Target, kept.Target));
        Assert.Equal(0, Differing(whole.Screen, kept.Screen));
    }

    private static byte[] Frame(DesktopHost host)
    {
        var frame = host.Renderer.Frame!;
        var rgba = new byte[frame.Width * frame.Height * 4];
        frame.GetData(rgba);
        return rgba;
    }

    private static int Differing(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2]) n++;
        return n;
    }

    // A view of the print in the sweep's target, at a zoom about the middle and a paper scale.
    private Pixels DrawViewed(TraceLayout layout, TraceView view, float zoom, PaperScale scale, string file, Action<TraceView>? more = null) => render.Run(host =>
    {
        var (_, player, target) = Start(host, layout);
        player.ContentView = view;
        view.SetViewport(W, H);
        view.SetPrint(layout);
        view.SetScale(scale);
        view.ZoomAt(W / 2f, H / 2f, zoom);
        more?.Invoke(view);
        player.Frame = layout.FrameCount - 1;
        player.RedrawView();
        host.RunFrames(1);
        host.SavePng(target, Path.Combine(RenderHost.ArtifactsFolder, file));
        return new Pixels(host.HostServices.Graphics.ReadPixels(target), W, H);
    });

    [Theory]
    [InlineData(1f, 25, 10)]
    [InlineData(2f, 50, 10)]
    [InlineData(4f, 25, 20)]
    [InlineData(8f, 50, 5)]
    [InlineData(3f, 25, 5)]
    public void GridPitchIsFiveMillimetresAtTheZoomWhateverTheSpeedAndGain(float zoom, double speed, double gain)
    {
        var layout = TraceLayout.For(WfdbReader.Read(RecordPath("ecg01_normal_sinus_rhythm")));
        var view = new TraceView();
        var pixels = DrawViewed(layout, view, zoom, new PaperScale(speed, gain), $"grid-zoom{zoom}-{speed}mms-{gain}mmmv.png");
        Assert.InRange(MajorPitch(pixels, across: true), 5 * view.PixelsPerMm - 1.01, 5 * view.PixelsPerMm + 1.01);
        Assert.InRange(MajorPitch(pixels, across: false), 5 * view.PixelsPerMm - 1.01, 5 * view.PixelsPerMm + 1.01);
        Assert.Equal(Math.Min(W / layout.WidthMm, H / layout.HeightMm) * zoom, view.PixelsPerMm, 3);
    }

    // Steps between the leading edges of major lines along many rows (or columns); the trace breaks a few, so the commonest counts.
    private static int MajorPitch(Pixels pixels, bool across)
    {
        var steps = new List<int>();
        int lines = across ? H : W, along = across ? W : H;
        for (int l = 3; l < lines; l += 29)
        {
            int prev = -1;
            for (int k = 1; k < along; k++)
            {
                bool on = across ? pixels.Near(k, l, "#E8968F", 8) : pixels.Near(l, k, "#E8968F", 8);
                bool before = across ? pixels.Near(k - 1, l, "#E8968F", 8) : pixels.Near(l, k - 1, "#E8968F", 8);
                if (!on || before) continue;
                if (prev >= 0) steps.Add(k - prev);
                prev = k;
            }
        }
        return steps.GroupBy(s => s).OrderByDescending(g => g.Count()).First().Key;
    }

    [Theory]
    [InlineData(1f, 10)]
    [InlineData(1f, 20)]
    [InlineData(2f, 5)]
    public void AFocusedLeadSpansTheTargetOnASquareGridWithItsPulseAtTheGainThatFitsIt(float zoom, double gain)
    {
        var layout = TraceLayout.For(WfdbReader.Read(RecordPath("ecg01_normal_sinus_rhythm")));
        var view = new TraceView();
        var pixels = DrawViewed(layout, view, 1, PaperScale.Standard.WithGain(gain), $"focus-zoom{zoom}-{gain}mmmv.png", v =>
        {
            v.Focus(layout.Rows[0].Panels[2].Signal);
            // About the left edge, where the calibration pulse is.
            v.ZoomAt(0, H / 2f, zoom);
        });
        var lead = view.Layout!;
        Assert.Equal("V1", lead.LeadLabels[0].Text);
        // At zoom 1 the lead spans the width and its whole row is in the target.
        if (zoom == 1)
        {
            Assert.Equal(0, view.ToPixels(0, 0).X, 1);
            Assert.Equal(W, view.ToPixels(lead.WidthMm, lead.HeightMm).X, 1);
            Assert.InRange(view.ToPixels(0, 0).Y, 0, H);
            Assert.InRange(view.ToPixels(lead.WidthMm, lead.HeightMm).Y, 0, H);
        }
        // Millimetres are square, as on paper: a wave's shape is not stretched.
        Assert.Equal(view.PixelsPerMm, view.PixelsPerMmY);
        Assert.InRange(MajorPitch(pixels, across: true), 5 * view.PixelsPerMm - 1.01, 5 * view.PixelsPerMm + 1.01);
        Assert.InRange(MajorPitch(pixels, across: false), 5 * view.PixelsPerMm - 1.01, 5 * view.PixelsPerMm + 1.01);

        // Whatever the gain before, the lead has the one that fits it, with its own pulse: inked up to that many mm of
        // this paper above the baseline, and the caliper over it reads 1 mV.
        double fitted = view.Scale.MmPerMillivolt;
        Assert.Contains(fitted, TraceLayout.FocusGains);
        float b = lead.Rows[0].BaselineMm;
        var foot = view.ToPixels(3, b);
        var head = view.ToPixels(3, b - (float)fitted);
        int x = (int)MathF.Round(foot.X), top = (int)MathF.Round(head.Y);
        Assert.True(pixels.DarkCount(x - 2, top + 3, x + 3, (int)foot.Y - 3) >= (int)foot.Y - top - 6, "the pulse's edge is not inked up to 1 mV");
        Assert.Equal(0, pixels.DarkCount(x - 2, top - 12, x + 3, top - 4));
        view.SetCaliper(view.ToPaper(foot.X, foot.Y), view.ToPaper(head.X, head.Y));
        Assert.Equal(1.0, view.Reading.AmplitudeMv, 3);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    [InlineData(20)]
    public void CalibrationPulseIsOneMillivoltAtTheGain(double gain)
    {
        var layout = TraceLayout.For(WfdbReader.Read(RecordPath("ecg01_normal_sinus_rhythm")));
        var view = new TraceView();
        var pixels = DrawViewed(layout, view, 1, PaperScale.Standard.WithGain(gain), $"pulse-{gain}mmmv.png");
        // The pulse's rising edge at 3 mm on the first row: ink from the baseline up to gain mm above it, none beyond.
        float b = layout.Rows[0].BaselineMm;
        var edge = view.ToPixels(3, b);
        int x = (int)MathF.Round(edge.X);
        int top = (int)MathF.Round(view.ToPixels(3, b - (float)gain).Y);
        Assert.True(pixels.DarkCount(x - 2, top + 3, x + 3, (int)edge.Y - 3) >= (int)edge.Y - top - 6, "the pulse's edge is not inked up to 1 mV");
        Assert.Equal(0, pixels.DarkCount(x - 2, top - 12, x + 3, top - 4));
    }

    [Fact]
    public void ZoomPanAndCaliperDragsAllocateNothingInTheBackend()
    {
        var layout = TraceLayout.For(WfdbReader.Read(RecordPath("ecg01_normal_sinus_rhythm")));
        var view = new TraceView();
        long bytes = render.Run(host =>
        {
            var (engine, player, _) = Start(host, layout);
            player.ContentView = view;
            view.SetViewport(W, H);
            view.SetPrint(layout);
            view.SetMarchOut(true);
            var scene = engine.Scene!;
            void Step(int f)
            {
                view.ZoomAt(300 + f % 50, 400, 1 + (f % 7));
                view.PanBy(f % 2 == 0 ? 13 : -11, 3);
                view.SetCaliper(new TracePoint(40, 100), new TracePoint(60 + f % 30, 90 + f % 5));
                player.Frame = f % 300;
                host.Renderer.DrawScene(scene, null, MonoGameRenderer.DefaultBackground);
            }
            for (int f = 0; f < 60; f++) Step(f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 60; f < 260; f++) Step(f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, bytes);
    }

    // Shown at under a third of its size, a sweep is drawn from a filtered copy: the screen is the target averaged
    // over each pixel's area, where sampling the target straight would break the grid into moire, and the copy
    // follows the clip to its next frame.
    [Fact]
    public void ASweepShownSmallIsTheTargetAveragedToTheSizeShown()
    {
        var layout = TraceLayout.For(WfdbReader.Read(RecordPath("ecg01_normal_sinus_rhythm")));
        const int x0 = 40, y0 = 40, w = 400, h = 225;
        var rounds = render.Run(host =>
        {
            var (_, player, target) = Start(host, layout, v => v.Rect.Stretch(x0, y0, W - x0 - w, H - y0 - h));
            var found = new List<(double Drawn, double Straight)>();
            foreach (int frame in new[] { 40, 200 })
            {
                player.Frame = frame;
                host.RunFrames(1);
                var full = host.HostServices.Graphics.ReadPixels(target);
                var screen = new Pixels(host.CaptureScreen(out int sw, out int sh), sw, sh);
                if (frame == 200) host.SaveScreenPng(Path.Combine(RenderHost.ArtifactsFolder, "sweep-shown-small.png"));
                found.Add(Compare(full, screen));
            }
            return found;
        });
        foreach (var (drawn, straight) in rounds)
        {
            Assert.True(drawn < 3, $"mean difference from the area-averaged target {drawn:F2} levels of 255");
            Assert.True(straight > 2 * drawn, $"sampling straight ({straight:F2}) would be as good as the copy ({drawn:F2}): the test proves nothing");
        }

        (double Drawn, double Straight) Compare(byte[] full, Pixels screen)
        {
            double sx = (double)W / w, sy = (double)H / h, drawn = 0, straight = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var (r, g, b, _) = screen.At(x0 + x, y0 + y);
                    for (int c = 0; c < 3; c++)
                    {
                        double want = 0;
                        for (int ty = (int)(y * sy); ty < (int)Math.Ceiling((y + 1) * sy); ty++)
                            for (int tx = (int)(x * sx); tx < (int)Math.Ceiling((x + 1) * sx); tx++)
                            {
                                double cover = (Math.Min(tx + 1, (x + 1) * sx) - Math.Max(tx, x * sx)) * (Math.Min(ty + 1, (y + 1) * sy) - Math.Max(ty, y * sy));
                                want += cover * full[(ty * W + tx) * 4 + c];
                            }
                        want /= sx * sy;
                        drawn += Math.Abs((c == 0 ? r : c == 1 ? g : b) - want);
                        // What bilinear sampling of the whole target at the pixel's centre would show.
                        double u = (x + 0.5) * sx - 0.5, v = (y + 0.5) * sy - 0.5;
                        int u0 = (int)u, v0 = (int)v;
                        double fu = u - u0, fv = v - v0;
                        double At(int tx, int ty) => full[(Math.Min(ty, H - 1) * W + Math.Min(tx, W - 1)) * 4 + c];
                        double sample = (1 - fv) * ((1 - fu) * At(u0, v0) + fu * At(u0 + 1, v0)) + fv * ((1 - fu) * At(u0, v0 + 1) + fu * At(u0 + 1, v0 + 1));
                        straight += Math.Abs(sample - want);
                    }
                }
            return (drawn / (3.0 * w * h), straight / (3.0 * w * h));
        }
    }

    private static (Engine, VideoPlayer, RenderTarget) Start(DesktopHost host, TraceLayout layout, Action<SceneObject>? place = null, int width = W, int height = H)
    {
        host.Resize(width, height);
        var started = VideoTestScene.Start(host, "sweep", layout, "ecg01", W, H, place, video => video.AddComponent(new Label()));
        host.RunFrames(1);
        return started;
    }

    // A caption over the video, so the frame also draws text each time.
    private sealed class Label : Platform.Components.Component
    {
        protected override void OnCreate() => Owner.AddComponent(new TextLabel { Text = "Sinus <b>rhythm</b>", FontSize = 20 });
    }

    // Teaching records ship in assets/ecg; the real recordings in tests/data/wfdb.
    private static string RecordPath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            foreach (var folder in new[] { Path.Combine("assets", "ecg"), Path.Combine("tests", "data", "wfdb") })
            {
                var p = Path.Combine(dir.FullName, folder, name);
                if (File.Exists(p + ".hea")) return p;
            }
        throw new FileNotFoundException($"{name}.hea not found in assets/ecg or tests/data/wfdb above {AppContext.BaseDirectory}");
    }
}
