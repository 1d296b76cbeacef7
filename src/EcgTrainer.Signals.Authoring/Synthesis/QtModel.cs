namespace EcgTrainer.Signals.Synthesis;

/// <summary>QT adaptation to the preceding RR interval. Bazett, because it is the correction readers apply.</summary>
public static class QtModel
{
    public static double Bazett(double qtc, double rr) => qtc * Math.Sqrt(rr);
}
