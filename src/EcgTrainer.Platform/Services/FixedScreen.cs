namespace EcgTrainer.Platform.Services;

/// <summary>A screen whose size is set from outside: the desktop window reports into it, tests set it.</summary>
public sealed class FixedScreen(int width, int height) : IScreen
{
    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;

    /// <summary>Set to force an orientation regardless of the size; null follows the size.</summary>
    public ScreenOrientation? OrientationOverride { get; set; }

    public ScreenOrientation Orientation => OrientationOverride ?? (Width >= Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
