namespace EcgTrainer.Reading;

/// <summary>
/// What the student answered, step by step. A null figure is an answer too: "none" for an interval the record lacks
/// (PR in fibrillation), else a step left open, which grades as wrong where the record has a value.
/// </summary>
public sealed class ReadingAnswers
{
    public double? RatePerMinute { get; set; }

    public bool? Regular { get; set; }
    public bool? PBeforeEveryQrs { get; set; }
    public AtrialKind? Atrial { get; set; }

    /// <summary>The axis in degrees, or else <see cref="AxisQuadrant"/>; degrees win where both are given.</summary>
    public double? AxisDegrees { get; set; }
    public AxisQuadrant? AxisQuadrant { get; set; }

    public double? PrMs { get; set; }
    public double? QrsMs { get; set; }
    public double? QtMs { get; set; }

    /// <summary>Per territory, in the order of <see cref="Territory.All"/>: the ST segment (null: not answered) ...</summary>
    public StChange?[] St { get; } = new StChange?[4];
    /// <summary>... and whether its T waves are inverted.</summary>
    public bool[] TInverted { get; } = new bool[4];

    /// <summary>ECG indexes of the diagnoses named, in the order they were named.</summary>
    public List<int> Diagnoses { get; } = [];
}
