using System.Globalization;
using EcgTrainer.Ecg;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>
/// The landscape quiz: the question's clip in the landscape player, its number in the caption bar and
/// the markers of the right-hand quiz menu. Started, or continued after a turn of the device, by the
/// training section component, and only while the landscape layout is the one on screen, so the held quiz
/// is always the one shown.
/// </summary>
public sealed class Quizz_Manager_hor : Component
{
    public static Quizz_Manager_hor instance = null!;

    [SetInScene] public Finished_Quizz_Menu? rightMenu;
    [SetInScene] public AppModel model = null!;
    public TextLabel? titleText;
    public bool quizzFinished;

    /// <summary>The pending answer: -1 until a title is tapped for the question shown.</summary>
    public int answerIndex = -1;

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => titleText = Find("Caption_Text_hor")?.GetComponent<TextLabel>();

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
        if (rightMenu is null) return;
        rightMenu.SetInProgressMenu();
        rightMenu.UpdateRightMenu();
        rightMenu.ResetToDefaultTextColor();
    }

    /// <summary>
    /// Shows the held quiz where it stands, as after a turn of the device: its current question with the
    /// answered markers, or its results. No title is chosen for it in this layout yet.
    /// </summary>
    public void ContinueQuizz()
    {
        var data = Quizz_Data_Manager.instance;
        answerIndex = -1;
        quizzFinished = data.IsQuizzFinished;
        // The video area comes up first: the results look up the answer button inside it.
        SetQuizzCaption();
        PlayQuizzVideo(data.GetContentIndex());
        if (rightMenu is null) return;
        if (quizzFinished)
        {
            rightMenu.ShowResults();
            return;
        }
        rightMenu.SetInProgressMenu();
        rightMenu.ShowProgress();
    }

    public void SetQuizzCaption()
    {
        // The caption bar may have been hidden when this started; it is shown by the time a quiz starts.
        titleText ??= Find("Caption_Text_hor")?.GetComponent<TextLabel>();
        if (titleText is null) return;
        titleText.Text = QuizFlow.Caption();
    }

    public void PlayQuizzVideo(int contentIndex)
    {
        if (QuizFlow.VariantClip(Quizz_Data_Manager.instance.GetCurrentQuestionIndex()) is { } variant) VideoController_hor.instance.changeClip(variant);
        else VideoController_hor.instance.changeClip(contentIndex);
        VideoController_hor.instance.playVideo();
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
        Log.Info("current video Index:" + e.ToString(CultureInfo.InvariantCulture));
        PlayQuizzVideo(e);
        SetQuizzCaption();
        // The title chosen for the question before is no answer to this one.
        answerIndex = -1;
    }

    public bool IsQuizzFinished() => quizzFinished;

    public bool[] GetResultsArray() => Quizz_Data_Manager.instance.getResultsArray();
}
