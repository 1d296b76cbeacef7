namespace EcgTrainer.Platform.Services;

/// <summary>Writes "[info] ..." / "[error] ..." lines to a text writer (standard error, a log file).</summary>
public sealed class TextWriterLogSink(TextWriter writer, bool flushEachLine = true) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        writer.Write(level == LogLevel.Info ? "[info] " : "[error] ");
        writer.WriteLine(message);
        if (flushEachLine) writer.Flush();
    }

    /// <summary>A sink appending to a file in <paramref name="folder"/>, or null if it cannot be opened.</summary>
    public static TextWriterLogSink? ToFile(string folder, string fileName)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(System.IO.Path.Combine(folder, fileName), FileMode.Create, FileAccess.Write, FileShare.Read);
            return new TextWriterLogSink(new StreamWriter(stream), flushEachLine: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
