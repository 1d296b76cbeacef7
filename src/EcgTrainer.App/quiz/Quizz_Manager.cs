using EcgTrainer.Ecg;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>
/// The portrait quiz: a showing of the portrait training panel starts a quiz at question 1 in the portrait
/// quiz player, unless the held quiz belongs to this visit of the training section (the device was turned):
/// then it goes on where it stands. Only a showing starts or continues one, so the held quiz is always the
/// one on this screen.
/// </summary>
public sealed class Quizz_Manager : Component
{
    public static Quizz_Manager instance = null!;

    /// <summary>The portrait results, closed when a new quiz makes them stale.</summary>
    [SetInScene] public Finished_Quizz_Menu_ver? resultsMenu;

    [SetInScene] public AppModel model = null!;
    public TextLabel? titleText;
    public bool quizzFinished;

    /// <summary>The pending answer; -1 for none.</summary>
    public int answerIndex = -1;

    protected override void OnCreate() => instance = this;

    protected override void OnEnabled()
    {
        titleText = Owner.FindChild("Caption/CaptionObj")?.GetComponent<TextLabel>();
        if (Quizz_Data_Manager.instance.HoldsQuizzOfThisVisit) ContinueQuizz();
        else StartQuizz();
    }

    public void StartQuizz() => Start(practice: false);

    /// <summary>Starts a practice quiz in this layout, as <see cref="StartQuizz"/> starts a standard one.</summary>
    public void StartPractice() => Start(practice: true);

    private void Start(bool practice)
    {
        if (practice) Quizz_Data_Manager.instance.StartPracticeQuizz();
        else Quizz_Data_Manager.instance.StartNewQuizz();
        quizzFinished = false;
        // An answer chosen in an earlier quiz is no answer to this one.
        answerIndex = -1;
        SetQuizzCaption();
        PlayQuizzVideo(Quizz_Data_Manager.instance.GetContentIndex());
        resultsMenu?.Close();
    }

    /// <summary>Shows the held quiz where it stands: its current question, or its results once finished.</summary>
    public void ContinueQuizz()
    {
        var data = Quizz_Data_Manager.instance;
        answerIndex = -1;
        quizzFinished = data.IsQuizzFinished;
        // The answer button is hidden under results, so on a first showing it never starts to close the list.
        if (quizzFinished) Owner.FindChild("AnswerObj")?.SetActive(false);
        // Results already up for this quiz keep their tab and, unless the other layout reviewed another, their question.
        if (quizzFinished && resultsMenu is not null && resultsMenu.ShowsResultsOf(data.currentQuizz))
        {
            resultsMenu.FollowReview();
            return;
        }
        SetQuizzCaption();
        PlayQuizzVideo(data.GetContentIndex());
        if (quizzFinished)
        {
            resultsMenu?.SetFinishedMenu();
            resultsMenu?.FollowReview();
        }
        else resultsMenu?.Close();
    }

    public void SetQuizzCaption()
    {
        if (titleText is null) return;
        titleText.Text = QuizFlow.Caption();
    }

    public void PlayQuizzVideo(int contentIndex)
    {
        if (QuizFlow.VariantClip(Quizz_Data_Manager.instance.GetCurrentQuestionIndex()) is { } variant) VideoController_ver_quizz.instance.changeClip(variant);
        else VideoController_ver_quizz.instance.changeClip(contentIndex);
        VideoController_ver_quizz.instance.playVideo();
    }

    public void SetTempAnswer(int index) => answerIndex = index;

    public bool ConfirmAnswer()
    {
        if (!QuizFlow.Record(answerIndex, Log, model.Messages)) return false;
        if (QuizFlow.AtLastQuestion) quizzFinished = true;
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
