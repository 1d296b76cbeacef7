namespace EcgTrainer.Platform.Services;

public interface IBrowser
{
    /// <summary>Hands an absolute http or https address to the system browser without waiting; anything else is refused and logged.</summary>
    void OpenUrl(string address);
}
