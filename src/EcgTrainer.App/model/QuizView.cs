namespace EcgTrainer.Model;

/// <summary>What the quiz shows besides the quiz itself (which <c>Quizz_Data_Manager</c> keeps): whether its progress view is open, and the answered practice question still shown.</summary>
public sealed class QuizView
{
    public bool ProgressOpen { get; set; }

    /// <summary>
    /// After a practice answer the quiz has moved on while the answered ECG stays on screen with its feedback; this
    /// shows the next question, when the student closes the feedback or opens the answers. Null otherwise.
    /// </summary>
    public Action? HeldQuestion { get; set; }
}
