using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Services;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Core;

/// <summary>
/// What the user does is kept, or the window says it was not: a write that fails (as on a full disk or a read-only
/// folder; here the file's name is taken by a folder) shows its message, not only a log line. Two instances
/// of the app writing the same files keep each other's changes.
/// </summary>
public sealed class FailedWriteTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("ecgtrainer-writes-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    private static readonly string Mit100 = Path.Combine(AppHarness.RepoRoot, "tests", "data", "wfdb", "100");

    [Theory]
    [InlineData("accept the disclaimer", "settings.json", KeptSetting.FailedKey)]
    [InlineData("choose a text size", "settings.json", KeptSetting.FailedKey)]
    [InlineData("open a recording", RecentRecordings.FileName, RecordingShelf.RecentFailedKey)]
    public void AWriteThatFailsIsSaidInTheWindow(string action, string file, string key)
    {
        Directory.CreateDirectory(Path.Combine(data, file));
        using var app = new AppHarness(dataFolder: data).Settle();
        switch (action)
        {
            case "accept the disclaimer": app.Tap("Canvas_Overlay/Disclaimer/Card/Button_Accept"); break;
            case "choose a text size": TextSizeSetting.Choose(app.Recordings, app.Model, 150); break;
            default: app.Open(Mit100); break;
        }
        app.Frames(2);
        Assert.Equal(key, app.Messages.Shown);
        Assert.Contains(app.Errors, e => e.Contains(file + " cannot be written", StringComparison.Ordinal));
    }

    // 150 % text in one instance, high contrast in the other: both are kept; so are the recordings each opened.
    [Fact]
    public void TwoInstancesKeepEachOthersChanges()
    {
        string settings = Path.Combine(data, "settings.json");
        var a = new JsonSettingsStore(settings, new Log());
        var b = new JsonSettingsStore(settings, new Log());
        Assert.True(a.SetInt(TextSizeSetting.SettingsKey, 150));
        Assert.True(b.SetInt(ColorThemeSetting.SettingsKey, 1));
        var again = new JsonSettingsStore(settings, new Log());
        Assert.Equal((150, 1), (again.GetInt(TextSizeSetting.SettingsKey), again.GetInt(ColorThemeSetting.SettingsKey)));

        string[] records = [Path.Combine(data, "r1"), Path.Combine(data, "r2")];
        foreach (var r in records) File.WriteAllText(r + ".hea", "");
        var first = new RecentRecordings(data, new Log());
        var second = new RecentRecordings(data, new Log());
        Assert.True(first.Add(records[0]));
        Assert.True(second.Add(records[1]));
        Assert.Equal([records[1], records[0]], new RecentRecordings(data, new Log()).Paths);
    }

    // Two instances writing at the same moment: each write goes through a temporary file of its own, so none fails
    // on the other's; what a crashed writer left is removed at the next start, what a running one writes is not.
    [Fact]
    public void WritesAtTheSameMomentAllLandAndOnlyDeadWritersLeftoversAreRemoved()
    {
        string settings = Path.Combine(data, "settings.json");
        var stores = new[] { new JsonSettingsStore(settings, new Log()), new JsonSettingsStore(settings, new Log()) };
        var failed = 0;
        Parallel.For(0, 200, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            if (!stores[i % 2].SetInt("key" + (i % 2), i)) Interlocked.Increment(ref failed);
        });
        Assert.Equal(0, failed);
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));

        string dead = settings + ".99999999-0badf00d.tmp", running = $"{settings}.{Environment.ProcessId}-00c0ffee.tmp";
        File.WriteAllText(dead, "");
        File.WriteAllText(running, "");
        var sink = new MemoryLogSink();
        new JsonSettingsStore(settings, new Log(sink));
        Assert.Equal([running], Directory.GetFiles(data, "*.tmp"));
        Assert.Empty(sink.Errors);
    }
}
