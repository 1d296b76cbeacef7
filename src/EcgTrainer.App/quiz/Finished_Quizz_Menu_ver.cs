using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>
/// The portrait results: a result per question and the summary; a tapped result reviews its question in
/// the portrait quiz player and caption. Sits on its finished face and closes itself outside training.
/// </summary>
public sealed class Finished_Quizz_Menu_ver : QuizResultsMenu
{
    [SetInScene] public SceneObject? buttonTraining;
    /// <summary>The results and the examination of the reviewed question, one at a time.</summary>
    [SetInScene] public ReviewTabs? tabs;

    private Quizz? shownQuizz;
    // The question this menu reviews; -1 while it shows the last question as the quiz ended.
    private int reviewed = -1;

    protected override QuizLayoutFlow Flow => Quizz_Manager.instance;

    protected override ClipController Player => VideoController_ver_quizz.instance;

    // The title stands on its own line below the question word and number.
    protected override string CaptionSeparator => "<br>";

    protected override string AnswerLabel => "UserAnswer_ver";

    protected override void OnStart() => EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);

    public void SetFinishedMenu()
    {
        menuFinished?.SetActive(true);
        // A quiz's results open on the results, whatever the last one's review showed.
        tabs?.Show(false);
        shownQuizz = Quizz_Data_Manager.instance.currentQuizz;
        reviewed = -1;
        InitFinishedMenu();
    }

    /// <summary>Reviews the question the other layout reviewed before the device was turned, if that is another one.</summary>
    public void FollowReview()
    {
        int q = Quizz_Data_Manager.instance.currentQuizz is null ? -1 : Quizz_Data_Manager.instance.model.Quiz.Reviewed;
        if (q < 0 || q == reviewed) return;
        CreateCaption(q);
        CreateAnswerPanel(q);
        ReplayQuizzVideo(q);
    }

    /// <summary>Whether the results are up and describe <paramref name="quizz"/>.</summary>
    public bool ShowsResultsOf(Quizz? quizz) => quizz is not null && Owner.ActiveSelf && shownQuizz == quizz;

    /// <summary>
    /// Closes the results and gives the answer button back. Only a closing does this: a turn of the device
    /// or a re-showing of the training panel hides the menu with its parents and leaves it as it was.
    /// </summary>
    public void Close()
    {
        if (!Owner.ActiveSelf) return;
        Owner.SetActive(false);
        shownQuizz = null;
        youAnswerPanel?.SetActive(false);
        buttonTraining?.SetActive(true);
        Log.Info("Finished Quizz Menu Script disabled");
    }

    private void OnSectionChanged()
    {
        if (AppManager.instance.currentSection != Section.training) Close();
    }

    protected override TextLabel? PrepareReview()
    {
        buttonTraining?.SetActive(false);
        return Find("CaptionObj")?.GetComponent<TextLabel>();
    }

    protected override void CreateAnswerPanel(int questionIndex)
    {
        reviewed = questionIndex;
        base.CreateAnswerPanel(questionIndex);
    }
}
