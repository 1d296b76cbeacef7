namespace EcgTrainer.Platform.Services;

public enum LogLevel { Info, Error }

/// <summary>The app's log: info lines for diagnostics, error lines for failures.</summary>
public interface ILog
{
    void Info(string message);
    void Error(string message);
}
