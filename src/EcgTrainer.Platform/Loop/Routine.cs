using EcgTrainer.Platform.Components;

namespace EcgTrainer.Platform.Loop;

/// <summary>A stepped routine: one MoveNext per frame until it returns false or is stopped.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<object?> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }

    /// <summary>The frame it was started in; its next step waits for the following frame.</summary>
    internal long StartedFrame { get; init; }
    internal IEnumerator<object?> Steps { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}
