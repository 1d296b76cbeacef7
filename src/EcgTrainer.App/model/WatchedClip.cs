using EcgTrainer.Platform.Media;

namespace EcgTrainer.Model;

/// <summary>
/// A clip the student watches, where it stands and whether it plays. The view shown keeps <see cref="Frame"/> and
/// <see cref="Playing"/> current; a choice, a seek from outside a view or a turn is drawn by the view shown next.
/// </summary>
public sealed class WatchedClip
{
    public VideoClip? Clip { get; private set; }
    public long Frame { get; private set; }
    public bool Playing { get; private set; }

    /// <summary>For the library's ECG: the landscape video area shows it (the portrait player always does).</summary>
    public bool Open { get; private set; }

    /// <summary>Counts choices and seeks from outside a view; a view that sees a new count draws them.</summary>
    public int Version { get; private set; }

    /// <summary>How the student examines its trace, kept while it is watched and started afresh when a clip is chosen.</summary>
    public Examination Examination { get; } = new();

    /// <summary>Counts the student's own choices from a list: a recording read meanwhile is not shown over one.</summary>
    public int Picks { get; private set; }

    public void Picked() => Picks++;

    /// <summary>Asks the views to draw the clip's frame again (marks that came from a worker), without a seek.</summary>
    public int Redraws { get; private set; }

    /// <summary>Chooses <paramref name="clip"/>, from its start.</summary>
    public void Choose(VideoClip? clip, bool playing, bool open)
    {
        Clip = clip;
        Frame = 0;
        Playing = playing;
        Open = open;
        Version++;
        Examination.Restart();
    }

    /// <summary>Puts the clip at <paramref name="frame"/>, playing or not, as the next view drawn shows it.</summary>
    public void Hold(long frame, bool playing)
    {
        Frame = frame;
        Playing = playing;
        Version++;
    }

    /// <summary>What the view shown draws now; no new version, since it is already drawn.</summary>
    public void Follow(VideoClip? clip, long frame, bool playing)
    {
        Clip = clip;
        Frame = frame;
        Playing = playing;
    }

    /// <summary>The landscape area opened or closed (the student chose an ECG, or came into the library).</summary>
    public void SetOpen(bool open) => Open = open;

    public void Redraw() => Redraws++;
}
