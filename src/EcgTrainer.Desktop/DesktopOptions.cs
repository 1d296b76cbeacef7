namespace EcgTrainer.Desktop;

/// <summary>How the desktop host opens its window (or an offscreen surface).</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "ECG Trainer";

    /// <summary>No visible window: SDL's offscreen video driver, fixed frame time, no device input (render tests, benchmarks).</summary>
    public bool Offscreen { get; init; }

    /// <summary>Seconds per frame handed to the loop in offscreen mode.</summary>
    public double OffscreenFrameSeconds { get; init; } = 1.0 / 60;

    /// <summary>The folder holding fonts/ and icons/; null looks beside the program, then up the folders for the repository's.</summary>
    public string? AssetsFolder { get; init; }

    /// <summary>
    /// After an update that drew nothing, wait for input until the engine's next scheduled work (a delayed call, a
    /// video frame), so an idle window wakes only when something is due. Off for a host driven frame by frame.
    /// </summary>
    public bool WaitForInput { get; init; } = true;

    /// <summary>Milliseconds to sleep after an update that drew nothing where SDL cannot wait for input.</summary>
    public int IdleSleepMilliseconds { get; init; } = 8;

    public bool VSync { get; init; } = true;

    /// <summary>
    /// A folder kept between runs (the app's data folder) for the start-up JIT profile: each start records the
    /// methods it compiles, and the next start compiles them ahead on other cores while this one opens the window
    /// (the runtime's multi-core JIT). Null, or a folder that does not exist: no profile.
    /// </summary>
    public string? StartupProfileFolder { get; init; }

    /// <summary>Called on the window's thread, between frames, with the paths of files dropped onto the window.</summary>
    public Action<string[]>? OnFilesDropped { get; init; }

    /// <summary>Called right after each presented frame (a benchmark stops the host at the first).</summary>
    public Action<DesktopWindow>? OnPresented { get; init; }

    /// <summary>Finds an assets folder that has fonts: beside the program, else in a parent folder (a build run from the repository).</summary>
    public static string FindAssetsFolder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(Path.Combine(beside, "fonts"))) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        return beside;
    }
}
