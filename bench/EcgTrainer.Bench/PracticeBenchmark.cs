using System.Diagnostics;
using System.Globalization;
using EcgTrainer.Signals.Synthesis;
using EcgTrainer.Signals.Trace;

namespace EcgTrainer.Bench;

/// <summary>
/// Making a practice variant as the clip does on its worker: synthesis from a fresh seed and the trace layout, for
/// every ECG over 20 seeds each. Prints <c>practice: &lt;ECG&gt;: median &lt;ms&gt; ms, max &lt;ms&gt; ms</c> and the
/// slowest over all (target: under 50 ms).
/// </summary>
public static class PracticeBenchmark
{
    private const int Seeds = 20;

    public static int Run(string[] args)
    {
        double worst = 0;
        foreach (var d in TeachingCatalogue.All.Take(29))
        {
            // One make first pays for the JIT.
            TraceLayout.For(d.Variant(1).Record);
            var ms = new List<double>();
            for (ulong s = 2; s < 2 + Seeds; s++)
            {
                var watch = Stopwatch.StartNew();
                TraceLayout.For(d.Variant(s * 0x9E3779B97F4A7C15UL).Record);
                ms.Add(watch.Elapsed.TotalMilliseconds);
            }
            ms.Sort();
            worst = Math.Max(worst, ms[^1]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"practice: {d.Name}: median {ms[ms.Count / 2]:F1} ms, max {ms[^1]:F1} ms"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"practice: slowest variant {worst:F1} ms (target under {50} ms)"));
        return 0;
    }
}
