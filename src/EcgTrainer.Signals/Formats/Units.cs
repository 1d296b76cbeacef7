namespace EcgTrainer.Signals.Formats;

internal static class Units
{
    /// <summary>Millivolts in one of <paramref name="units"/>, or 0 when they are no voltage.</summary>
    public static double MillivoltsPer(string units) => units.Trim() switch
    {
        "mV" or "mv" => 1,
        "uV" or "µV" or "μV" or "UV" or "uv" => 0.001,
        "nV" => 1e-6,
        "V" or "v" => 1000,
        _ => 0,
    };
}
