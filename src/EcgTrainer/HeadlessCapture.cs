using EcgTrainer.Desktop;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Services;
using EcgTrainer.Signals.Trace;

namespace EcgTrainer;

/// <summary>
/// <c>--screenshot FILE</c>: runs the app offscreen at the window's size until its first frame has settled (the
/// layout up, the <c>--open</c> recording shown with its detector run, its first 10 s page drawn), saves that frame
/// as a PNG and returns the exit code: 0, or 1 with an error line when the file cannot be written or the
/// <c>--open</c> recording could not be opened (then nothing is written).
/// </summary>
internal static class HeadlessCapture
{
    // The layout scene's start runs its first section change at 0.01 s, and the recording opens right after it.
    private const int SettleFrames = 30;
    private static readonly TimeSpan DetectorWait = TimeSpan.FromSeconds(60);

    public static int Run(CommandLine options, string file, Func<DesktopServices, Engine> createEngine, ILog log)
    {
        using var host = DesktopHost.CreateOffscreen(new DesktopOptions { Width = options.Width, Height = options.Height });
        var engine = host.Start(createEngine);
        host.RunFrames(SettleFrames);
        // Nobody reads a capture's screen, so the disclaimer (shown until a user accepts it) is left out of it.
        engine.Find("Disclaimer")?.SetActive(false);
        var shelf = EcgTrainerApp.Recordings(engine);
        // The recording is read on a worker; the frame after it is read shows it.
        if (shelf is { Loading: true } && shelf.WaitForLoad(DetectorWait)) host.RunFrames(1);
        if (options.OpenPath is not null && shelf?.Current is null)
        {
            // Its reason is the line before; a picture of the app without it is not what was asked for.
            log.Error($"Screenshot {file} not taken: the recording {options.OpenPath} could not be opened");
            return 1;
        }
        if (options.OpenPath is not null && shelf?.Current is { } recording)
        {
            recording.WaitForDetection(DetectorWait);
            shelf.HoldAt((long)(TraceLayout.WindowSeconds * TraceLayout.FramesPerSecond) - 1);
        }
        host.RunFrames(2);
        try
        {
            host.SaveScreenPng(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Screenshot {file} cannot be written: {e.Message}");
            return 1;
        }
        log.Info($"Screenshot {Path.GetFullPath(file)} saved ({options.Width} x {options.Height})");
        return 0;
    }
}
