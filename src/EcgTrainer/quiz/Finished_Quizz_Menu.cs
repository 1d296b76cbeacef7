/*
 * Switches the landscape quiz menu between a running face with question markers and a finished
 * face with results. While a quiz runs, UpdateRightMenu moves the marker to the current question;
 * SetFinishedMenu then fills in the results and opens the review of the first question. A tap on a
 * result repeats that review for its own question through the same three methods: caption, answer
 * panel and video. Questions, answers and results are read from the quiz singletons on each call,
 * so these must exist before the menu is used.
 */
using System.Globalization;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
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
    /// <summary>
    /// Slot i stands for question i, counted from 0, here and in finishedButtons.
    /// </summary>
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

    /// <summary>
    /// A field rather than a local, so that handlers bound once still write to the label found
    /// last.
    /// </summary>
    private TextLabel? captionTarget;
    /// <summary>
    /// Stays true once set; binding again would run every review step twice per tap.
    /// </summary>
    private bool replayButtonsBound;

    protected override void OnDisabled() => youAnswerPanel?.SetActive(false);

    public void SetInProgressMenu()
    {
        menuInProgress?.SetActive(true);
        menuFinished?.SetActive(false);
        summaryPanel?.SetActive(false);
        youAnswerPanel?.SetActive(false);
    }

    /// <summary>
    /// Call this on each step of the quiz, as it colours only the label just answered. At index 3,
    /// marker 3 gets answeredSprite and the label of marker 2 gets answeredColor, while labels 0
    /// and 1 keep the colour from earlier calls. The index must lie within buttons; without a quiz
    /// it counts as 0.
    /// </summary>
    public void UpdateRightMenu()
    {
        ResetAllButtonSprites();
        int q = Quizz_Data_Manager.instance.currentQuizz?.currentQuestionIndex ?? 0;
        if (buttons[q]?.GetComponent<Image>() is { } current) current.Picture = answeredSprite;
        if (q >= 1 && Label(buttons[q - 1]) is { } answered) answered.Color = answeredColor;
    }

    /// <summary>
    /// The only way back to defaultColor, since resetting the sprites leaves the label colours of
    /// the previous quiz in place.
    /// </summary>
    public void ResetToDefaultTextColor()
    {
        foreach (var b in buttons)
            if (Label(b) is { } label) label.Color = defaultColor;
    }

    public void SetFinishedMenu()
    {
        menuInProgress?.SetActive(false);
        menuFinished?.SetActive(true);
        InitFinishedMenu();
        var caption = Find("Caption_Text_hor")?.GetComponent<TextLabel>();
        // Question 0 is reviewed at once, without waiting for a tap.
        CreateCaption(caption, 0);
        CreateAnswerPanel(0);
        ReplayQuizzVideo(0);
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
        ResultPictures.Show(finishedButtons, results, correctSprite, wrongSprite, correctColor, wrongColor);
        SetReplayButtons();
    }

    private void PrepareResultSummary()
    {
        summaryPanel?.SetActive(true);
        var label = summaryPanel?.FindChild("Text")?.GetComponent<TextLabel>();
        if (label is not null) label.Text = ResultPictures.Summary(Quizz_Manager_hor.instance.GetResultsArray());
    }

    private void SetReplayButtons()
    {
        Find("Button_Answer_hor")?.SetActive(false);
        captionTarget = Find("Caption_Text_hor")?.GetComponent<TextLabel>();
        // The handlers read the held quiz when tapped, so one set per button serves every later quiz.
        if (replayButtonsBound) return;
        replayButtonsBound = true;
        for (int p = 0; p < finishedButtons.Length; p++)
        {
            var button = finishedButtons[p]?.GetComponent<Button>();
            if (button is null) continue;
            // Each pass has its own position, whereas a handler capturing p would see its final
            // value, finishedButtons.Length.
            int position = Array.IndexOf(finishedButtons, finishedButtons[p]);
            button.onClick.AddListener(() => CreateCaption(captionTarget, position));
            button.onClick.AddListener(() => CreateAnswerPanel(position));
            button.onClick.AddListener(() => ReplayQuizzVideo(position));
        }
    }

    private void CreateCaption(TextLabel? captionText, int questionIndex)
    {
        if (captionText is null) return;
        // The question's place in the quiz is not its ECG: the content index picks the title, and
        // the same index picks the clip in ReplayQuizzVideo. Question 0 is shown as "1 / 10",
        // where the 10 is fixed text.
        int e = Quizz_Data_Manager.instance.GetContentIndex(questionIndex);
        captionText.Text = LocalizationManager.instance.GetLocalizedValue("ui_question") + " "
            + (questionIndex + 1).ToString(CultureInfo.InvariantCulture) + " / 10: " + Ecg_Text_Data.instance.ecg_titles[e];
    }

    private void CreateAnswerPanel(int questionIndex)
    {
        // The user's own choice, shown beside the caption's actual title so the two can be
        // compared.
        int a = Quizz_Data_Manager.instance.GetUserAnswer(questionIndex);
        youAnswerPanel?.SetActive(true);
        var label = youAnswerPanel?.FindChild("UserAnswer_hor")?.GetComponent<TextLabel>();
        if (label is not null) label.Text = ResultPictures.Title(a);
    }

    private void ReplayQuizzVideo(int questionIndex)
    {
        int e = Quizz_Data_Manager.instance.GetContentIndex(questionIndex);
        // The clip is chosen first, so that playVideo starts this question's recording.
        VideoController_hor.instance.changeClip(e);
        VideoController_hor.instance.playVideo();
    }

    private static TextLabel? Label(SceneObject? marker) => marker?.FindChild("Text")?.GetComponent<TextLabel>();
}
