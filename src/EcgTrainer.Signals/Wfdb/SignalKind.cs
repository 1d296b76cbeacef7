namespace EcgTrainer.Signals.Wfdb;

/// <summary>
/// Tells ECG leads from the other channels real recordings carry (blood pressure, plethysmogram, respiration,
/// temperature, EEG...): by the units first, a voltage, then by what the description names.
/// </summary>
public static class SignalKind
{
    private static readonly HashSet<string> Voltages = new(StringComparer.OrdinalIgnoreCase) { "mV", "uV", "µV", "μV", "V", "nV" };

    private static readonly string[] OtherChannels =
    [
        "BP", "ABP", "ART", "ARTERIAL", "PAP", "CVP", "ICP", "LAP", "RAP", "UAP", "NBP", "PRESSURE", "PLETH", "PPG", "SPO2",
        "SAO2", "SO2", "PULSE", "RESP", "RESPIRATION", "CO2", "ETCO2", "FLOW", "AIRFLOW", "THOR", "THORAX", "ABD", "ABDO",
        "ABDOMEN", "NASAL", "TEMP", "EEG", "EOG", "EMG", "PCG", "STATUS", "EVENT", "MARKER",
    ];

    public static bool IsEcg(WfdbSignal signal)
    {
        ArgumentNullException.ThrowIfNull(signal);
        string units = signal.Units.Trim();
        if (units.Length > 0 && !Voltages.Contains(units)) return false;
        foreach (string word in signal.Description.ToUpperInvariant().Split([' ', '-', '_', '.', '(', ')', '/', ',', ':'], StringSplitOptions.RemoveEmptyEntries))
            if (Array.IndexOf(OtherChannels, word) >= 0 || word.StartsWith("EEG", StringComparison.Ordinal)) return false;
        return true;
    }
}
