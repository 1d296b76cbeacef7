using EcgTrainer.Platform.Components;

namespace EcgTrainer.Platform.Media;

/// <summary>
/// Plays a <see cref="VideoClip"/> into a render target. Setting a clip puts the player at frame 0 and
/// stops it until <see cref="Play"/>. It loops by default, like a bedside monitor.
/// </summary>
public sealed class VideoPlayer : Component
{
    private VideoClip? clip;
    private double time;
    private long frame;

    public VideoClip? Clip
    {
        get => clip;
        set
        {
            var previous = clip;
            clip = value;
            // A record no player shows any more gives its samples back.
            if (previous is not null && previous != value && !(Owner?.Scene?.Engine?.IsShown(previous) ?? false)) previous.ReleaseContent();
            IsPlaying = false;
            time = 0;
            frame = 0;
            ClipSets++;
            Changed();
        }
    }

    /// <summary>Bumped each time a clip is set, the same one again too: a view of it starts afresh.</summary>
    public int ClipSets { get; private set; }

    public bool IsPlaying { get; private set; }
    public bool IsLooping { get; set; } = true;

    /// <summary>The target the player draws into; none draws nowhere.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>
    /// Current frame; may be set to seek. The value is reported back as set; playback goes on from the
    /// nearest frame inside the clip. Setting the frame already shown only moves playback back to its start: a
    /// knob held still sets it at every update, and nothing it shows changes.
    /// </summary>
    public long Frame
    {
        get => frame;
        set
        {
            bool same = value == frame;
            frame = value;
            long last = FrameCount == 0 ? 0 : (long)Math.Min(FrameCount - 1, long.MaxValue);
            time = clip is null || clip.FrameRate <= 0 ? 0 : Math.Clamp(value, 0, last) / clip.FrameRate;
            if (!same) Changed();
        }
    }

    public ulong FrameCount => clip?.FrameCount ?? 0;

    /// <summary>Bumped on every change of what the player shows.</summary>
    public int Version { get; private set; }

    /// <summary>How the backend looks at the clip's content (an ECG trace view: zoom, paper scale, caliper); null: the whole frame.</summary>
    public object? ContentView { get; set; }

    /// <summary>The current frame must be drawn again: its <see cref="ContentView"/> changed.</summary>
    public void RedrawView()
    {
        Version++;
        if (TargetTexture is not null) TargetTexture.Version++;
        Owner?.Scene?.Engine?.RequestRedraw();
    }

    private readonly List<Component> listeners = [];

    /// <summary>
    /// <paramref name="listener"/>'s <see cref="IVideoListener.OnShownChanged"/> runs on every change of what the
    /// player shows (clip, frame, play state) at once, so whatever follows the player (a progress knob) moves in
    /// the frame that shows the new picture.
    /// </summary>
    public void AddListener<T>(T listener) where T : Component, IVideoListener
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        Changed();
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Changed();
    }

    /// <summary>Seconds of playback until the frame shown changes (while playing).</summary>
    internal double SecondsToNextFrame
    {
        get
        {
            if (clip is null || clip.FrameRate <= 0) return double.PositiveInfinity;
            double next = (Math.Floor(time * clip.FrameRate + 1e-9) + 1) / clip.FrameRate;
            return Math.Max(0, next - time);
        }
    }

    /// <summary>Moves on by <paramref name="dt"/> seconds while playing; run by the frame loop.</summary>
    internal void Advance(double dt)
    {
        if (!IsPlaying || clip is null || clip.FrameCount == 0 || clip.FrameRate <= 0) return;
        time += dt;
        double duration = clip.FrameCount / clip.FrameRate;
        if (time >= duration)
        {
            if (IsLooping) time %= duration;
            else
            {
                time = duration;
                IsPlaying = false;
            }
        }
        long f = Math.Min((long)(time * clip.FrameRate + 1e-9), (long)clip.FrameCount - 1);
        if (f != frame)
        {
            frame = f;
            Changed();
        }
    }

    private void Changed()
    {
        Version++;
        if (TargetTexture is not null) TargetTexture.Version++;
        var engine = Owner?.Scene?.Engine;
        engine?.RequestRedraw();
        for (int i = 0; i < listeners.Count; i++)
        {
            var c = listeners[i];
            try { ((IVideoListener)c).OnShownChanged(this); }
            catch (Exception e) when (engine is not null) { engine.ReportFault(c, nameof(IVideoListener.OnShownChanged), e); }
        }
    }

    protected internal override void OnCreate() => Engine.RegisterPlayer(this);
}

/// <summary>A component that follows what a <see cref="VideoPlayer"/> shows (see <see cref="VideoPlayer.AddListener"/>).</summary>
public interface IVideoListener
{
    void OnShownChanged(VideoPlayer player);
}
