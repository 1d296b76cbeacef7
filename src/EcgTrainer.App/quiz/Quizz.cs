using EcgTrainer.Platform.Services;

namespace EcgTrainer.Quiz;

/// <summary>Ten questions drawn at random, with replacement, and the position of the one being asked.</summary>
public sealed class Quizz
{
    public const int QuestionCount = 10;

    /// <summary>ECG indexes are drawn from [0, EcgCount); a quiz constant, not read from the catalogue.</summary>
    public const int EcgCount = 29;

    public readonly Question[] questions = new Question[QuestionCount];
    public int currentQuestionIndex;

    public Quizz(IRandomSource random)
    {
        currentQuestionIndex = 0;
        InitQuestions(random);
    }

    // Independent draws: the same ECG may come up more than once in a quiz.
    private void InitQuestions(IRandomSource random)
    {
        for (int p = 0; p < questions.Length; p++) questions[p] = new Question(random.Range(0, EcgCount));
    }

    public Question getCurrentQuestion() => questions[currentQuestionIndex];

    public int CorrectAnswers()
    {
        int n = 0;
        foreach (var q in questions)
            if (q.CheckAnswer()) n++;
        return n;
    }
}
