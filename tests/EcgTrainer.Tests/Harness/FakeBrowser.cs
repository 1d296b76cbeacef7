using EcgTrainer.Platform.Services;

namespace EcgTrainer.Tests.Harness;

public sealed class FakeBrowser(ILog log) : IBrowser
{
    public List<string> Opened { get; } = [];

    /// <summary>Set to act as a desktop with no browser: every allowed address fails with the real error line.</summary>
    public bool NoBrowser { get; set; }

    public bool OpenUrl(string address)
    {
        if (!SystemBrowser.IsAllowed(address, out var uri))
        {
            log.Error($"Refused to open \"{address}\": only absolute http or https addresses are opened");
            return false;
        }
        if (NoBrowser)
        {
            log.Error($"No browser could open {uri!.AbsoluteUri}: no such file");
            return false;
        }
        Opened.Add(address);
        return true;
    }
}
