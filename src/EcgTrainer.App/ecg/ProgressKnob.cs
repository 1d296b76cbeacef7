using System.Numerics;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// A progress knob: slides from where it starts to the end of its reach as its player advances. The end
/// point is the start moved right by the reference width less the reach's inset, measured again at every
/// layout pass: a resized window gives the bar another width in canvas units.
/// </summary>
public abstract class ProgressKnob(string playerName, string reachName, string referenceName) : Component, IVideoListener, ILayoutParticipant
{
    public VideoPlayer? video;
    public Vector2 slider_startPos;
    public Vector2 slider_endPos;
    public RectTransform? slider;
    private RectTransform? reach;
    private RectTransform? reference;
    private float shownFraction;

    protected override void OnStart()
    {
        video = Find(playerName)?.GetComponent<VideoPlayer>();
        slider = Rect;
        slider_startPos = slider.AnchoredPosition;
        reach = Find(reachName)?.Rect;
        reference = Find(referenceName)?.Rect;
        Measure();
        // The knob moves in the step that shows the new frame, not one step later (which would draw twice per frame).
        video?.AddListener(this);
    }

    protected override void OnUpdate(float deltaTime) => Follow();

    void IVideoListener.OnShownChanged(VideoPlayer player)
    {
        if (player == video && Owner.ActiveInHierarchy) Follow();
    }

    private void Measure() => slider_endPos = slider_startPos + new Vector2((reference?.Width ?? 0) - Math.Abs(reach?.SizeDelta.X ?? 0), 0);

    // The reference is an ancestor, so its rectangle for this pass is known before the knob's is computed.
    void ILayoutParticipant.BeforeArrange(RectF parentRect, ITextMeasurer measurer)
    {
        var before = slider_endPos;
        Measure();
        if (slider_endPos != before) UpdateSliderPos(shownFraction);
    }

    private bool held;

    /// <summary>
    /// Holds the knob at a fraction of its travel until <see cref="Release"/>: while a user holds it, it stays where the
    /// pointer put it instead of going to the frame's place (the two took turns at every update, so a knob held
    /// still laid the screen out again at every frame).
    /// </summary>
    public void HoldAt(float fraction)
    {
        held = true;
        UpdateSliderPos(fraction);
    }

    /// <summary>Lets the knob follow its player again.</summary>
    public void Release()
    {
        held = false;
        Follow();
    }

    private void Follow()
    {
        if (video is null || held) return;
        // In double precision: NaN for 0/0, infinite for a positive frame of an empty clip.
        double ratio = (double)video.Frame / (double)video.FrameCount;
        // Frame 0, a negative frame and 0/0 leave the knob where it is.
        if (ratio > 0) UpdateSliderPos(ratio);
    }

    /// <summary>Places the knob at a fraction of its travel (0 at the start, 1 at the end), as the player's progress does.</summary>
    public void MoveTo(float fraction) => UpdateSliderPos(fraction);

    private void UpdateSliderPos(double vidRatio)
    {
        if (slider is null) return;
        float t = Math.Clamp((float)vidRatio, 0f, 1f);
        shownFraction = t;
        slider.AnchoredPosition = slider_startPos + (slider_endPos - slider_startPos) * t;
    }
}
