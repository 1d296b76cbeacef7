/*
 * Checks finding marks by where their ink lands in a rendered picture. Each test reads a record,
 * lays it out, derives a reading key from its measurements and asks ShowMe for the marks; Draw
 * renders them and returns the pixels. The test then computes each mark's expected place through
 * the same PaperScale and TraceView and counts matching pixels around it. Draw changes the view it
 * is given, so positions may be computed only after it has run. Marks outside the picture are
 * skipped, and a minimum count at the end keeps a test from passing with nothing checked.
 */
using EcgTrainer.Desktop;
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;
using EcgTrainer.Reading;
using EcgTrainer.Scenes;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.RenderTests;

/// <summary>The show-me marks of a reading, drawn over the paper where the app measured, at the view's zoom, speed and theme.</summary>
[Collection(RenderCollection.Name)]
public sealed class ShowMeRenderTests(RenderHost render)
{
    /// <summary>
    /// The size of the window, the render target and the viewport alike, so view pixels and picture
    /// pixels are the same; Count also clamps to it.
    /// </summary>
    private const int W = 1280, H = 720;
    /// <summary>
    /// Inks before theming. They must go through Hex with the palette in use before being compared
    /// with drawn pixels.
    /// </summary>
    private const string QrsInk = "#00838F", J60Ink = "#2E7D32", AtrialInk = "#7B1FA2";

    [Theory]
    [InlineData(1f, 25, false)]
    [InlineData(2f, 25, false)]
    [InlineData(1f, 50, false)]
    [InlineData(3f, 50, true)]
    public void QrsOnsetTicksAndJ60DotsSitAtTheMeasuredSamples(float zoom, double speed, bool highContrast)
    {
        // The anterior infarction: ST raised in V1-V4, so its J+60 dots sit on those leads.
        var record = WfdbReader.Read(Path.Combine(EcgTrainerApp.FindAssets(), "ecg", "ecg23_anterior_stemi"));
        var layout = TraceLayout.For(record);
        // Library indexes count from 0 and the file names from 1, so ecg23 is 22; likewise ecg07
        // is 6 and ecg06 is 5 in the test below.
        var key = ReadingKey.ForLibrary(22, MeasurementSummary.Of(record));
        var intervals = ShowMe.For(ReadingStep.Intervals, key, layout.Source);
        var st = ShowMe.For(ReadingStep.St, key, layout.Source);
        // The marks of two steps are joined so that one picture shows both the ticks and the dots.
        var marks = new FindingMarks([.. intervals.Marks.ToArray(), .. st.Marks.ToArray()]);
        Assert.Contains(st.Marks.ToArray(), m => m.Lead == "V2");
        Assert.DoesNotContain(st.Marks.ToArray(), m => m.Lead == "V6");

        var view = new TraceView();
        var scale = PaperScale.Standard.WithSpeed(speed);
        var palette = highContrast ? Theme.HighContrast : Palette.Identity;
        var pixels = Draw(layout, view, zoom, scale, marks, palette, $"showme-zoom{zoom}-{speed}mms{(highContrast ? "-contrast" : "")}.png");
        var qrs = Hex(palette, QrsInk);
        var j60 = Hex(palette, J60Ink);

        int ticks = 0, dots = 0;
        foreach (var m in marks.Marks)
        {
            float x = scale.X(layout.MarkX(m.Sample, 0));
            if (m.Kind == FindingKind.QrsOnset)
            {
                // On each strip: from 8 mm above its baseline to 4 mm below it; checked on the strips in view.
                foreach (var row in layout.Rows)
                {
                    float b = row.BaselineMm;
                    // Sampled from 7 mm above to 3 mm below, one millimetre short of each end of
                    // the tick, so that blurred ends do not count against it.
                    var top = view.ToPixels(x, b - 7);
                    var foot = view.ToPixels(x, b + 3);
                    if (top.X < 4 || top.X > W - 4 || top.Y < 0 || foot.Y > H) continue;
                    int px = (int)MathF.Round(top.X);
                    // Count includes both bounds, so this is a band three pixels wide. More than
                    // half the height must match: a span of 40 px needs at least 21 pixels, which
                    // leaves room for the trace crossing the tick and for a line blended over two
                    // columns.
                    Assert.True(Count(pixels, px - 1, (int)top.Y, px + 1, (int)foot.Y, qrs) > (foot.Y - top.Y) / 2, $"no QRS onset tick at sample {m.Sample}");
                    // Where the PR segment runs, before the onset, there is none.
                    int before = (int)MathF.Round(view.ToPixels(x - 1.2f * scale.SpeedFactor, b).X);
                    Assert.Equal(0, Count(pixels, before - 1, (int)top.Y, before + 1, (int)foot.Y, qrs));
                    ticks++;
                }
            }
            else if (m is { Kind: FindingKind.J60, Lead: { } lead })
            {
                var row = layout.Rows.First(r => r.Panels.Any(p => p.Label == lead));
                var panel = row.Panels.First(p => p.Label == lead);
                double seconds = m.Sample / layout.SamplingFrequency;
                // A mark counts only while its lead is the one printed. The range is half-open, so
                // a sample on the border between two panels belongs to the later one.
                if (seconds < panel.StartSeconds || seconds >= panel.EndSeconds) continue;
                float b = row.BaselineMm;
                // Picture y grows downwards, so a raised voltage is subtracted from the baseline:
                // at 10 mm/mV, 0.2 mV lies 2 mm above it.
                var at = view.ToPixels(x, scale.Y(b - (float)(m.Millivolts * Paper.MmPerMillivolt), b));
                if (at.X < 4 || at.X > W - 4 || at.Y < 4 || at.Y > H - 4) continue;
                // A box of 5 by 5 pixels around the centre; 8 of its 25 must have the ink, which
                // tolerates soft edges and the trace showing through.
                Assert.True(Count(pixels, (int)at.X - 2, (int)at.Y - 2, (int)at.X + 2, (int)at.Y + 2, j60) >= 8, $"no J+60 dot on {lead} at sample {m.Sample}");
                dots++;
            }
        }
        // Marks out of view were skipped above, so without these minimums an empty picture region
        // would pass.
        Assert.True(ticks >= 2, $"only {ticks} QRS onset ticks in view");
        Assert.True(dots >= 1, "no J+60 dot in view");
    }

    [Theory]
    [InlineData("ecg07_atrial_flutter", 6, 1f, 25, false)]
    [InlineData("ecg07_atrial_flutter", 6, 2f, 50, true)]
    [InlineData("ecg06_atrial_fibrillation", 5, 1f, 25, false)]
    [InlineData("ecg06_atrial_fibrillation", 5, 1.5f, 25, true)]
    public void FlutterWavesAndTheFibrillatoryBaselineAreMarkedWhereTheirRateWasMeasured(string name, int ecg, float zoom, double speed, bool highContrast)
    {
        var record = WfdbReader.Read(Path.Combine(EcgTrainerApp.FindAssets(), "ecg", name));
        var layout = TraceLayout.For(record);
        var key = ReadingKey.ForLibrary(ecg, MeasurementSummary.Of(record));
        var rhythm = ShowMe.For(ReadingStep.Rhythm, key, layout.Source);
        bool flutter = ecg == 6;
        // The kind of mark depends on the rhythm: single waves in lead II for flutter, stretches
        // of baseline in V1 for fibrillation.
        var atrial = rhythm.Marks.ToArray().Where(m => m.Kind == (flutter ? FindingKind.FlutterWave : FindingKind.Fibrillation)).ToArray();
        var measured = key.Analysis!.AtrialIn(flutter ? "II" : "V1")!;
        // The flutter record is held to a fixed rate of 300, while the fibrillation note only has
        // to repeat the rate that was measured.
        Assert.Equal(flutter ? "F 300/min (II)" : $"f {measured.RatePerMinute:0}/min (V1)", rhythm.Note);
        Assert.True(atrial.Length >= 8, $"{atrial.Length} atrial marks");
        Assert.All(atrial, m => Assert.Equal(flutter ? "II" : "V1", m.Lead));
        // A wave the delineator took for a P wave is not marked as one.
        Assert.DoesNotContain(rhythm.Marks.ToArray(), m => m.Kind == FindingKind.POnset);
        Assert.DoesNotContain(ShowMe.For(ReadingStep.Intervals, key, layout.Source).Marks.ToArray(), m => m.Kind == FindingKind.POnset);
        if (flutter)
        {
            // Waves a flutter cycle apart where two stand in one stretch, each at the trace's trough.
            double cycle = layout.SamplingFrequency * 60 / measured.RatePerMinute;
            // Distances of 1.5 cycles or more span a gap between stretches and are left out. In
            // the example above the remaining ones must lie between 90 and 110 samples.
            var steps = atrial.Zip(atrial.Skip(1), (a, b) => b.Sample - a.Sample).Where(d => d < 1.5 * cycle).ToArray();
            Assert.True(steps.Length >= 5 && steps.All(d => Math.Abs(d - cycle) < 0.1 * cycle), $"flutter waves {string.Join(" ", atrial.Select(m => m.Sample))}, cycle {cycle:0}");
            Assert.All(atrial, m => Assert.True(m.Millivolts < -0.1, $"the wave at {m.Sample} is at {m.Millivolts:0.00} mV"));
        }

        var view = new TraceView();
        var scale = PaperScale.Standard.WithSpeed(speed);
        var palette = highContrast ? Theme.HighContrast : Palette.Identity;
        // Only the atrial marks are drawn, so no other finding can supply ink where one is looked
        // for.
        var pixels = Draw(layout, view, zoom, scale, new FindingMarks(atrial, rhythm.Note), palette, $"showme-{name}-zoom{zoom}-{speed}mms{(highContrast ? "-contrast" : "")}.png");
        var ink = Hex(palette, AtrialInk);
        int seen = 0;
        foreach (var m in atrial)
            foreach (var row in layout.Rows)
            {
                double seconds = m.Sample / layout.SamplingFrequency;
                // A lead may be printed in more than one row, so each row is asked whether it
                // shows this lead at this moment; rows that do not are passed over.
                var holding = row.Panels.Where(p => p.Label == m.Lead && seconds >= p.StartSeconds && seconds < p.EndSeconds).ToArray();
                if (holding.Length == 0) continue;
                var panel = holding[0];
                float b = row.BaselineMm, x = scale.X(layout.MarkX(m.Sample, 0));
                if (flutter)
                {
                    var at = view.ToPixels(x, scale.Y(b - (float)(m.Millivolts * Paper.MmPerMillivolt), b));
                    if (at.X < 4 || at.X > W - 4 || at.Y < 4 || at.Y > H - 4) continue;
                    Assert.True(Count(pixels, (int)at.X - 2, (int)at.Y - 2, (int)at.X + 2, (int)at.Y + 2, ink) >= 8, $"no flutter wave dot on II at sample {m.Sample}");
                }
                else
                {
                    // Underlined from the stretch's start to its end (or its panel's), and not past it.
                    double end = Math.Min(m.EndSample / layout.SamplingFrequency, panel.EndSeconds);
                    var from = view.ToPixels(x, b + TraceRenderer.FindingBarBelowMm);
                    var to = view.ToPixels(scale.X(layout.MarkX((int)(end * layout.SamplingFrequency), 0)), b + TraceRenderer.FindingBarBelowMm);
                    // Both ends must be in view, since the length of the whole underline is
                    // measured.
                    if (from.X < 4 || to.X > W - 4 || from.Y < 4 || from.Y > H - 4) continue;
                    int y = (int)MathF.Round(from.Y);
                    // A band five pixels high, drawn in by 2 px at each end. The count must reach
                    // 80% of the remaining length: a bar 104 px long needs 80 pixels.
                    Assert.True(Count(pixels, (int)from.X + 2, y - 2, (int)to.X - 2, y + 2, ink) >= (to.X - from.X - 4) * 0.8f, $"the stretch {m.Sample}-{m.EndSample} of V1 is not underlined");
                    // Looks from 3 to 12 px past the end, clear of the bar's soft edge. Left out
                    // when the panel ends first, because the bar is then cut by the panel and not
                    // by its own end.
                    if (end < panel.EndSeconds) Assert.True(Count(pixels, (int)to.X + 3, y - 1, (int)to.X + 12, y + 1, ink) == 0, $"the stretch {m.Sample}-{m.EndSample} runs on past its end");
                }
                seen++;
            }
        Assert.True(seen >= 2, $"only {seen} atrial marks in view");
    }

    /// <summary>
    /// Gives the colour as it appears on screen: the palette maps the ink first, then the channels
    /// are scaled from 0..1 to bytes.
    /// </summary>
    private static (byte R, byte G, byte B) Hex(Palette palette, string hex)
    {
        var c = palette.Map(Color.FromHex(hex));
        return ((byte)Math.Round(c.r * 255), (byte)Math.Round(c.g * 255), (byte)Math.Round(c.b * 255));
    }

    /// <summary>
    /// Counts the pixels of a box, both bounds included, that are within 40 of the colour in each
    /// channel. The box is clamped to the picture, and one that is empty or wholly outside gives 0.
    /// </summary>
    private static int Count(Pixels p, int x0, int y0, int x1, int y1, (byte R, byte G, byte B) c)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y <= Math.Min(H - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(W - 1, x1); x++)
            {
                var q = p.At(x, y);
                if (Math.Abs(q.R - c.R) <= 40 && Math.Abs(q.G - c.G) <= 40 && Math.Abs(q.B - c.B) <= 40) n++;
            }
        return n;
    }

    /// <summary>
    /// Renders the layout at its last frame and reads the target back, all on the host's thread.
    /// The caller's view is left with the viewport, print, scale and zoom used here, which is what
    /// makes its later ToPixels calls match the picture.
    /// </summary>
    private Pixels Draw(TraceLayout layout, TraceView view, float zoom, PaperScale scale, FindingMarks marks, Palette palette, string file) => render.Run(host =>
    {
        host.Resize(W, H);
        var (engine, player, target) = VideoTestScene.Start(host, "showme", layout, "ecg23", W, H);
        engine.Palette = palette;
        host.RunFrames(1);
        player.ContentView = view;
        // The viewport, print and scale are set before zooming, because the zoom is anchored at a
        // viewport point and what lies under it depends on them.
        view.SetViewport(W, H);
        view.SetPrint(layout);
        view.SetScale(scale);
        // About the first strip's left part, where the first beats are.
        view.ZoomAt(W * 0.3f, H * 0.3f, zoom);
        view.SetFindings(marks);
        player.Frame = layout.FrameCount - 1;
        // Asked for once the view, the marks and the frame are all in place, so the picture saved
        // after the next frame shows them together.
        player.RedrawView();
        host.RunFrames(1);
        host.SavePng(target, Path.Combine(RenderHost.ArtifactsFolder, file));
        return new Pixels(host.HostServices.Graphics.ReadPixels(target), W, H);
    });
}
