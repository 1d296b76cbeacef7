using EcgTrainer.Ecg;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>
/// What the two layouts' results of a finished quiz share: a result picture per question, the summary, and a tapped
/// result reviewing its question (caption, the answer given, its clip in the layout's player). The layouts differ in
/// their quiz flow, player, caption label and what the results hide.
/// </summary>
public abstract class QuizResultsMenu : Component
{
    [SetInScene] public SceneObject?[] finishedButtons = new SceneObject?[Quizz.QuestionCount];
    [SetInScene] public SceneObject? menuFinished;
    [SetInScene] public Picture? correctSprite;
    [SetInScene] public Picture? wrongSprite;

    /// <summary>Tints of the result pictures, so a tick and a cross also differ in colour.</summary>
    [SetInScene] public Color correctColor = Color.White;
    [SetInScene] public Color wrongColor = Color.White;

    [SetInScene] public SceneObject? summaryPanel;
    [SetInScene] public SceneObject? youAnswerPanel;

    protected TextLabel? captionTarget;
    private bool replayButtonsBound;

    protected abstract QuizLayoutFlow Flow { get; }

    protected abstract ClipController Player { get; }

    /// <summary>Between the question's number and its title in the caption.</summary>
    protected abstract string CaptionSeparator { get; }

    /// <summary>The label in the answer panel that names the answer given.</summary>
    protected abstract string AnswerLabel { get; }

    /// <summary>Hides what the results stand in for (the answer button) and finds the caption label.</summary>
    protected abstract TextLabel? PrepareReview();

    protected void InitFinishedMenu()
    {
        var results = Flow.GetResultsArray();
        ResultReview.ShowSummary(summaryPanel, results);
        ResultReview.ShowPictures(finishedButtons, results, correctSprite, wrongSprite, correctColor, wrongColor);
        SetReplayButtons();
    }

    private void SetReplayButtons()
    {
        captionTarget = PrepareReview();
        // The handlers read the held quiz when tapped, so one set per button serves every later quiz.
        if (replayButtonsBound) return;
        replayButtonsBound = true;
        ResultReview.BindReplayButtons(finishedButtons, CreateCaption, CreateAnswerPanel, ReplayQuizzVideo);
    }

    protected void CreateCaption(int questionIndex)
    {
        if (captionTarget is not null) captionTarget.Text = ResultReview.Caption(questionIndex, CaptionSeparator);
    }

    protected virtual void CreateAnswerPanel(int questionIndex)
    {
        if (Quizz_Data_Manager.instance is { currentQuizz: not null } data) data.model.Quiz.Reviewed = questionIndex;
        ResultReview.ShowAnswer(youAnswerPanel, AnswerLabel, questionIndex);
    }

    protected void ReplayQuizzVideo(int questionIndex)
    {
        int e = Quizz_Data_Manager.instance.GetContentIndex(questionIndex);
        if (QuizFlow.VariantClip(questionIndex) is { } variant) Player.changeClip(variant);
        else Player.changeClip(e);
        Player.playVideo();
    }
}
