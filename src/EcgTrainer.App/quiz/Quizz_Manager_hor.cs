using System.Globalization;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>
/// The landscape quiz: the question's clip in the landscape player, its number in the caption bar and
/// the markers of the right-hand quiz menu. Started, or continued after a turn of the device, by the
/// training section component, and only while the landscape layout is the one on screen, so the held quiz
/// is always the one shown.
/// </summary>
public sealed class Quizz_Manager_hor : QuizLayoutFlow
{
    public static Quizz_Manager_hor instance { get => Single.Value!; private set => Single.Value = value; }
    private static readonly SingleInstance<Quizz_Manager_hor> Single = new();

    [SetInScene] public Finished_Quizz_Menu? rightMenu;

    protected override ClipController Player => VideoController_hor.instance;

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => titleText = Find("Caption_Text_hor")?.GetComponent<TextLabel>();

    // The caption bar may have been hidden when this started; it is shown by the time a quiz starts.
    protected override TextLabel? FindCaption() => Find("Caption_Text_hor")?.GetComponent<TextLabel>();

    protected override void Started()
    {
        if (rightMenu is null) return;
        rightMenu.SetInProgressMenu();
        rightMenu.UpdateRightMenu();
        rightMenu.ResetToDefaultTextColor();
    }

    /// <summary>
    /// Shows the held quiz where it stands, as after a turn of the device: its current question with the
    /// answered markers, or its results.
    /// </summary>
    public void ContinueQuizz()
    {
        var data = Quizz_Data_Manager.instance;
        // The title chosen for the question in either layout stays chosen.
        quizzFinished = data.IsQuizzFinished;
        if (quizzFinished) model.Quiz.Release();
        // The video area comes up first: the results look up the answer button inside it.
        SetQuizzCaption();
        if (!ShowHeld()) PlayQuizzVideo(data.GetContentIndex());
        if (rightMenu is null) return;
        if (quizzFinished)
        {
            rightMenu.ShowResults();
            return;
        }
        rightMenu.SetInProgressMenu();
        rightMenu.ShowProgress();
    }

    protected override void MovedTo(int contentIndex) => Log.Info("current video Index:" + contentIndex.ToString(CultureInfo.InvariantCulture));
}
