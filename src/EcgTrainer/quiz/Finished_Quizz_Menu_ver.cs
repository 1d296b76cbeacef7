/*
 * Shows the portrait quiz results and lets the user review a question by tapping its result.
 * SetFinishedMenu is the way in: it fills the summary and result pictures, then prepares the
 * buttons, but opens no review by itself. Each tap sets the caption, the answer panel and the
 * video from the quiz data held at that moment. Leaving the training section deactivates the
 * owner, and OnDisabled puts back what the results had changed around them.
 */
using System.Globalization;
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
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
    /// <summary>
    /// Slot i holds the result of question i, counted from 0.
    /// </summary>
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

    /// <summary>
    /// Looked up again for each finished quiz; the handlers read the field when tapped and so use
    /// the latest label.
    /// </summary>
    private TextLabel? captionTarget;
    private bool replayButtonsBound;

    /// <summary>
    /// EcgApp_Events.current must exist by the time this component starts.
    /// </summary>
    protected override void OnStart() => EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);

    protected override void OnDisabled()
    {
        youAnswerPanel?.SetActive(false);
        // Brings back the button that SetReplayButtons hides.
        buttonTraining?.SetActive(true);
        Log.Info("Finished Quizz Menu Script disabled");
    }

    /// <summary>
    /// Quizz_Manager must already hold the results, as both the summary and the pictures are read
    /// from it here.
    /// </summary>
    public void SetFinishedMenu()
    {
        menuFinished?.SetActive(true);
        InitFinishedMenu();
    }

    private void OnSectionChanged()
    {
        if (AppManager.instance.currentSection != Section.training) Owner.SetActive(false);
    }

    private void InitFinishedMenu()
    {
        PrepareResultSummary();
        var results = Quizz_Manager.instance.GetResultsArray();
        ResultPictures.Show(finishedButtons, results, correctSprite, wrongSprite, correctColor, wrongColor);
        SetReplayButtons();
    }

    private void PrepareResultSummary()
    {
        summaryPanel?.SetActive(true);
        var label = summaryPanel?.FindChild("Text")?.GetComponent<TextLabel>();
        if (label is not null) label.Text = ResultPictures.Summary(Quizz_Manager.instance.GetResultsArray());
    }

    private void SetReplayButtons()
    {
        // These two steps stand before the guard because every finished quiz needs them:
        // OnDisabled has shown the button again since the last one.
        buttonTraining?.SetActive(false);
        captionTarget = Find("CaptionObj")?.GetComponent<TextLabel>();
        // The handlers read the held quiz when tapped, so one set per button serves every later quiz.
        if (replayButtonsBound) return;
        // Set once and never cleared, so a second quiz adds no further listeners to the same
        // buttons.
        replayButtonsBound = true;
        for (int p = 0; p < finishedButtons.Length; p++)
        {
            var button = finishedButtons[p]?.GetComponent<Button>();
            if (button is null) continue;
            // A local per pass gives each handler its own question; p itself is shared by the
            // whole loop and ends at finishedButtons.Length.
            int position = Array.IndexOf(finishedButtons, finishedButtons[p]);
            button.onClick.AddListener(() => CreateCaption(captionTarget, position));
            button.onClick.AddListener(() => CreateAnswerPanel(position));
            button.onClick.AddListener(() => ReplayQuizzVideo(position));
        }
    }

    private void CreateCaption(TextLabel? captionText, int questionIndex)
    {
        if (captionText is null) return;
        // Maps the place in the quiz to an ECG, whose title follows the number on a new line;
        // index 0 reads "1 / 10:", with the 10 as fixed text.
        int e = Quizz_Data_Manager.instance.GetContentIndex(questionIndex);
        captionText.Text = LocalizationManager.instance.GetLocalizedValue("ui_question") + " "
            + (questionIndex + 1).ToString(CultureInfo.InvariantCulture) + " / 10:<br>" + Ecg_Text_Data.instance.ecg_titles[e];
    }

    private void CreateAnswerPanel(int questionIndex)
    {
        // This is the answer the user gave, while the caption names the ECG that was asked.
        int a = Quizz_Data_Manager.instance.GetUserAnswer(questionIndex);
        youAnswerPanel?.SetActive(true);
        var label = youAnswerPanel?.FindChild("UserAnswer_ver")?.GetComponent<TextLabel>();
        if (label is not null) label.Text = ResultPictures.Title(a);
    }

    private void ReplayQuizzVideo(int questionIndex)
    {
        int e = Quizz_Data_Manager.instance.GetContentIndex(questionIndex);
        // Uses the same content index as the caption, so title and clip match; the clip must be
        // changed before playback starts.
        VideoController_ver_quizz.instance.changeClip(e);
        VideoController_ver_quizz.instance.playVideo();
    }
}
