using EcgTrainer.Platform.Services;

namespace EcgTrainer.Tests.Harness;

public sealed class FakeBrowser(ILog log) : IBrowser
{
    public List<string> Opened { get; } = [];

    public void OpenUrl(string address)
    {
        if (!SystemBrowser.IsAllowed(address, out _))
        {
            log.Error($"Refused to open \"{address}\": only absolute http or https addresses are opened");
            return;
        }
        Opened.Add(address);
    }
}
