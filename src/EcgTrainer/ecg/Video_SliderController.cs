using System.Numerics;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Ecg;

/// <summary>
/// The portrait progress knob: slides from where it starts to the end of its reach as "VideoPlayer" advances.
/// Its end point is fixed when it starts (the reach is the width of the portrait canvas less that of "SliderReach").
/// </summary>
public sealed class Video_SliderController : Component
{
    public VideoPlayer? video;
    public Vector2 slider_startPos;
    public Vector2 slider_endPos;
    public RectTransform? slider;

    protected override void OnStart()
    {
        video = Find("VideoPlayer")?.GetComponent<VideoPlayer>();
        slider = Rect;
        slider_startPos = slider.AnchoredPosition;
        var reach = Find("SliderReach")?.Rect;
        float referenceWidth = Find("Canvas_Vertical")?.Rect.Width ?? 0;
        slider_endPos = ProgressKnob.EndPosition(slider_startPos, reach, referenceWidth);
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (video is null) return;
        double ratio = ProgressKnob.Ratio(video);
        // Frame 0, a negative frame and 0/0 leave the knob where it is.
        if (ratio > 0) UpdateSliderPos(ratio);
    }

    private void UpdateSliderPos(double vidRatio)
    {
        if (slider is not null) slider.AnchoredPosition = ProgressKnob.Position(slider_startPos, slider_endPos, vidRatio);
    }
}
