namespace EcgTrainer.Platform.Services;

/// <summary>
/// Writes every line to each attached sink; a sink that throws is detached so logging never fails. Messages carry
/// values from outside (file names, JSON member names, header fields): their line breaks and control characters are
/// escaped here, so no value can end its line early or forge another.
/// </summary>
public sealed class Log : ILog
{
    private readonly List<ILogSink> sinks = [];

    public Log(params ILogSink[] initial) => sinks.AddRange(initial);

    // Records are read and pictures shrunk on workers, whose faults are logged from there: one line at a time.
    public void Attach(ILogSink sink)
    {
        lock (sinks) sinks.Add(sink);
    }

    public void Detach(ILogSink sink)
    {
        lock (sinks) sinks.Remove(sink);
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    private void Write(LogLevel level, string message)
    {
        message = Escape(message);
        lock (sinks)
        {
            for (int i = sinks.Count - 1; i >= 0; i--)
            {
                try { sinks[i].Write(level, message); }
                catch (Exception) { sinks.RemoveAt(i); }
            }
        }
    }

    /// <summary>The message with line breaks and control characters written as escapes ("\n", "\u001B").</summary>
    public static string Escape(string? message)
    {
        if (message is null) return "";
        int first = 0;
        while (first < message.Length && !NeedsEscape(message[first])) first++;
        if (first == message.Length) return message;
        var sb = new System.Text.StringBuilder(message.Length + 16);
        sb.Append(message, 0, first);
        for (int i = first; i < message.Length; i++)
        {
            char c = message[i];
            if (!NeedsEscape(c)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    // Controls, and the two separators some viewers break lines at.
    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
