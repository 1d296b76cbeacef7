using EcgTrainer.Ecg;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>
/// The portrait quiz: a showing of the portrait training panel starts a quiz at question 1 in the
/// portrait quiz player. Only a showing starts one, so the held quiz is always the one on this screen.
/// </summary>
public sealed class Quizz_Manager : Component
{
    public static Quizz_Manager instance = null!;

    /// <summary>The portrait results, hidden when a new quiz makes them stale.</summary>
    [SetInScene] public Finished_Quizz_Menu_ver? resultsMenu;

    public TextLabel? titleText;
    public bool quizzFinished;

    /// <summary>The pending answer; -1 for none.</summary>
    public int answerIndex = -1;

    private Quizz? finishedQuizz;

    protected override void OnCreate() => instance = this;

    protected override void OnEnabled()
    {
        titleText = Owner.FindChild("Caption/CaptionObj")?.GetComponent<TextLabel>();
        // A turn of the device keeps the results up as long as they describe the held quiz.
        if (ShowsResults) return;
        StartQuizz();
    }

    private bool ShowsResults =>
        quizzFinished && finishedQuizz is not null && finishedQuizz == Quizz_Data_Manager.instance.currentQuizz
        && resultsMenu is not null && resultsMenu.Owner.ActiveSelf;

    public void StartQuizz()
    {
        Quizz_Data_Manager.instance.StartNewQuizz();
        quizzFinished = false;
        SetQuizzCaption();
        PlayQuizzVideo(Quizz_Data_Manager.instance.GetContentIndex());
        if (resultsMenu is not null && resultsMenu.Owner.ActiveSelf) resultsMenu.Owner.SetActive(false);
    }

    public void SetQuizzCaption()
    {
        if (titleText is null) return;
        titleText.Text = QuizFlow.Caption();
    }

    public void PlayQuizzVideo(int contentIndex)
    {
        VideoController_ver_quizz.instance.changeClip(contentIndex);
        VideoController_ver_quizz.instance.playVideo();
    }

    public void SetTempAnswer(int index) => answerIndex = index;

    public bool ConfirmAnswer()
    {
        if (!QuizFlow.Record(answerIndex, Log)) return false;
        if (QuizFlow.AtLastQuestion)
        {
            quizzFinished = true;
            finishedQuizz = Quizz_Data_Manager.instance.currentQuizz;
        }
        return true;
    }

    public void NextQuestion()
    {
        Quizz_Data_Manager.instance.nextQuestion();
        int e = Quizz_Data_Manager.instance.GetContentIndex();
        SetQuizzCaption();
        PlayQuizzVideo(e);
        answerIndex = -1;
    }

    public bool IsQuizzFinished() => quizzFinished;

    public bool[] GetResultsArray() => Quizz_Data_Manager.instance.getResultsArray();
}
