using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Services;
using EcgTrainer.Progress;
using EcgTrainer.Quiz;
using EcgTrainer.Tests.Harness;
using EcgTrainer.Tests.Quiz;

namespace EcgTrainer.Tests.Progress;

public sealed class PracticeTests
{
    public static TheoryData<int> Widths => new() { 1280, 405 };

    /// <summary>Plays one practice session through the layout's own buttons; even positions right, the rest wrong.</summary>
    private static List<int> PlayPractice(AppHarness app, string suffix)
    {
        app.Tap("Button_Practice" + suffix);
        var asked = new List<int>();
        for (int p = 0; p < Quizz.QuestionCount; p++)
        {
            var q = Quizz_Data_Manager.instance.GetCurrrentQuestion();
            asked.Add(q.questionIndex);
            // Told apart from the standard quiz's "Frage 1/10" at a glance.
            Assert.Equal($"Üben – Frage {p + 1}/10", QuizDriver.Caption(app));
            // The question plays its own fresh variant, not the library's tracing.
            Assert.Same(q.variant!.Clip, QuizDriver.Player(app).Clip);
            Assert.DoesNotContain(QuizDriver.Player(app).Clip, EcgTrainer.Ecg.VideoData.instance.videos);
            int answer = p % 2 == 0 ? q.questionIndex : LookAlikeOrNext(q.questionIndex);
            QuizDriver.Answer(app, answer);
            string verdict = LocalizationManager.instance.GetLocalizedValue(p % 2 == 0 ? "ui_practice_right" : "ui_practice_wrong");
            string? shown = QuizDriver.Feedback(app);
            Assert.NotNull(shown);
            Assert.StartsWith(verdict + " " + QuizDriver.Title(asked[^1]), shown);
            if (p % 2 == 1 && PracticeFeedback.LookAlikeKey(asked[^1], answer) is { } key)
                Assert.Contains(LocalizationManager.instance.GetLocalizedValue(key), shown);
            // Read, then on: the next question comes up.
            if (p < Quizz.QuestionCount - 1) QuizDriver.GoOn(app);
        }
        return asked;
    }

    /// <summary>
    /// Picks a wrong answer for an ECG: its first look-alike by index, so that the hint text is
    /// exercised, or else the next index. The remainder wraps the last ECG round to 0, and a next
    /// index that PracticePlan also accepts is passed over by one more step.
    /// </summary>
    private static int LookAlikeOrNext(int ecg)
    {
        var lookAlike = Enumerable.Range(0, Quizz.EcgCount).Where(a => a != ecg && PracticeFeedback.LookAlikeKey(ecg, a) is not null).ToList();
        if (lookAlike.Count > 0) return lookAlike[0];
        int next = (ecg + 1) % Quizz.EcgCount;
        return PracticePlan.AlsoRight(ecg).Contains(next) ? (next + 1) % Quizz.EcgCount : next;
    }

    /// <summary>
    /// Counts points that are active together with all their parents, so hidden points and a closed
    /// view count as none.
    /// </summary>
    private static int PointsShown(AppHarness app, string suffix) =>
        app.Obj("Progress" + suffix).SelfAndDescendants().Count(o => o.Name.StartsWith("Point_", StringComparison.Ordinal) && o.ActiveInHierarchy);

    private static void AssertEmptyView(AppHarness app, string suffix, bool empty)
    {
        var parts = app.Obj("Progress" + suffix).SelfAndDescendants().ToList();
        // Both cards have an object named Empty, so the parent's name is needed too. Single throws
        // unless the pair identifies exactly one object.
        bool Shown(string parent, string name) => parts.Single(o => o.Name == name && o.Parent?.Name == parent).ActiveInHierarchy;
        Assert.Equal(empty, Shown("ScoresCard" + suffix, "Empty"));
        Assert.Equal(empty, Shown("AccuracyCard" + suffix, "Empty"));
        foreach (var name in new[] { "Grid_0", "Grid_5", "Grid_10", "Axis_0", "Axis_5", "Axis_10" })
            Assert.Equal(!empty, Shown("Plot", name));
    }

    [Theory]
    [MemberData(nameof(Widths))]
    public void ThreePracticeSessionsShowInTheProgressViewAndSurviveARestartBesideAStandardQuiz(int width)
    {
        // A new folder name for each run keeps earlier histories and parallel cases out; both
        // harnesses below are given this same folder.
        string data = Path.Combine(Path.GetTempPath(), "ecgtrainer-tests", Guid.NewGuid().ToString("N"));
        string suffix = width > 720 ? "_hor" : "_ver";
        try
        {
            using (var app = AppHarness.Ready(width, dataFolder: data))
            {
                QuizDriver.Enter(app, Section.training);
                // No quiz yet: both cards say so, and no grid line strikes through the notice.
                app.Tap("Button_Progress" + suffix);
                AssertEmptyView(app, suffix, empty: true);
                app.Tap("Button_Progress" + suffix);
                for (int session = 0; session < 3; session++)
                {
                    var asked = PlayPractice(app, suffix);
                    Assert.Equal(Quizz.QuestionCount, asked.Distinct().Count());
                }
                app.Tap("Button_Progress" + suffix);
                Assert.True(app.Shown("Progress" + suffix));
                Assert.Equal(3, PointsShown(app, suffix));
                AssertEmptyView(app, suffix, empty: false);
                Assert.Empty(app.Errors);
            }

            using (var again = AppHarness.Ready(width, dataFolder: data))
            {
                QuizDriver.Enter(again, Section.training);
                // A standard quiz is stored beside them, as it always was played.
                for (int p = 0; p < Quizz.QuestionCount; p++) QuizDriver.AnswerRight(again);
                // Scores come oldest first: three practice sessions with five right each, then the
                // standard quiz with all ten.
                var scores = Quizz_Data_Manager.instance.history!.Scores();
                Assert.Equal([QuizMode.Practice, QuizMode.Practice, QuizMode.Practice, QuizMode.Standard], scores.Select(s => s.Mode));
                Assert.Equal([5, 5, 5, 10], scores.Select(s => s.Score));
                again.Tap("Button_Progress" + suffix);
                Assert.Equal(4, PointsShown(again, suffix));
                Assert.Empty(again.Errors);
            }
        }
        finally
        {
            // Runs after the using blocks have disposed their apps, also when an assertion fails.
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATurnLeavesTheProgressViewOpenOrClosedAsItWas(bool startPortrait)
    {
        using var app = AppHarness.Ready(startPortrait ? 405 : 1280);
        QuizDriver.Enter(app, Section.training);
        // Asks which canvas is showing at each call, since a turn changes the suffix; a value kept
        // from before the turn would name the other layout's objects.
        static string Suffix(AppHarness a) => a.Shown("Canvas_Vertical") ? "_ver" : "_hor";
        app.Tap("Button_Progress" + Suffix(app));
        foreach (var _ in new[] { "there", "back" })
        {
            app.Turn();
            Assert.True(app.Shown("Progress" + Suffix(app)));
        }
        // Two turns have led back to the starting layout. Closing the view here and turning once
        // more checks that the closed state is carried over too.
        app.Tap("Button_Progress" + Suffix(app));
        app.Turn();
        Assert.False(app.Shown("Progress" + Suffix(app)));
        Assert.Empty(app.Errors);
    }

    // The card headings keep their size at every window shape: the longer one takes a second line instead.
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(405, 720)]
    [InlineData(800, 1280)]
    public void ProgressHeadingsStayFullSize(int width, int height)
    {
        using var app = AppHarness.Ready(width, height);
        QuizDriver.Enter(app, Section.training);
        string suffix = width > height ? "_hor" : "_ver";
        app.Tap("Button_Progress" + suffix);
        var titles = app.Obj("Progress" + suffix).SelfAndDescendants().Where(o => o.Name == "Title" && o.ActiveInHierarchy)
            .Select(o => o.GetComponent<EcgTrainer.Platform.UI.TextLabel>()!).ToList();
        Assert.Equal(2, titles.Count);
        foreach (var t in titles)
            Assert.Equal(t.FontSize, t.Fit(t.Rect.Width, t.Rect.Height, app.Services.TextMeasurer).FontSize);
    }

    /// <summary>
    /// Columns are the ECG shown, the one answered and whether that counts. Acceptance can run one
    /// way: 11 shown accepts 13, but 13 shown does not accept 11.
    /// </summary>
    public static TheoryData<int, int, bool> Findings => new()
    {
        { 11, 11, true },  // Mobitz II named
        { 11, 13, true },  // its right bundle branch block
        { 11, 12, false },
        { 18, 28, true },  // torsades: its long QT
        { 13, 11, false }, // a plain RBBB is no Mobitz II
        { 28, 18, false },
    };

    [Theory]
    [MemberData(nameof(Findings))]
    public void PracticeAcceptsEitherTrueFindingOfARecord(int shown, int answered, bool right)
    {
        var q = new Question(shown) { alsoRight = PracticePlan.AlsoRight(shown), userAnswer = answered };
        Assert.Equal(right, q.CheckAnswer());
        // The standard quiz keeps its one answer.
        Assert.Equal(shown == answered, new Question(shown) { userAnswer = answered }.CheckAnswer());
    }

    [Fact]
    public void PlansHoldTenDifferentEcgsAndFavourTheMissedAndTheUnseen()
    {
        // Every ECG seen in the last quiz and mastered, but ECG 4 missed there and ECG 20 never asked.
        // The plan draws from the library and the case library alike.
        var cards = CaseLibrary.AllEcgs.Where(e => e != 20)
            .ToDictionary(e => e, e => new LeitnerCard(e, e == 4 ? 1 : QuizHistory.TopBox, 7));
        var random = new SeededRandom(3);
        var counts = new int[CaseLibrary.IndexCount];
        const int Plans = 300;
        for (int i = 0; i < Plans; i++)
        {
            var plan = PracticePlan.Draw(cards, 7, random);
            Assert.Equal(Quizz.QuestionCount, plan.Distinct().Count());
            foreach (var e in plan) counts[e]++;
        }
        double others = CaseLibrary.AllEcgs.Where(e => e != 4 && e != 20).Average(e => counts[e]);
        // Beside the whole case library a missed ECG still comes up in most plans, many times as often as a mastered one.
        Assert.True(counts[4] > 0.8 * Plans && counts[20] > 0.9 * Plans, $"missed {counts[4]}, unseen {counts[20]} of {Plans}");
        Assert.True(others < 0.4 * Plans && counts[4] > 4 * others, $"mastered ones {others:F0} of {Plans} on average");
        // Longer unseen comes first among the mastered: one not asked for ten quizzes outweighs one asked last time.
        Assert.True(PracticePlan.Weight(new LeitnerCard(0, QuizHistory.TopBox, 0), 10) > PracticePlan.Weight(new LeitnerCard(1, QuizHistory.TopBox, 10), 10));
    }
}
