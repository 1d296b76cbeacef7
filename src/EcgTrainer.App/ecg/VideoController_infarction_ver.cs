using EcgTrainer.Core;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;

namespace EcgTrainer.Ecg;

/// <summary>
/// The portrait infarction player: its clip comes with the scene, and every entry into the section plays it on from
/// where it stands; after a turn, from where the landscape player stood.
/// </summary>
public sealed class VideoController_infarction_ver : Component
{
    [SetInScene] public Play_Button_ver? playButton;
    [SetInScene] public AppModel model = null!;

    private VideoPlayer? player;
    private PlayerSync? sync;
    private Action? play;

    public VideoPlayer? Player => player;

    protected override void OnCreate()
    {
        player = GetComponent<VideoPlayer>();
        sync = new PlayerSync(model, model.SectionClip, landscape: false);
        play = Play;
    }

    protected override void OnStart()
    {
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
        Play();
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (player is not null) sync?.Update(player, playButton, play!);
    }

    private void OnSectionChanged()
    {
        if (AppManager.instance.currentSection == Section.infarction) Play();
    }

    private void Play()
    {
        if (player is null) return;
        player.Play();
        sync?.Played(player);
        playButton?.InformPlayButton();
    }
}
