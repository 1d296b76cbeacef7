using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Reading;
using EcgTrainer.Signals.Trace;

namespace EcgTrainer.Quiz;

/// <summary>
/// Where the app measured the findings of the ECG a quiz explains, on its trace, as a reading's diagnosis step marks
/// them: the practice answer held with its feedback, and the question the results review replays. A question still to
/// be answered shows none.
/// </summary>
public sealed class QuizFindings : Component
{
    [SetInScene] public AppModel model = null!;
    [SetInScene] public TraceExaminer? examiner;
    [SetInScene] public VideoPlayer? player;
    [SetInScene] public EcgMeasurements? measurements;

    // Set by this component: the view is the reading's too, whose marks are left alone.
    private FindingMarks? shown;
    // The marks of the library ECG last reviewed, made once its measurements are in.
    private VideoClip? markedClip;
    private FindingMarks? markedMarks;

    protected override void OnUpdate(float deltaTime)
    {
        if (examiner is null) return;
        var marks = Wanted();
        if (ReferenceEquals(marks, shown)) return;
        var view = examiner.View;
        if (marks is not null || ReferenceEquals(view.Findings, shown)) view.SetFindings(marks);
        shown = marks;
    }

    protected override void OnDisabled()
    {
        if (shown is not null && examiner is not null && ReferenceEquals(examiner.View.Findings, shown)) examiner.View.SetFindings(null);
        shown = null;
    }

    private FindingMarks? Wanted()
    {
        if (player?.Clip is not { } clip || AppManager.instance?.currentSection != Section.training) return null;
        if (model.Quiz.HeldAnswer?.variant is { } held) return clip == held.Clip ? held.Marks : null;
        var data = Quizz_Data_Manager.instance;
        if (data?.currentQuizz is not { } quiz || !data.IsQuizzFinished) return null;
        // The review replays one of the quiz's questions: a practice variant, or a library ECG.
        foreach (var q in quiz.questions)
            if (q.variant is { } v && v.Clip == clip) return v.Marks;
        if (clip == markedClip) return markedMarks;
        int ecg = VideoData.instance?.videos.IndexOf(clip) ?? -1;
        if (ecg < 0 || ecg >= Quizz.EcgCount || measurements?.Get(clip) is not { } summary) return null;
        markedClip = clip;
        markedMarks = ShowMe.For(ReadingStep.Diagnosis, ReadingKey.ForLibrary(ecg, summary), clip.IsContentLoaded && clip.Content is TraceLayout l ? l.Source : null);
        return markedMarks;
    }
}
