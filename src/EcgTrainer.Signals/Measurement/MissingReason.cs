namespace EcgTrainer.Signals.Measurement;

/// <summary>Why a figure (or the whole record) could not be measured: what the card says beside its dash.</summary>
public enum MissingReason
{
    None,
    /// <summary>Only pressure, pleth, respiration and other channels: nothing to measure as an ECG.</summary>
    NoEcgSignal,
    /// <summary>No QRS complexes at all (asystole).</summary>
    NoQrs,
    /// <summary>Continuous chaotic activity (fibrillation).</summary>
    NoOrganisedRhythm,
    /// <summary>No P wave leads the QRS (atrial fibrillation, junctional or escape rhythms).</summary>
    NoPWaves,
    /// <summary>Flutter waves are not P waves.</summary>
    FlutterWaves,
    /// <summary>A ventricular tachycardia: its T runs into the next complex, and its QT is no repolarisation to correct for rate.</summary>
    VentricularRhythm,
    /// <summary>Paced beats: the stimulus, not the atria, starts each QRS, and the QT is that of the paced complex.</summary>
    PacedRhythm,
    /// <summary>The analysis itself failed (a fault, not a property of the record).</summary>
    MeasurementFailed,
}
