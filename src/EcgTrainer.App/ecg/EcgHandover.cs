using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Navigation;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// What a turn of the device hands from one layout to the other: in the ECG sections the ECG being watched, its
/// caption, where it stands and whether it plays; in the quiz and the infarction section, which show the same clip
/// in both layouts, where it stands and whether it plays. Each layout has its own player, and a turn is no new
/// choice, so the layout shown goes on with what the user was watching instead of an empty area, one of its own
/// or the clip's start.
/// </summary>
internal static class EcgHandover
{
    public readonly record struct Watched(VideoClip Clip, long Frame, bool Playing, string Caption);

    /// <summary>The ECG the layout about to be hidden shows, or null when it shows none (or no ECG section is current).</summary>
    public static Watched? Take(Component context, SceneObject layout, bool landscape)
    {
        if (SectionPlayer(context, layout, landscape) is { } shown) return From(shown.Player, null);
        if (!InEcgSection) return null;
        var shelf = Live(context, RecordingShelf.instance);
        if (landscape)
        {
            // The landscape area stays hidden until an ECG is chosen.
            if (Live(context, VideoController_hor.instance) is not { vidGo.ActiveSelf: true } hor) return null;
            return From(hor.GetComponent<VideoPlayer>(), shelf?.captionHor);
        }
        return Live(context, VideoController.instance) is { } ver ? From(ver.GetComponent<VideoPlayer>(), shelf?.captionVer) : null;
    }

    /// <summary>Shows <paramref name="watched"/> in the given layout's player, at the same frame, playing or paused as it was.</summary>
    public static void Give(Component context, SceneObject layout, Watched watched, bool landscape)
    {
        // The layout shown has put the same clip in its player, from its start or from where its own stood.
        if (SectionPlayer(context, layout, landscape) is { } shown)
        {
            if (shown.Player.Clip == watched.Clip) Resume(shown.Player, shown.PlayButton, watched);
            return;
        }
        if (!InEcgSection) return;
        var shelf = Live(context, RecordingShelf.instance);
        int index = VideoData.instance.videos.IndexOf(watched.Clip);
        if (index >= Ecg_Text_Data.Count) index = -1;
        VideoPlayer? player;
        Component? playButton;
        if (landscape)
        {
            if (Live(context, VideoController_hor.instance) is not { } hor) return;
            hor.changeClip(watched.Clip);
            hor.playVideo();
            Live(context, InfoButton_Controller_hor.instance)?.ActivateInfoButton();
            Live(context, CaptionController.instance)?.ActivateCaption();
            if (shelf?.captionHor is { } caption) caption.Text = watched.Caption;
            // Its lists mark what it showed last; a turn is rare enough to walk the layout for them.
            foreach (var node in layout.SelfAndDescendants())
            {
                if (node.GetComponent<TextMenu_hor>() is { } titles) titles.Select(index);
                if (node.GetComponent<ImgMenu_hor>() is { } pictures) pictures.Select(watched.Clip.Name);
            }
            player = hor.GetComponent<VideoPlayer>();
            playButton = hor.playButton;
        }
        else
        {
            if (Live(context, VideoController.instance) is not { } ver) return;
            ver.changeClip(watched.Clip);
            ver.playVideo();
            if (shelf?.captionSetterVer is { } setter) setter.currentVideoIndex = index;
            if (shelf?.captionVer is { } caption) caption.Text = watched.Caption;
            // The menu would cover what the user was watching.
            foreach (var node in layout.SelfAndDescendants())
                if (node.GetComponent<MenuRight_Closer>() is { } closer) closer.CloseMenu();
            player = ver.GetComponent<VideoPlayer>();
            playButton = ver.playButton;
        }
        if (player is not null) Resume(player, playButton, watched);
    }

    private static void Resume(VideoPlayer player, Component? playButton, Watched watched)
    {
        player.Frame = Math.Min(watched.Frame, Math.Max(0, (long)player.FrameCount - 1));
        // Through its button, so the button's icon and its idea of the state agree with the player.
        if (!watched.Playing && player.IsPlaying && playButton?.GetComponent<Button>() is { } button) button.Click();
    }

    // The player (and its play button) of the quiz or the infarction section in a layout; null in the other sections.
    private static (VideoPlayer Player, Component? PlayButton)? SectionPlayer(Component context, SceneObject layout, bool landscape)
    {
        var section = AppManager.instance?.currentSection;
        if (section is not (Section.training or Section.infarction)) return null;
        if (landscape)
            return Live(context, VideoController_hor.instance) is { vidGo.ActiveSelf: true } hor && hor.GetComponent<VideoPlayer>() is { } p ? (p, hor.playButton) : null;
        if (section == Section.training)
            return Live(context, VideoController_ver_quizz.instance) is { videoPlayer: { } q } quiz ? (q, quiz.playButton) : null;
        foreach (var node in layout.SelfAndDescendants())
            if (node.GetComponent<VideoController_infarction_ver>() is { Player: { } i } infarction) return (i, infarction.playButton);
        return null;
    }

    private static bool InEcgSection => AppManager.instance?.currentSection is Section.ecg_text or Section.ecg_image;

    private static Watched? From(VideoPlayer? player, TextLabel? caption) =>
        player?.Clip is { } clip ? new Watched(clip, player.Frame, player.IsPlaying, caption?.Text ?? "") : null;

    // The single-instance components keep their last instance across scenes; only this scene's counts.
    private static T? Live<T>(Component context, T? component) where T : Component =>
        component is not null && component.IsCreated && component.Owner.Scene == context.Owner.Scene ? component : null;
}
