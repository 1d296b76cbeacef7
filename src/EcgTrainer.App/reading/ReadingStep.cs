namespace EcgTrainer.Reading;

/// <summary>The steps of a systematic reading, in the order they are taught; the numbers are stored in the history.</summary>
public enum ReadingStep
{
    Rate = 0,
    Rhythm = 1,
    Axis = 2,
    Intervals = 3,
    St = 4,
    Diagnosis = 5,
}
