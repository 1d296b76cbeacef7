using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Navigation;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// What a turn of the device hands from one layout to the other in the ECG sections: the ECG being watched, its
/// caption, where it stands and whether it plays. Each layout has its own player, and a turn is no new choice, so
/// the layout shown goes on with the ECG the user was watching instead of an empty area or one of its own.
/// </summary>
internal static class EcgHandover
{
    public readonly record struct Watched(VideoClip Clip, long Frame, bool Playing, string Caption);

    /// <summary>The ECG the layout about to be hidden shows, or null when it shows none (or no ECG section is current).</summary>
    public static Watched? Take(Component context, bool landscape)
    {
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
        if (player is null) return;
        player.Frame = Math.Min(watched.Frame, Math.Max(0, (long)player.FrameCount - 1));
        // Through its button, so the button's icon and its idea of the state agree with the player.
        if (!watched.Playing && playButton?.GetComponent<Button>() is { } button) button.Click();
    }

    private static bool InEcgSection => AppManager.instance?.currentSection is Section.ecg_text or Section.ecg_image;

    private static Watched? From(VideoPlayer? player, TextLabel? caption) =>
        player?.Clip is { } clip ? new Watched(clip, player.Frame, player.IsPlaying, caption?.Text ?? "") : null;

    // The single-instance components keep their last instance across scenes; only this scene's counts.
    private static T? Live<T>(Component context, T? component) where T : Component =>
        component is not null && component.IsCreated && component.Owner.Scene == context.Owner.Scene ? component : null;
}
