namespace EcgTrainer.Bench;

/// <summary>
/// <c>dotnet run -c Release --project bench/EcgTrainer.Bench -- &lt;command&gt;</c>. Each command is one entry
/// of <see cref="Commands"/>; add a scenario by adding a line there.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Func<string[], int>> Commands = new(StringComparer.Ordinal)
    {
        ["startup"] = StartupBenchmark.Run,
        ["frame"] = FrameBenchmark.Run,
        ["language"] = LanguageBenchmark.Run,
        ["ecg"] = FirstEcgBenchmark.Run,
        ["ecg-content"] = EcgBenchmark.Run,
        ["open"] = OpenBenchmark.Run,
        ["pictures"] = PicturesBenchmark.Run,
        ["scale"] = ScaleBenchmark.Run,
        ["bounds"] = BoundsBenchmark.Run,
        ["fuzz"] = FuzzBenchmark.Run,
        ["idle"] = IdleBenchmark.Run,
        ["practice"] = PracticeBenchmark.Run,
        ["playing"] = WindowBenchmark.RunPlaying,
        ["memory"] = WindowBenchmark.RunMemory,
        [WindowBenchmark.ChildApp] = WindowBenchmark.RunApp,
        [WindowBenchmark.ChildYardstick] = WindowBenchmark.RunYardstick,
        [FirstEcgBenchmark.Child] = _ => FirstEcgBenchmark.RunChild(),
        [IdleBenchmark.Child] = _ => IdleBenchmark.RunChild(),
        [StartupBenchmark.ChildApp] = a => StartupBenchmark.RunChild(app: true, a.Length > 0 ? a[0] : null),
        [StartupBenchmark.ChildBare] = _ => StartupBenchmark.RunChild(app: false),
        [StartupBenchmark.ChildText] = _ => StartupBenchmark.RunChild(app: false, text: true),
    };

    /// <summary>
    /// BenchmarkDotNet's arguments with every job run in this process: a generated project that references this one
    /// cannot build it with the runtime identifier its ahead-of-time compilation sets (NETSDK1047).
    /// </summary>
    public static string[] InProcess(string[] args) => args.Contains("--inProcess") ? args : [.. args, "--inProcess"];

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Commands.TryGetValue(args[0], out var command))
        {
            // Keys starting with --, such as --child-app, stay callable but are left out of the
            // usage text, since benchmarks pass them to their own children.
            Console.Error.WriteLine($"usage: EcgTrainer.Bench <{string.Join(" | ", Commands.Keys.Where(k => !k.StartsWith("--", StringComparison.Ordinal)))}>");
            return 2;
        }
        return command(args[1..]);
    }
}
