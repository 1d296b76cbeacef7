using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Measurement;

/// <summary>
/// Runs the beat detector over a record of any length in overlapping pieces, so memory stays bounded: each piece
/// keeps the beats of its middle, the overlaps give the detector's thresholds time to settle on either side.
/// </summary>
public static class RecordBeatDetector
{
    private const double PieceSeconds = 300, OverlapSeconds = 10;

    /// <summary>The beats of <paramref name="signal"/>, ascending; stops early (with the beats so far) when cancelled.</summary>
    public static int[] Detect(SampleSource source, int signal, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(source);
        double fs = source.Record.SamplingFrequency;
        long total = source.FrameCount;
        int piece = (int)Math.Max(1, PieceSeconds * fs), overlap = (int)(OverlapSeconds * fs);
        var beats = new List<int>();
        var raw = new int[piece + 2 * overlap];
        for (long start = 0; start < total && !cancel.IsCancellationRequested; start += piece)
        {
            long from = Math.Max(0, start - overlap), to = Math.Min(total, start + piece + overlap);
            var chunk = raw.AsSpan(0, (int)(to - from));
            source.Read(signal, from, chunk);
            var mv = new double[chunk.Length];
            for (int i = 0; i < mv.Length; i++)
            {
                double v = source.ToPhysical(signal, chunk[i]);
                mv[i] = double.IsNaN(v) ? 0 : v;
            }
            long keepTo = Math.Min(total, start + piece);
            foreach (int p in BeatDetector.Detect(mv, fs))
            {
                long at = from + p;
                if (at >= start && at < keepTo) beats.Add((int)at);
            }
        }
        return [.. beats];
    }
}
