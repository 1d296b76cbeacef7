/*
 * Toggles the player found under "VideoPlayer_hor" at each click and swaps two child icons to
 * match. OnStart finds and hides both icons and hooks up the click, so neither shows until a click
 * or InformPlayButton.
 */
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>The landscape play/pause button; its icons follow only its own idea of whether the video runs.</summary>
public sealed class PlayButton : Component
{
    public SceneObject? playGo;
    public SceneObject? pauseGo;
    /// <summary>
    /// Picks the next click's action: after InformPlayButton it is true, so the first click pauses.
    /// </summary>
    public bool isPlaying;

    protected override void OnStart()
    {
        playGo = Owner.FindChild("IconPlay");
        pauseGo = Owner.FindChild("IconPause");
        playGo?.SetActive(false);
        pauseGo?.SetActive(false);
        isPlaying = false;
        GetComponent<Button>()?.onClick.Add(PlayOrPause);
    }

    /// <summary>Told by the landscape controller that playback started.</summary>
    public void InformPlayButton()
    {
        isPlaying = true;
        pauseGo?.SetActive(true);
        playGo?.SetActive(false);
    }

    private void PlayOrPause()
    {
        // Both are hidden first, so each branch below only has to show one.
        playGo?.SetActive(false);
        pauseGo?.SetActive(false);
        var player = Find("VideoPlayer_hor")?.GetComponent<VideoPlayer>();
        if (player is null) return;
        if (isPlaying)
        {
            player.Pause();
            isPlaying = false;
            // The icon shows what the next click will do, so pausing brings up the play icon.
            playGo?.SetActive(true);
        }
        else
        {
            player.Play();
            isPlaying = true;
            pauseGo?.SetActive(true);
        }
    }
}
