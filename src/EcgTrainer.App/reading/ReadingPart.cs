namespace EcgTrainer.Reading;

/// <summary>One graded answer of a step: a step such as the rhythm or the intervals has several.</summary>
public enum ReadingPart
{
    Rate,
    Regularity,
    PBeforeQrs,
    Atrial,
    Axis,
    Pr,
    Qrs,
    Qt,
    Inferior,
    Lateral,
    Anterior,
    Septal,
    Diagnosis,
}
