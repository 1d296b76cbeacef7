/*
 * Makes callback order and timing checkable: probes given the same Journal interleave their
 * entries, and Tag tells them apart.
 */
using EcgTrainer.Platform.Components;

namespace EcgTrainer.Tests.Platform;

/// <summary>Writes every life-cycle call into a shared journal as "name:call".</summary>
public sealed class Probe : Component
{
    public List<string> Journal = [];
    public string Tag = "";
    public bool ThrowOnUpdate;
    public List<float> Deltas = [];
    /// <summary>
    /// Lets the clone test see whether a reference between components follows the copy.
    /// </summary>
    public Probe? Peer;

    protected override void OnCreate() => Journal.Add(Tag + ":create");
    protected override void OnEnabled() => Journal.Add(Tag + ":enable");
    protected override void OnStart() => Journal.Add(Tag + ":start");
    protected override void OnDisabled() => Journal.Add(Tag + ":disable");
    protected override void OnPostRender() => Journal.Add(Tag + ":post");

    protected override void OnUpdate(float deltaTime)
    {
        // Noted before the throw, so a throwing probe keeps its delta but writes no update entry.
        Deltas.Add(deltaTime);
        if (ThrowOnUpdate) throw new InvalidOperationException("boom");
        Journal.Add(Tag + ":update");
    }

    public void Ping() => Journal.Add(Tag + ":ping");

    /// <summary>
    /// An iterator, so nothing is written until the first advance; each advance writes one step.
    /// </summary>
    public IEnumerator<object?> Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Journal.Add(Tag + ":step" + i);
            yield return null;
        }
    }
}
