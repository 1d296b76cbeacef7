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
public sealed class Finished_Quizz_Menu_ver : Component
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
    [SetInScene] public SceneObject? buttonTraining;
    /// <summary>The results and the examination of the reviewed question, one at a time.</summary>
    [SetInScene] public ReviewTabs? tabs;

    private TextLabel? captionTarget;
    private bool replayButtonsBound;
    private Quizz? shownQuizz;
    // The question this menu reviews; -1 while it shows the last question as the quiz ended.
    private int reviewed = -1;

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
        int q = Quizz_Data_Manager.instance.currentQuizz?.reviewedQuestion ?? -1;
        if (q < 0 || q == reviewed) return;
        CreateCaption(captionTarget, q);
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

    private void InitFinishedMenu()
    {
        PrepareResultSummary();
        var results = Quizz_Manager.instance.GetResultsArray();
        ResultReview.ShowPictures(finishedButtons, results, correctSprite, wrongSprite, correctColor, wrongColor);
        SetReplayButtons();
    }

    private void PrepareResultSummary() => ResultReview.ShowSummary(summaryPanel, Quizz_Manager.instance.GetResultsArray());

    private void SetReplayButtons()
    {
        buttonTraining?.SetActive(false);
        captionTarget = Find("CaptionObj")?.GetComponent<TextLabel>();
        // The handlers read the held quiz when tapped, so one set per button serves every later quiz.
        if (replayButtonsBound) return;
        replayButtonsBound = true;
        ResultReview.BindReplayButtons(finishedButtons, p => CreateCaption(captionTarget, p), CreateAnswerPanel, ReplayQuizzVideo);
    }

    // The title stands on its own line below the question word and number.
    private static void CreateCaption(TextLabel? captionText, int questionIndex)
    {
        if (captionText is not null) captionText.Text = ResultReview.Caption(questionIndex, "<br>");
    }

    private void CreateAnswerPanel(int questionIndex)
    {
        reviewed = questionIndex;
        if (Quizz_Data_Manager.instance.currentQuizz is { } held) held.reviewedQuestion = questionIndex;
        ResultReview.ShowAnswer(youAnswerPanel, "UserAnswer_ver", questionIndex);
    }

    private static void ReplayQuizzVideo(int questionIndex)
    {
        int e = Quizz_Data_Manager.instance.GetContentIndex(questionIndex);
        if (QuizFlow.VariantClip(questionIndex) is { } variant) VideoController_ver_quizz.instance.changeClip(variant);
        else VideoController_ver_quizz.instance.changeClip(e);
        VideoController_ver_quizz.instance.playVideo();
    }
}
