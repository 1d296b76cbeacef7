using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;

namespace EcgTrainer.Ecg;

/// <summary>
/// What the players' controllers share: a clip is chosen by its index or its name in <see cref="VideoData"/>, or
/// given; each controller puts it in its own player and plays it its own way.
/// </summary>
public abstract class ClipController : Component
{
    public void changeClip(int clipIndex) => changeClip(VideoData.instance.getClipByIndex(clipIndex));

    public void changeClip(string clipName) => changeClip(VideoData.instance.getClipByName(clipName));

    public abstract void changeClip(VideoClip? clip);

    public abstract void playVideo();
}
