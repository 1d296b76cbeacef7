namespace EcgTrainer.Reading;

/// <summary>One graded part of a step.</summary>
public readonly record struct PartResult(ReadingPart Part, StepGrade Grade);

/// <summary>A graded step: its grade and those of its parts.</summary>
public sealed record StepResult(ReadingStep Step, StepGrade Grade, IReadOnlyList<PartResult> Parts)
{
    public StepGrade GradeOf(ReadingPart part)
    {
        foreach (var p in Parts)
            if (p.Part == part) return p.Grade;
        return StepGrade.NotGraded;
    }
}
