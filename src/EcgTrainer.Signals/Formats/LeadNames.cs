namespace EcgTrainer.Signals.Formats;

/// <summary>The standard names of the leads whatever a file calls them ("ECG II", "Lead aVR", "MDC_ECG_LEAD_V1", "V1 (Wilson)").</summary>
public static class LeadNames
{
    public static readonly IReadOnlyList<string> Standard = ["I", "II", "III", "aVR", "aVL", "aVF", "V1", "V2", "V3", "V4", "V5", "V6"];

    private static readonly string[] Prefixes = ["MDC_ECG_LEAD_", "ECG LEAD ", "EKG LEAD ", "LEAD ", "ECG ", "EKG ", "ECG-", "EKG-", "ECG_", "EKG_", "ECG", "EKG"];

    /// <summary>The standard lead <paramref name="raw"/> names, or <paramref name="raw"/> trimmed when it names none.</summary>
    public static string Normalize(string raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        string s = raw.Trim();
        int paren = s.IndexOf('(', StringComparison.Ordinal);
        string bare = (paren > 0 ? s[..paren] : s).Trim();
        foreach (string p in Prefixes)
            if (bare.Length > p.Length && bare.StartsWith(p, StringComparison.OrdinalIgnoreCase))
            {
                bare = bare[p.Length..].Trim();
                break;
            }
        if (bare.Equals("MLII", StringComparison.OrdinalIgnoreCase)) return "II";
        foreach (string lead in Standard)
            if (lead.Equals(bare, StringComparison.OrdinalIgnoreCase)) return lead;
        return s;
    }
}
