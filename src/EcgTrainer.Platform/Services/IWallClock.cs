namespace EcgTrainer.Platform.Services;

/// <summary>The calendar time, for what is dated (a finished quiz); the desktop gives the system's, tests a fixed one.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
}

/// <summary>A clock that reads what it is set to.</summary>
public sealed class ManualWallClock(DateTime utcNow) : IWallClock
{
    public DateTime UtcNow { get; set; } = utcNow;
}
