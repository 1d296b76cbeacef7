namespace EcgTrainer.Signals.Measurement;

/// <summary>
/// Amplitudes (mV, against the PR-segment baseline) and shapes of one lead on a median beat.
/// Negative deflections (Q, S) are given as positive depths; Initial is the level 20 ms into the QRS (the delta wave's sign).
/// </summary>
public sealed record LeadMeasurement(
    string Lead,
    double P,
    double Q,
    double QDurationMs,
    double R,
    double S,
    double SDurationMs,
    double RPrime,
    double FirstR,
    double T,
    double U,
    double StJ,
    double St60,
    double StSlope,
    double QrsNetAmplitude,
    double QrsArea,
    double TAsymmetry,
    int QrsNotches,
    double Initial)
{
    /// <summary>rSR': a first r, an S dipping below it and a second R' after the S.</summary>
    public bool HasRsrPrime => FirstR > 0.02 && RPrime > 0.02;
}
