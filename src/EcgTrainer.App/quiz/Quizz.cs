using EcgTrainer.Platform.Services;
using EcgTrainer.Progress;

namespace EcgTrainer.Quiz;

/// <summary>Ten questions drawn at random, with replacement, and the position of the one being asked.</summary>
public sealed class Quizz
{
    public const int QuestionCount = 10;

    /// <summary>ECG indexes are drawn from [0, EcgCount); a quiz constant, not read from the catalogue.</summary>
    public const int EcgCount = 29;

    public readonly Question[] questions = new Question[QuestionCount];
    public int currentQuestionIndex;
    public readonly QuizMode mode;

    public Quizz(IRandomSource random)
    {
        currentQuestionIndex = 0;
        InitQuestions(random);
    }

    /// <summary>A quiz of the given questions (a practice plan), at position 0.</summary>
    public Quizz(IReadOnlyList<Question> questions, QuizMode mode)
    {
        if (questions.Count != QuestionCount) throw new ArgumentException($"a quiz has {QuestionCount} questions", nameof(questions));
        for (int p = 0; p < QuestionCount; p++) this.questions[p] = questions[p];
        this.mode = mode;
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
