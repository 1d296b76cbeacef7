namespace EcgTrainer.Signals.Synthesis;

/// <summary>
/// A ventricular beat: depolarisation (QRS) timed from QRS onset, and repolarisation (ST-T-U) designed at a
/// reference QT and stretched after the J point so each beat's QT follows its own RR.
/// </summary>
public sealed class VentricularComplex(Wave depolarisation, Wave repolarisation, double qrsDuration, double referenceQt)
{
    public Wave Depolarisation { get; } = depolarisation;
    public Wave Repolarisation { get; } = repolarisation;
    public double QrsDuration { get; } = qrsDuration;
    public double ReferenceQt { get; } = referenceQt;

    /// <summary>
    /// Places the beat with QRS onset at <paramref name="onset"/> and the given QT (both seconds); returns where its T
    /// ends (seconds from QRS onset): the designed T end stretched with the rest, which is the QT unless the T was
    /// designed to end elsewhere.
    /// </summary>
    public double Place(HeartVectorSignal signal, double onset, double qt, double scale = 1)
    {
        signal.Add(Depolarisation, onset, scale);
        double factor = (qt - QrsDuration) / (ReferenceQt - QrsDuration);
        var repolarisation = Repolarisation.Stretched(factor, QrsDuration);
        signal.Add(repolarisation, onset, scale);
        return repolarisation.End ?? qt;
    }

    public VentricularComplex WithRepolarisation(Wave repolarisation) =>
        new(Depolarisation, repolarisation, QrsDuration, ReferenceQt);

    public VentricularComplex WithDepolarisation(Wave depolarisation, double qrsDuration) =>
        new(depolarisation, Repolarisation.Shifted(qrsDuration - QrsDuration), qrsDuration, ReferenceQt + qrsDuration - QrsDuration);
}
