namespace EcgTrainer.Platform.Services;

/// <summary>Writes every line to each attached sink; a sink that throws is detached so logging never fails.</summary>
public sealed class Log : ILog
{
    private readonly List<ILogSink> sinks = [];

    public Log(params ILogSink[] initial) => sinks.AddRange(initial);

    public void Attach(ILogSink sink) => sinks.Add(sink);
    public void Detach(ILogSink sink) => sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    private void Write(LogLevel level, string message)
    {
        for (int i = sinks.Count - 1; i >= 0; i--)
        {
            try { sinks[i].Write(level, message); }
            catch (Exception) { sinks.RemoveAt(i); }
        }
    }
}
