using System.Globalization;
using EcgTrainer.Model;
using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Progress;

namespace EcgTrainer.Quiz;

/// <summary>Holds the one quiz both layouts play; the flows start it, answer it and move it on.</summary>
public sealed class Quizz_Data_Manager : Component
{
    public static Quizz_Data_Manager instance { get => Single.Value!; private set => Single.Value = value; }
    private static readonly SingleInstance<Quizz_Data_Manager> Single = new();

    [SetInScene] public AppModel model = null!;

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

    /// <summary>
    /// Where every finished quiz is kept; null until the manager is created. The first use waits for its opening, and
    /// every use for a write under way (a second at most while another process holds the database), so what it reads
    /// holds every quiz stored.
    /// </summary>
    public QuizHistory? history
    {
        get
        {
            if (!created) return null;
            writing?.Wait();
            return Opening().GetAwaiter().GetResult();
        }
    }

    public const string SaveFailedKey = "ui_history_failed";
    public const string ReadingSaveFailedKey = "ui_reading_history_failed";
    public const string NewerHistoryKey = "ui_history_newer";
    // Long enough to read the reason; a failed write is tried again after the message has gone.
    private const float MessageSeconds = 10, RetryAfterSeconds = 30;

    // Finished quizzes and readings not yet stored, oldest first. They are written on a worker, so a database another
    // process holds never stops the window, and one that could not be written stays here to be tried again.
    private readonly List<IFinishedWork> unsaved = [];
    private Task<int>? writing;
    private bool newerShown;

    // SQLite's first open (its library, the file's check) costs tens of milliseconds of work that the start need not
    // share its cores with: it begins on a worker when the training section first shows, or at the first use.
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

    private void OnSectionChanged()
    {
        if (AppManager.instance?.currentSection == Section.training)
        {
            _ = Opening();
            return;
        }
        // A practice answer is held on the training screen only.
        model.Quiz.Release();
        QuizFlow.DismissFeedback(model);
    }

    // The quiz last stored, so a finished quiz is stored once however often its last answer is given.
    private Quizz? storedQuizz;

    /// <summary>Raised after a finished quiz or reading was stored.</summary>
    public readonly HandlerList onQuizStored = new();

    protected override void OnCreate()
    {
        instance = this;
        created = true;
    }

    protected override void OnStart() => EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);

    public void StartNewQuizz()
    {
        currentQuizz = new Quizz(Services.Random);
        model.Quiz.Reviewed = -1;
        startedAtChoice = AppManager.instance?.sectionChoices ?? 0;
    }

    /// <summary>Starts a practice quiz: ten different ECGs drawn by their Leitner boxes, each playing a fresh variant.</summary>
    public void StartPracticeQuizz()
    {
        var (cards, lastQuiz) = history?.Leitner() ?? (new Dictionary<int, LeitnerCard>(), 0);
        currentQuizz = new Quizz(PracticePlan.Questions(cards, lastQuiz, Services.Random, Log), QuizMode.Practice);
        model.Quiz.Reviewed = -1;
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
        if (ReferenceEquals(storedQuizz, quiz) || !created) return;
        storedQuizz = quiz;
        unsaved.Add(new FinishedQuiz(Services.Clock.UtcNow, quiz.mode,
            [.. quiz.questions.Select(q => new AnsweredQuestion(q.questionIndex, q.userAnswer, q.CheckAnswer()))]));
        WriteUnsaved();
    }

    /// <summary>Stores a finished reading after the quizzes and readings before it, with their retries and messages.</summary>
    public void Keep(FinishedReading reading)
    {
        if (!created) return;
        unsaved.Add(reading);
        WriteUnsaved();
    }

    /// <summary>The write under way, or a finished task; done when what was waiting at its start is stored or failed.</summary>
    public Task Writing => writing ?? Task.CompletedTask;

    internal void WriteUnsaved()
    {
        if (writing is not null || unsaved.Count == 0) return;
        IFinishedWork[] batch = [.. unsaved];
        var opened = Opening();
        var engine = Engine;
        writing = Task.Run(async () =>
        {
            var h = await opened.ConfigureAwait(false);
            int stored = 0;
            while (stored < batch.Length && batch[stored].StoreIn(h)) stored++;
            engine.Wake();
            return stored;
        });
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!newerShown && opening is { IsCompletedSuccessfully: true, Result.NewerVersion: true })
        {
            newerShown = true;
            model.Messages?.Show(NewerHistoryKey, null, MessageSeconds);
        }
        if (writing is not { IsCompleted: true } done) return;
        writing = null;
        if (done.Exception is { } e) Log.Error("Quiz history: a finished quiz or reading cannot be stored (" + e.InnerException?.Message + ")");
        int stored = done.IsCompletedSuccessfully ? done.Result : 0;
        bool failed = stored < unsaved.Count;
        unsaved.RemoveRange(0, stored);
        if (stored > 0) onQuizStored.Raise(this);
        if (!failed) return;
        // The reason is in the log line the history wrote; the window says what it means for the student.
        bool newer = opening is { IsCompletedSuccessfully: true, Result.NewerVersion: true };
        model.Messages?.Show(newer ? NewerHistoryKey : unsaved[0].SaveFailedKey, newer ? null : Path.Combine(Services.DataFolder, QuizHistory.FileName), MessageSeconds);
        if (!newer) Invoke(WriteUnsaved, RetryAfterSeconds);
    }

    /// <summary>Finished quizzes and readings that are not stored yet (a write under way, or one that failed and is tried again).</summary>
    public int UnsavedCount => unsaved.Count;

    public int GetCurrentQuestionIndex() => Current.currentQuestionIndex;

    public bool[] getResultsArray()
    {
        var q = Current;
        var results = new bool[Quizz.QuestionCount];
        for (int i = 0; i < results.Length; i++) results[i] = q.questions[i].CheckAnswer();
        return results;
    }
}
