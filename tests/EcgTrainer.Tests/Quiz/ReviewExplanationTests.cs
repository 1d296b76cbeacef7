/*
 * Checks what the review of a finished quiz adds to a question: its written explanation and the
 * findings marked on its trace. Each test answers all questions with the content index from the
 * quiz data, then taps result buttons and reads the text or the trace view. The marks are measured
 * on a worker, so the test keeps running frames until they arrive. Both layouts are covered, with
 * practice quizzes in both tests.
 */
using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Quiz.QuizDriver;

namespace EcgTrainer.Tests.Quiz;

public sealed class ReviewExplanationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheReviewExplainsTheQuestionItReplaysAPracticeVariantToo(bool portrait)
    {
        using var app = Start(portrait);
        Enter(app, Section.training);
        app.Tap(portrait ? "Canvas_Vertical/TopBar_ver/ProgressButtons_ver/Button_Practice_ver" : "Canvas_Horizontal/TopBar_hor/ProgressButtons_hor/Button_Practice_hor");
        for (int q = 0; q < EcgTrainer.Quiz.Quizz.QuestionCount; q++)
        {
            // The right title comes from the quiz data and not from the clip on the player, so the
            // answer does not depend on finding a practice variant's clip in the catalogue.
            Answer(app, EcgTrainer.Quiz.Quizz_Data_Manager.instance.GetContentIndex());
            app.Frames(2);
        }
        app.Tap(ResultButton(app, 3));
        int ecg = EcgTrainer.Quiz.Quizz_Data_Manager.instance.GetContentIndex(3);
        string explanation = Ecg_Text_Data.instance.ecg_content[ecg];
        if (portrait)
        {
            // Portrait keeps the explanation behind a tab, under the bold title, so the text is
            // searched for within the whole; landscape starts with it.
            app.Tap("Tab_Info_ver");
            Assert.Contains(explanation, app.Text("ExplanationText_ver"));
            Assert.StartsWith("<b>" + Title(ecg), app.Text("ExplanationText_ver"));
            return;
        }
        app.Tap("Button_Info_hor");
        // A case goes on with its story after the explanation.
        Assert.StartsWith(explanation, app.Text("InfoText_hor"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void TheReviewedQuestionsTraceMarksItsFindingsAndTheNextQuizsQuestionsNone(bool portrait, bool practice)
    {
        using var app = Start(portrait);
        Enter(app, Section.training);
        if (practice) app.Tap(portrait ? "Canvas_Vertical/TopBar_ver/ProgressButtons_ver/Button_Practice_ver" : "Canvas_Horizontal/TopBar_hor/ProgressButtons_hor/Button_Practice_hor");
        for (int q = 0; q < EcgTrainer.Quiz.Quizz.QuestionCount; q++) Answer(app, EcgTrainer.Quiz.Quizz_Data_Manager.instance.GetContentIndex());
        // Fetched once and used for every question: the same view is expected to change its
        // findings as the clip changes.
        var view = Player(app).Owner.GetComponent<EcgTrainer.Ecg.TraceExaminer>()!.View;
        EcgTrainer.Signals.Trace.FindingMarks? first = null;
        // Two questions of two ECGs with beats to mark (ventricular fibrillation and asystole have none).
        var questions = EcgTrainer.Quiz.Quizz_Data_Manager.instance.currentQuizz!.questions;
        // Different ECGs are needed because the wait below looks for findings that differ from the
        // first question's.
        foreach (int position in Enumerable.Range(0, questions.Length).Where(p => questions[p].questionIndex is not (19 or 20)).DistinctBy(p => questions[p].questionIndex).Take(2))
        {
            app.Tap(ResultButton(app, position));
            // Drawn, as the screen draws it; then measured on a worker.
            _ = Player(app).Clip!.Content;
            // Runs a frame at each check, for up to 20 seconds. For the second question, marks
            // still left from the first do not end the wait.
            Assert.True(SpinWait.SpinUntil(() => { app.Frames(); return view.Findings is { Count: > 0 } f && f != first; }, TimeSpan.FromSeconds(20)), $"question {position + 1}'s trace has no marks");
            Assert.Contains(view.Findings!.Marks.ToArray(), m => m.Kind == EcgTrainer.Signals.Trace.FindingKind.QrsOnset);
            first = view.Findings;
        }
        // A new quiz's first question is to be answered: nothing on its trace.
        app.Tap(portrait ? "Canvas_Vertical/TopBar_ver/ProgressButtons_ver/Button_Practice_ver" : "Canvas_Horizontal/TopBar_hor/ProgressButtons_hor/Button_Practice_hor");
        app.Frames(3);
        // Null, not just empty: the marks of the last review must be gone, as they would hint at
        // the answer.
        Assert.Null(view.Findings);
    }
}
