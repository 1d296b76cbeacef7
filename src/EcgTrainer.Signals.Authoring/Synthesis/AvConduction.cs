namespace EcgTrainer.Signals.Synthesis;

/// <summary>AV conduction rules: for each atrial beat, its PR in seconds, or null when the beat is blocked.</summary>
public static class AvConduction
{
    public static double?[] Fixed(int atrialBeats, double pr) => Enumerable.Repeat<double?>(pr, atrialBeats).ToArray();

    /// <summary>Mobitz I: the PR grows through <paramref name="prs"/>, then one P is blocked and the cycle restarts.</summary>
    public static double?[] Wenckebach(int atrialBeats, IReadOnlyList<double> prs, int offset = 0)
    {
        var result = new double?[atrialBeats];
        int cycle = prs.Count + 1;
        for (int i = 0; i < atrialBeats; i++)
        {
            int k = (i + offset) % cycle;
            result[i] = k < prs.Count ? prs[k] : null;
        }
        return result;
    }

    /// <summary>Mobitz II: constant PR, and every <paramref name="every"/>-th P blocked without warning.</summary>
    public static double?[] MobitzII(int atrialBeats, double pr, int every, int offset = 0)
    {
        var result = new double?[atrialBeats];
        for (int i = 0; i < atrialBeats; i++) result[i] = (i + offset) % every == every - 1 ? null : pr;
        return result;
    }

    /// <summary>Complete block: nothing conducts.</summary>
    public static double?[] Complete(int atrialBeats) => new double?[atrialBeats];
}
