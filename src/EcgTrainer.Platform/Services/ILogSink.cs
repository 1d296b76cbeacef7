/*
 * Receives log messages one at a time, each with its level.
 */
namespace EcgTrainer.Platform.Services;

public interface ILogSink
{
    void Write(LogLevel level, string message);
}
