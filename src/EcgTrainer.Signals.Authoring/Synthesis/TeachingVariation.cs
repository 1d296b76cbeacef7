namespace EcgTrainer.Signals.Synthesis;

/// <summary>
/// How one practice variant of a teaching record differs from it: the seed of every random choice in its making, a rate
/// factor (the recipe's event times are divided by it) and the patient it is taken from, in place of the record's own.
/// </summary>
public sealed record TeachingVariation(ulong Seed, double RateFactor, Patient Patient);
