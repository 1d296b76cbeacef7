using EcgTrainer.Ecg;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>
/// The portrait quiz: a showing of the portrait training panel starts a quiz at question 1 in the portrait
/// quiz player, unless the held quiz belongs to this visit of the training section (the device was turned):
/// then it goes on where it stands. Only a showing starts or continues one, so the held quiz is always the
/// one on this screen.
/// </summary>
public sealed class Quizz_Manager : QuizLayoutFlow
{
    public static Quizz_Manager instance { get => Single.Value!; private set => Single.Value = value; }
    private static readonly SingleInstance<Quizz_Manager> Single = new();

    /// <summary>The portrait results, closed when a new quiz makes them stale.</summary>
    [SetInScene] public Finished_Quizz_Menu_ver? resultsMenu;

    protected override ClipController Player => VideoController_ver_quizz.instance;

    protected override void OnCreate() => instance = this;

    protected override void OnEnabled()
    {
        titleText = Owner.FindChild("Caption/CaptionObj")?.GetComponent<TextLabel>();
        if (Quizz_Data_Manager.instance.HoldsQuizzOfThisVisit) ContinueQuizz();
        else StartQuizz();
    }

    protected override void Started() => resultsMenu?.Close();

    /// <summary>Shows the held quiz where it stands: its current question, or its results once finished.</summary>
    public void ContinueQuizz()
    {
        var data = Quizz_Data_Manager.instance;
        // The title chosen for the question in either layout stays chosen.
        quizzFinished = data.IsQuizzFinished;
        if (quizzFinished) model.Quiz.Release();
        // The answer button is hidden under results, so on a first showing it never starts to close the list.
        if (quizzFinished) Owner.FindChild("AnswerObj")?.SetActive(false);
        // Results already up for this quiz keep their tab and, unless the other layout reviewed another, their question.
        if (quizzFinished && resultsMenu is not null && resultsMenu.ShowsResultsOf(data.currentQuizz))
        {
            resultsMenu.FollowReview();
            return;
        }
        SetQuizzCaption();
        if (!ShowHeld()) PlayQuizzVideo(data.GetContentIndex());
        if (quizzFinished)
        {
            resultsMenu?.SetFinishedMenu();
            resultsMenu?.FollowReview();
        }
        else resultsMenu?.Close();
    }
}
