using System.Diagnostics;
using System.Numerics;
using System.Text;
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;
using EcgTrainer.Progress;
using EcgTrainer.Quiz;
using EcgTrainer.Tests.Harness;
using EcgTrainer.Tools;
using Microsoft.Data.Sqlite;

namespace EcgTrainer.Tests.Core;

/// <summary>
/// A long run of random taps, drags, wheel turns, keys, device turns, window resizes, dropped records (good, damaged,
/// naming files outside their folder, reached through links), data files shrinking under an open recording, the quiz
/// history held locked by another process, and language files damaged while the app runs. After every step: no error
/// line but the ones the step asked for (each naming its file), exactly one layout shown, the one the window's shape
/// calls for, showing the content panel of the current section (or none); a failed language change leaves the
/// language as it was; the quiz on screen is the quiz being scored; and at the end every finished quiz is stored.
/// Each seed is a class of its own, so the four runs go side by side.
/// </summary>
public abstract class RandomRunTests : IDisposable
{
    private const int StepsPerRun = 25_000;

    /// <summary>
    /// The two ECG sections share one panel. A section missing here, such as download or close,
    /// must show no panel at all.
    /// </summary>
    private static readonly Dictionary<Section, string> PanelOf = new()
    {
        [Section.home] = "HomeSection", [Section.ecg_text] = "VideoSection", [Section.ecg_image] = "VideoSection",
        [Section.training] = "TrainingSection", [Section.infarction] = "InfarctionSection", [Section.language] = "LanguageSection",
        [Section.about] = "AboutSection", [Section.agb] = "AgbSection",
    };

    // The window sizes of the desktop window: square, landscape from small to ultra-wide, and portrait phones.
    private static readonly (int W, int H)[] Sizes =
    [
        (1000, 1000), (1024, 768), (1280, 800), (1366, 768), (1920, 1080), (2560, 1080), (3440, 1440),
        (360, 800), (720, 1280), (1080, 1920), (600, 900),
    ];

    private static readonly string[] LanguageFiles = ["german.json", "english.json", "spanish.json", "port.json", "french.json"];

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so a run gets a folder of its own
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("ecgtrainer-random-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    protected abstract (ulong Seed, int Width, int Height) Run { get; }

    [Fact]
    public void RandomUseKeepsEveryInvariant()
    {
        var (seed, width, height) = Run;
        using var app = new AppHarness(width, height, beforeStart: h => Directory.CreateDirectory(Path.Combine(h.DataFolder, "screens"))).Settle();
        // Captures at a small size: the run is about the app around them, not about encoding 1920 x 1080 pictures.
        var shot = app.Get<ScreenShot>("Main Camera");
        (shot.width, shot.height) = (96, 54);
        var languages = LanguageCopies();
        var records = Records();
        var rng = new SeededRandom(seed);
        var faults = new AsyncFaults();
        SqliteConnection? holder = null;
        int shrunk = 0;
        int lockedUntil = -1;
        for (int step = 0; step < StepsPerRun; step++)
        {
            if (holder is not null && step >= lockedUntil)
            {
                holder.Dispose();
                holder = null;
            }
            app.LogSink.Clear();
            string home = LocalizationManager.instance.GetLocalizedValue("ui_home");
            var expected = Expect.Nothing;
            string? dropped = null;
            int action = rng.Range(0, 1000);
            string what;
            if (action < 520)
            {
                var buttons = Shown<Button>(app).ToList();
                if (buttons.Count == 0) { app.Frames(); continue; }
                var target = buttons[rng.Range(0, buttons.Count)];
                what = "tap " + target.Path;
                app.TapAt(target.Rect.ScreenRect.Center);
            }
            else if (action < 610)
            {
                var from = new Vector2(rng.Range(0, app.Screen.Width), rng.Range(0, app.Screen.Height));
                var to = new Vector2(rng.Range(0, app.Screen.Width), rng.Range(0, app.Screen.Height));
                what = $"drag {from} -> {to}";
                app.Drag(from, to, steps: rng.Range(2, 12));
            }
            else if (action < 670)
            {
                var at = new Vector2(rng.Range(0, app.Screen.Width), rng.Range(0, app.Screen.Height));
                what = "wheel at " + at;
                app.Wheel(at, rng.Range(-3, 4));
            }
            else if (action < 720)
            {
                var key = new[] { Key.Up, Key.Down, Key.F12 }[rng.Range(0, 3)];
                what = "key " + key;
                app.Press(key);
            }
            else if (action < 750)
            {
                what = "turn";
                app.Turn();
            }
            else if (action < 790)
            {
                var (w, h) = Sizes[rng.Range(0, Sizes.Length)];
                what = $"resize to {w} x {h}";
                app.Resize(w, h);
            }
            else if (action < 810)
            {
                string file = LanguageFiles[rng.Range(0, LanguageFiles.Length)];
                what = Damage(languages, file, rng.Range(0, 7));
            }
            else if (action < 815)
            {
                var (path, named) = records[rng.Range(0, records.Count)];
                dropped = named;
                expected = named is null ? Expect.Nothing : Expect.RecordFault;
                what = "drop " + path;
                app.Recordings.OpenAll([path]);
                app.Frames();
            }
            else if (action < 818)
            {
                string path = ShrinkingCopy(++shrunk);
                faults.Shrunk.Add(path);
                app.Recordings.OpenAll([path + ".hea"]);
                app.Frames(rng.Range(1, 4));
                long length = rng.Range(0, 32000);
                what = $"open {path} and cut its data file to {length} bytes";
                using (var f = Process.Start("truncate", ["-s", length.ToString(System.Globalization.CultureInfo.InvariantCulture), path + ".dat"])) f.WaitForExit();
                app.Frames(rng.Range(1, 30));
            }
            else if (action < 820 && holder is null)
            {
                // For a few steps only: a read of a locked history waits its second, as the window would.
                lockedUntil = step + rng.Range(1, 40);
                what = $"lock the quiz history from another connection until step {lockedUntil}";
                holder = LockHistory(app);
                faults.HistoryLocked = true;
                app.Frames();
            }
            else
            {
                int frames = rng.Range(1, 90);
                what = frames + " frames";
                app.Frames(frames);
            }
            Check(app, $"after step {step} ({what})", expected, dropped, home, languages, faults);
        }
        // Nothing finished is lost: once the history is free, every quiz kept back is written.
        holder?.Dispose();
        app.Advance(31);
        Assert.True(SpinWait.SpinUntil(() => { app.Frames(); return Quizz_Data_Manager.instance.UnsavedCount == 0; }, TimeSpan.FromSeconds(30)),
            $"{Quizz_Data_Manager.instance.UnsavedCount} finished quizzes were never stored");
        SqliteConnection.ClearAllPools();
    }

    // Lines that come from a worker whenever it meets the fault, not in the step that caused it.
    private sealed class AsyncFaults
    {
        public readonly List<string> Shrunk = [];
        public bool HistoryLocked;

        public bool Explains(string error) =>
            (HistoryLocked && error.StartsWith("Quiz history ", StringComparison.Ordinal) && error.Contains("locked", StringComparison.Ordinal)) ||
            // Read while open, or opened again from the recent list after it was cut.
            ((error.StartsWith("Recording ", StringComparison.Ordinal) || error.StartsWith("Cannot open the recording: ", StringComparison.Ordinal)) &&
             Shrunk.Exists(p => error.Contains(p + ".dat: ", StringComparison.Ordinal)));
    }

    private static SqliteConnection LockHistory(AppHarness app)
    {
        // The app's own history, made first: a lock that came first would leave an empty file under its name.
        _ = Quizz_Data_Manager.instance.history;
        var c = new SqliteConnection($"Data Source={Path.Combine(app.DataFolder, QuizHistory.FileName)};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "BEGIN EXCLUSIVE";
        cmd.ExecuteNonQuery();
        return c;
    }

    // A short record of its own each time (8 s), so that cutting it never touches another open one.
    private string ShrinkingCopy(int n)
    {
        string folder = Directory.CreateDirectory(Path.Combine(dir, "shrink" + n.ToString(System.Globalization.CultureInfo.InvariantCulture))).FullName;
        string data = Path.Combine(AppHarness.RepoRoot, "tests", "data", "wfdb");
        foreach (var ext in new[] { ".hea", ".dat" }) File.Copy(Path.Combine(data, "test01_00s" + ext), Path.Combine(folder, "test01_00s" + ext));
        return Path.Combine(folder, "test01_00s");
    }

    private enum Expect { Nothing, RecordFault }

    /// <summary>
    /// An object must be active along with its parents and have some width, since a tap at the
    /// centre of an empty rectangle would hit nothing useful.
    /// </summary>
    private static IEnumerable<SceneObject> Shown<T>(AppHarness app) where T : class =>
        app.Scene.Roots.Where(r => r.ActiveSelf).SelectMany(r => r.SelfAndDescendants())
            .Where(o => o.ActiveInHierarchy && o.GetComponent<T>() is not null && o.Rect.ScreenRect.Width > 0);

    private static void Check(AppHarness app, string where, Expect expected, string? dropped, string homeBefore, string languages, AsyncFaults faults)
    {
        // Confirming a quiz answer before choosing one is refused with an error line by design.
        var errors = app.Errors.Where(e => e != "No answer was selected" && !faults.Explains(e)).ToList();
        var languageFaults = errors.Where(e => e.StartsWith("Language file " + languages, StringComparison.Ordinal)).ToList();
        if (languageFaults.Count > 0)
        {
            Assert.True(languageFaults.Count == 1, $"{where}: {string.Join(" | ", languageFaults)}");
            Assert.True(LocalizationManager.instance.GetLocalizedValue("ui_home") == homeBefore, $"{where}: the language changed after {languageFaults[0]}");
            errors.Remove(languageFaults[0]);
        }
        if (expected == Expect.RecordFault)
        {
            var fault = errors.FirstOrDefault(e => e.StartsWith("Cannot open the recording: ", StringComparison.Ordinal));
            Assert.True(fault is not null && fault.Contains(dropped!, StringComparison.Ordinal), $"{where}: no error line naming {dropped} ({string.Join(" | ", errors)})");
            errors.Remove(fault);
        }
        Assert.True(errors.Count == 0, $"{where}: {string.Join(" | ", errors)}");
        Assert.NotEqual("", LocalizationManager.instance.GetLocalizedValue("ui_home"));

        bool hor = app.Obj("Canvas_Horizontal").ActiveSelf, ver = app.Obj("Canvas_Vertical").ActiveSelf;
        Assert.True(hor ^ ver, $"{where}: landscape shown {hor}, portrait shown {ver}");
        Assert.True(hor == app.Screen.Width >= app.Screen.Height, $"{where}: {(hor ? "landscape" : "portrait")} layout in a {app.Screen.Width} x {app.Screen.Height} window");
        var content = app.Obj(hor ? "Canvas_Horizontal/Content_hor" : "Canvas_Vertical/Content_ver");
        var shown = content.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList();
        var section = AppManager.instance.currentSection;
        var panel = PanelOf.TryGetValue(section, out var p) ? new List<string> { p } : [];
        Assert.True(shown.SequenceEqual(panel), $"{where}: section {section} shows [{string.Join(", ", shown)}]");
        if (section == Section.training) QuizShownIsQuizScored(app, hor, where);
    }

    // What the user answers is the question on screen, and what the results say is what the held quiz scores.
    private static void QuizShownIsQuizScored(AppHarness app, bool landscape, string where)
    {
        var data = Quizz_Data_Manager.instance;
        // Without a held quiz there is nothing to compare.
        if (data.currentQuizz is not { } quiz) return;
        var results = data.getResultsArray();
        if (landscape)
        {
            var manager = Quizz_Manager_hor.instance;
            var menu = manager.rightMenu!;
            if (!manager.IsQuizzFinished())
            {
                AssertShowsQuestion(app.Get<VideoPlayer>("VideoPlayer_hor"), manager.titleText, quiz, where);
                return;
            }
            // A finished quiz may have its result menu hidden, and marks that are not on screen
            // are not checked.
            if (menu.menuFinished is { ActiveInHierarchy: true })
                AssertMarks(menu.finishedButtons, results, menu.correctSprite, menu.wrongSprite, where);
            return;
        }
        var portrait = Quizz_Manager.instance;
        // Until portrait has been shown its manager may be missing or not yet created, and later
        // it may be hidden; in these cases no portrait quiz is on screen.
        if (portrait is null || !portrait.IsCreated || !portrait.Owner.ActiveInHierarchy) return;
        var resultsMenu = portrait.resultsMenu!;
        if (resultsMenu.Owner.ActiveInHierarchy)
        {
            // The marks mean something only if the menu was filled from the held quiz, so results
            // of another quiz fail before any mark is compared.
            if (resultsMenu.ShowsResultsOf(quiz)) AssertMarks(resultsMenu.finishedButtons, results, resultsMenu.correctSprite, resultsMenu.wrongSprite, where);
            else Assert.Fail($"{where}: the portrait results are of another quiz");
            return;
        }
        // A finished quiz whose results are not showing passes without a check.
        if (!portrait.IsQuizzFinished()) AssertShowsQuestion(VideoController_ver_quizz.instance.videoPlayer!, portrait.titleText, quiz, where);
    }

    private static void AssertShowsQuestion(VideoPlayer player, TextLabel? caption, Quizz quiz, string where)
    {
        // After a practice answer the answered question stays on screen with its feedback until the student goes on;
        // the answers then open for the next one.
        int position = quiz.currentQuestionIndex - (Quizz_Data_Manager.instance.model.Quiz.HeldQuestion is null ? 0 : 1);
        var question = quiz.questions[position];
        // A practice question plays its own variant of the ECG.
        var asked = question.variant?.Clip ?? VideoData.instance.videos[question.questionIndex];
        Assert.True(player.Clip == asked, $"{where}: question {position + 1} asks {asked.Name}, the player shows {player.Clip?.Name ?? "nothing"}");
        string number = $" {position + 1}/10";
        Assert.True(caption is null || caption.Text.EndsWith(number, StringComparison.Ordinal), $"{where}: caption '{caption?.Text}' for question{number}");
    }

    private static void AssertMarks(SceneObject?[] buttons, bool[] results, Picture? correct, Picture? wrong, string where)
    {
        // Result i belongs to button i, so the array must hold at least as many buttons as there
        // are results.
        for (int i = 0; i < results.Length; i++)
        {
            var picture = buttons[i]?.GetComponent<Image>()?.Picture;
            Assert.True(picture == (results[i] ? correct : wrong), $"{where}: question {i + 1} is scored {(results[i] ? "right" : "wrong")} but marked otherwise");
        }
    }

    /// <summary>The five language files copied to a folder of the run's own, which the app then reads.</summary>
    private string LanguageCopies()
    {
        string folder = Path.Combine(dir, "languages");
        Directory.CreateDirectory(folder);
        var lm = LocalizationManager.instance;
        // Copy does not overwrite and would throw on an existing file; the folder is new for each
        // run, so the names are free.
        foreach (var file in LanguageFiles) File.Copy(Path.Combine(AppHarness.RepoAssets, "languages", file), Path.Combine(folder, file));
        // From here on a language change reads the copies, which can be damaged without touching
        // the repository's assets.
        lm.jsonFile_german = new TextResource("german", Path.Combine(folder, "german.json"));
        lm.jsonFile_english = new TextResource("english", Path.Combine(folder, "english.json"));
        lm.jsonFile_spanish = new TextResource("spanish", Path.Combine(folder, "spanish.json"));
        lm.jsonFile_port = new TextResource("port", Path.Combine(folder, "port.json"));
        lm.jsonFile_french = new TextResource("french", Path.Combine(folder, "french.json"));
        return folder;
    }

    private static string Damage(string folder, string file, int kind)
    {
        string path = Path.Combine(folder, file);
        // Starts from the repository's file and not from the copy, so damage does not pile up and
        // a deleted copy can come back.
        byte[] original = File.ReadAllBytes(Path.Combine(AppHarness.RepoAssets, "languages", file));
        string text = Encoding.UTF8.GetString(original);
        switch (kind)
        {
            // Lets a language work again after earlier damage, so the run also covers recovery.
            case 0: File.WriteAllBytes(path, original); return "restore " + file;
            case 1: File.WriteAllBytes(path, original[..(original.Length / 2)]); return "truncate " + file;
            // Latin-1 stores a letter such as ä as the single byte E4, which is not valid UTF-8
            // when followed by plain text. A file with only ASCII letters would come out
            // unchanged.
            case 2: File.WriteAllBytes(path, Encoding.Latin1.GetBytes(text)); return "write " + file + " as Latin-1";
            // The doubled backslash writes the JSON escape itself into the file: a high surrogate
            // with no low one after it.
            case 3: File.WriteAllText(path, text.Replace("\"ui_home\": \"", "\"ui_home\": \"\\ud800", StringComparison.Ordinal)); return "lone surrogate in " + file;
            case 4: File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. original]); return "byte-order mark on " + file;
            // Delete does not throw if an earlier step has already removed the file.
            case 5: File.Delete(path); return "delete " + file;
            // Kind 6 lands here: well-formed JSON whose root is an array instead of an object.
            default: File.WriteAllText(path, "[]"); return "array in " + file;
        }
    }

    /// <summary>Records to drop: the reference recordings, and damaged ones with the file their one error line names.</summary>
    private List<(string Path, string? Named)> Records()
    {
        string folder = Path.Combine(dir, "records");
        Directory.CreateDirectory(folder);
        string data = Path.Combine(AppHarness.RepoRoot, "tests", "data", "wfdb");
        var list = new List<(string, string?)> { (Path.Combine(data, "100.hea"), null), (Path.Combine(data, "test01_00s.dat"), null) };
        string Write(string name, string header, byte[]? bytes = null)
        {
            File.WriteAllText(Path.Combine(folder, name + ".hea"), header);
            if (bytes is not null) File.WriteAllBytes(Path.Combine(folder, name + ".dat"), bytes);
            return Path.Combine(folder, name + ".hea");
        }
        string F(string name) => Path.Combine(folder, name);
        list.Add((Write("tiny", "tiny 1 1e-300 5000\ntiny.dat 16 200 16 0 0 0 0 II\n", new byte[10000]), F("tiny.hea: sampling frequency")));
        list.Add((Write("slow", "slow 1 1e-5 5000\nslow.dat 16 200 16 0 0 0 0 II\n", new byte[10000]), F("slow.hea: sampling frequency")));
        list.Add((Write("short", "short 1 500 5000\nshort.dat 16 200 16 0 0 0 0 II\n", new byte[100]), F("short.dat")));
        list.Add((Write("sum", "sum 1 500 5000\nsum.dat 16 200 16 0 0 1 0 II\n", new byte[10000]), F("sum.hea: signal 0")));
        list.Add((Write("zero", "zero 1 500\n/dev/zero 16 200 16 0 0 0 0 II\n"), "/dev/zero"));
        list.Add((Write("empty", ""), F("empty.hea")));
        Process.Start("mkfifo", F("pipe.dat")).WaitForExit();
        list.Add((Write("pipe", "pipe 1 500 5000\npipe.dat 16 200 16 0 0 0 0 II\n"), F("pipe.dat")));
        list.Add((F("gone.hea"), F("gone.hea")));
        // Names that lead out of the record's folder are refused before anything is opened.
        File.WriteAllBytes(Path.Combine(dir, "secret.dat"), new byte[10000]);
        list.Add((Write("up", "up 1 500 5000\n../secret.dat 16 200 16 0 0 0 0 II\n"), "../secret.dat"));
        list.Add((Write("passwd", "passwd 1 500\n/etc/passwd 8 200 8 0 0 0 0 II\n"), "/etc/passwd"));
        // Links inside the folder may lead anywhere, and are read as their targets: a header and a data file linked.
        File.CreateSymbolicLink(F("linked.hea"), Path.Combine(data, "test01_00s.hea"));
        File.CreateSymbolicLink(F("test01_00s.dat"), Path.Combine(data, "test01_00s.dat"));
        list.Add((F("linked.hea"), null));
        list.Add((F("linked-to-zero.hea"), F("linked-to-zero.dat")));
        Write("linked-to-zero", "linked-to-zero 1 500\nlinked-to-zero.dat 16 200 16 0 0 0 0 II\n");
        File.CreateSymbolicLink(F("linked-to-zero.dat"), "/dev/zero");
        return list;
    }
}

public sealed class RandomRunLandscapeTests : RandomRunTests
{
    protected override (ulong Seed, int Width, int Height) Run => (1, 1280, 720);
}

public sealed class RandomRunPortraitTests : RandomRunTests
{
    protected override (ulong Seed, int Width, int Height) Run => (2, 405, 720);
}

public sealed class RandomRunSquareTests : RandomRunTests
{
    protected override (ulong Seed, int Width, int Height) Run => (3, 1000, 1000);
}

public sealed class RandomRunUltraWideTests : RandomRunTests
{
    protected override (ulong Seed, int Width, int Height) Run => (4, 3440, 1440);
}
