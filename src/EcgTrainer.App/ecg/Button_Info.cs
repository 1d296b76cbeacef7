using EcgTrainer.Core;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>The portrait information button: opens "InfoObj" with the explanation of the clip "VideoPlayer" holds.</summary>
public sealed class Button_Info : Component
{
    public SceneObject? infoObj;
    public TextLabel? content;
    [SetInScene] public AppModel model = null!;

    private PanelSync? sync;
    private Action? close;

    protected override void OnCreate()
    {
        sync = new PanelSync(model, OpenPanel.Information, landscape: false);
        close = () => infoObj?.SetActive(false);
    }

    protected override void OnStart()
    {
        content = Find("InfoContent")?.GetComponent<TextLabel>();
        infoObj = Find("InfoObj");
        infoObj?.SetActive(false);
        GetComponent<Button>()?.onClick.Add(OnClick);
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
    }

    // After a turn the panel opens on the ECG watched, which this layout's player may not hold yet.
    protected override void OnUpdate(float deltaTime)
    {
        if (infoObj is null || sync is null || !sync.Update(infoObj.ActiveSelf, close!)) return;
        infoObj.SetActive(true);
        InfoText.Fill(content, model.Ecg.Clip, model.Recordings);
    }

    private void OnClick()
    {
        infoObj?.SetActive(true);
        InfoText.Fill(content, Find("VideoPlayer")?.GetComponent<VideoPlayer>(), model.Recordings);
    }

    private void OnSectionChanged()
    {
        // A panel under an inactive parent is skipped and keeps its own active flag.
        if (infoObj is not null && infoObj.ActiveInHierarchy) infoObj.SetActive(false);
    }
}
