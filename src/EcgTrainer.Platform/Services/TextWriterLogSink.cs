namespace EcgTrainer.Platform.Services;

/// <summary>Writes "[info] ..." / "[error] ..." lines to a text writer (standard error, a log file); lines below <paramref name="minimum"/> are left out.</summary>
public sealed class TextWriterLogSink(TextWriter writer, bool flushEachLine = true, LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level < minimum) return;
        writer.Write(level == LogLevel.Info ? "[info] " : "[error] ");
        writer.WriteLine(message);
        if (flushEachLine) writer.Flush();
    }
}
