namespace EcgTrainer.Signals.Formats;

/// <summary>What a field of the source's own metadata is about, so the app can name it in its language.</summary>
public enum DetailKind
{
    Patient,
    Recording,
    Device,
    Date,
    Institution,
}

/// <summary>One metadata field exactly as the file gives it; nothing is looked up or sent anywhere.</summary>
public readonly record struct RecordDetail(DetailKind Kind, string Value);

/// <summary>An annotation the file itself carries (an EDF+ annotation, an aECG annotation set), at a frame of the record.</summary>
public readonly record struct RecordEvent(long Frame, string Text, double DurationSeconds);
