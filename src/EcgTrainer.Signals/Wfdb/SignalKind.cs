namespace EcgTrainer.Signals.Wfdb;

/// <summary>
/// Tells ECG leads from the other channels real recordings carry (blood pressure, plethysmogram, respiration,
/// temperature, EEG...): a channel word in the description rules a signal out, a known lead name rules it in, and
/// otherwise the units decide (a voltage is an ECG).
/// </summary>
public static class SignalKind
{
    private static readonly HashSet<string> Voltages = new(StringComparer.OrdinalIgnoreCase) { "mV", "uV", "µV", "μV", "V", "nV" };

    private static readonly string[] OtherChannels =
    [
        "BP", "ABP", "ART", "ARTERIAL", "PAP", "CVP", "ICP", "LAP", "RAP", "UAP", "NBP", "PRESSURE", "PLETH", "PPG", "SPO2",
        "SAO2", "SO2", "PULSE", "RESP", "RESPIRATION", "CO2", "ETCO2", "FLOW", "AIRFLOW", "THOR", "THORAX", "ABD", "ABDO",
        "ABDOMEN", "NASAL", "TEMP", "EEG", "EOG", "EMG", "PCG", "STATUS", "EVENT", "MARKER", "IMPEDANCE",
    ];

    // Channel names that carry a number or a suffix of their own ("ABP1", "PAPmean", "Pleth2").
    private static readonly string[] OtherPrefixes = ["ABP", "ART", "PAP", "CVP", "ICP", "NBP", "PLETH", "RESP", "SPO2", "SAO2", "ETCO2", "EEG", "EOG", "EMG", "TEMP"];

    private static readonly string[] Pressures = ["BP", "ABP", "ART", "ARTERIAL", "PAP", "CVP", "ICP", "LAP", "RAP", "UAP", "NBP", "PRESSURE"];

    private static readonly string[] Limb = ["I", "II", "III", "aVR", "aVL", "aVF"];

    private static readonly char[] Separators = [' ', '-', '_', '.', '(', ')', '/', ',', ':'];

    public static bool IsEcg(WfdbSignal signal)
    {
        ArgumentNullException.ThrowIfNull(signal);
        if (IsOtherChannel(signal.Description)) return false;
        if (IsLeadName(signal.Description)) return true;
        string units = signal.Units.Trim();
        return units.Length == 0 || Voltages.Contains(units);
    }

    /// <summary>A blood pressure: mmHg (or cmH2O, kPa) or a pressure's name; what the card gives a range for.</summary>
    public static bool IsPressure(WfdbSignal signal)
    {
        ArgumentNullException.ThrowIfNull(signal);
        string units = signal.Units.Trim();
        if (units.Equals("mmHg", StringComparison.OrdinalIgnoreCase) || units.Equals("cmH2O", StringComparison.OrdinalIgnoreCase) ||
            units.Equals("kPa", StringComparison.OrdinalIgnoreCase)) return true;
        return Words(signal.Description).Any(w => Array.IndexOf(Pressures, w) >= 0 ||
            (!IsArtefactWord(w) && Pressures.Any(p => p.Length >= 3 && w.StartsWith(p, StringComparison.Ordinal))));
    }

    /// <summary>A channel that follows each heart beat mechanically (arterial pressure, plethysmogram): it can confirm beats.</summary>
    public static bool IsPulsatile(WfdbSignal signal)
    {
        ArgumentNullException.ThrowIfNull(signal);
        var words = Words(signal.Description).ToArray();
        if (words.Any(w => w.StartsWith("CVP", StringComparison.Ordinal) || w.StartsWith("ICP", StringComparison.Ordinal) || w == "NBP")) return false;
        return words.Any(w => w.StartsWith("ABP", StringComparison.Ordinal) || w.StartsWith("ART", StringComparison.Ordinal) ||
            w.StartsWith("PLETH", StringComparison.Ordinal) || w == "PPG" || w == "BP" || w.StartsWith("PAP", StringComparison.Ordinal)) ||
            (words.Length == 0 && signal.Units.Trim().Equals("mmHg", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The standard lead a description names, in its usual spelling ("AVR" and "avr" are aVR, "MLII" and "ECG lead II"
    /// are II), or null.
    /// </summary>
    public static string? StandardLead(string description)
    {
        ArgumentNullException.ThrowIfNull(description);
        var words = Words(description).Where(w => w is not ("ECG" or "EKG" or "LEAD")).ToArray();
        if (words.Length != 1) return words.Length == 2 && words[0] == "ML" ? StandardLead("ML" + words[1]) : null;
        string w = words[0];
        if (w.StartsWith("ML", StringComparison.Ordinal) && w.Length <= 5 && Array.IndexOf(Limb, w[2..]) is var m and >= 0 and < 3) return Limb[m];
        foreach (string l in Limb)
            if (l.Equals(w, StringComparison.OrdinalIgnoreCase)) return l;
        if (w.Length == 2 && w[0] == 'V' && w[1] is >= '1' and <= '6') return w;
        return null;
    }

    /// <summary>A name only ECG leads go by: a standard lead, a modified chest or limb lead (MCL1, CM5), or plain ECG, EKG, V.</summary>
    public static bool IsLeadName(string description)
    {
        if (StandardLead(description) is not null) return true;
        var words = Words(description).ToArray();
        if (words.Length == 0) return false;
        if (words.All(w => w is "ECG" or "EKG" or "LEAD" or "V" || (w.Length <= 2 && w.All(char.IsAsciiDigit)))) return words.Any(w => w is "ECG" or "EKG" or "V");
        string first = words[0];
        bool numbered = (first.StartsWith("ECG", StringComparison.Ordinal) || first.StartsWith("EKG", StringComparison.Ordinal)) && first[3..].All(char.IsAsciiDigit);
        bool chest = first.Length >= 2 && first[0] == 'V' && first[1..].All(char.IsAsciiDigit);
        return words.Length <= 2 && (Modified(first, "MCL") || Modified(first, "CM") || Modified(first, "CC") || numbered || chest);

        static bool Modified(string w, string prefix) =>
            w.StartsWith(prefix, StringComparison.Ordinal) && w.Length > prefix.Length && w.Length <= prefix.Length + 2 && w[prefix.Length..].All(char.IsAsciiDigit);
    }

    private static bool IsOtherChannel(string description) =>
        Words(description).Any(w => Array.IndexOf(OtherChannels, w) >= 0 || OtherPrefixes.Any(p => w.StartsWith(p, StringComparison.Ordinal) && !IsArtefactWord(w)));

    // "ARTIFACT" and "ARTEFACT" name a marked stretch, not an arterial line.
    private static bool IsArtefactWord(string w) => w.StartsWith("ARTIF", StringComparison.Ordinal) || w.StartsWith("ARTEF", StringComparison.Ordinal);

    private static IEnumerable<string> Words(string description) =>
        description.ToUpperInvariant().Split(Separators, StringSplitOptions.RemoveEmptyEntries);
}
