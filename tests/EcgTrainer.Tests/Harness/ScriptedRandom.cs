using EcgTrainer.Platform.Services;

namespace EcgTrainer.Tests.Harness;

/// <summary>Returns queued values first (each must lie in the asked range), then falls back to a seeded sequence.</summary>
public sealed class ScriptedRandom(ulong seed = 1) : IRandomSource
{
    private readonly Queue<int> script = new();
    private readonly SeededRandom fallback = new(seed);

    public List<(int Min, int Max)> Calls { get; } = [];

    public void Enqueue(params int[] values)
    {
        foreach (var v in values) script.Enqueue(v);
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        Calls.Add((minInclusive, maxExclusive));
        if (script.Count == 0) return fallback.Range(minInclusive, maxExclusive);
        var v = script.Dequeue();
        if (v < minInclusive || v >= maxExclusive) throw new InvalidOperationException($"scripted {v} outside [{minInclusive}, {maxExclusive})");
        return v;
    }
}
