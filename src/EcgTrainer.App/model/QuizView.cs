namespace EcgTrainer.Model;

/// <summary>What the quiz shows besides the quiz itself (which <c>Quizz_Data_Manager</c> keeps): whether its progress view is open.</summary>
public sealed class QuizView
{
    public bool ProgressOpen { get; set; }
}
