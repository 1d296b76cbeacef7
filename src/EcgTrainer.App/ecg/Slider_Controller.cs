namespace EcgTrainer.Ecg;

/// <summary>The progress slider with seeking.</summary>
public sealed class Slider_Controller : SeekingSlider;
