namespace EcgTrainer;

/// <summary>What the command line asks of the app's start.</summary>
public sealed record AppStart
{
    /// <summary>A recording to open and show once the layout is up (a header with or without .hea, or one of its files), or null.</summary>
    public string? OpenPath { get; init; }
}
