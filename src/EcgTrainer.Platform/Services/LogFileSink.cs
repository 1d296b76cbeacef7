namespace EcgTrainer.Platform.Services;

/// <summary>
/// Every line to a log file in the data folder, bounded: the run before lives on as "<name>.1" (and the one before
/// that as ".2"), and a run whose file reaches <see cref="MaxBytes"/> moves it aside the same way and starts anew,
/// so the folder never holds more than three files of that size whatever the app is left to do.
/// </summary>
public sealed class LogFileSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1 << 20;
    public const int Kept = 2;

    private readonly string path;
    private StreamWriter writer;
    private long written;

    private LogFileSink(string path, long maxBytes)
    {
        this.path = path;
        MaxBytes = maxBytes;
        writer = Open();
    }

    public long MaxBytes { get; }

    /// <summary>The sink for <paramref name="fileName"/> in <paramref name="folder"/>, or null if it cannot be written.</summary>
    public static LogFileSink? Create(string folder, string fileName, long maxBytes = DefaultMaxBytes)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return new LogFileSink(Path.Combine(folder, fileName), maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        string line = (level == LogLevel.Info ? "[info] " : "[error] ") + message;
        long bytes = System.Text.Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
        if (written > 0 && written + bytes > MaxBytes)
        {
            writer.Dispose();
            writer = Open();
        }
        writer.WriteLine(line);
        writer.Flush();
        written += bytes;
    }

    public void Dispose() => writer.Dispose();

    // Moves the older files up one number (the oldest goes) and starts an empty file.
    private StreamWriter Open()
    {
        try
        {
            for (int n = Kept; n >= 1; n--)
            {
                string from = n == 1 ? path : path + "." + (n - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (File.Exists(from)) File.Move(from, path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot move aside is written over: the log stays bounded either way.
        }
        written = 0;
        return new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
    }
}
