using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Ecg;

/// <summary>
/// A case's story over its ECG (the landscape video block, the portrait player and what lies under it) while the
/// case was chosen with its story first: the patient, then "show the ECG", which plays it from its start. Drawn from
/// the model, so a turn shows the same story in the other layout; Esc does what the button does. Sits on the card's
/// parent, which stays shown while the card comes and goes.
/// </summary>
public sealed class StoryCard : Component
{
    [SetInScene] public AppModel model = null!;
    [SetInScene] public SceneObject? card;
    [SetInScene] public TextLabel? text;
    [SetInScene] public Button? showButton;

    private int shownStory = -1;
    private bool shownLanguage;

    protected override void OnStart()
    {
        showButton?.onClick.Add(ShowEcg);
        card?.SetActive(false);
        EcgApp_Events.current.onLanguageChanged.Add(() => shownLanguage = false);
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (card is null) return;
        int story = model.Cases.Story;
        bool want = story >= 0 && AppManager.instance?.currentSection is Section.ecg_text or Section.ecg_image
            && VideoData.instance?.IndexOf(model.Ecg.Clip) == story;
        if (want != card.ActiveSelf)
        {
            card.SetActive(want);
            // The keys go on with the story: Enter shows the ECG.
            if (want && showButton is not null) Engine.Focus.Focus(showButton.Owner);
        }
        if (!want || (story == shownStory && shownLanguage)) return;
        shownStory = story;
        shownLanguage = true;
        if (text is not null) text.Text = Ecg_Text_Data.instance.ecg_vignettes[story];
    }

    /// <summary>Ends the story and plays its ECG from the start.</summary>
    public void ShowEcg()
    {
        if (model.Cases.Story < 0) return;
        model.Cases.EndStory();
        card?.SetActive(false);
        model.Ecg.Hold(0, playing: true);
    }
}
