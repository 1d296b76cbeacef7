namespace EcgTrainer.Reading;

/// <summary>The ST segment of a territory against the baseline.</summary>
public enum StChange
{
    Normal = 0,
    Elevated = 1,
    Depressed = 2,
}
