using System.Diagnostics;

namespace EcgTrainer.Platform.Services;

/// <summary>Opens addresses with the desktop's opener (xdg-open, open, or the shell on Windows).</summary>
public sealed class SystemBrowser(ILog log, Func<ProcessStartInfo, Process?>? starter = null) : IBrowser
{
    private readonly Func<ProcessStartInfo, Process?> start = starter ?? Process.Start;

    /// <summary>Only absolute http and https addresses pass; the address is passed as one argument, never through a shell.</summary>
    public static bool IsAllowed(string address, out Uri? uri) =>
        Uri.TryCreate(address, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);

    public bool OpenUrl(string address)
    {
        if (!IsAllowed(address, out var uri))
        {
            log.Error($"Refused to open \"{address}\": only absolute http or https addresses are opened");
            return false;
        }
        var info = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(uri!.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { uri!.AbsoluteUri } };
        try
        {
            var p = start(info);
            p?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException or FileNotFoundException)
        {
            log.Error($"No browser could open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
