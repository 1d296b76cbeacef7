using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Trace;

namespace EcgTrainer.RenderTests;

/// <summary>
/// Examining an ECG in both layouts at three window sizes each, in Portuguese (the longest texts):
/// the measurements, an RR and a QT caliper, V1 enlarged on a right bundle branch block, the delta wave of a
/// pre-excitation enlarged, 50 mm/s and 20 mm/mV, the torsades card, and the review of a finished quiz with its measurements; drawn to artifacts/render/screens/ and failing on any error line.
/// </summary>
[Collection(RenderCollection.Name)]
public sealed class ExamineScreensTests(RenderHost render)
{
    [Theory]
    [InlineData("landscape", 1280, 720)]
    [InlineData("landscape", 1000, 1000)]
    [InlineData("landscape", 3440, 1440)]
    [InlineData("portrait", 360, 800)]
    [InlineData("portrait", 405, 720)]
    [InlineData("portrait", 600, 900)]
    public void ExamineScreensDrawWithoutErrors(string layout, int width, int height)
    {
        var folder = Path.Combine(RenderHost.ArtifactsFolder, "screens");
        Directory.CreateDirectory(folder);
        var sink = new MemoryLogSink();
        render.Run(host =>
        {
            host.Resize(width, height);
            host.Start(desktop =>
            {
                var services = TestApp.Services(desktop, sink, EcgTrainerApp.FindAssets(), s => s.SetInt("disclaimer_confirmed", 1));
                var engine = EcgTrainerApp.CreateEngine(services, desktop.Renderer);
                EcgTrainerApp.Start(engine);
                return engine;
            });
            host.RunFrames(30);
            foreach (var language in Languages())
            {
                LocalizationManager.instance.changeLanguage(language);
                string name(string state) => $"examine-{language}-{layout}-{width}x{height}-{state}";
                AppManager.instance.changeSection(Section.ecg_text);
                host.RunFrames(3);

                var ex = Show(host, layout, 0);
                host.SaveScreenPng(Path.Combine(folder, name("measurements") + ".png"));
                var beats = Beats(ex);
                var strip = ex.View.Print!.Rows[^1];
                ex.View.SetCaliper(OnStrip(ex, beats[1].Fiducial, strip.BaselineMm), OnStrip(ex, beats[2].Fiducial, strip.BaselineMm));
                Redraw(host, ex);
                host.SaveScreenPng(Path.Combine(folder, name("rr-caliper") + ".png"));
                ex.ToggleMarchOut();
                Redraw(host, ex);
                host.SaveScreenPng(Path.Combine(folder, name("rr-march-out") + ".png"));
                ex.ToggleMarchOut();

                // QT on lead II of the rhythm strip, zoomed in about it: QRS onset to the end of T.
                var a = Analysis(ex);
                var qt = a.Beats[2];
                var from = OnStrip(ex, qt.QrsOnset, strip.BaselineMm);
                var to = OnStrip(ex, qt.Fiducial + a.Dominant!.TEndOffset, strip.BaselineMm);
                var mid = ex.View.ToPixels((from.X + to.X) / 2, strip.BaselineMm);
                ex.View.ZoomAt(mid.X, mid.Y, 2.5f);
                ex.View.SetCaliper(from, to);
                Redraw(host, ex);
                host.SaveScreenPng(Path.Combine(folder, name("qt-caliper-zoomed") + ".png"));
                ex.View.ClearCaliper();

                ex.NextSpeed();
                ex.NextGain();
                Redraw(host, ex);
                host.SaveScreenPng(Path.Combine(folder, name("50mms-20mmmv") + ".png"));

                // Right bundle branch block: V1 alone (rSR'), then zoomed on one complex.
                ex = Show(host, layout, 13);
                FocusLead(host, ex, "V1");
                host.SaveScreenPng(Path.Combine(folder, name("rbbb-v1-focus") + ".png"));
                var v1Beat = Analysis(ex).Beats[2].Fiducial;
                var p = ex.View.ToPixels(ex.View.Scale.X(TraceLayout.XOf(v1Beat / ex.View.Print!.SamplingFrequency)), ex.View.Layout!.Rows[0].BaselineMm);
                ex.View.ZoomAt(p.X, p.Y, 4);
                Redraw(host, ex);
                host.SaveScreenPng(Path.Combine(folder, name("rbbb-v1-zoom4") + ".png"));

                // Pre-excitation: the delta wave in V4, alone and at 8x.
                ex = Show(host, layout, 15);
                FocusLead(host, ex, "V4");
                host.SaveScreenPng(Path.Combine(folder, name("wpw-v4-focus") + ".png"));
                var d = Analysis(ex).Beats[2].Fiducial;
                var q = ex.View.ToPixels(ex.View.Scale.X(TraceLayout.XOf(d / ex.View.Print!.SamplingFrequency)), ex.View.Layout!.Rows[0].BaselineMm);
                ex.View.ZoomAt(q.X, q.Y, 6);
                Redraw(host, ex);
                host.SaveScreenPng(Path.Combine(folder, name("wpw-delta-zoom6") + ".png"));

                // Torsades de pointes: the rate around the polymorphic run, the run's own rates, the long QT of the sinus beats.
                Show(host, layout, 18);
                host.SaveScreenPng(Path.Combine(folder, name("torsades-measurements") + ".png"));

                // The review of a finished quiz: a question's ECG with its measurements and the tools.
                ReviewQuestion(host, layout, 2);
                host.SaveScreenPng(Path.Combine(folder, name("quiz-review") + ".png"));
                if (layout == "portrait")
                {
                    Click(host, "Tab_Measures_ver");
                    WaitForMeasurements(host, "VideoPlayer_quizz");
                    host.SaveScreenPng(Path.Combine(folder, name("quiz-review-measurements") + ".png"));
                }
            }
            return 0;
        });
        Assert.Empty(sink.Errors);
    }

    // Portuguese has the longest texts; ECGTRAINER_EXAMINE_LANGUAGES="german,french" draws those instead.
    private static IEnumerable<Language> Languages()
    {
        var asked = Environment.GetEnvironmentVariable("ECGTRAINER_EXAMINE_LANGUAGES");
        if (string.IsNullOrWhiteSpace(asked)) return [Language.port];
        return asked.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Enum.Parse<Language>);
    }

    private static TraceExaminer Show(EcgTrainer.Desktop.DesktopHost host, string layout, int ecg)
    {
        if (layout == "landscape") { VideoController_hor.instance.changeClip(ecg); VideoController_hor.instance.playVideo(); }
        else { VideoController.instance.changeClip(ecg); VideoController.instance.playVideo(); }
        var player = host.Engine!.Find(layout == "landscape" ? "VideoPlayer_hor" : "VideoPlayer")!.GetComponent<VideoPlayer>()!;
        _ = player.Clip!.Content;
        var table = host.Engine.Scene!.Roots.SelectMany(r => r.SelfAndDescendants()).Select(o => o.GetComponent<MeasurementTable>())
            .First(t => t is not null && t.Owner.ActiveInHierarchy)!;
        table.measurements!.Request(player.Clip).Wait();
        // A whole sweep on the paper, then held there.
        player.Frame = (long)player.FrameCount - 1;
        player.Pause();
        host.RunFrames(4);
        return player.Owner.GetComponent<TraceExaminer>()!;
    }

    // Answers all ten questions (the first title each time), then taps the result of question <paramref name="question"/>.
    private static void ReviewQuestion(EcgTrainer.Desktop.DesktopHost host, string layout, int question)
    {
        AppManager.instance.changeSection(Section.training);
        host.RunFrames(3);
        bool landscape = layout == "landscape";
        for (int i = 0; i < EcgTrainer.Quiz.Quizz.QuestionCount; i++)
        {
            Click(host, landscape ? "Button_Answer_hor" : "Button_Answer_ver");
            if (landscape) EcgTrainer.Quiz.Quizz_Manager_hor.instance.SetTempAnswer(0);
            else EcgTrainer.Quiz.Quizz_Manager.instance.SetTempAnswer(0);
            Click(host, landscape ? "Button_Confirm_hor" : "Button_Confirm_ver");
        }
        Click(host, (landscape ? "Result_hor_" : "Result_ver_") + (question + 1));
        var player = WaitForMeasurements(host, landscape ? "VideoPlayer_hor" : "VideoPlayer_quizz");
        player.Frame = (long)player.FrameCount - 1;
        player.Pause();
        host.RunFrames(4);
    }

    private static VideoPlayer WaitForMeasurements(EcgTrainer.Desktop.DesktopHost host, string playerName)
    {
        var player = host.Engine!.Find(playerName)!.GetComponent<VideoPlayer>()!;
        _ = player.Clip!.Content;
        foreach (var t in host.Engine.Scene!.Roots.SelectMany(r => r.SelfAndDescendants()).Select(o => o.GetComponent<MeasurementTable>()))
            if (t is not null && t.player == player) t.measurements!.Request(player.Clip).Wait();
        host.RunFrames(2);
        return player;
    }

    private static void Click(EcgTrainer.Desktop.DesktopHost host, string name)
    {
        host.Engine!.Find(name)!.GetComponent<EcgTrainer.Platform.UI.Button>()!.Click();
        host.RunFrames(2);
    }

    private static void Redraw(EcgTrainer.Desktop.DesktopHost host, TraceExaminer ex) => host.RunFrames(2);

    private static void FocusLead(EcgTrainer.Desktop.DesktopHost host, TraceExaminer ex, string lead)
    {
        var print = ex.View.Print!;
        for (int r = 0; r < print.Rows.Count; r++)
            foreach (var panel in print.Rows[r].Panels)
                if (panel.Label == lead)
                {
                    var px = ex.View.ToPixels(ex.View.Scale.X(TraceLayout.XOf((panel.StartSeconds + panel.EndSeconds) / 2)), print.Rows[r].BaselineMm);
                    ex.FocusAt(ex.ToScreen(px.X, px.Y));
                    host.RunFrames(2);
                    Assert.Equal(lead, ex.View.Layout!.LeadLabels[0].Text);
                    return;
                }
        throw new InvalidOperationException("no lead " + lead);
    }

    private static EcgAnalysis Analysis(TraceExaminer ex) => EcgAnalyzer.Analyze(ex.View.Print!.Record);

    private static IReadOnlyList<BeatMeasurement> Beats(TraceExaminer ex) => Analysis(ex).Beats;

    // A point of the rhythm strip (lead II over the whole window) at a sample of the first window, on the trace.
    private static TracePoint OnStrip(TraceExaminer ex, int sample, float baselineMm)
    {
        var rec = ex.View.Print!.Record;
        var ii = rec.Signals.First(s => s.Description.Trim() == "II");
        float y = baselineMm - (float)(ii.ToPhysical(sample) * 10);
        var scale = ex.View.Scale;
        return new TracePoint(scale.X(TraceLayout.XOf(sample / rec.SamplingFrequency)), scale.Y(y, baselineMm));
    }
}
