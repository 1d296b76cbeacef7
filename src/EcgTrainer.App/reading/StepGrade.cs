namespace EcgTrainer.Reading;

/// <summary>How one step (or one part of it) was read; the numbers are stored in the history.</summary>
public enum StepGrade
{
    Wrong = 0,
    Near = 1,
    Right = 2,
    /// <summary>The record gives nothing to check this against (no rate in fibrillation, no diagnosis for an unlabelled recording).</summary>
    NotGraded = 3,
}
