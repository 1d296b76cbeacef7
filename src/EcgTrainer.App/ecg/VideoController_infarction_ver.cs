using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;

namespace EcgTrainer.Ecg;

/// <summary>The portrait infarction player: its clip comes with the scene, and every entry into the section plays it on from where it stands.</summary>
public sealed class VideoController_infarction_ver : Component
{
    [SetInScene] public Play_Button_ver? playButton;

    private VideoPlayer? player;

    public VideoPlayer? Player => player;

    protected override void OnCreate() => player = GetComponent<VideoPlayer>();

    protected override void OnStart()
    {
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
        Play();
    }

    private void OnSectionChanged()
    {
        if (AppManager.instance.currentSection == Section.infarction) Play();
    }

    private void Play()
    {
        player?.Play();
        playButton?.InformPlayButton();
    }
}
