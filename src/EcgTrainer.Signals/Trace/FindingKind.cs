namespace EcgTrainer.Signals.Trace;

/// <summary>What a show-me mark on the paper points at.</summary>
public enum FindingKind : byte
{
    POnset,
    QrsOnset,
    QrsOffset,
    TEnd,
    /// <summary>The ST level 60 ms after the J point, in the lead that gives it.</summary>
    J60,
    /// <summary>The slurred start of the QRS, from its onset to <see cref="FindingMark.EndSample"/>.</summary>
    Delta,
    PacingSpike,
    /// <summary>A P wave that marches on its own.</summary>
    AtrialWave,
    /// <summary>A flutter wave's peak, on the lead its rate was measured in.</summary>
    FlutterWave,
    /// <summary>A stretch of fibrillatory baseline where the waves' rate was measured, to <see cref="FindingMark.EndSample"/>.</summary>
    Fibrillation,
}
