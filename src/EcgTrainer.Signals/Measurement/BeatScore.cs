namespace EcgTrainer.Signals.Measurement;

/// <summary>How a detector's beats compare with reference beats, matched beat by beat within 150 ms.</summary>
public readonly record struct BeatScore(int TruePositives, int FalseNegatives, int FalsePositives)
{
    public const double MatchWindowSeconds = 0.150;

    /// <summary>Sensitivity in percent (NaN without reference beats).</summary>
    public double Sensitivity => TruePositives + FalseNegatives == 0 ? double.NaN : 100.0 * TruePositives / (TruePositives + FalseNegatives);

    /// <summary>Positive predictivity in percent (NaN without detections).</summary>
    public double PositivePredictivity => TruePositives + FalsePositives == 0 ? double.NaN : 100.0 * TruePositives / (TruePositives + FalsePositives);

    /// <summary>Pairs each detection with the nearest unpaired reference beat within the window; both lists ascending.</summary>

    public static BeatScore Compare(ReadOnlySpan<int> reference, ReadOnlySpan<int> detected, double samplingFrequency)
    {
        int window = (int)Math.Round(MatchWindowSeconds * samplingFrequency);
        var used = new bool[reference.Length];
        int tp = 0, r = 0;
        foreach (int d in detected)
        {
            while (r < reference.Length && reference[r] < d - window) r++;
            int best = -1;
            for (int k = r; k < reference.Length && reference[k] <= d + window; k++)
                if (!used[k] && (best < 0 || Math.Abs(reference[k] - d) < Math.Abs(reference[best] - d))) best = k;
            if (best >= 0)
            {
                used[best] = true;
                tp++;
            }
        }
        return new BeatScore(tp, reference.Length - tp, detected.Length - tp);
    }
}
