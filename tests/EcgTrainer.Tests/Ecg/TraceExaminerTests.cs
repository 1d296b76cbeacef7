/*
 * Drives the trace examiner through taps, drags, wheel and keys, then reads the outcome from its
 * view, the tool buttons' labels and the measurements card. Most tests start from Showing, which
 * opens an ECG, reads its samples and pauses it, so that the print is laid out before a pointer
 * position is worked out. LeadPoint and ScreenOf turn a row and a time on the paper into the
 * screen point to press. The card tests go through Figures, which waits for the measurement before
 * reading the text. Expected figures come mostly from the measured summary itself, not from fixed
 * numbers.
 */
using System.Globalization;
using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.UI;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Tests.Harness;
using EcgTrainer.Tests.Quiz;
using static EcgTrainer.Tests.Ecg.EcgDriver;

namespace EcgTrainer.Tests.Ecg;

/// <summary>Zoom, pan, lead focus, calipers, paper speed and the measurements card, driven with the pointer and keys.</summary>
public class TraceExaminerTests
{
    private const string HorExaminer = VidGo + "/VideoPlayer_hor";
    private const string HorTools = VidGo + "/Tools_hor";

    /// <summary>Landscape with ECG <paramref name="ecg"/> shown and its samples read (a renderer would read them at the first frame).</summary>
    private static (AppHarness App, TraceExaminer Examiner) Showing(int ecg, bool portrait = false)
    {
        // The app is handed to the caller, who must dispose it; the tests do so with a using on
        // the returned value.
        var app = Start(portrait);
        Enter(app, portrait ? Section.ecg_text : Section.ecg_text);
        if (portrait)
        {
            // Portrait sets the clip on the controller directly, which spares opening and closing
            // the side menu that holds its titles.
            VideoController.instance.changeClip(ecg);
            VideoController.instance.playVideo();
        }
        else TapEntry(app, TitleList, ecg);
        var player = portrait ? VerPlayer(app) : HorPlayer(app);
        _ = player.Clip!.Content;
        // Paused, the view shows the whole page, so positions computed from the print do not move
        // with the playing frame.
        player.Pause();
        app.Frames(2);
        var examiner = player.Owner.GetComponent<TraceExaminer>()!;
        // LeadPoint reads the rows of the print, so it must exist before any test asks for a
        // point.
        Assert.NotNull(examiner.View.Print);
        return (app, examiner);
    }

    /// <summary>
    /// Goes from paper millimetres to the view's pixels, then to the screen. ToTarget followed by
    /// ToPaper is the way back, as the wheel test uses it.
    /// </summary>
    private static Vector2 ScreenOf(TraceExaminer ex, float xMm, float yMm)
    {
        var p = ex.View.ToPixels(xMm, yMm);
        return ex.ToScreen(p.X, p.Y);
    }

    /// <summary>
    /// The time is first placed on the layout and then passed through the current scale, so a point
    /// must be taken again after a change of paper speed. The row is always one of the print's,
    /// even while a lead is shown alone.
    /// </summary>
    private static Vector2 LeadPoint(TraceExaminer ex, int row, double secondsInWindow) =>
        ScreenOf(ex, ex.View.Scale.X(TraceLayout.XOf(secondsInWindow)), ex.View.Print!.Rows[row].BaselineMm);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Double_click_on_V1_shows_V1_alone_and_again_returns_to_the_print(bool portrait)
    {
        var (app, ex) = Showing(13, portrait);
        using var _ = app;
        var v1 = LeadPoint(ex, 0, 6);
        // Each tap takes three frames, so the two presses fall 3/60 s = 50 ms apart and count as a
        // double click.
        app.TapAt(v1).TapAt(v1);
        var lead = Assert.Single(ex.View.Layout!.LeadLabels);
        Assert.Equal("V1", lead.Text);
        // The lead fills the view both ways, at a gain above the print's that its waves and its pulse still fit.
        var v = ex.View;
        // Millimetres times BaseScale give pixels, so the lead's paper must match the view within
        // 2 % in height, and below in width.
        Assert.Equal(v.Height, v.Layout!.HeightMm * v.BaseScale, 0.02 * v.Height);
        Assert.Equal(v.Width, v.Layout.WidthMm * v.BaseScale, 0.02 * v.Width);
        Assert.True(v.Scale.MmPerMillivolt > 10, $"V1 drawn at {v.Scale.MmPerMillivolt} mm/mV");
        // Its own pulse, 1 mV at that gain, inside the paper.
        float baseline = v.Layout.Rows[0].BaselineMm;
        // Y grows downwards, so the smallest Y is the top of the pulse. With a baseline at 30 mm
        // and 20 mm/mV it must lie between 0 and 10.01: at least 1 mV tall, yet not above the
        // paper's edge.
        Assert.InRange(v.Scale.Y(Assert.Single(v.Layout.CalibrationPulses).Min(p => p.Y), baseline), 0, baseline - (float)v.Scale.MmPerMillivolt + 0.01f);

        app.TapAt(v1).TapAt(v1);
        // Leaving the focus must bring back the very same print object, not a new layout that
        // merely looks like it.
        Assert.Same(ex.View.Print, ex.View.Layout);
        Assert.Equal(10, ex.View.Scale.MmPerMillivolt);
        // Two clicks further apart in time are two clicks.
        app.TapAt(v1).Advance(1).TapAt(v1);
        Assert.False(ex.View.HasFocus);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void Paused_or_asked_for_the_whole_page_shows()
    {
        var (app, ex) = Showing(0);
        using var _ = app;
        var player = HorPlayer(app);
        Assert.True(ex.View.WholePage);
        player.Play();
        app.Frames();
        Assert.False(ex.View.WholePage);
        // The button asks for the whole page while the clip runs on, so playing alone does not
        // decide what shows.
        app.Tap(HorTools + "/WholePage");
        Assert.True(ex.View.WholePage);
        Assert.True(player.IsPlaying);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void Opening_the_ecg_again_starts_on_the_whole_print()
    {
        var (app, ex) = Showing(13);
        using var _ = app;
        var v1 = LeadPoint(ex, 0, 6);
        app.TapAt(v1).TapAt(v1);
        Assert.True(ex.View.HasFocus);
        // The same title is tapped again: even without a change of ECG, opening it has to drop the
        // focus and the raised gain.
        TapEntry(app, TitleList, 13);
        app.Frames(2);
        Assert.False(ex.View.HasFocus);
        Assert.Equal(PaperScale.Standard, ex.View.Scale);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void Wheel_zooms_about_the_pointer_and_a_drag_then_pans()
    {
        var (app, ex) = Showing(0);
        using var _ = app;
        var at = LeadPoint(ex, 1, 3.3);
        // Remembers which spot of the paper lies under the pointer; after the zoom that spot must
        // still map to the same screen point, within half a pixel.
        var paper = ex.View.ToPaper(ex.ToTarget(at).X, ex.ToTarget(at).Y);
        app.Wheel(at, 3);
        Assert.Equal(MathF.Pow(TraceView.ZoomStep, 3), ex.View.Zoom, 3);
        var still = ScreenOf(ex, paper.X, paper.Y);
        Assert.True(Vector2.Distance(at, still) < 0.5f, $"the paper under the pointer moved to {still}");
        // Zoomed in, the caliper tool is off, which is why the next drag pans instead of
        // measuring.
        Assert.False(ex.CaliperTool);

        app.Drag(at, at + new Vector2(-100, 0));
        Assert.False(ex.View.HasCaliper);
        // The paper should follow the 100 px drag to the left; 80 px is demanded, which leaves
        // some slack.
        Assert.True(ScreenOf(ex, paper.X, paper.Y).X < at.X - 80, "the drag did not pan");

        // Four steps out against three notches in, so the last one runs into the lower limit,
        // where the caliper tool comes back.
        app.Press(Key.Minus).Press(Key.Minus).Press(Key.Minus).Press(Key.Minus);
        Assert.Equal(TraceView.MinZoom, ex.View.Zoom);
        Assert.True(ex.CaliperTool);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// The second value is 1000 ms divided by the paper speed: 25 mm/s gives 40 ms per mm, 50 mm/s
    /// gives 20. The first is one more than the number of taps on the speed button.
    /// </summary>
    [Theory]
    [InlineData(1, 40.0)]
    [InlineData(2, 20.0)]
    public void A_caliper_drag_reads_the_interval_at_the_paper_speed(int speedTaps, double msPerMm)
    {
        var (app, ex) = Showing(0);
        using var _ = app;
        for (int i = 1; i < speedTaps; i++) app.Tap(HorTools + "/PaperSpeed");
        // Holds for the two cases given: no tap leaves 25 mm/s, one tap makes it 50.
        Assert.Equal(25.0 * (speedTaps), ex.View.Scale.MmPerSecond);
        // Taken after the speed is set, because the point depends on the scale in force.
        var a = LeadPoint(ex, 3, 1);
        var b = a + new Vector2(150, -40);
        app.Drag(a, b);
        Assert.True(ex.View.HasCaliper);
        // Subtracting the mapped origin from the mapped point (1, 0) cancels the target's offset
        // and leaves only the size of one screen pixel, here in millimetres.
        float mmPerScreenPx = 1 / ex.View.PixelsPerMm * ex.ToTarget(new Vector2(1, 0)).X - 1 / ex.View.PixelsPerMm * ex.ToTarget(Vector2.Zero).X;
        var r = ex.View.Reading;
        // At 0.2 mm per pixel, for example, 150 px are 30 mm: 1200 ms at 25 mm/s, a rate of 50 per
        // minute.
        Assert.Equal(150 * mmPerScreenPx * msPerMm, r.IntervalMs, 0.5);
        Assert.Equal(60000 / r.IntervalMs, r.RatePerMinute, 6);
        // The gain is still 10 mm/mV, so one millimetre is 0.1 mV; the drag went 40 px up.
        Assert.Equal(40 * mmPerScreenPx * 0.1, r.AmplitudeMv, 0.01);

        // Its right line can be taken and moved; march-out repeats it; a click beside it removes it.
        app.Drag(b, b + new Vector2(50, 0));
        // The left line stayed where it was, so the span is now 150 + 50 = 200 px.
        Assert.Equal(200 * mmPerScreenPx * msPerMm, ex.View.Reading.IntervalMs, 0.5);
        app.Tap(HorTools + "/MarchOut");
        Assert.True(ex.View.MarchOut);
        // The click lands 60 px left of the left line, outside the caliper. The second's wait
        // keeps it from pairing with the next press as a double click.
        app.TapAt(a + new Vector2(-60, 0)).Advance(1);
        Assert.False(ex.View.HasCaliper);
        app.Drag(a, b);
        app.Press(Key.Escape);
        Assert.False(ex.View.HasCaliper);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void Speed_and_gain_buttons_step_round_their_values_and_show_them()
    {
        var (app, ex) = Showing(0);
        using var _ = app;
        Assert.Equal("25<br>mm/s", app.Text(HorTools + "/PaperSpeed/Text"));
        // Values printed on the paper take the language's decimal mark, as the card's figures do (German: a comma).
        Assert.Equal(',', ex.View.DecimalMark);
        app.Tap(HorTools + "/PaperSpeed");
        Assert.Equal("50<br>mm/s", app.Text(HorTools + "/PaperSpeed/Text"));
        foreach (var (gain, text) in new[] { (20.0, "20<br>mm/mV"), (5.0, "5<br>mm/mV"), (10.0, "10<br>mm/mV") })
        {
            app.Tap(HorTools + "/Gain");
            Assert.Equal(gain, ex.View.Scale.MmPerMillivolt);
            Assert.Equal(text, app.Text(HorTools + "/Gain/Text"));
        }
        // Another ECG starts on the standard paper.
        TapEntry(app, TitleList, 3);
        app.Frames(2);
        // The gain has already come round to 10, but the speed is still 50 mm/s, so it is the
        // speed that has to be reset here.
        Assert.Equal(PaperScale.Standard, ex.View.Scale);
    }

    /// <summary>
    /// Needs an ECG to be chosen, since it takes the player's clip. It blocks until that clip is
    /// measured, then runs two frames so that the card can take the figures in.
    /// </summary>
    private static string Figures(AppHarness app, string holder)
    {
        var table = app.Get<MeasurementTable>(holder);
        table.measurements!.Request(table.player!.Clip!).Wait();
        app.Frames(2);
        return table.figures!.Text;
    }

    [Fact]
    public void Measurements_card_shows_the_figures_of_the_ecg_and_not_measurable_for_fibrillation()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        TapEntry(app, TitleList, 0);
        string text = Figures(app, VidGo + "/Measurements_hor");
        var table = app.Get<MeasurementTable>(VidGo + "/Measurements_hor");
        var s = table.measurements!.Get(table.player!.Clip!)!;
        // The texts below are built from this same summary, so the range is what ties the rate to
        // a plausible value.
        Assert.InRange(s.VentricularRate, 65, 80);
        Assert.Contains($"{Math.Round(s.VentricularRate):0}/min", text);
        Assert.Contains($"QRS</b> {Math.Round(s.QrsMs):0} ms", text);
        // German texts call the interval PQ.
        Assert.Contains($"<b>PQ</b> {Math.Round(s.PrMs):0} ms", text);
        Assert.Contains($"+{Math.Round(s.AxisDegrees):0}\u00b0", text);
        Assert.True(app.Shown(VidGo + "/Measurements_hor/MeasurementCard/MeasuredScroll/Measured"));
        // ST map under its heading: a cell keeps its lead and adds its value while the pointer is on it, and the
        // heading reads both in mV (German: a decimal comma).
        var v2 = app.Obj(VidGo + "/Measurements_hor/MeasurementCard/MeasuredScroll/Measured/StMap/St_V2");
        var heading = app.Obj(VidGo + "/Measurements_hor/MeasurementCard/MeasuredScroll/Measured/StHeading").GetComponent<TextLabel>()!;
        Assert.Equal("<b>ST bei J+60 ms</b>", heading.Text);
        Assert.Equal("<b>V2</b>", v2.FindChild("Text")!.GetComponent<TextLabel>()!.Text);
        app.PointerTo(v2.Rect.ScreenRect.Center);
        Assert.Matches(@"^<b>V2</b> [+-]?0,0\d$", v2.FindChild("Text")!.GetComponent<TextLabel>()!.Text);
        Assert.Matches(@"^<b>ST bei J\+60 ms</b> \u00b7 V2: [+-]?0,0\d mV$", heading.Text);
        app.PointerTo(new Vector2(1, 1));
        Assert.Equal("<b>ST bei J+60 ms</b>", heading.Text);

        TapEntry(app, TitleList, 22);
        // Called only for its wait: the map's marks depend on the new ECG's measurement.
        Figures(app, VidGo + "/Measurements_hor");
        app.PointerTo(v2.Rect.ScreenRect.Center + new Vector2(1, 0));
        Assert.True(v2.FindChild("Mark")!.ActiveSelf, "anterior STEMI: V2 not marked raised");

        // Torsades: the sinus beats' rate and long QT, and the polymorphic run with its own rates, not one mean over both.
        var loc = app.Get<EcgTrainer.Localization.LocalizationManager>("LocalizationManager");
        TapEntry(app, TitleList, 18);
        text = Figures(app, VidGo + "/Measurements_hor");
        s = table.measurements!.Get(table.player!.Clip!)!;
        var run = s.Run!;
        Assert.StartsWith($"<b>{loc.GetLocalizedValue("ui_rate")}</b> {Math.Round(s.VentricularRate):0}/min {loc.GetLocalizedValue("ui_outside_run")} \u00b7 " +
            $"<b>{loc.GetLocalizedValue("ui_run")}</b> {loc.Fill("ui_run_beats", run.Beats.ToString(CultureInfo.InvariantCulture))}, " +
            $"{Math.Round(run.SlowestRate):0}\u2013{Math.Round(run.FastestRate):0}/min, {loc.GetLocalizedValue("ui_polymorphic")}<br>", text);
        Assert.Contains($"QT</b> {Math.Round(s.QtMs):0} ms", text);
        Assert.DoesNotContain(loc.GetLocalizedValue("ui_irregular"), text);

        TapEntry(app, TitleList, 19);
        Assert.Contains(loc.GetLocalizedValue("ui_not_measurable") + " (" + loc.GetLocalizedValue("ui_why_fibrillation") + ")", Figures(app, VidGo + "/Measurements_hor"));

        // A ventricular tachycardia has no QTc, and the card says why; complete block's PR reads variable.
        TapEntry(app, TitleList, 17);
        text = Figures(app, VidGo + "/Measurements_hor");
        Assert.Contains("<b>QTc</b> " + loc.GetLocalizedValue("ui_not_measurable") + " (" + loc.GetLocalizedValue("ui_why_ventricular") + ")", text);
        Assert.DoesNotContain("Bazett", text);
        TapEntry(app, TitleList, 12);
        Assert.Contains("<b>PQ</b> " + loc.GetLocalizedValue("ui_variable"), Figures(app, VidGo + "/Measurements_hor"));
        // A fault in the analysis is named as such, never passed off as a record without figures.
        Assert.Contains(loc.GetLocalizedValue("ui_not_measurable") + " (" + loc.GetLocalizedValue("ui_why_failed") + ")", MeasurementTable.Text(MeasurementSummary.Failed));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void While_a_question_is_open_the_measurements_hide_and_zoom_stays()
    {
        using var app = QuizDriver.Start();
        QuizDriver.Enter(app, Section.training);
        app.Frames(2);
        Assert.False(app.Shown(VidGo + "/Measurements_hor/MeasurementCard/MeasuredScroll/Measured"));
        Assert.True(app.Shown(VidGo + "/Measurements_hor/MeasurementCard/QuizNote"));
        var ex = app.Get<TraceExaminer>(HorExaminer);
        // Reads the samples before zooming, as Showing does, since no renderer does it here.
        _ = QuizDriver.Player(app).Clip!.Content;
        app.Frames(2);
        app.Tap(HorTools + "/ZoomIn");
        Assert.True(ex.View.Zoom > 1);

        // Ten right answers take the quiz past its open questions, after which the figures may
        // show again.
        for (int q = 0; q < 10; q++) QuizDriver.AnswerRight(app);
        app.Frames(2);
        Assert.True(app.Shown(VidGo + "/Measurements_hor/MeasurementCard/MeasuredScroll/Measured"));
        Assert.Empty(app.Errors);
    }
}
