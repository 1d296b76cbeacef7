using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Model;

/// <summary>
/// Keeps one layout's player in step with a watched clip: the view shown writes where its player stands, and draws
/// the clip afresh when it was chosen or held from outside the view, or when the device turned to this layout.
/// </summary>
internal sealed class PlayerSync(AppModel model, WatchedClip watched, bool landscape)
{
    private int seenVersion = -1, seenTurns = -1, seenRedraws;

    public WatchedClip Watched => watched;

    /// <summary>Something this view has not drawn yet: a choice, a hold, or a turn to this layout.</summary>
    public bool Stale => watched.Version != seenVersion || model.Turns != seenTurns;

    /// <summary>The view draws the watched clip as it stands now.</summary>
    public void Seen()
    {
        seenVersion = watched.Version;
        seenTurns = model.Turns;
    }

    /// <summary>
    /// The view chose <paramref name="clip"/> itself and put it in its player. The clip it already watches is no
    /// new choice (a turn's section change loads it again), so where it stood is kept for the view to resume;
    /// <paramref name="again"/>: the student chose it again (an entry of a list), so its examination starts afresh.
    /// </summary>
    public void Chose(VideoClip? clip, bool open, bool again = false)
    {
        // A hidden layout's components still hear of section changes; only the layout shown changes the model.
        if (model.Landscape != landscape) return;
        watched.Picked();
        if (watched.Clip == clip)
        {
            watched.SetOpen(open);
            if (again) watched.Examination.Restart();
            return;
        }
        watched.Choose(clip, playing: false, open);
        Seen();
    }

    /// <summary>The view started its player (it is written at once, as a turn may come before the next update).</summary>
    public void Played(VideoPlayer player)
    {
        // Not over what a turn still has to resume (a turn's section change plays the same clip again from its start).
        if (model.Landscape == landscape && !Stale && watched.Clip == player.Clip) watched.Follow(player.Clip, player.Frame, player.IsPlaying);
    }

    /// <summary>Writes where the view's player stands (the view is the one shown and has drawn the model).</summary>
    public void Follow(VideoPlayer player)
    {
        watched.Follow(player.Clip, player.Frame, player.IsPlaying);
        // Marks a worker finished are drawn on the paused page too; a playing one draws them anyway.
        if (watched.Redraws == seenRedraws) return;
        seenRedraws = watched.Redraws;
        if (!player.IsPlaying) player.RedrawView();
    }

    /// <summary>
    /// A frame of a view whose player holds its own clip (the quiz's question, the infarction clip): it follows the
    /// player, or after a turn resumes where the other layout stood when that was the same clip.
    /// </summary>
    public void Update(VideoPlayer player, Component? playButton, Action play)
    {
        if (!Stale) Follow(player);
        else if (player.Clip is not null && player.Clip == watched.Clip) Resume(player, playButton, play);
        else Seen();
    }

    /// <summary>
    /// Puts the player at the watched frame, playing or paused as watched. Pausing goes through the play button, so its
    /// icon and its idea of the state agree with the player; <paramref name="play"/> starts it the controller's way.
    /// </summary>
    public void Resume(VideoPlayer player, Component? playButton, Action play)
    {
        Seen();
        player.Frame = Math.Min(watched.Frame, Math.Max(0, (long)player.FrameCount - 1));
        if (watched.Playing && !player.IsPlaying) play();
        else if (!watched.Playing && player.IsPlaying && playButton?.GetComponent<Button>() is { } button) button.Click();
        seenRedraws = watched.Redraws;
    }
}
