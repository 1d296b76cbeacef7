using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// A portrait play/pause button. A controller's notice switches the icon a tenth of a second later (by a delayed
/// call of <see cref="correctSprite"/>), and only when the button did not already take its player to be playing.
/// </summary>
public sealed class Play_Button_ver : Component
{
    [SetInScene] public VideoPlayer? vid;
    [SetInScene] public SceneObject? playGo;
    [SetInScene] public SceneObject? pauseGo;
    public bool isPlaying;

    protected override void OnStart()
    {
        // A notice that came before the start stands: its delayed call will show the pause icon.
        if (!isPlaying)
        {
            playGo?.SetActive(false);
            pauseGo?.SetActive(false);
            isPlaying = false;
        }
        GetComponent<Button>()?.onClick.Add(PlayOrPause);
    }

    public void InformPlayButton()
    {
        if (isPlaying) return;
        isPlaying = true;
        Invoke(correctSprite, 0.1f);
    }

    // A pause pressed before the call came stands.
    public void correctSprite() => SetPlayIcon(isPlaying);

    private void PlayOrPause()
    {
        playGo?.SetActive(false);
        pauseGo?.SetActive(false);
        if (isPlaying)
        {
            vid?.Pause();
            isPlaying = false;
            SetPlayIcon(false);
        }
        else
        {
            vid?.Play();
            isPlaying = true;
            SetPlayIcon(true);
        }
    }

    private void SetPlayIcon(bool playing)
    {
        playGo?.SetActive(!playing);
        pauseGo?.SetActive(playing);
    }
}
