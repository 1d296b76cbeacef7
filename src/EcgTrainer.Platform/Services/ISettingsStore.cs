namespace EcgTrainer.Platform.Services;

/// <summary>Persistent integers by key; an absent key reads as 0.</summary>
public interface ISettingsStore
{
    int GetInt(string key);
    bool HasKey(string key);
    void SetInt(string key, int value);
}
