using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using EcgTrainer.Ecg;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Bench;

/// <summary>
/// The ECG content: what start-up reads (the headers of the 30 records, the 29 picture sizes), what the first
/// play of a clip reads (samples and trace geometry), and the per-frame sweep query of a 12-lead clip.
/// </summary>
[MemoryDiagnoser]
public class EcgBenchmark
{
    private string folder = "";
    private TraceLayout? layout;
    private readonly PointRange[] ranges = new PointRange[TraceLayout.MaxRangesPerRow];
    private int frame;

    public static int Run(string[] args)
    {
        BenchmarkRunner.Run<EcgBenchmark>(args: Program.InProcess(args));
        return 0;
    }

    [GlobalSetup]
    public void SetUp()
    {
        folder = Path.Combine(EcgTrainerApp.FindAssets(), "ecg");
        layout = TraceLayout.For(WfdbReader.Read(Path.Combine(folder, "ecg01_normal_sinus_rhythm")));
    }

    [Benchmark(Description = "start-up: the catalogue as the scene loads it (headers, picture sizes)")]
    public int StartUpCatalogue() => EcgLibrary.Load(EcgTrainerApp.FindAssets(), new Platform.Services.Log()).Clips.Count;

    [Benchmark(Description = "all 30 records read in full with their trace layouts")]
    public int AllRecordsInFull()
    {
        int n = 0;
        foreach (var name in EcgLibrary.RecordNames.Append(EcgLibrary.InfarctionName))
            n += TraceLayout.For(WfdbReader.Read(Path.Combine(folder, name))).FrameCount;
        return n;
    }

    [Benchmark(Description = "one sweep frame of a 12-lead clip: visible ranges of every row")]
    public int SweepFrame()
    {
        var l = layout!;
        double t = TraceLayout.TimeOfFrame(frame = (frame + 1) % l.FrameCount);
        int n = 0;
        for (int row = 0; row < l.Rows.Count; row++) n += l.GetVisibleRanges(row, t, ranges);
        return n;
    }
}
