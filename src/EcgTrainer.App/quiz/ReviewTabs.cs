using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>
/// The two faces of the portrait review under its summary, switched by two tabs: the results (a result per question
/// and the answer given) or the examination of the question reviewed (the trace's tool bar and its measurements).
/// A phone's height holds one of them beside the player, not both.
/// </summary>
public sealed class ReviewTabs : Component
{
    [SetInScene] public SceneObject? resultsFace;
    [SetInScene] public SceneObject? measuresFace;
    [SetInScene] public Button? resultsTab;
    [SetInScene] public Button? measuresTab;
    [SetInScene] public Color activeFill = Color.White;
    [SetInScene] public Color idleFill = Color.White;
    [SetInScene] public Color activeInk = Color.Black;
    [SetInScene] public Color idleInk = Color.Black;

    public bool ShowsMeasurements { get; private set; }

    protected override void OnStart()
    {
        resultsTab?.onClick.Add(() => Show(false));
        measuresTab?.onClick.Add(() => Show(true));
        Show(ShowsMeasurements);
    }

    public void Show(bool measurements)
    {
        ShowsMeasurements = measurements;
        resultsFace?.SetActive(!measurements);
        measuresFace?.SetActive(measurements);
        Style(resultsTab, !measurements);
        Style(measuresTab, measurements);
    }

    private void Style(Button? tab, bool active)
    {
        if (tab is null) return;
        if (tab.GetComponent<Image>() is { } fill) fill.Color = active ? activeFill : idleFill;
        if (tab.Owner.FindChild("Text")?.GetComponent<TextLabel>() is { } label) label.Color = active ? activeInk : idleInk;
    }
}
