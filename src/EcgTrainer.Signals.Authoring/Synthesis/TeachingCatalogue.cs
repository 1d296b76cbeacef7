/*
 * Ties each teaching record's name, number and title to the method that synthesises it, so callers
 * reach the internal builders through this public table. The table is built once, when the class
 * is first used, and holds method references: building it synthesises no signal, and a builder
 * runs only when its definition is put to use. The case subset and the lookup by name both read
 * this one list, so an added entry shows up in them without further registration. The subset is
 * cut by position and not by name, which makes the order of entries part of the contract.
 */
namespace EcgTrainer.Signals.Synthesis;

/// <summary>The library's teaching records in ECG index order, then the infarction clip.</summary>
public static class TeachingCatalogue
{
    /// <summary>
    /// Cases skips the first 30 entries (29 ECGs plus the clip), so a new case belongs after the
    /// clip; an entry inserted before it would push the clip into Cases. Names must stay unique,
    /// since Find compares them exactly, case included, and returns the first match, hiding a later
    /// duplicate. The number is 100 plus the ECG index up to ecg29, 130 for the clip, and 200 plus
    /// the index for cases, so ecg30 has 230 and cannot collide with the clip. Case indices have
    /// gaps, so position does not give the index: ecg40 directly follows ecg38. Array.IndexOf
    /// yields -1 if no stage is called "2h".
    /// </summary>
    public static IReadOnlyList<TeachingRecordDefinition> All { get; } =
    [
        new("ecg01_normal_sinus_rhythm", 101, "Normal sinus rhythm", TeachingRecords.NormalSinus),
        new("ecg02_sinus_bradycardia", 102, "Sinus bradycardia", TeachingRecords.SinusBradycardia),
        new("ecg03_sinus_tachycardia", 103, "Sinus tachycardia", TeachingRecords.SinusTachycardia),
        new("ecg04_sinus_arrhythmia", 104, "Sinus arrhythmia", TeachingRecords.SinusArrhythmia),
        new("ecg05_premature_atrial_complexes", 105, "Premature atrial complexes", TeachingRecords.PrematureAtrial),
        new("ecg06_atrial_fibrillation", 106, "Atrial fibrillation", TeachingRecords.AtrialFibrillation),
        new("ecg07_atrial_flutter", 107, "Atrial flutter", TeachingRecords.AtrialFlutter),
        new("ecg08_av_nodal_reentrant_tachycardia", 108, "AV nodal re-entrant tachycardia", TeachingRecords.Avnrt),
        new("ecg09_junctional_escape_rhythm", 109, "Junctional escape rhythm", TeachingRecords.JunctionalEscape),
        new("ecg10_first_degree_av_block", 110, "First-degree AV block", TeachingRecords.FirstDegreeBlock),
        new("ecg11_second_degree_av_block_mobitz_1", 111, "Second-degree AV block, Mobitz I (Wenckebach)", TeachingRecords.MobitzI),
        new("ecg12_second_degree_av_block_mobitz_2", 112, "Second-degree AV block, Mobitz II", TeachingRecords.MobitzII),
        new("ecg13_third_degree_av_block", 113, "Third-degree (complete) AV block", TeachingRecords.CompleteBlock),
        new("ecg14_right_bundle_branch_block", 114, "Right bundle branch block", TeachingRecords.Rbbb),
        new("ecg15_left_bundle_branch_block", 115, "Left bundle branch block", TeachingRecords.Lbbb),
        new("ecg16_wolff_parkinson_white", 116, "Wolff-Parkinson-White pattern", TeachingRecords.Wpw),
        new("ecg17_ventricular_bigeminy", 117, "Ventricular bigeminy", TeachingRecords.Bigeminy),
        new("ecg18_monomorphic_ventricular_tachycardia", 118, "Monomorphic ventricular tachycardia", TeachingRecords.MonomorphicVt),
        new("ecg19_torsades_de_pointes", 119, "Torsades de pointes", TeachingRecords.Torsades),
        new("ecg20_ventricular_fibrillation", 120, "Ventricular fibrillation", TeachingRecords.VentricularFibrillation),
        new("ecg21_asystole", 121, "Asystole", TeachingRecords.Asystole),
        new("ecg22_ventricular_paced_rhythm", 122, "Ventricular paced rhythm", TeachingRecords.Paced),
        new("ecg23_anterior_stemi", 123, "Anterior ST-elevation myocardial infarction", TeachingRecords.AnteriorStemi),
        new("ecg24_inferior_stemi", 124, "Inferior ST-elevation myocardial infarction", TeachingRecords.InferiorStemi),
        new("ecg25_nstemi", 125, "Non-ST-elevation myocardial infarction", TeachingRecords.Nstemi),
        new("ecg26_left_ventricular_hypertrophy", 126, "Left ventricular hypertrophy", TeachingRecords.Lvh),
        new("ecg27_hyperkalaemia", 127, "Hyperkalaemia", TeachingRecords.Hyperkalaemia),
        new("ecg28_hypokalaemia", 128, "Hypokalaemia", TeachingRecords.Hypokalaemia),
        new("ecg29_long_qt", 129, "Long QT syndrome", TeachingRecords.LongQt),
        new("infarction_evolution", 130, "Evolution of an anterior ST-elevation myocardial infarction", TeachingRecords.InfarctionEvolution,
            pictureWindow: Array.IndexOf(TeachingRecords.InfarctionStageIds, "2h")),
        // The case library: entry numbers go on from the library's, so their texts are keys ecg_30 onwards.
        new("ecg30_sinus_arrest", 230, "Sinus arrest (sinus pause)", TeachingRecords.SinusArrest),
        new("ecg31_sinoatrial_exit_block", 231, "Second-degree sinoatrial exit block (type II)", TeachingRecords.SinoatrialExitBlock),
        new("ecg32_sick_sinus_brady_tachy", 232, "Sick sinus syndrome, bradycardia-tachycardia form", TeachingRecords.SickSinus),
        new("ecg33_ectopic_atrial_tachycardia", 233, "Ectopic (focal) atrial tachycardia", TeachingRecords.EctopicAtrialTachycardia),
        new("ecg34_multifocal_atrial_tachycardia", 234, "Multifocal atrial tachycardia", TeachingRecords.MultifocalAtrialTachycardia),
        new("ecg35_atrial_flutter_variable_block", 235, "Atrial flutter with variable block", TeachingRecords.FlutterVariableBlock),
        new("ecg36_af_rapid_ventricular_response", 236, "Atrial fibrillation with rapid ventricular response", TeachingRecords.AfRapidResponse),
        new("ecg37_af_with_lbbb", 237, "Atrial fibrillation with left bundle branch block", TeachingRecords.AfWithLbbb),
        new("ecg38_avrt_orthodromic", 238, "Orthodromic atrioventricular re-entrant tachycardia", TeachingRecords.Avrt),
        new("ecg40_2to1_av_block", 240, "Second-degree AV block with 2:1 conduction", TeachingRecords.TwoToOneBlock),
        new("ecg41_high_grade_av_block", 241, "High-grade (advanced) AV block, 3:1", TeachingRecords.HighGradeBlock),
        new("ecg42_left_anterior_fascicular_block", 242, "Left anterior fascicular block", TeachingRecords.Lafb),
        new("ecg43_left_posterior_fascicular_block", 243, "Left posterior fascicular block", TeachingRecords.Lpfb),
        new("ecg44_bifascicular_block", 244, "Bifascicular block (right bundle branch block with left anterior fascicular block)", TeachingRecords.Bifascicular),
        new("ecg46_ventricular_escape_rhythm", 246, "Ventricular (idioventricular) escape rhythm", TeachingRecords.VentricularEscape),
        new("ecg51_posterior_stemi", 251, "Posterior ST-elevation myocardial infarction", TeachingRecords.PosteriorStemi),
        new("ecg52_high_lateral_stemi", 252, "Lateral (high lateral) ST-elevation myocardial infarction", TeachingRecords.HighLateralStemi),
        new("ecg56_wellens_type_b", 256, "Wellens syndrome, type B (deep T inversion)", TeachingRecords.WellensB),
        new("ecg57_de_winter_t_waves", 257, "de Winter T waves (STEMI equivalent)", TeachingRecords.DeWinter),
        new("ecg58_old_inferior_mi", 258, "Old inferior myocardial infarction (Q waves)", TeachingRecords.OldInferiorMi),
        new("ecg63_takotsubo_pattern", 263, "Takotsubo (stress) cardiomyopathy pattern, acute", TeachingRecords.Takotsubo),
        new("ecg67_hypercalcaemia", 267, "Hypercalcaemia", TeachingRecords.Hypercalcaemia),
        new("ecg68_hypocalcaemia", 268, "Hypocalcaemia", TeachingRecords.Hypocalcaemia),
        new("ecg71_short_qt_syndrome", 271, "Short QT syndrome", TeachingRecords.ShortQt),
        new("ecg75_la_ra_lead_reversal", 275, "Limb lead reversal (left and right arm)", TeachingRecords.ArmLeadReversal),
        new("ecg76_tremor_artefact_pseudo_flutter", 276, "Tremor artefact mimicking atrial flutter", TeachingRecords.TremorArtefact),
        new("ecg77_loose_electrode_pseudo_asystole", 277, "Loose electrode mimicking asystole in one lead", TeachingRecords.LooseElectrode),
    ];

    /// <summary>The case library's entries, after the library's 29 ECGs and the infarction clip.</summary>
    public static IEnumerable<TeachingRecordDefinition> Cases => All.Skip(30);

    /// <summary>The record definition with this exact name, or null.</summary>
    public static TeachingRecordDefinition? Find(string name) => All.FirstOrDefault(s => s.Name == name);
}
