using EcgTrainer.Ecg;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>
/// What the two layouts' quiz managers share on the held quiz: starting one, its caption and its question's clip in
/// the layout's player, the pending answer and its confirmation, the next question. The layouts differ in their
/// player, their caption label and what a start shows beside them.
/// </summary>
public abstract class QuizLayoutFlow : Component
{
    [SetInScene] public AppModel model = null!;
    public TextLabel? titleText;
    public bool quizzFinished;

    /// <summary>The layout's quiz player.</summary>
    protected abstract ClipController Player { get; }

    /// <summary>The layout's caption label, looked for while none is known.</summary>
    protected virtual TextLabel? FindCaption() => null;

    /// <summary>What a start shows beside the question (the quiz column, or the results closed).</summary>
    protected abstract void Started();

    public void StartQuizz() => Start(practice: false);

    /// <summary>Starts a practice quiz in this layout, as <see cref="StartQuizz"/> starts a standard one.</summary>
    public void StartPractice() => Start(practice: true);

    private void Start(bool practice)
    {
        if (practice) Quizz_Data_Manager.instance.StartPracticeQuizz();
        else Quizz_Data_Manager.instance.StartNewQuizz();
        quizzFinished = false;
        // An answer chosen in an earlier quiz is no answer to this one.
        model.Quiz.PendingAnswer = -1;
        model.Quiz.Release();
        QuizFlow.DismissFeedback(model);
        SetQuizzCaption();
        PlayQuizzVideo(Quizz_Data_Manager.instance.GetContentIndex());
        Started();
    }

    public void SetQuizzCaption()
    {
        titleText ??= FindCaption();
        if (titleText is null) return;
        titleText.Text = QuizFlow.ShownCaption(model);
    }

    /// <summary>
    /// After a turn: the practice question held with its feedback plays in this layout, which then goes on to its own
    /// next question; false when none is held.
    /// </summary>
    protected bool ShowHeld()
    {
        if (model.Quiz.HeldAnswer is not { } held) return false;
        model.Quiz.HandOver(ShowQuestion);
        if (held.variant?.Clip is { } variant) Player.changeClip(variant);
        else Player.changeClip(held.questionIndex);
        Player.playVideo();
        QuizFlow.ShowHeldFeedback(model);
        return true;
    }

    public void PlayQuizzVideo(int contentIndex)
    {
        if (QuizFlow.VariantClip(Quizz_Data_Manager.instance.GetCurrentQuestionIndex()) is { } variant) Player.changeClip(variant);
        else Player.changeClip(contentIndex);
        Player.playVideo();
    }

    /// <summary>The pending answer, for either layout to confirm: -1 until a title is tapped for the question shown.</summary>
    public void SetTempAnswer(int index) => model.Quiz.PendingAnswer = index;

    public bool ConfirmAnswer()
    {
        if (!QuizFlow.Record(model.Quiz.PendingAnswer, Log, model.Messages)) return false;
        if (QuizFlow.AtLastQuestion) quizzFinished = true;
        return true;
    }

    /// <summary>The quiz moved on to the question of ECG <paramref name="contentIndex"/>, before its clip plays.</summary>
    protected virtual void MovedTo(int contentIndex) { }

    public void NextQuestion()
    {
        AdvanceQuestion();
        ShowQuestion();
    }

    /// <summary>The held quiz moves to its next question; the screen follows with <see cref="ShowQuestion"/>.</summary>
    public void AdvanceQuestion()
    {
        Quizz_Data_Manager.instance.nextQuestion();
        MovedTo(Quizz_Data_Manager.instance.GetContentIndex());
        // The title chosen for the question before is no answer to this one.
        model.Quiz.PendingAnswer = -1;
    }

    /// <summary>The current question's clip and number.</summary>
    public void ShowQuestion()
    {
        PlayQuizzVideo(Quizz_Data_Manager.instance.GetContentIndex());
        SetQuizzCaption();
    }

    public bool IsQuizzFinished() => quizzFinished;

    public bool[] GetResultsArray() => Quizz_Data_Manager.instance.getResultsArray();
}
