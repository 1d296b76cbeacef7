using EcgTrainer.Ecg;
using EcgTrainer.Platform.Media;
using EcgTrainer.Progress;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Reading;

/// <summary>
/// One reading in progress: the ECG read (its clip, library index or recording), the student's answers, the step
/// being asked and the grade of each step checked. Both layouts show the same session, so a turn keeps it.
/// </summary>
public sealed class ReadingSession(ReadingSource source, int ecg, string record, VideoClip clip, IReadOnlyList<int>? alsoRight = null,
    RecordAnnotations? annotations = null, int number = 0)
{
    public static readonly int StepCount = Enum.GetValues<ReadingStep>().Length;

    private readonly StepResult?[] results = new StepResult?[StepCount];

    public ReadingSource Source { get; } = source;
    /// <summary>The library ECG read, -1 for a recording.</summary>
    public int Ecg { get; } = ecg;
    public string Record { get; } = record;
    public VideoClip Clip { get; } = clip;
    /// <summary>The reading's number in a practice run (1 for the first), 0 outside practice.</summary>
    public int Number { get; } = number;
    public ReadingAnswers Answers { get; } = new();
    /// <summary>Null until the clip is measured.</summary>
    public ReadingKey? Key { get; private set; }
    /// <summary>0 to <see cref="StepCount"/> - 1 while asking; <see cref="StepCount"/> once every step was checked.</summary>
    public int StepIndex { get; private set; }
    public ReadingStep Step => (ReadingStep)Math.Min(StepIndex, StepCount - 1);
    public bool Finished => StepIndex >= StepCount;
    public StepResult? ResultOf(ReadingStep step) => results[(int)step];
    public bool CurrentChecked => !Finished && results[StepIndex] is not null;
    /// <summary>The show-me marks of the step last checked, or null.</summary>
    public FindingMarks? Marks { get; private set; }
    /// <summary>Every step checked, once: so the finished reading is stored once.</summary>
    public bool Stored { get; set; }

    /// <summary>
    /// The caption of a practice reading's clip: its number, and the ECG's title once the reading is finished; null
    /// for another clip or outside practice.
    /// </summary>
    public string? CaptionOf(VideoClip? clip, Localization.LocalizationManager loc)
    {
        if (Source != ReadingSource.Practice || clip != Clip) return null;
        string n = loc.Fill("ui_read_practice_n", Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Finished && Ecg >= 0 ? n + " \u2013 " + Localization.Ecg_Text_Data.instance.ecg_titles[Ecg] : n;
    }

    /// <summary>Takes the clip's measurements once they are ready; true when the key is there.</summary>
    public bool TryKey(EcgMeasurements measurements)
    {
        if (Key is not null) return true;
        if (measurements.Get(Clip) is not { } summary) return false;
        Key = Ecg >= 0 ? ReadingKey.ForLibrary(Ecg, summary, alsoRight) : ReadingKey.ForRecording(summary, annotations);
        return true;
    }

    /// <summary>Grades the current step (again, if the answer was changed) and makes its marks; null before the key.</summary>
    public StepResult? Check(SampleSource? samples)
    {
        if (Key is null || Finished) return null;
        var result = ReadingGrader.Grade(Step, Answers, Key);
        results[StepIndex] = result;
        Marks = ShowMe.For(Step, Key, samples);
        return result;
    }

    /// <summary>Moves on once the current step was checked.</summary>
    public void Next()
    {
        if (!CurrentChecked) return;
        StepIndex++;
        Marks = null;
    }

    public FinishedReading ToFinished(DateTime finishedUtc) =>
        new(finishedUtc, Source, Ecg, Record, [.. Enum.GetValues<ReadingStep>().Select(s => (s, results[(int)s]?.Grade ?? StepGrade.Wrong))]);
}
