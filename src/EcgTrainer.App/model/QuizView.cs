namespace EcgTrainer.Model;

/// <summary>What the quiz shows besides the quiz itself (which <c>Quizz_Data_Manager</c> keeps): the question its results review, whether its progress view is open, the answer chosen and not yet confirmed, and the answered practice question still shown.</summary>
public sealed class QuizView
{
    public bool ProgressOpen { get; set; }

    /// <summary>The question of the held quiz its results review (-1 before any), for both layouts' results.</summary>
    public int Reviewed { get; set; } = -1;

    /// <summary>The title chosen for the question shown and not yet confirmed: its ECG's index, or -1.</summary>
    public int PendingAnswer { get; set; } = -1;

    /// <summary>
    /// After a practice answer the quiz has moved on while the answered ECG stays on screen with its feedback; this
    /// shows the next question, when the student closes the feedback or opens the answers. Null otherwise.
    /// </summary>
    public Action? HeldQuestion { get; private set; }

    /// <summary>The answered practice question shown with its feedback while <see cref="HeldQuestion"/> waits; null otherwise.</summary>
    public Quiz.Question? HeldAnswer { get; private set; }

    /// <summary>Whether the held case's next-step question has been answered on screen (the first "Next" shows the answer).</summary>
    public bool NextStepAnswered { get; private set; }

    /// <summary>Holds <paramref name="answered"/> on screen; <paramref name="showNext"/> shows the layout's next question.</summary>
    public void Hold(Quiz.Question answered, Action showNext)
    {
        HeldAnswer = answered;
        HeldQuestion = showNext;
        NextStepAnswered = false;
    }

    public void AnswerNextStep() => NextStepAnswered = true;

    /// <summary>A turn: the other layout shows the held question and goes on with its own next question.</summary>
    public void HandOver(Action showNext)
    {
        if (HeldAnswer is not null) HeldQuestion = showNext;
    }

    public void Release()
    {
        HeldAnswer = null;
        HeldQuestion = null;
        NextStepAnswered = false;
    }
}
