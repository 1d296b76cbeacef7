namespace EcgTrainer.Signals.Synthesis;

/// <summary>
/// The patients a teaching entry's records are taken from. Each entry has the ranges its findings allow: a rhythm or
/// conduction entry takes a heart turned by up to about 20° each way, 0.8-1.2 times the size, its own PR, QRS width and
/// QTc; an entry whose findings name leads and millivolts takes a narrower turn and size, its ST levels anchored. The
/// library record's patient is drawn from the middle half of every range; a practice variant from all but a tenth at
/// each end, with a rate over the entry's own range (a recipe timed on the signal itself, such as torsades, keeps its rate).
/// A variant keeps its recipe's own random choices (an AF's RR sequence, the noise's shape), which the findings hang on.
/// </summary>
public static class TeachingVariants
{
    // A heart whose findings are rhythm and intervals.
    static PatientRange Rhythm(double rate, double low, double high) => new(rate, new(low, high),
        Frontal: new(-20, 15), Horizontal: Span.Around(15), Size: new(0.8, 1.1), T: new(0.8, 1.1), PrMs: new(-15, 20), Qrs: new(0.9, 1.1),
        QtcMs: new(-15, 20), Noise: new(0.25, 0.5), Wander: new(0.3, 0.9));

    // A heart whose findings name leads and millivolts.
    static PatientRange Designed(double rate, double low, double high) => new(rate, new(low, high),
        Frontal: Span.Around(8), Horizontal: Span.Around(8), Size: new(0.92, 1.08), T: new(0.92, 1.08), PrMs: Span.Around(10), Qrs: new(0.96, 1.04),
        QtcMs: Span.Around(10), Noise: new(0.25, 0.5), Wander: new(0.3, 0.9));

    static readonly Dictionary<string, PatientRange> Ranges = new()
    {
        ["ecg01_normal_sinus_rhythm"] = Rhythm(72, 65, 80) with { Frontal = new(-15, 8), PrMs = new(-5, 15), Qrs = new(0.92, 1.06), QtcMs = new(-20, 12) },
        ["ecg02_sinus_bradycardia"] = Rhythm(46, 41, 51),
        ["ecg03_sinus_tachycardia"] = Rhythm(120, 112, 122) with { PrMs = new(-10, 20), T = new(0.8, 1.0) },
        ["ecg04_sinus_arrhythmia"] = Rhythm(75, 68, 82),
        ["ecg05_premature_atrial_complexes"] = Rhythm(75, 71, 79),
        ["ecg06_atrial_fibrillation"] = Rhythm(100, 92, 108) with { PrMs = Span.Of(0), Frontal = Span.Around(4), Horizontal = Span.Around(4) },
        ["ecg07_atrial_flutter"] = Rhythm(75, 75, 75) with { PrMs = Span.Of(0), Frontal = Span.Around(10), Horizontal = Span.Around(10), Size = new(0.92, 1.15) },
        ["ecg08_av_nodal_reentrant_tachycardia"] = Rhythm(180, 180, 180) with { PrMs = Span.Of(0), Qrs = new(0.95, 1.1), Frontal = Span.Around(12) },
        ["ecg09_junctional_escape_rhythm"] = Rhythm(48, 42, 54) with { PrMs = Span.Of(0) },
        ["ecg10_first_degree_av_block"] = Rhythm(72, 68, 76) with { PrMs = new(-5, 10) },
        ["ecg11_second_degree_av_block_mobitz_1"] = Rhythm(82, 77, 88) with { PrMs = Span.Of(0), Frontal = Span.Around(10), Horizontal = Span.Around(10) },
        ["ecg12_second_degree_av_block_mobitz_2"] = Rhythm(82, 80, 84) with { PrMs = Span.Around(6), QtcMs = new(-15, 0), Qrs = Span.Of(1), Frontal = Span.Around(5), Horizontal = Span.Around(3) },
        ["ecg13_third_degree_av_block"] = Rhythm(90, 86, 94) with { PrMs = Span.Of(0), QtcMs = Span.Of(0), Qrs = new(0.9, 0.95), Frontal = Span.Around(10), Horizontal = Span.Around(8), Noise = new(0.4, 1.6), Wander = new(0.2, 2.0) },
        ["ecg14_right_bundle_branch_block"] = Designed(72, 66, 79) with { Horizontal = Span.Around(5), Qrs = new(0.97, 1.03) },
        ["ecg15_left_bundle_branch_block"] = Designed(72, 66, 79) with { Horizontal = Span.Around(5) },
        // A slower heart stretches the PR with the rest: from 71/min the short PR stays within 115 ms.
        ["ecg16_wolff_parkinson_white"] = Designed(72, 71, 79) with { PrMs = Span.Of(0) },
        ["ecg17_ventricular_bigeminy"] = Rhythm(70, 69, 71) with { PrMs = Span.Of(0), QtcMs = Span.Of(0), Qrs = new(0.97, 1.03), T = new(0.9, 1.1), Frontal = Span.Around(4), Horizontal = Span.Around(4) },
        ["ecg18_monomorphic_ventricular_tachycardia"] = Designed(170, 170, 170) with { PrMs = Span.Of(0) },
        ["ecg19_torsades_de_pointes"] = Designed(67, 67, 67) with { PrMs = Span.Of(0), Qrs = Span.Of(1), QtcMs = Span.Of(0), Frontal = Span.Of(0), Horizontal = Span.Of(0) },
        ["ecg20_ventricular_fibrillation"] = Designed(0, 0, 0) with { Size = new(0.9, 1.0) },
        ["ecg21_asystole"] = Designed(0, 0, 0),
        ["ecg22_ventricular_paced_rhythm"] = Designed(70, 70, 70) with { PrMs = Span.Of(0) },
        ["ecg23_anterior_stemi"] = Designed(90, 84, 94) with { T = new(1.0, 1.04), Horizontal = Span.Around(4), Noise = new(0.2, 0.4), Wander = new(0.3, 0.6) },
        ["ecg24_inferior_stemi"] = Designed(62, 57, 68),
        ["ecg25_nstemi"] = Designed(98, 98, 98) with { QtcMs = Span.Of(0), T = Span.Of(1), Frontal = Span.Of(0), Horizontal = Span.Of(0), Size = Span.Of(1), Qrs = Span.Of(1) },
        ["ecg26_left_ventricular_hypertrophy"] = Designed(72, 70, 74) with { Size = new(1.02, 1.05), T = new(0.97, 1.03), Noise = new(0.2, 0.35), Wander = new(0.3, 0.6), Frontal = Span.Around(2), Horizontal = Span.Around(2) },
        // From 70/min the lengthened PR stays within 240 ms.
        ["ecg27_hyperkalaemia"] = Designed(72, 70, 76) with { PrMs = new(4, 12), Size = new(0.88, 0.96), T = new(1.0, 1.08), Noise = new(0.3, 0.5) },
        ["ecg28_hypokalaemia"] = Designed(80, 78, 82) with { T = new(0.9, 0.96), QtcMs = Span.Of(0), Size = new(0.95, 1.05), Frontal = Span.Around(3), Horizontal = Span.Around(3) },
        ["ecg30_sinus_arrest"] = Rhythm(68, 66.5, 72) with { Frontal = new(-8, 8), Horizontal = new(6, 14), PrMs = new(-5, 10), T = new(0.9, 1.1) },
        ["ecg31_sinoatrial_exit_block"] = Rhythm(70, 64, 76) with { Frontal = new(-12, 10), PrMs = new(-5, 20) },
        ["ecg32_sick_sinus_brady_tachy"] = Rhythm(48, 46.5, 49.5) with { Frontal = Span.Around(12), PrMs = Span.Around(8), T = new(0.9, 1.05), Qrs = new(0.9, 1.05) },
        ["ecg33_ectopic_atrial_tachycardia"] = Rhythm(138, 136, 142) with { PrMs = new(2, 12), QtcMs = new(0, 8), Frontal = Span.Around(12), T = new(0.85, 1.0) },
        ["ecg34_multifocal_atrial_tachycardia"] = Rhythm(113, 108, 120) with { Frontal = new(12, 30), PrMs = Span.Around(5), QtcMs = Span.Around(5) },
        ["ecg35_atrial_flutter_variable_block"] = Rhythm(100, 100, 100) with { PrMs = Span.Of(0), Frontal = new(-12, 6), Horizontal = Span.Around(10), Size = new(0.92, 1.15) },
        ["ecg37_af_with_lbbb"] = Designed(125, 118, 132) with { PrMs = Span.Of(0), Horizontal = Span.Around(5) },
        ["ecg38_avrt_orthodromic"] = Rhythm(200, 188, 204) with { PrMs = Span.Of(0), Qrs = new(0.97, 1.06), Frontal = Span.Around(6), Horizontal = Span.Around(6), T = new(0.65, 0.8) },
        ["ecg40_2to1_av_block"] = Rhythm(74, 73, 76) with { Frontal = new(-12, 10), PrMs = Span.Around(8), T = new(0.95, 1.1), QtcMs = new(-15, 0) },
        ["ecg43_left_posterior_fascicular_block"] = Rhythm(70, 62, 80) with { Frontal = Span.Around(4), Horizontal = Span.Around(6), Size = new(0.9, 1.02), Qrs = new(0.95, 1.05), PrMs = new(0, 20) },
        ["ecg41_high_grade_av_block"] = Rhythm(98, 95.5, 98.5) with { PrMs = Span.Around(8), QtcMs = Span.Around(6), Qrs = new(0.97, 1.03), Frontal = new(-18, -6), Horizontal = new(3, 10) },
        ["ecg42_left_anterior_fascicular_block"] = Rhythm(72, 64, 80) with { Frontal = Span.Around(6), Horizontal = Span.Around(10), Qrs = new(0.95, 1.05), PrMs = new(0, 20) },
        ["ecg51_posterior_stemi"] = Designed(78, 68, 88) with { PrMs = Span.Around(6), Horizontal = Span.Around(4), T = new(0.96, 1.04) },
        ["ecg52_high_lateral_stemi"] = Designed(82, 72, 90) with { PrMs = Span.Around(6), Noise = new(0.2, 0.35) },
        ["ecg56_wellens_type_b"] = Designed(68, 58, 78) with { PrMs = Span.Around(6), QtcMs = Span.Around(8), Noise = new(0.2, 0.35) },
        ["ecg57_de_winter_t_waves"] = Designed(88, 78, 98) with { PrMs = Span.Around(6), QtcMs = Span.Around(8), Frontal = Span.Around(5), Horizontal = Span.Around(5), Size = new(0.9, 1.03), Noise = new(0.1, 0.25), Wander = new(0.3, 0.6) },
        ["ecg63_takotsubo_pattern"] = Designed(95, 87, 103) with { PrMs = Span.Around(6), QtcMs = Span.Around(8), Size = new(0.9, 1.03), Noise = new(0.1, 0.25), Wander = new(0.3, 0.6) },
        ["ecg58_old_inferior_mi"] = Designed(70, 62, 78) with { Frontal = Span.Around(4) },
        ["ecg36_af_rapid_ventricular_response"] = Rhythm(146, 138, 155) with { PrMs = Span.Of(0), Frontal = Span.Around(8), Horizontal = Span.Around(8), T = new(0.8, 1.0), Noise = new(0.2, 0.35), Wander = new(0.3, 0.6) },
        ["ecg44_bifascicular_block"] = Designed(72, 64, 80) with { Frontal = Span.Around(4), Qrs = new(0.97, 1.03) },
        ["ecg46_ventricular_escape_rhythm"] = Designed(32, 29, 35) with { PrMs = Span.Of(0), QtcMs = Span.Of(0), Qrs = new(0.96, 1.04) },
        ["ecg67_hypercalcaemia"] = Rhythm(74, 68, 80) with { PrMs = new(0, 15), QtcMs = Span.Around(6), Size = new(0.93, 1.05), T = new(0.95, 1.03), Frontal = Span.Around(10), Horizontal = Span.Around(6) },
        ["ecg68_hypocalcaemia"] = Rhythm(72, 68, 80) with { PrMs = new(0, 15), QtcMs = Span.Around(8), Size = new(0.93, 1.05), T = new(0.95, 1.03), Frontal = Span.Around(10), Horizontal = Span.Around(6) },
        ["ecg71_short_qt_syndrome"] = Rhythm(68, 62, 76) with { PrMs = new(0, 15), QtcMs = Span.Around(10), T = new(0.93, 1.03), Size = new(0.92, 1.04), Frontal = new(-12, 4), Horizontal = new(-8, 4) },
        ["ecg76_tremor_artefact_pseudo_flutter"] = Rhythm(74, 70, 80) with { Frontal = new(2, 10), PrMs = Span.Around(5), Qrs = new(0.9, 1.05), Size = new(0.88, 1.1) },
        ["ecg75_la_ra_lead_reversal"] = Rhythm(72, 64, 80) with { Frontal = Span.Around(5) },
        ["ecg77_loose_electrode_pseudo_asystole"] = Rhythm(75, 66, 82) with { Frontal = new(-12, 10) },
        ["ecg29_long_qt"] = Rhythm(60, 57, 63) with { QtcMs = Span.Of(0), Frontal = Span.Around(15) },
    };

    static readonly PatientRange Fixed = Designed(0, 0, 0) with
    {
        Frontal = Span.Of(0),
        Horizontal = Span.Of(0),
        Size = Span.Of(1),
        T = Span.Of(1),
        PrMs = Span.Of(0),
        Qrs = Span.Of(1),
        QtcMs = Span.Of(0),
    };

    /// <summary>The ranges of the named entry; an entry without its own (the infarction clip) keeps the designed heart.</summary>
    public static PatientRange Range(string name) => Ranges.GetValueOrDefault(name, Fixed);

    /// <summary>The library record's own patient, from a stream of its own so the record's noise is untouched.</summary>
    public static Patient LibraryPatient(string name, int seed) => Patient.Draw(Range(name), new Pcg32((ulong)seed, 99), 0.5);

    /// <summary>The variation a seed gives the named record.</summary>
    public static TeachingVariation Draw(string name, ulong seed)
    {
        var range = Range(name);
        var rng = new Pcg32(seed, 97);
        double rate = range.Rate.Draw(rng, 0.8);
        return new TeachingVariation(seed, range.DesignRate > 0 ? rate / range.DesignRate : 1, Patient.Draw(range, rng, 0.8));
    }
}
