using EcgTrainer.Core;
using EcgTrainer.Desktop;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;
using EcgTrainer.Progress;
using EcgTrainer.Quiz;

namespace EcgTrainer.RenderTests;

/// <summary>
/// Three practice sessions played through each layout's buttons, answered wrong with a look-alike where there is one,
/// then the feedback and the progress view drawn to artifacts/render/progress/ at the smallest, the usual and the
/// largest window of each layout, in the languages whose texts run longest; fails on any error line.
/// </summary>
[Collection(RenderCollection.Name)]
public sealed class ProgressScreensTests(RenderHost render)
{
    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 1000, 1000 }, { 3440, 1440 }, { 360, 800 }, { 405, 720 }, { 600, 900 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void PracticeFeedbackAndProgressDrawInEveryWindowShape(int width, int height)
    {
        string layout = width >= height ? "landscape" : "portrait", suffix = width >= height ? "_hor" : "_ver";
        var folder = Path.Combine(RenderHost.ArtifactsFolder, "progress");
        Directory.CreateDirectory(folder);
        var sink = new MemoryLogSink();
        int points = render.Run(host =>
        {
            host.Resize(width, height);
            TestApp.StartApp(host, sink);
            host.RunFrames(30);
            AppManager.instance.changeSection(Section.training);
            host.RunFrames(5);
            for (int session = 0; session < 3; session++)
            {
                Click(host, "Button_Practice" + suffix);
                host.RunFrames(3);
                for (int q = 0; q < Quizz.QuestionCount; q++) Answer(host, layout, folder, $"{width}x{height}", session == 0 && q < 4);
            }
            foreach (var language in new[] { Language.german, Language.french, Language.english })
            {
                LocalizationManager.instance.changeLanguage(language);
                EcgTrainerApp.Messages(host.Engine!)!.card?.SetActive(false);
                Click(host, "Button_Progress" + suffix);
                host.RunFrames(10);
                host.SaveScreenPng(Path.Combine(folder, $"{width}x{height}-{language}-progress.png"));
                Click(host, "Button_Progress" + suffix);
                host.RunFrames(3);
            }
            return host.Engine!.Scene!.Roots.SelectMany(r => r.SelfAndDescendants())
                .Where(o => o.Name.StartsWith("Point_", StringComparison.Ordinal) && o.ActiveSelf && o.Path.Contains("Progress" + suffix, StringComparison.Ordinal)).Count();
        });
        Assert.Empty(sink.Errors);
        Assert.Equal(3, points);
    }

    // A look-alike's title where the ECG has one, so the feedback shows how to tell them apart; else the right title.
    private static void Answer(DesktopHost host, string layout, string folder, string size, bool save)
    {
        var data = Quizz_Data_Manager.instance;
        // The student goes on from the last answer's feedback with the answer button's "Next", and the next question's ECG plays.
        if (data.model.Quiz.HeldQuestion is not null) Click(host, "Button_Answer" + (layout == "landscape" ? "_hor" : "_ver"));
        var question = data.GetCurrrentQuestion();
        int e = question.questionIndex;
        int answer = Enumerable.Range(0, Quizz.EcgCount).FirstOrDefault(a => a != e && PracticeFeedback.LookAlikeKey(e, a) is not null, e);
        // Let the variant draw and its hallmark be measured, as a user watching it would.
        for (int i = 0; i < 200 && question.variant?.Hallmark is null; i++) host.RunFrames(2);
        if (layout == "landscape")
        {
            Quizz_Manager_hor.instance.SetTempAnswer(answer);
            host.Engine!.Scene!.Roots.SelectMany(r => r.SelfAndDescendants()).Select(o => o.GetComponent<Button_Answer_Confirm_hor>()).First(c => c is not null)!.ConfirmAnswer();
        }
        else
        {
            Quizz_Manager.instance.SetTempAnswer(answer);
            host.Engine!.Scene!.Roots.SelectMany(r => r.SelfAndDescendants()).Select(o => o.GetComponent<Button_Answer_Confirm_ver>()).First(c => c is not null)!.ConfirmAnswer();
        }
        host.RunFrames(4);
        if (save) host.SaveScreenPng(Path.Combine(folder, $"{size}-feedback-{data.GetCurrentQuestionIndex()}.png"));
    }

    private static void Click(DesktopHost host, string name) =>
        host.Engine!.Scene!.Roots.SelectMany(r => r.SelfAndDescendants()).First(o => o.Name == name).GetComponent<Button>()!.Click();
}
