namespace EcgTrainer.Platform.Services;

public interface IBrowser
{
    /// <summary>
    /// Hands an absolute http or https address to the system browser without waiting; anything else is refused
    /// and logged. Returns false when the address was refused or no browser could be started.
    /// </summary>
    bool OpenUrl(string address);
}
