namespace EcgTrainer.Platform.Media;

/// <summary>An off-screen picture that a video player or a camera draws into.</summary>
public sealed class RenderTarget(string name, int width, int height, int depthBits = 0)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public int DepthBits { get; } = depthBits;

    /// <summary>The backend's GPU target, created on first use; releasing the target disposes it.</summary>
    public IDisposable? BackendTarget { get; set; }

    /// <summary>Bumped whenever the content changes, so views know to redraw.</summary>
    public int Version { get; set; }

    public bool IsReleased { get; internal set; }

    public override string ToString() => $"{Name} ({Width} x {Height})";
}
