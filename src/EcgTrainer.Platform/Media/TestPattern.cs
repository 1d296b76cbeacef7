namespace EcgTrainer.Platform.Media;

/// <summary>Clip content that draws colour bars with a moving marker: a clip for tests and for a missing record.</summary>
public sealed class TestPattern
{
    public static readonly TestPattern Instance = new();

    public static VideoClip Clip(string name, ulong frames = 300, double fps = 30) => new(name, fps, frames, Instance);
}
