using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Progress;
using EcgTrainer.Quiz;

namespace EcgTrainer.Reading;

/// <summary>
/// Holds the one reading both layouts show: started on the ECG shown (a teaching ECG or a recording) or as reading
/// practice (a fresh variant of an ECG the reading schedule picks), checked step by step, and stored in the history
/// once every step was checked. A change of section ends it.
/// </summary>
public sealed class Reading_Manager : Component
{
    [SetInScene] public EcgMeasurements? measurements;
    [SetInScene] public AppModel model = null!;

    public ReadingSession? Current => model.Reading;

    /// <summary>Raised when a reading starts, moves on, is checked or ends.</summary>
    public readonly HandlerList onChanged = new();

    private int practiceCount;

    protected override void OnStart() =>
        EcgApp_Events.current.onSectionChanged.Add(() =>
        {
            // A reading belongs to the ECG screen it was opened on; practice carries on there too.
            if (AppManager.instance.currentSection is not (Section.ecg_text or Section.ecg_image)) Close();
        });

    protected override void OnUpdate(float dt)
    {
        // The key comes from the measurements, made on a worker: the card waits for it.
        if (Current is { Key: null } s && measurements is not null && s.TryKey(measurements)) onChanged.Raise(this);
    }

    /// <summary>Starts a reading of what the library's player shows; false when it shows nothing a reading can take.</summary>
    public bool StartFor(VideoClip? clip)
    {
        if (clip is null) return false;
        int ecg = VideoData.instance?.IndexOf(clip) ?? -1;
        if (ecg >= 0 && CaseLibrary.RhythmOf(ecg) is not null)
            return Begin(new ReadingSession(ReadingSource.Teaching, ecg, clip.Name, clip, PracticePlan.AlsoRight(ecg)));
        if (model.Recordings?.Current is { } r && r.Clip == clip)
            return Begin(new ReadingSession(ReadingSource.Recording, -1, r.Path, clip, null, r.Annotations));
        return false;
    }

    /// <summary>Starts the next reading of a practice run: the ECG the schedule picks, as a fresh variant.</summary>
    public ReadingSession StartPractice()
    {
        var history = Quizz_Data_Manager.instance?.history;
        var (cards, last) = history?.ReadingLeitner() ?? (new Dictionary<int, LeitnerCard>(), 0);
        var steps = history?.StepAccuracy(20) ?? [];
        int previous = Current is { Source: ReadingSource.Practice } p ? p.Ecg : -1;
        int ecg = ReadingPlan.Next(cards, last, steps, previous, Services.Random);
        ulong seed = ((ulong)(uint)Services.Random.Range(0, int.MaxValue) << 32) | (uint)Services.Random.Range(0, int.MaxValue);
        var variant = new PracticeVariant(ecg, seed, Log);
        var session = new ReadingSession(ReadingSource.Practice, ecg, variant.Clip.Name, variant.Clip, PracticePlan.AlsoRight(ecg), number: ++practiceCount);
        Begin(session);
        // The library's view plays it, in whichever layout is shown.
        model.Ecg.Choose(variant.Clip, playing: true, open: true);
        return session;
    }

    private bool Begin(ReadingSession session)
    {
        model.Reading = session;
        if (measurements is not null) session.TryKey(measurements);
        onChanged.Raise(this);
        return true;
    }

    /// <summary>Checks the current step against the key (nothing before the measurements are in).</summary>
    public void Check(Signals.Wfdb.SampleSource? samples)
    {
        if (Current?.Check(samples) is null) return;
        onChanged.Raise(this);
    }

    /// <summary>Moves on a step; after the last one the reading is stored.</summary>
    public void Next()
    {
        if (Current is not { CurrentChecked: true } s) return;
        s.Next();
        if (s.Finished && !s.Stored)
        {
            s.Stored = true;
            Store(s.ToFinished(Services.Clock.UtcNow));
        }
        onChanged.Raise(this);
    }

    /// <summary>The history's write under way, or a finished task.</summary>
    public Task Writing => Quizz_Data_Manager.instance?.Writing ?? Task.CompletedTask;

    // Kept with the finished quizzes: a write that fails is told on screen and tried again.
    private static void Store(FinishedReading reading) => Quizz_Data_Manager.instance?.Keep(reading);

    public void Close()
    {
        if (Current is null) return;
        model.Reading = null;
        onChanged.Raise(this);
    }
}
