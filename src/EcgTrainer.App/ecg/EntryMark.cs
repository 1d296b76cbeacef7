using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Ecg;

/// <summary>The mark a list entry shows while it is the chosen one; a clone of the entry holds its own mark.</summary>
public sealed class EntryMark : Component
{
    [SetInScene] public SceneObject? mark;

    public bool Shown => mark is { ActiveSelf: true };

    public void Show(bool on) => mark?.SetActive(on);
}
