namespace EcgTrainer.Reading;

/// <summary>A territory of the heart and the leads that look at it.</summary>
public sealed record Territory(ReadingPart Part, IReadOnlyList<string> Leads)
{
    /// <summary>The four territories a reading names, in the order the step asks them.</summary>
    public static readonly IReadOnlyList<Territory> All =
    [
        new(ReadingPart.Inferior, ["II", "III", "aVF"]),
        new(ReadingPart.Lateral, ["I", "aVL", "V5", "V6"]),
        new(ReadingPart.Anterior, ["V3", "V4"]),
        new(ReadingPart.Septal, ["V1", "V2"]),
    ];
}
