/*
 * Walks one reading from start to finish inside a single render.Run job, once per language, saving
 * a picture before and after each step is checked. The order matters: the clip is chosen and moved
 * to its end, the reading is started for it, the key is awaited, and only then are the steps
 * answered, checked and advanced. The pictures are not compared with references; the test fails on
 * a failed assertion, an exception or an error in the log sink. Both languages run in the same
 * app, so each pass closes what it opened.
 */
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;
using EcgTrainer.Reading;

namespace EcgTrainer.RenderTests;

/// <summary>
/// A reading of the anterior infarction in German and Spanish at a desktop, a full-HD and a phone shape: each step's
/// card before and after it is checked, with its marks on the trace, and the finished reading; drawn to
/// artifacts/render/reading/ and failing on any error line.
/// </summary>
[Collection(RenderCollection.Name)]
public sealed class ReadingScreensTests(RenderHost render)
{
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    public void EveryStepOfAReadingDrawsWithoutErrors(int width, int height)
    {
        var folder = Path.Combine(RenderHost.ArtifactsFolder, "reading");
        Directory.CreateDirectory(folder);
        var sink = new MemoryLogSink();
        // Decides which layout's objects are looked up by name below: 720x1280 uses the portrait
        // ones, the other two sizes the "_hor" ones.
        bool landscape = width >= height;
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
            foreach (var language in new[] { Language.german, Language.spanish })
            {
                LocalizationManager.instance.changeLanguage(language);
                AppManager.instance.changeSection(Section.ecg_text);
                host.RunFrames(3);
                // Chosen as a title tap chooses it: into the watched ECG, which the layout shown plays.
                AppManager.instance.model.Ecg.Choose(VideoData.instance.videos[22], playing: true, open: true);
                host.RunFrames(3);
                var player = host.Engine!.Find(landscape ? "VideoPlayer_hor" : "VideoPlayer")!.GetComponent<VideoPlayer>()!;
                // Read only for the getter's effect, before the frame count is used.
                _ = player.Clip!.Content;
                // Frames count from 0, so this is the last one; pausing there keeps the picture
                // still while the steps are drawn.
                player.Frame = (long)player.FrameCount - 1;
                player.Pause();
                host.RunFrames(4);
                Assert.True(AppManager.instance.model.Readings.StartFor(player.Clip));
                var s = AppManager.instance.model.Readings.Current!;
                // The key may arrive some time after the start. This waits up to 500 rounds of 10
                // ms, about 5 s plus the frames' own time, and keeps the host running meanwhile;
                // the assertion after it turns a timeout into a failure.
                for (int i = 0; i < 500 && s.Key is null; i++) { Thread.Sleep(10); host.RunFrames(1); }
                Assert.NotNull(s.Key);
                string name(string state) => $"reading-{language}-{width}x{height}-{state}";
                for (int step = 0; step < ReadingSession.StepCount; step++)
                {
                    // 22 is the index of the ECG chosen above and 4 is a second diagnosis beside
                    // it. Only this step and the rate get an answer; the others are checked as
                    // they stand.
                    if (s.Step == ReadingStep.Diagnosis) s.Answers.Diagnoses.AddRange([22, 4]);
                    if (s.Step == ReadingStep.Rate) s.Answers.RatePerMinute = 80;
                    host.RunFrames(3);
                    host.SaveScreenPng(Path.Combine(folder, name($"{step + 1}-{s.Step}") + ".png"));
                    // Null when the clip's content is not a trace layout; the check is then made
                    // without a source.
                    var source = player.Clip.Content is EcgTrainer.Signals.Trace.TraceLayout l ? l.Source : null;
                    AppManager.instance.model.Readings.Check(source);
                    host.RunFrames(3);
                    host.SaveScreenPng(Path.Combine(folder, name($"{step + 1}-{s.Step}-checked") + ".png"));
                    // Comes after both pictures, because their names and contents depend on the
                    // current step.
                    AppManager.instance.model.Readings.Next();
                }
                host.RunFrames(3);
                host.SaveScreenPng(Path.Combine(folder, name("7-finished") + ".png"));
                // Closed before the section changes, so the next language starts a reading of its
                // own.
                AppManager.instance.model.Readings.Close();

                // The progress view with the readings' share right per step.
                AppManager.instance.changeSection(Section.training);
                host.RunFrames(3);
                host.Engine.Find(landscape ? "Button_Progress_hor" : "Button_Progress_ver")!.GetComponent<EcgTrainer.Platform.UI.Button>()!.Click();
                host.RunFrames(3);
                host.SaveScreenPng(Path.Combine(folder, name("8-progress") + ".png"));
                // The same button is clicked a second time to leave the progress view before the
                // next language's pass.
                host.Engine.Find(landscape ? "Button_Progress_hor" : "Button_Progress_ver")!.GetComponent<EcgTrainer.Platform.UI.Button>()!.Click();
            }
        });
        Assert.Empty(sink.Errors);
    }
}
