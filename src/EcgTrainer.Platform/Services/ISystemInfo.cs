namespace EcgTrainer.Platform.Services;

public interface ISystemInfo
{
    /// <summary>The device's system language as an English name, e.g. "German", "English".</summary>
    string SystemLanguage { get; }
}
