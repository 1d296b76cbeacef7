using System.Runtime;
using System.Runtime.InteropServices;

namespace EcgTrainer.Desktop;

/// <summary>What the process needs before the first window: the start-up JIT profile, the video driver, DPI awareness.</summary>
internal static class ProcessSetup
{
    /// <summary>The start-up JIT profile's file name in <see cref="DesktopOptions.StartupProfileFolder"/>.</summary>
    public const string StartupProfileFile = "startup.jitprofile";

    private static bool profileStarted;

    /// <summary>Everything; the window's own start leaves the profile to its worker (<paramref name="profile"/> false).</summary>
    public static void Apply(DesktopOptions options, bool profile = true)
    {
        if (profile) StartProfile(options);
        if (options.Offscreen)
        {
            // SDL reads the C environment, which Environment.SetEnvironmentVariable does not change on Unix.
            Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", "offscreen");
            if (!OperatingSystem.IsWindows()) _ = NativeMethods.setenv("SDL_VIDEODRIVER", "offscreen", 1);
        }
        // SDL's own Ctrl+C handler only queues a quit that a loop waiting for input never sees; the host handles
        // the signals itself (DesktopHost.Run).
        if (!OperatingSystem.IsWindows()) _ = NativeMethods.setenv("SDL_NO_SIGNAL_HANDLERS", "1", 0);
        if (OperatingSystem.IsWindows())
        {
            // Per-monitor DPI awareness: the window is sized in real pixels and text is drawn at that size.
            try { _ = NativeMethods.SetProcessDpiAwarenessContext(-4); }
            catch (EntryPointNotFoundException) { }
        }
    }

    /// <summary>Starts the start-up JIT profile once per process: last start's is replayed, this one's recorded.</summary>
    public static void StartProfile(DesktopOptions options)
    {
        // What a start still JIT-compiles (generics over the app's types, stubs) the runtime compiles on other cores
        // with last start's profile.
        lock (ProfileGate)
        {
            if (profileStarted || options.StartupProfileFolder is not { } folder || !Directory.Exists(folder)) return;
            profileStarted = true;
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(StartupProfileFile);
        }
    }

    private static readonly Lock ProfileGate = new();

    private static class NativeMethods
    {
        [DllImport("libc", CharSet = CharSet.Ansi)]
        public static extern int setenv(string name, string value, int overwrite);

        [DllImport("user32.dll")]
        public static extern bool SetProcessDpiAwarenessContext(nint value);
    }
}
