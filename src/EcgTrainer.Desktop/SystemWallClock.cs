using EcgTrainer.Platform.Services;

namespace EcgTrainer.Desktop;

/// <summary>The system's calendar time; the desktop owns the clock, so it is read here and nowhere below.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}
