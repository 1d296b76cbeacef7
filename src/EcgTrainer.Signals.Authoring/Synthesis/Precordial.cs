namespace EcgTrainer.Signals.Synthesis;

/// <summary>
/// Voltages (mV) seen by the six chest electrodes beyond what the heart vector projects onto them. The chest leads lie
/// close to the heart, so regional currents (a subendocardial injury current, for one) reach them unevenly; a single
/// dipole cannot show, say, ST depression in V4-V6 with a flat ST in V1-V3 together with depression in I and II.
/// </summary>
public readonly record struct Precordial(double V1, double V2, double V3, double V4, double V5, double V6)
{
    public static readonly Precordial Zero = default;

    public double this[int index] => index switch
    {
        0 => V1,
        1 => V2,
        2 => V3,
        3 => V4,
        4 => V5,
        5 => V6,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public bool IsZero => this == Zero;

    public static Precordial From(IReadOnlyList<double> mv) => new(mv[0], mv[1], mv[2], mv[3], mv[4], mv[5]);

    public static Precordial operator *(Precordial a, double k) => new(a.V1 * k, a.V2 * k, a.V3 * k, a.V4 * k, a.V5 * k, a.V6 * k);
}
