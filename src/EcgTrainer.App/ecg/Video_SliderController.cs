namespace EcgTrainer.Ecg;

/// <summary>The portrait progress knob: follows "VideoPlayer"; its reach is the portrait canvas's width less that of "SliderReach".</summary>
public sealed class Video_SliderController() : ProgressKnob("VideoPlayer", "SliderReach", "Canvas_Vertical");
