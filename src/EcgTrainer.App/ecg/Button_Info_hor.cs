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

    protected override void OnStart()
    {
        content = textGo?.GetComponent<TextLabel>();
        if (infoObj is not null && infoObj.ActiveInHierarchy) infoObj.SetActive(false);
        GetComponent<Button>()?.onClick.Add(OnClick);
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
    }

    private void OnClick()
    {
        if (infoObj is null) return;
        infoObj.SetActive(true);
        infoObj.FindChild("AnswerMode")?.SetActive(false);
        infoObj.FindChild("InfoMode")?.SetActive(true);
        InfoText.Fill(content, Find("VideoPlayer_hor")?.GetComponent<VideoPlayer>(), model.Recordings);
    }

    private void OnSectionChanged()
    {
        if (infoObj is not null && infoObj.ActiveInHierarchy) infoObj.SetActive(false);
    }
}
