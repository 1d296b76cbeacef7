using System.Globalization;
using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Progress;

namespace EcgTrainer.Quiz;

/// <summary>Holds the one quiz both layouts play; the flows start it, answer it and move it on.</summary>
public sealed class Quizz_Data_Manager : Component
{
    public static Quizz_Data_Manager instance = null!;

    /// <summary>Null until the first <see cref="StartNewQuizz"/>; replaced, never reset, by each later one.</summary>
    public Quizz? currentQuizz;

    // The section choice the held quiz was started under.
    private int startedAtChoice = -1;

    // Every caller starts a quiz first; one that does not gets a fresh quiz and an error line, not a crash.
    private Quizz Current
    {
        get
        {
            if (currentQuizz is null)
            {
                Log.Error("Quizz_Data_Manager: no quiz was started");
                StartNewQuizz();
            }
            return currentQuizz!;
        }
    }

    /// <summary>Where every finished quiz is kept; null until the manager is created. The first use waits for its opening.</summary>
    public QuizHistory? history => created ? Opening().GetAwaiter().GetResult() : null;

    // SQLite's first open (its library, the file's check) costs tens of milliseconds of work that the start need not
    // share its cores with: it begins on a worker a second after start, or at the first use if that comes sooner.
    private const float OpenAfterSeconds = 1;
    private bool created;
    private Task<QuizHistory>? opening;
    private readonly Lock openingGate = new();

    private Task<QuizHistory> Opening()
    {
        lock (openingGate)
        {
            if (opening is null)
            {
                string folder = Services.DataFolder;
                var log = Log;
                opening = Task.Run(() => new QuizHistory(folder, log));
            }
            return opening;
        }
    }

    internal void OpenHistory() => _ = Opening();

    // The quiz last stored, so a finished quiz is stored once however often its last answer is given.
    private Quizz? storedQuizz;

    /// <summary>Raised after a finished quiz was stored.</summary>
    public readonly HandlerList onQuizStored = new();

    protected override void OnCreate()
    {
        instance = this;
        created = true;
        Invoke(nameof(OpenHistory), OpenAfterSeconds);
    }

    public void StartNewQuizz()
    {
        currentQuizz = new Quizz(Services.Random);
        startedAtChoice = AppManager.instance?.sectionChoices ?? 0;
    }

    /// <summary>Starts a practice quiz: ten different ECGs drawn by their Leitner boxes, each playing a fresh variant.</summary>
    public void StartPracticeQuizz()
    {
        var (cards, lastQuiz) = history?.Leitner() ?? (new Dictionary<int, LeitnerCard>(), 0);
        currentQuizz = new Quizz(PracticePlan.Questions(cards, lastQuiz, Services.Random, Log), QuizMode.Practice);
        startedAtChoice = AppManager.instance?.sectionChoices ?? 0;
    }

    /// <summary>Whether the held quiz is a practice quiz.</summary>
    public bool IsPractice => currentQuizz?.mode == QuizMode.Practice;
    /// <summary>
    /// Whether the held quiz was started in the current visit of the training section: from its start until
    /// the user next chooses a section. A turn of the device keeps the visit, so the quiz goes on in the
    /// other layout; choosing training again, or coming back to it, asks for a new quiz.
    /// </summary>
    public bool HoldsQuizzOfThisVisit =>
        currentQuizz is not null && startedAtChoice == (AppManager.instance?.sectionChoices ?? 0);

    /// <summary>Whether the last question of the held quiz has been answered.</summary>
    public bool IsQuizzFinished =>
        currentQuizz is { } q && q.currentQuestionIndex == Quizz.QuestionCount - 1 && q.questions[^1].answeared;

    /// <summary>Moves on one question; stays on the last one.</summary>
    public void nextQuestion()
    {
        var q = Current;
        if (q.currentQuestionIndex < Quizz.QuestionCount - 1) q.currentQuestionIndex++;
    }

    public Question GetCurrrentQuestion() => Current.getCurrentQuestion();

    public int GetContentIndex() => Current.getCurrentQuestion().questionIndex;

    public int GetContentIndex(int questionIndex) => Current.questions[questionIndex].questionIndex;

    public int GetUserAnswer(int questionIndex) => Current.questions[questionIndex].userAnswer;

    public void AnswerQuestion(int answerIndex)
    {
        var q = Current.getCurrentQuestion();
        q.userAnswer = answerIndex;
        q.answeared = true;
        Log.Info("User answer was: " + answerIndex.ToString(CultureInfo.InvariantCulture));
        if (IsQuizzFinished) Store(Current);
    }

    private void Store(Quizz quiz)
    {
        if (ReferenceEquals(storedQuizz, quiz) || history is null) return;
        storedQuizz = quiz;
        history.Record(new FinishedQuiz(Services.Clock.UtcNow, quiz.mode,
            [.. quiz.questions.Select(q => new AnsweredQuestion(q.questionIndex, q.userAnswer, q.CheckAnswer()))]));
        onQuizStored.Raise(this);
    }

    public int GetCurrentQuestionIndex() => Current.currentQuestionIndex;

    public bool[] getResultsArray()
    {
        var q = Current;
        var results = new bool[Quizz.QuestionCount];
        for (int i = 0; i < results.Length; i++) results[i] = q.questions[i].CheckAnswer();
        return results;
    }
}
