using EcgTrainer.Ecg;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>
/// The landscape right-hand quiz menu: question markers while the quiz runs, then a result per question,
/// the summary and a review of each question in the landscape player and caption.
/// </summary>
public sealed class Finished_Quizz_Menu : Component
{
    [SetInScene] public Picture? defaultSprite;
    [SetInScene] public Picture? answeredSprite;
    [SetInScene] public Color defaultColor;
    [SetInScene] public Color answeredColor;
    [SetInScene] public SceneObject?[] buttons = new SceneObject?[Quizz.QuestionCount];
    [SetInScene] public SceneObject? menuInProgress;
    [SetInScene] public SceneObject? menuFinished;
    [SetInScene] public SceneObject?[] finishedButtons = new SceneObject?[Quizz.QuestionCount];
    [SetInScene] public Picture? correctSprite;
    [SetInScene] public Picture? wrongSprite;

    /// <summary>Tints of the result pictures, so a tick and a cross also differ in colour.</summary>
    [SetInScene] public Color correctColor = Color.White;
    [SetInScene] public Color wrongColor = Color.White;

    [SetInScene] public SceneObject? summaryPanel;
    [SetInScene] public SceneObject? youAnswerPanel;

    private TextLabel? captionTarget;
    private bool replayButtonsBound;

    protected override void OnDisabled() => youAnswerPanel?.SetActive(false);

    public void SetInProgressMenu()
    {
        menuInProgress?.SetActive(true);
        menuFinished?.SetActive(false);
        summaryPanel?.SetActive(false);
        youAnswerPanel?.SetActive(false);
    }

    public void UpdateRightMenu()
    {
        ResetAllButtonSprites();
        int q = Quizz_Data_Manager.instance.currentQuizz?.currentQuestionIndex ?? 0;
        if (buttons[q]?.GetComponent<Image>() is { } current) current.Picture = answeredSprite;
        if (q >= 1 && Label(buttons[q - 1]) is { } answered) answered.Color = answeredColor;
    }

    /// <summary>Marks the current question, and every question before it in the answered colour.</summary>
    public void ShowProgress()
    {
        ResetToDefaultTextColor();
        int q = Quizz_Data_Manager.instance.currentQuizz?.currentQuestionIndex ?? 0;
        for (int p = 0; p < q; p++)
            if (Label(buttons[p]) is { } answered) answered.Color = answeredColor;
        UpdateRightMenu();
    }

    public void ResetToDefaultTextColor()
    {
        foreach (var b in buttons)
            if (Label(b) is { } label) label.Color = defaultColor;
    }

    public void SetFinishedMenu() => ShowFinished(0);

    /// <summary>
    /// The finished face for the held quiz, as after a turn of the device: on the question either layout
    /// reviewed last, on question 1 when none was.
    /// </summary>
    public void ShowResults() => ShowFinished(Math.Max(Quizz_Data_Manager.instance.currentQuizz?.reviewedQuestion ?? 0, 0));

    private void ShowFinished(int questionIndex)
    {
        menuInProgress?.SetActive(false);
        menuFinished?.SetActive(true);
        InitFinishedMenu();
        // The caption target was just looked up by SetReplayButtons.
        CreateCaption(captionTarget, questionIndex);
        CreateAnswerPanel(questionIndex);
        ReplayQuizzVideo(questionIndex);
    }

    private void ResetAllButtonSprites()
    {
        foreach (var b in buttons)
            if (b?.GetComponent<Image>() is { } image) image.Picture = defaultSprite;
    }

    private void InitFinishedMenu()
    {
        PrepareResultSummary();
        var results = Quizz_Manager_hor.instance.GetResultsArray();
        ResultReview.ShowPictures(finishedButtons, results, correctSprite, wrongSprite, correctColor, wrongColor);
        SetReplayButtons();
    }

    private void PrepareResultSummary() => ResultReview.ShowSummary(summaryPanel, Quizz_Manager_hor.instance.GetResultsArray());

    private void SetReplayButtons()
    {
        Find("Button_Answer_hor")?.SetActive(false);
        captionTarget = Find("Caption_Text_hor")?.GetComponent<TextLabel>();
        // The handlers read the held quiz when tapped, so one set per button serves every later quiz.
        if (replayButtonsBound) return;
        replayButtonsBound = true;
        ResultReview.BindReplayButtons(finishedButtons, p => CreateCaption(captionTarget, p), CreateAnswerPanel, ReplayQuizzVideo);
    }

    private static void CreateCaption(TextLabel? captionText, int questionIndex)
    {
        if (captionText is not null) captionText.Text = ResultReview.Caption(questionIndex, " ");
    }

    private void CreateAnswerPanel(int questionIndex)
    {
        if (Quizz_Data_Manager.instance.currentQuizz is { } held) held.reviewedQuestion = questionIndex;
        ResultReview.ShowAnswer(youAnswerPanel, "UserAnswer_hor", questionIndex);
    }

    private static void ReplayQuizzVideo(int questionIndex)
    {
        int e = Quizz_Data_Manager.instance.GetContentIndex(questionIndex);
        if (QuizFlow.VariantClip(questionIndex) is { } variant) VideoController_hor.instance.changeClip(variant);
        else VideoController_hor.instance.changeClip(e);
        VideoController_hor.instance.playVideo();
    }

    private static TextLabel? Label(SceneObject? marker) => marker?.FindChild("Text")?.GetComponent<TextLabel>();
}
