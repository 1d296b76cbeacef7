namespace EcgTrainer.Ecg;

/// <summary>The landscape progress knob: follows "VideoPlayer_hor"; its reach is the progress bar's width less that of "SliderReach_hor".</summary>
public sealed class Video_Slider_Controller_hor() : ProgressKnob("VideoPlayer_hor", "SliderReach_hor", "SliderRect_hor");
