namespace EcgTrainer.Reading;

/// <summary>The frontal axis by the signs of the QRS in leads I and aVF.</summary>
public enum AxisQuadrant
{
    /// <summary>I and aVF positive: 0 to +90 degrees.</summary>
    Normal = 0,
    /// <summary>I positive, aVF negative: 0 to -90.</summary>
    Left = 1,
    /// <summary>I negative, aVF positive: +90 to +180.</summary>
    Right = 2,
    /// <summary>Both negative: -90 to -180.</summary>
    Extreme = 3,
}
