namespace EcgTrainer.Platform.Services;

/// <summary>Persistent integers by key; an absent key reads as 0.</summary>
public interface ISettingsStore
{
    int GetInt(string key);
    bool HasKey(string key);
    /// <summary>Sets and keeps the value; false if it could not be kept (it holds for this run).</summary>
    bool SetInt(string key, int value);
}
