using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>
/// The faces of the portrait review under its summary, switched by tabs: the results (a result per question and the
/// answer given), the examination of the question reviewed (the trace's tool bar and its measurements), and its
/// explanation. A phone's height holds one of them beside the player, not more.
/// </summary>
public sealed class ReviewTabs : Component
{
    [SetInScene] public SceneObject? resultsFace;
    [SetInScene] public SceneObject? measuresFace;
    [SetInScene(Optional = true)] public SceneObject? infoFace;
    [SetInScene] public Button? resultsTab;
    [SetInScene] public Button? measuresTab;
    [SetInScene(Optional = true)] public Button? infoTab;
    [SetInScene] public Color activeFill = Color.White;
    [SetInScene] public Color idleFill = Color.White;
    [SetInScene] public Color activeInk = Color.Black;
    [SetInScene] public Color idleInk = Color.Black;

    public const int Results = 0, Measures = 1, Info = 2;

    public int Shown { get; private set; }

    public bool ShowsMeasurements => Shown == Measures;

    protected override void OnStart()
    {
        resultsTab?.onClick.Add(() => Show(Results));
        measuresTab?.onClick.Add(() => Show(Measures));
        infoTab?.onClick.Add(() => Show(Info));
        Show(Shown);
    }

    public void Show(bool measurements) => Show(measurements ? Measures : Results);

    public void Show(int face)
    {
        Shown = face;
        resultsFace?.SetActive(face == Results);
        measuresFace?.SetActive(face == Measures);
        infoFace?.SetActive(face == Info);
        Style(resultsTab, face == Results);
        Style(measuresTab, face == Measures);
        Style(infoTab, face == Info);
    }

    private void Style(Button? tab, bool active)
    {
        if (tab is null) return;
        if (tab.GetComponent<Image>() is { } fill) fill.Color = active ? activeFill : idleFill;
        if (tab.Owner.FindChild("Text")?.GetComponent<TextLabel>() is { } label) label.Color = active ? activeInk : idleInk;
    }
}
