using EcgTrainer.Ecg;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Signals.Trace;

namespace EcgTrainer.Quiz;

/// <summary>
/// While a practice answer is held with its feedback, the answered ECG's trace shows where the app measured its
/// findings, as a reading's diagnosis step does; the next question's trace shows nothing.
/// </summary>
public sealed class HeldFindings : Component
{
    [SetInScene] public AppModel model = null!;
    [SetInScene] public TraceExaminer? examiner;
    [SetInScene] public VideoPlayer? player;

    // Set by this component: the view is the reading's too, whose marks are left alone.
    private FindingMarks? shown;

    protected override void OnUpdate(float deltaTime)
    {
        if (examiner is null) return;
        var marks = model.Quiz.HeldAnswer?.variant is { } v && player?.Clip == v.Clip ? v.Marks : null;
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
}
