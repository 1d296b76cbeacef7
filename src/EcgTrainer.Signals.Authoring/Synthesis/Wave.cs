namespace EcgTrainer.Signals.Synthesis;

/// <summary>A wave (P, QRS, T, ...) as a set of lobes timed relative to the wave's own origin, in seconds.</summary>
public sealed class Wave
{
    public static readonly Wave Empty = new([]);

    public IReadOnlyList<Lobe> Lobes { get; }

    /// <summary>Where a reader ends this wave (a T wave's tangent end), in the wave's time, where it was designed with one.</summary>
    public double? End { get; }

    public Wave(IReadOnlyList<Lobe> lobes, double? end = null)
    {
        Lobes = lobes;
        End = end;
    }

    /// <summary>The same lobes, ending where a reader ends them at <paramref name="end"/> seconds.</summary>
    public Wave EndingAt(double end) => new(Lobes, end);

    /// <summary>Builds a wave from lobes given in milliseconds, which is how waves are designed.</summary>
    public static Wave Ms(params (double centre, double sigmaBefore, double sigmaAfter, Vec3 amplitude)[] lobes) =>
        new(lobes.Select(l => new Lobe(l.centre / 1000, l.sigmaBefore / 1000, l.sigmaAfter / 1000, l.amplitude)).ToArray());

    /// <summary>
    /// A flat-topped shift from <paramref name="fromMs"/> to <paramref name="toMs"/>: Gaussians spaced by their own
    /// width sum to a constant (sqrt(2 pi) times each), so the plateau is flat to well under a microvolt. Over the
    /// last <paramref name="rampMs"/> the lobes taper linearly, so the shift fades into the T wave instead of stepping.
    /// </summary>
    public static Wave Plateau(double fromMs, double toMs, double edgeSigmaMs, Vec3 level, double rampMs = 0) =>
        Plateau(fromMs, toMs, edgeSigmaMs, level, Precordial.Zero, rampMs);

    /// <summary>A plateau with a local chest-lead part as well as a dipole.</summary>
    public static Wave Plateau(double fromMs, double toMs, double edgeSigmaMs, Vec3 level, Precordial local, double rampMs = 0)
    {
        int n = Math.Max(1, (int)Math.Round((toMs - fromMs) / edgeSigmaMs));
        double step = (toMs - fromMs) / n;
        double k = step / edgeSigmaMs / Math.Sqrt(2 * Math.PI);
        var lobes = new Lobe[n + 1];
        for (int i = 0; i <= n; i++)
        {
            double c = fromMs + i * step;
            double taper = rampMs > 0 ? Math.Clamp((toMs - c) / rampMs, 0, 1) : 1;
            lobes[i] = new Lobe(c / 1000, edgeSigmaMs / 1000, edgeSigmaMs / 1000, level, local).Scaled(k * taper);
        }
        return new Wave(lobes);
    }

    /// <summary>The wave with every lobe designed in lead space (see <see cref="Lobe.Anchored"/>).</summary>
    public Wave Anchored() => new(Lobes.Select(l => l with { Anchored = true }).ToArray(), End);

    /// <summary>Scales the lobes that follow the patient's heart, leaving anchored ones as designed.</summary>
    public Wave ScaledFree(double k) => new(Lobes.Select(l => l.Anchored ? l : l.Scaled(k)).ToArray(), End);

    public Wave Plus(Wave other) =>
        new(Lobes.Concat(other.Lobes).ToArray(), End is double a && other.End is double b ? Math.Max(a, b) : End ?? other.End);

    public Wave Scaled(double k) => new(Lobes.Select(l => l.Scaled(k)).ToArray(), End);

    public Wave Shifted(double seconds) => new(Lobes.Select(l => l with { Centre = l.Centre + seconds }).ToArray(), End + seconds);

    /// <summary>Stretches time about <paramref name="pivot"/> by <paramref name="factor"/> (widths too), keeping amplitudes.</summary>
    public Wave Stretched(double factor, double pivot = 0) =>
        new(Lobes.Select(l => l with { Centre = pivot + (l.Centre - pivot) * factor, SigmaBefore = l.SigmaBefore * factor, SigmaAfter = l.SigmaAfter * factor }).ToArray(),
            pivot + (End - pivot) * factor);

    /// <summary>Applies a linear map to every lobe's dipole (rotation, reflection or scaling of the vector loop); local parts stay.</summary>
    public Wave Mapped(Func<Vec3, Vec3> map) => new(Lobes.Select(l => l with { Amplitude = map(l.Amplitude) }).ToArray(), End);

    public static Wave operator +(Wave a, Wave b) => a.Plus(b);
}
