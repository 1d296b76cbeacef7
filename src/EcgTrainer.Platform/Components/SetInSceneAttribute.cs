namespace EcgTrainer.Platform.Components;

/// <summary>
/// Marks a field whose value the scene builder sets (a reference, picture, clip, colour or number), so the
/// scene check can prove that every such field of every component is set.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SetInSceneAttribute : Attribute
{
    /// <summary>True when the field may stay unset (null) in a valid scene.</summary>
    public bool Optional { get; init; }
}
