using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Navigation;

/// <summary>The app with the disclaimer already accepted, settled, so the screens underneath can be tapped.</summary>
internal static class ReadyApp
{
    public static AppHarness Start(int width = 1280, int height = 720) =>
        new AppHarness(width, height, beforeStart: h => h.Services.Settings.SetInt("disclaimer_confirmed", 1)).Settle();
}
