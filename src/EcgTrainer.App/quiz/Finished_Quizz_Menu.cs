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
public sealed class Finished_Quizz_Menu : QuizResultsMenu
{
    [SetInScene] public Picture? defaultSprite;
    [SetInScene] public Picture? answeredSprite;
    [SetInScene] public Color defaultColor;
    [SetInScene] public Color answeredColor;
    [SetInScene] public SceneObject?[] buttons = new SceneObject?[Quizz.QuestionCount];
    [SetInScene] public SceneObject? menuInProgress;

    protected override QuizLayoutFlow Flow => Quizz_Manager_hor.instance;

    protected override ClipController Player => VideoController_hor.instance;

    protected override string CaptionSeparator => " ";

    protected override string AnswerLabel => "UserAnswer_hor";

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
    public void ShowResults() => ShowFinished(Math.Max(Quizz_Data_Manager.instance.model.Quiz.Reviewed, 0));

    private void ShowFinished(int questionIndex)
    {
        menuInProgress?.SetActive(false);
        menuFinished?.SetActive(true);
        InitFinishedMenu();
        // The caption target was just looked up by PrepareReview.
        CreateCaption(questionIndex);
        CreateAnswerPanel(questionIndex);
        ReplayQuizzVideo(questionIndex);
    }

    private void ResetAllButtonSprites()
    {
        foreach (var b in buttons)
            if (b?.GetComponent<Image>() is { } image) image.Picture = defaultSprite;
    }

    protected override TextLabel? PrepareReview()
    {
        // The review explains the question it plays: the information button takes the answer button's place.
        InfoButton_Controller_hor.instance?.ActivateInfoButton();
        return Find("Caption_Text_hor")?.GetComponent<TextLabel>();
    }

    private static TextLabel? Label(SceneObject? marker) => marker?.FindChild("Text")?.GetComponent<TextLabel>();
}
