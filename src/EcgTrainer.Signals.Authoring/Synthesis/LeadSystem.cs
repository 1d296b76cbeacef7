namespace EcgTrainer.Signals.Synthesis;

/// <summary>
/// Projection of the heart vector onto the 12 leads through the Dower lead vectors. Only I, II and V1..V6 are
/// projected; III, aVR, aVL and aVF are formed from I and II so the Einthoven and Goldberger identities hold exactly.
/// </summary>
public static class LeadSystem
{
    public static readonly IReadOnlyList<string> Descriptions =
        ["I", "II", "III", "aVR", "aVL", "aVF", "V1", "V2", "V3", "V4", "V5", "V6"];

    static readonly Vec3 RowI = new(0.632, -0.235, 0.059);
    static readonly Vec3 RowII = new(0.235, 1.066, -0.132);

    static readonly Vec3[] Precordial =
    [
        new(-0.515, 0.157, -0.917),
        new(0.044, 0.164, -1.387),
        new(0.882, 0.098, -1.277),
        new(1.213, 0.127, -0.601),
        new(1.125, 0.127, -0.086),
        new(0.831, 0.076, 0.230),
    ];

    /// <summary>The lead vector of any lead (the limb leads derived from I and II).</summary>
    public static Vec3 Row(Lead lead) => lead switch
    {
        Lead.I => RowI,
        Lead.II => RowII,
        Lead.III => RowII - RowI,
        Lead.AVR => -(RowI + RowII) * 0.5,
        Lead.AVL => RowI - RowII * 0.5,
        Lead.AVF => RowII - RowI * 0.5,
        _ => Precordial[lead - Lead.V1],
    };

    public static double Project(Lead lead, Vec3 v) => Row(lead).Dot(v);

    /// <summary>Limb leads III, aVR, aVL, aVF from I and II (Einthoven and Goldberger).</summary>
    public static (double iii, double avr, double avl, double avf) Limb(double i, double ii) =>
        (ii - i, -(i + ii) / 2, i - ii / 2, ii - i / 2);

    /// <summary>
    /// The dipole that shows the given deflections (mV) in three leads. Waves are designed this way because a
    /// lead-space target is what a reader checks; the other nine leads then follow from the geometry.
    /// </summary>
    public static Vec3 Dipole((Lead lead, double mv) a, (Lead lead, double mv) b, (Lead lead, double mv) c)
    {
        Vec3 r1 = Row(a.lead), r2 = Row(b.lead), r3 = Row(c.lead);
        double det = Det(r1, r2, r3);
        if (Math.Abs(det) < 1e-9) throw new ArgumentException("The three leads do not span three dimensions.");
        double x = Det(new(a.mv, r1.Y, r1.Z), new(b.mv, r2.Y, r2.Z), new(c.mv, r3.Y, r3.Z)) / det;
        double y = Det(new(r1.X, a.mv, r1.Z), new(r2.X, b.mv, r2.Z), new(r3.X, c.mv, r3.Z)) / det;
        double z = Det(new(r1.X, r1.Y, a.mv), new(r2.X, r2.Y, b.mv), new(r3.X, r3.Y, c.mv)) / det;
        return new Vec3(x, y, z);
    }

    static double Det(Vec3 a, Vec3 b, Vec3 c) =>
        a.X * (b.Y * c.Z - b.Z * c.Y) - a.Y * (b.X * c.Z - b.Z * c.X) + a.Z * (b.X * c.Y - b.Y * c.X);
}
