namespace EcgTrainer.Platform.Services;

/// <summary>The window the app draws into, as the device's screen.</summary>
public interface IScreen
{
    int Width { get; }
    int Height { get; }
    ScreenOrientation Orientation { get; }
}
