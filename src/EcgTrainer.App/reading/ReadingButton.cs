using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Reading;

/// <summary>
/// Opens a reading of what its layout's player shows, or closes the one open; F2 presses the button shown. Shown on
/// the ECG screens only: the same caption bar names the quiz's question, whose ECG is not to be measured.
/// </summary>
public sealed class ReadingButton : Component
{
    [SetInScene] public VideoPlayer? player;
    [SetInScene] public Model.AppModel model = null!;

    protected override void OnStart()
    {
        Owner.GetComponent<Button>()?.onClick.Add(Toggle);
        EcgApp_Events.current.onSectionChanged.Add(Show);
        Show();
    }

    private void Show() => Owner.SetActive(AppManager.instance.currentSection is Section.ecg_text or Section.ecg_image);

    public void Toggle()
    {
        var manager = model.Readings;
        if (manager.Current is not null) manager.Close();
        else manager.StartFor(player?.Clip);
    }
}
