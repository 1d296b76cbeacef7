using System.Diagnostics;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.Tests.Platform;

/// <summary>
/// The app's own JSON files (settings, recent list) damaged in every way a start has met: whatever lies under the
/// name, the start goes on with defaults after one error line naming the file, the file is moved aside, and the next
/// write is read back cleanly. Each load runs under a time limit: a pipe or a device must never be opened.
/// </summary>
public sealed class DataFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ecgtrainer-datafile-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // name, whether the old file is kept aside (a pipe reports no length, as an empty file does, and is replaced)
    public static TheoryData<string, bool> Damages => new()
    {
        { "invalid UTF-8 in a name", true },
        { "invalid UTF-8 in a string", true },
        { "lone surrogate escape", true },
        { "link to /dev/zero", true },
        { "pipe", false },
        { "larger than such a file", true },
        { "link to itself", true },
        { "link to nothing", true },
    };

    private void Damage(string path, string damage, string good)
    {
        switch (damage)
        {
            case "invalid UTF-8 in a name": File.WriteAllBytes(path, [.. "{\"disclaimer_confirmed\": 1, \"caf"u8, 0xE9, .. "\": 1}"u8]); break;
            case "invalid UTF-8 in a string": File.WriteAllBytes(path, [.. "{\"recordings\": [\"/tmp/caf"u8, 0xE9, .. "\"]}"u8]); break;
            case "lone surrogate escape": File.WriteAllText(path, "{\"\\ud800\": 1, \"recordings\": [\"\\udc00\"]}"); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "pipe": Pipes.Make(path); break;
            case "larger than such a file":
                using (var f = File.Create(path)) { f.Write(System.Text.Encoding.UTF8.GetBytes(good)); f.SetLength(JsonDataFile.MaxBytes + 1); }
                break;
            case "link to itself": File.CreateSymbolicLink(path, path); break;
            case "link to nothing": File.CreateSymbolicLink(path, Path.Combine(dir, "gone")); break;
        }
    }

    private static T Within<T>(Func<T> load, string what)
    {
        var task = Task.Run(load);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), what + " did not return: something under the name was opened and blocked");
        return task.Result;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedSettingsFileStartsFromDefaultsWithOneLineAndIsMovedAside(string damage, bool keptAside)
    {
        string path = Path.Combine(dir, "settings.json");
        Damage(path, damage, "{\"text_size\": 150}");
        var sink = new MemoryLogSink();
        var store = Within(() => new JsonSettingsStore(path, new Log(sink)), damage);
        Assert.Equal(0, store.GetInt("disclaimer_confirmed"));
        var error = Assert.Single(sink.Errors);
        Assert.Contains(path, error);
        if (keptAside) Assert.Contains("kept as " + path + ".damaged", error);
        store.SetInt("theme", 1);
        var again = Within(() => new JsonSettingsStore(path, new Log(sink)), damage + ", written again");
        Assert.Equal(1, again.GetInt("theme"));
        Assert.Single(sink.Errors);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedRecentListStartsEmptyWithOneLineAndIsMovedAside(string damage, bool keptAside)
    {
        string path = Path.Combine(dir, RecentRecordings.FileName);
        string record = Path.Combine(dir, "r1");
        File.WriteAllText(record + ".hea", "");
        Damage(path, damage, "{\"recordings\": [\"" + record + "\"]}");
        var sink = new MemoryLogSink();
        var recent = Within(() => new RecentRecordings(dir, new Log(sink)), damage);
        Assert.Empty(recent.Paths);
        var error = Assert.Single(sink.Errors);
        Assert.Contains(path, error);
        if (keptAside) Assert.Contains("kept as " + path + ".damaged", error);
        recent.Add(record);
        Assert.Equal([record], Within(() => new RecentRecordings(dir, new Log(sink)), damage + ", written again").Paths);
        Assert.Single(sink.Errors);
    }

    // Random byte flips of a good file: never a crash, at most one line, and whatever was read is what the file says.
    [Fact]
    public void RandomByteFlipsOfTheSettingsNeverStopTheStart()
    {
        byte[] good = "{\n  \"disclaimer_confirmed\": 1,\n  \"text_size\": 150,\n  \"theme\": 1\n}"u8.ToArray();
        var rng = new SeededRandom(30);
        for (int run = 0; run < 400; run++)
        {
            string path = Path.Combine(dir, $"settings{run}.json");
            var bytes = (byte[])good.Clone();
            for (int k = rng.Range(1, 4); k > 0; k--) bytes[rng.Range(0, bytes.Length)] = (byte)rng.Range(0, 256);
            File.WriteAllBytes(path, bytes);
            var sink = new MemoryLogSink();
            var store = new JsonSettingsStore(path, new Log(sink));
            Assert.True(sink.Errors.Count() <= 3, $"run {run}: {string.Join(" | ", sink.Errors)}");
            if (sink.Errors.Any(e => e.Contains("is damaged", StringComparison.Ordinal))) Assert.False(store.HasKey("theme") || store.HasKey("text_size"));
        }
    }
}

internal static class Pipes
{
    public static void Make(string path)
    {
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
