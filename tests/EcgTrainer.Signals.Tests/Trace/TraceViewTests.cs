using EcgTrainer.Signals.Tests.Wfdb;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Trace;

public class TraceViewTests
{
    private static readonly TraceLayout Print = TraceLayout.For(WfdbReader.Read(ReferenceRecords.Path("s0010_re")));

    private static TraceView View(int w = 1280, int h = 720)
    {
        var v = new TraceView();
        v.SetViewport(w, h);
        v.SetPrint(Print);
        return v;
    }

    [Theory]
    // 1 mm is 40 ms at 25 mm/s and 20 ms at 50 mm/s; 1 mm is 0.1 mV at 10 mm/mV.
    [InlineData(25, 10, 20, -5, 800, 75, 0.5)]
    [InlineData(50, 10, 20, -5, 400, 150, 0.5)]
    [InlineData(25, 5, 25, 5, 1000, 60, -1.0)]
    [InlineData(50, 20, 10, -10, 200, 300, 0.5)]
    [InlineData(25, 10, -15, 0, 600, 100, 0)]
    public void Caliper_reads_interval_rate_and_amplitude_at_each_speed_and_gain(double speed, double gain, double dxMm, double dyMm, double ms, double rate, double mv)
    {
        var r = CaliperReading.Of(dxMm, dyMm, new PaperScale(speed, gain));
        Assert.Equal(ms, r.IntervalMs, 6);
        Assert.Equal(rate, r.RatePerMinute, 6);
        Assert.Equal(mv, r.AmplitudeMv, 6);
    }

    [Fact]
    public void A_caliper_of_no_width_gives_no_rate() => Assert.True(double.IsNaN(CaliperReading.Of(0, 3, PaperScale.Standard).RatePerMinute));

    [Theory]
    [InlineData(640, 360, 2f, false)]
    [InlineData(300, 500, 4f, false)]
    [InlineData(1000, 200, 8f, false)]
    [InlineData(900, 400, 2.5f, false)]
    // A focused lead, whose row is taller than a print's.
    [InlineData(300, 500, 2f, true)]
    [InlineData(1000, 200, 8f, true)]
    public void Zoom_keeps_the_paper_under_the_pointer_where_it_was(float px, float py, float zoom, bool focus)
    {
        var v = View();
        if (focus) v.Focus(Print.Rows[0].Panels[2].Signal);
        v.ZoomAt(640, 360, 1.6f); // start from a zoomed, moved view
        v.PanBy(-120, 40);
        var before = v.ToPaper(px, py);
        v.ZoomAt(px, py, zoom);
        Assert.Equal(zoom, v.Zoom);
        var after = v.ToPixels(before.X, before.Y);
        Assert.Equal(px, after.X, 2);
        Assert.Equal(py, after.Y, 2);
    }

    [Fact]
    public void At_zoom_1_the_print_fits_centred_and_no_zoom_or_pan_leaves_the_paper()
    {
        var v = View();
        float s = Math.Min(1280 / Print.WidthMm, 720 / Print.HeightMm);
        Assert.Equal(s, v.PixelsPerMm, 4);
        var origin = v.ToPixels(0, 0);
        Assert.Equal((1280 - Print.WidthMm * s) / 2, origin.X, 2);
        Assert.Equal((720 - Print.HeightMm * s) / 2, origin.Y, 2);

        v.PanBy(500, 500); // nothing to pan at zoom 1
        Assert.Equal(origin, v.ToPixels(0, 0));
        v.ZoomAt(0, 0, 20);
        Assert.Equal(TraceView.MaxZoom, v.Zoom);
        v.PanBy(1e6f, 1e6f);
        // The top-left corner of the zoom-1 view is as far as the view goes.
        Assert.Equal(origin.X * TraceView.MaxZoom, v.ToPixels(0, 0).X, 1);
        Assert.Equal(origin.Y * TraceView.MaxZoom, v.ToPixels(0, 0).Y, 1);
        v.ZoomAt(0, 0, 0.1f);
        Assert.Equal(TraceView.MinZoom, v.Zoom);
        Assert.Equal(origin, v.ToPixels(0, 0));
    }

    [Fact]
    public void Fifty_mm_per_second_shows_the_first_half_of_the_window_and_pans_to_the_rest()
    {
        var v = View();
        v.SetScale(PaperScale.Standard.WithSpeed(50));
        // 5 s of the 10 s window are in view; the grid (pixels per mm) stays as it was.
        Assert.Equal(Math.Min(1280 / Print.WidthMm, 720 / Print.HeightMm), v.PixelsPerMm, 4);
        float tracePx = v.ToPixels(v.Scale.TraceLeftMm, 0).X;
        Assert.InRange(v.ToPixels(v.Scale.X(TraceLayout.XOf(4.5)), 0).X, tracePx, 1280);
        Assert.True(v.ToPixels(v.Scale.X(TraceLayout.XOf(6)), 0).X > 1280);
        v.PanBy(-1e6f, 0);
        Assert.InRange(v.ToPixels(v.Scale.X(TraceLayout.XOf(9.9)), 0).X, 0, 1280);
        // Playing on, the view turns the page to keep the pen in sight.
        v.FollowPen(2);
        Assert.InRange(v.ToPixels(v.Scale.X(TraceLayout.PenX(2)), 0).X, 0, 1280);
    }

    [Fact]
    public void Lead_focus_shows_the_lead_at_the_point_alone_and_returns()
    {
        var v = View();
        // V1 is the third column of the first row: 5 to 7.5 s into the window.
        var v1 = v.ToPixels(v.Scale.X(TraceLayout.XOf(6)), Print.Rows[0].BaselineMm);
        int signal = v.SignalAt(v1.X, v1.Y);
        Assert.Equal(Print.Rows[0].Panels[2].Signal, signal);
        Assert.Equal("V1", Print.Rows[0].Panels[2].Label);
        v.ZoomAt(640, 360, 3);
        v.Focus(signal);
        Assert.True(v.HasFocus);
        Assert.Equal(TraceView.MinZoom, v.Zoom);
        var row = Assert.Single(v.Layout!.Rows);
        var panel = Assert.Single(row.Panels);
        Assert.Equal(("V1", signal, 0.0, TraceLayout.WindowSeconds), (panel.Label, panel.Signal, panel.StartSeconds, panel.EndSeconds));
        Assert.Equal(signal, v.SignalAt(100, 360));
        v.Focus(signal);
        Assert.Same(Print, v.Layout);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_focused_lead_fills_a_view_of_another_shape_at_the_gain_chosen_or_the_one_that_fits(bool gainChosen)
    {
        var v = View();
        int signal = Print.Rows[0].Panels[2].Signal;
        v.Focus(signal);
        if (gainChosen) v.SetScale(v.Scale.WithGain(40));
        double landscapeGain = v.Scale.MmPerMillivolt;
        // The other layout's view: taller than wide.
        v.SetViewport(400, 900);
        var fits = View(400, 900);
        fits.Focus(signal);
        Assert.Equal(signal, v.Layout!.FocusedSignal);
        Assert.Equal(fits.Layout!.HeightMm, v.Layout.HeightMm, 3);
        Assert.Equal(900, v.Layout.HeightMm * v.BaseScale, 9);
        Assert.Equal(gainChosen ? landscapeGain : fits.Scale.MmPerMillivolt, v.Scale.MmPerMillivolt);
        // Back to the print, at the gain it had before the focus.
        v.Focus(-1);
        Assert.Same(Print, v.Layout);
        Assert.Equal(10, v.Scale.MmPerMillivolt);
    }

    [Fact]
    public void Speed_and_gain_stretch_the_trace_about_its_start_and_each_baseline()
    {
        var s = new PaperScale(50, 20);
        Assert.Equal(s.TraceLeftMm, s.X(TraceLayout.TraceLeftMm));
        // 1 s into the window: 25 mm at 25 mm/s, 50 mm at 50 mm/s.
        Assert.Equal(s.TraceLeftMm + 50, s.X(TraceLayout.XOf(1)), 3);
        Assert.Equal(TraceLayout.XOf(1), s.LayoutX(s.X(TraceLayout.XOf(1))), 3);
        // 1 mV above a baseline at 20 mm: 10 mm at 10 mm/mV, 20 mm at 20 mm/mV.
        Assert.Equal(0f, s.Y(10, 20), 3);
        Assert.Equal("50 mm/s 20 mm/mV", s.Label);
        Assert.Same(s.Label, s.Label);
        Assert.True(s.TraceLeftMm >= 3 + s.PulseWidthMm + 1, "the calibration pulse runs into the trace");
    }
}
