using static EcgTrainer.Signals.Synthesis.Lead;

namespace EcgTrainer.Signals.Synthesis;

/// <summary>
/// The wave library. Each lobe is designed by the deflection it gives in three leads (mV), and the other leads
/// follow from the lead geometry. Times are ms from the wave's origin (P onset, QRS onset).
/// </summary>
public static class Morphology
{
    public static Vec3 D(Lead a, double va, Lead b, double vb, Lead c, double vc) => LeadSystem.Dipole((a, va), (b, vb), (c, vc));

    /// <summary>QT at which every repolarisation wave below is designed (stretched per beat after the J point).</summary>
    public const double ReferenceQt = 0.400;

    // ---- Atria -----------------------------------------------------------------------------------------------

    /// <summary>Sinus P, about 100 ms: right atrium (anterior, inferior) then left atrium (leftward, posterior).</summary>
    public static Wave SinusP(double scale = 1) => Wave.Ms(
        (34, 13, 13, D(II, 0.11, I, 0.04, V2, 0.05)),
        (62, 14, 14, D(II, 0.09, I, 0.07, V1, -0.04))).Scaled(scale);

    /// <summary>Low atrial (ectopic or retrograde) P, about 80 ms, spreading upward: inverted in II, III, aVF.</summary>
    public static Wave LowAtrialP(double scale = 1) => Wave.Ms(
        (40, 15, 15, D(II, -0.12, I, 0.03, V1, 0.04))).Scaled(scale);

    // ---- Ventricles: depolarisation ---------------------------------------------------------------------------

    static readonly Vec3 Septal = D(I, -0.07, V6, -0.09, V1, 0.2);

    /// <summary>Normal QRS, 90 ms, axis about +55: septal q in I and V6 with r in V1, then the free wall, then a small terminal s.</summary>
    public static Wave NormalQrs() => Wave.Ms(
        (14, 5.5, 5.5, Septal),
        (36, 9, 9, D(I, 0.3, AVF, 0.45, V2, 0.4)),
        (50, 10, 10, D(I, 0.45, AVF, 0.55, V2, -1.05)),
        (70, 8, 8, D(I, -0.1, AVF, -0.12, V2, -0.5)));

    /// <summary>
    /// Right bundle branch block, 140 ms: normal septal and left-ventricular forces, then slow rightward-anterior forces
    /// (R' in V1, broad S in I and V6). The S in I stays shallow enough that the net QRS axis remains normal.
    /// </summary>
    public static Wave RbbbQrs() => Wave.Ms(
        (14, 5.5, 5.5, Septal),
        (40, 10, 10, D(I, 0.6, AVF, 0.6, V1, -0.95)),
        (104, 16, 14, D(I, -0.28, AVF, -0.05, V1, 0.8)));

    /// <summary>Left bundle branch block, 150 ms: septum activated from the left (no q in I, V6), slow notched leftward-posterior forces (QS in V1-V3).</summary>
    public static Wave LbbbQrs() => Wave.Ms(
        (45, 16, 16, D(I, 0.35, AVF, 0.05, V3, -0.1)),
        (78, 17, 15, D(I, 0.75, AVF, 0.05, V3, -0.55)),
        (120, 13, 13, D(I, 0.65, AVF, -0.05, V3, -0.35)));

    /// <summary>Pre-excitation: a slurred 40 ms delta wave, then the normal free-wall forces (the septal q is lost).</summary>
    public static Wave PreExcitedQrs() => Wave.Ms((54, 21, 20, D(I, 0.3, AVF, 0.25, V1, 0.12)))
        + new Wave(NormalQrs().Lobes.Skip(1).ToArray()).Stretched(1.15).Shifted(0.030);

    /// <summary>
    /// Left ventricular hypertrophy, about 105 ms: one large leftward and posterior force after a small early one, so deep S
    /// in V1-V3 (Cornell: R aVL + S V3 over 2.8 mV), the transition at V4, tall R in V5-V6, R aVL over 1.1 mV, axis about 0.
    /// </summary>
    public static Wave LvhQrs() => Wave.Ms(
        (14, 5.5, 5.5, Septal),
        (34, 9, 9, D(I, 0.3, AVF, 0.15, V2, 0.25)),
        (60, 14, 14, LvhForces),
        (90, 9, 9, D(I, -0.05, AVF, -0.08, V2, -0.35)));

    /// <summary>The main vector of the hypertrophied left ventricle; its strain repolarisation points the other way.</summary>
    public static readonly Vec3 LvhForces = D(I, 1.55, AVF, -0.15, V3, -1.72);

    /// <summary>Premature beat from the right ventricular outflow tract, 160 ms: left bundle branch block shape, inferior axis.</summary>
    public static Wave OutflowPvcQrs() => Wave.Ms(
        (52, 21, 21, D(II, 0.9, I, 0.15, V1, -0.55)),
        (108, 21, 21, D(II, 0.75, I, 0.35, V2, -0.35)));

    /// <summary>Left-ventricular tachycardia beat, 160 ms: right bundle branch block shape, north-west axis (-135).</summary>
    public static Wave VtQrs() => Wave.Ms(
        (55, 22, 22, VtForces),
        (108, 21, 21, D(I, -0.5, AVF, -0.45, V1, 0.7)));

    /// <summary>Main vector of the tachycardia beat: right, superior and anterior.</summary>
    public static readonly Vec3 VtForces = D(I, -0.8, AVF, -0.85, V1, 1.2);

    /// <summary>Ventricular escape beat, 140 ms: slow left-ventricular spread, axis about +10.</summary>
    public static Wave EscapeQrs() => Wave.Ms(
        (45, 18, 18, D(I, 0.55, AVF, 0.35, V1, -0.75)),
        (95, 18, 18, D(I, 0.35, AVF, 0.0, V2, -0.5)));

    /// <summary>
    /// Right-ventricular apical pacing, 160 ms: activation spreads from the right apex up and to the left, so a left
    /// bundle branch block shape (QS in V1-V3, broad R without q in I and V6) with left axis (about -65).
    /// </summary>
    public static Wave PacedQrs() => Wave.Ms((52, 20, 20, PacedEarly), (90, 20, 20, PacedLate));

    static readonly Vec3 PacedEarly = D(I, 0.3, AVF, -0.72, V6, 0.36);
    static readonly Vec3 PacedLate = D(I, 0.42, AVF, -0.78, V6, 0.6);

    /// <summary>Secondary T of the paced beat: opposite to the main QRS forces in every lead.</summary>
    public static readonly Vec3 PacedT = (PacedEarly + PacedLate) * -0.25;

    /// <summary>
    /// Pacing stimulus: a lobe narrower than a sample (timed on a sample) so it shows as one sample, in every lead, at most
    /// about 2 mV (II). The stimulus is a near field, so the chest electrodes see it unevenly: a local part keeps V3-V5
    /// from the 3-4 mV the dipole alone would give them. Its direction (about +45° in the frontal plane) keeps the
    /// smallest limb lead near its largest possible share; it is anchored, as the lead tip does not turn with the heart.
    /// </summary>
    public static Wave PacingSpike()
    {
        var (dipole, local) = SplitChestFixed(PacingSpikeVector, [-1.2, 1.0, 1.9, 1.9, 1.7, 1.3]);
        return new Wave([new Lobe(0, 0.00025, 0.00025, dipole, local) { Anchored = true }]);
    }

    static readonly Vec3 PacingSpikeVector = D(I, 1.5, II, 2.0, V1, -1.0);

    /// <summary>The local chest part that, with the given dipole, shows the given chest-lead levels.</summary>
    static (Vec3, Precordial) SplitChestFixed(Vec3 dipole, double[] chest)
    {
        var local = new double[6];
        for (int p = 0; p < 6; p++) local[p] = chest[p] - LeadSystem.Row(V1 + p).Dot(dipole);
        return (dipole, Precordial.From(local));
    }

    /// <summary>Anterior wall loss (necrosis): early forces turned away from V1..V3, giving QS there.</summary>
    public static Wave AnteriorQ(double scale = 1) => Wave.Ms((22, 11, 11, D(I, 0.0, AVF, 0.0, V2, -0.75))).Scaled(scale);

    // ---- Ventricles: repolarisation (at QT 400 ms; J point at the QRS end) ------------------------------------

    /// <summary>
    /// Normal T: slow rise, quicker fall; upright in I, II, V2..V6. The rise is narrow enough that the ST segment stays
    /// flat at J + 60 ms up to rates of about 130.
    /// </summary>
    public static Wave NormalT(double endMs = 400) => T(endMs, 46, 38, D(I, 0.22, AVF, 0.18, V2, 0.4));

    /// <summary>
    /// A T wave ending at <paramref name="endMs"/> after QRS onset, the end taken as a reader finds it: where the tangent
    /// at the steepest downslope (peak + one falling width) meets the baseline, i.e. peak + 2 falling widths.
    /// </summary>
    public static Wave T(double endMs, double sigmaBefore, double sigmaAfter, Vec3 amplitude) =>
        Wave.Ms((endMs - 2 * sigmaAfter, sigmaBefore, sigmaAfter, amplitude)).EndingAt(endMs / 1000);

    /// <summary>An ST shift from just before the J point to the T wave: a plateau at the given level.</summary>
    public static Wave StShift(double qrs, Vec3 level, double lengthMs = 170) =>
        Wave.Plateau(qrs - 15, qrs - 15 + lengthMs + 100, 16, level, 160).Anchored();

    /// <summary>An ST shift designed lead by lead: the level in I and II and in V1..V6 (mV).</summary>
    public static Wave StShift(double qrs, double i, double ii, double[] chest, double lengthMs = 170)
    {
        var (level, local) = SplitChest(i, ii, chest);
        return Wave.Plateau(qrs - 15, qrs - 15 + lengthMs + 100, 16, level, local, 160).Anchored();
    }

    /// <summary>
    /// The dipole that gives <paramref name="i"/> and <paramref name="ii"/> in the limb leads and fits the chest levels
    /// best, and the local chest part that makes up the rest (kept as small as the geometry allows).
    /// </summary>
    public static (Vec3 Dipole, Precordial Local) SplitChest(double i, double ii, IReadOnlyList<double> chest)
    {
        Vec3 a = LeadSystem.Row(I), b = LeadSystem.Row(II);
        double det = a.X * b.Y - a.Y * b.X;
        // x and y as linear functions of z, from the two limb equations.
        Vec3 At(double z)
        {
            double ri = i - a.Z * z, rii = ii - b.Z * z;
            return new Vec3((ri * b.Y - a.Y * rii) / det, (a.X * rii - ri * b.X) / det, z);
        }
        double num = 0, den = 0;
        for (int p = 0; p < 6; p++)
        {
            var row = LeadSystem.Row(V1 + p);
            double c = row.Dot(At(0)), d = row.Dot(At(1)) - c;
            num += d * (chest[p] - c);
            den += d * d;
        }
        var v = At(num / den);
        var local = new double[6];
        for (int p = 0; p < 6; p++) local[p] = chest[p] - LeadSystem.Row(V1 + p).Dot(v);
        return (v, Precordial.From(local));
    }
}
