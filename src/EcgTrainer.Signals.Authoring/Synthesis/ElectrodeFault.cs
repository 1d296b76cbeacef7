namespace EcgTrainer.Signals.Synthesis;

/// <summary>
/// A fault at the electrodes rather than in the heart, applied where the electrode potentials become leads so the limb
/// identities still hold: the arm electrodes swapped, one chest electrode off its skin (a near-flat line with the
/// slow drift of a floating input), or a resting tremor of the right arm picked up by its electrode alone.
/// </summary>
public sealed record ElectrodeFault(bool ArmsSwapped = false, int? LooseChest = null, bool TremorOnRightArm = false)
{
    public static readonly ElectrodeFault None = new();

    /// <summary>Slow drift (mV) of a loose chest input: well under 0.1 mV, as a floating electrode shows.</summary>
    public const double LooseDriftMv = 0.03;

    /// <summary>Peak size (mV) of the tremor on the right-arm electrode, and its mean frequency (Hz).</summary>
    public const double TremorMv = 0.055, TremorHz = 5.0;
}
