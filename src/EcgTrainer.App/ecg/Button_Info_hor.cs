/*
 * Opens the landscape information panel by two routes that meet in Open: a tap takes the clip from
 * the landscape player, while the per-frame sync with the model takes the clip the model holds. A
 * section change hides the panel.
 */
using EcgTrainer.Core;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>The landscape information button: opens "InfoObj_hor" in its info face with the explanation of the playing clip.</summary>
public sealed class Button_Info_hor : Component
{
    public TextLabel? content;
    [SetInScene] public AppModel model = null!;
    [SetInScene] public SceneObject? textGo;
    [SetInScene] public SceneObject? infoObj;

    private PanelSync? sync;
    // The panel's face this button opens it on.
    private SceneObject? face;
    private Action? close;

    protected override void OnCreate()
    {
        sync = new PanelSync(model, OpenPanel.Information, landscape: true);
        close = () => infoObj?.SetActive(false);
    }

    protected override void OnStart()
    {
        content = textGo?.GetComponent<TextLabel>();
        if (infoObj is not null && infoObj.ActiveInHierarchy) infoObj.SetActive(false);
        GetComponent<Button>()?.onClick.Add(OnClick);
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (infoObj is null || sync is null) return;
        // The panel also has an answer face, so it counts as open only while "InfoMode" is active
        // too; showing answers reports false. The face is looked up until found, then kept.
        bool open = infoObj.ActiveSelf && (face ??= infoObj.FindChild("InfoMode")) is { ActiveSelf: true };
        if (sync.Update(open, close!)) Open(model.Ecg.Clip);
    }

    /// <summary>
    /// Without a player the clip is null, yet the panel still opens.
    /// </summary>
    private void OnClick() => Open(Find("VideoPlayer_hor")?.GetComponent<VideoPlayer>()?.Clip);

    private void Open(VideoClip? clip)
    {
        if (infoObj is null) return;
        infoObj.SetActive(true);
        // Both faces are set on each opening, since the panel may last have shown the answers.
        infoObj.FindChild("AnswerMode")?.SetActive(false);
        infoObj.FindChild("InfoMode")?.SetActive(true);
        InfoText.Fill(content, clip, model.Recordings);
    }

    private void OnSectionChanged()
    {
        // Under an inactive parent the panel keeps its own active flag.
        if (infoObj is not null && infoObj.ActiveInHierarchy) infoObj.SetActive(false);
    }
}
