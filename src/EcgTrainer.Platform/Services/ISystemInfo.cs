namespace EcgTrainer.Platform.Services;

public interface ISystemInfo
{
    /// <summary>The device's system language as an English name, e.g. "German", "English".</summary>
    string SystemLanguage { get; }

    /// <summary>The system locale's country as two capital letters ("US", "DE"), or "" when it names none.</summary>
    string SystemCountry => "";
}
