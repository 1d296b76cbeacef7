using EcgTrainer.Desktop;
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Services;

namespace EcgTrainer;

/// <summary>Opens the window, or draws one frame offscreen for <c>--screenshot</c>. The random seed and the system's services are taken here, at the edge; the desktop host owns the clock.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"[error] {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Help);
            return 0;
        }
        var dataFolder = DataFolder.Default();
        // The screenshot tool writes into an existing folder only; the desktop app provides it.
        try { Directory.CreateDirectory(Path.Combine(dataFolder, "screens")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine("[error] " + Log.Escape($"{dataFolder}/screens cannot be created: {e.Message}")); }
        // The terminal shows what went wrong; the file in the data folder keeps everything.
        var log = new Log(new TextWriterLogSink(Console.Error, minimum: LogLevel.Error));
        if (LogFileSink.Create(dataFolder, "ecgtrainer.log") is { } file) log.Attach(file);
        else log.Error($"The log file in {dataFolder} cannot be written; its errors go to standard error only");

        if (options.ExportPath is not null)
            return CommandExport.Run(options, Path.Combine(DesktopOptions.FindAssetsFolder(), "fonts"), log);

        var random = new SeededRandom((ulong)System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue) + 1);
        var start = new AppStart { OpenPath = options.OpenPath };
        try
        {
            if (options.ScreenshotPath is { } capture)
                return HeadlessCapture.Run(options, capture, desktop => DesktopApp.Start(desktop, log, dataFolder, random, start), log);

            Engine? engine = null;
            DesktopHost.Run(new DesktopOptions
            {
                Width = options.Width,
                Height = options.Height,
                StartupProfileFolder = dataFolder,
                OnFilesDropped = files => { if (engine is not null) EcgTrainerApp.Recordings(engine)?.OpenAll(files); },
            }, desktop => engine = DesktopApp.Start(desktop, log, dataFolder, random, start));
            return 0;
        }
        catch (FileNotFoundException e) when (e.FileName?.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) == true)
        {
            // No font at all to draw text with: a clear line rather than a stack trace.
            log.Error(e.Message);
            return 1;
        }
    }
}
