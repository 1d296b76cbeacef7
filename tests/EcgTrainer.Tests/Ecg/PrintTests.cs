/*
 * Follows what the app writes to disk: ECG pages as PDF and PNG under "prints", and the quiz
 * history as CSV under "exports", both inside the harness's data folder. A printing test first
 * puts an ECG into the player and waits until its content can be read, then prints by key, by
 * button or through EcgPrinter. Page text is also checked without a file, by building the page and
 * asking the stroke font for each character. The paper test reads the size back out of the
 * finished PDF.
 */
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Input;
using EcgTrainer.Progress;
using EcgTrainer.Quiz;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Ecg.EcgDriver;

namespace EcgTrainer.Tests.Ecg;

/// <summary>Printing the ECG shown (the tool bar's button, Ctrl+P) and exporting the history from the progress view.</summary>
public sealed class PrintTests
{
    /// <summary>
    /// The two layouts also cover two sources: portrait prints a recording opened from a DICOM
    /// file, landscape an ECG picked from the title list.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CtrlPAndThePrintButtonWriteTheShownEcgsPageAsPdfAndPng(bool portrait)
    {
        using var app = Start(portrait);
        Enter(app, Section.ecg_text);
        if (portrait) app.Open(Path.Combine(AppHarness.RepoRoot, "tests", "data", "formats", "ecg01_dcmtk.dcm"));
        else TapEntry(app, TitleList, 0);
        app.Frames(2);
        var clip = (portrait ? VerPlayer(app) : HorPlayer(app)).Clip!;
        // The content may not be there yet, so the test polls for it when the first try fails. It
        // must be ready before the key is pressed.
        Assert.True(clip.TryGetContent(out _, null) || WaitForContent(app, clip));

        app.Press(Key.P, control: true);
        string prints = Path.Combine(app.DataFolder, "prints");
        // Checks that exactly one PDF was written and yields its path, which the message to the
        // user must contain.
        string pdf = Assert.Single(Directory.GetFiles(prints, "*.pdf"));
        Assert.StartsWith("%PDF-", File.ReadAllText(pdf)[..5]);
        Assert.Single(Directory.GetFiles(prints, "*.png"));
        Assert.Contains(pdf, app.Message());

        // The button does the same, into a file of its own.
        app.Tap((portrait ? VerSection + "/Tools_ver" : VidGo + "/Tools_hor") + "/Print");
        // Two files show that the second print did not overwrite the first.
        Assert.Equal(2, Directory.GetFiles(prints, "*.pdf").Length);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void ThePageCarriesTheMeasurementsAndTheStudentsReadingOfThatEcg()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        TapEntry(app, TitleList, 0);
        app.Frames(2);
        var clip = HorPlayer(app).Clip!;
        Assert.True(WaitForContent(app, clip));
        var printer = app.Get<EcgPrinter>(VidGo + "/Tools_hor");
        clip.TryGetContent(out object? content, null);
        var layout = (EcgTrainer.Signals.Trace.TraceLayout)content!;
        // The reading is started for the very clip that is printed, since the page is to carry the
        // reading of that ECG.
        Assert.True(app.Model.Readings.StartFor(clip));
        var session = app.Model.Readings.Current!;
        // The measurements are not ready at once, so this waits up to 500 * 10 ms = 5 s. If they
        // never come, the TryKey check below has nothing to work with and fails.
        for (int i = 0; i < 500 && printer.measurements!.Get(clip) is null; i++) Thread.Sleep(10);
        Assert.True(session.TryKey(printer.measurements!));
        // The answer goes in before the check, and the page repeats it as "72/min". The German
        // words expected below come from the language the app starts in.
        session.Answers.RatePerMinute = 72;
        app.Model.Readings.Check(null);

        var page = printer.PageOf(clip, layout, EcgTrainer.Localization.LocalizationManager.instance);
        Assert.Contains(page.Lines, l => l.StartsWith("Frequenz", StringComparison.Ordinal));
        Assert.StartsWith("Ihre Befundung", Assert.Single(page.Reading));
        Assert.Contains("72/min", page.Reading[0]);
        Assert.Equal("", Undrawable([page.Title, .. page.Lines, .. page.Reading, page.Foot]));
    }

    // The PNG page is drawn in the stroke font: every character any language's text or the measurements' separators
    // can bring onto a page has a glyph of its own, none prints as the '?' of a missing one.
    [Fact]
    public void EveryCharacterAPageCanHoldHasAGlyphInThePngsFont()
    {
        // Signs and units that measurement lines use are listed by hand, in addition to the
        // characters found in the language files.
        var texts = new List<string> { "\u00b7 \u2013 \u00b0 \u00b5V mV/mm mm/s ms /min % + - ( ) : , ." };
        foreach (string file in new[] { "german.json", "english.json", "spanish.json", "port.json", "french.json" })
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AppHarness.RepoAssets, "languages", file)));
            // Each top-level value in a language file must be a string, as GetString throws on a
            // number or an object. The text is checked as PlainLines returns it, line by line.
            texts.AddRange(doc.RootElement.EnumerateObject().Select(p => EcgPrintout.PlainLines(p.Value.GetString()!)).SelectMany(l => l));
        }
        Assert.Equal("", Undrawable(texts));
        // Has only tells that a glyph exists. Drawing these characters and counting strokes also
        // catches a glyph that is present but empty.
        foreach (char c in "\u00e9\u00f6\u00fc\u00c9\u00e7\u00e3\u00df\u00b7\u00b5\u00b1")
        {
            int strokes = 0;
            EcgTrainer.Signals.Imaging.StrokeFont.Strokes(c.ToString(), 0, 0, 6, (_, _, _, _) => strokes++);
            Assert.True(strokes > 0, $"'{c}' draws nothing");
        }
    }

    /// <summary>
    /// Returns each character without a glyph once, in order. An empty string means all can be
    /// drawn, and a failed comparison shows the missing ones by name.
    /// </summary>
    private static string Undrawable(IEnumerable<string> texts) =>
        new([.. texts.SelectMany(t => t).Distinct().Where(c => !EcgTrainer.Signals.Imaging.StrokeFont.Has(c)).Order()]);

    // US Letter landscape is 792 x 612 points, A4 landscape 842 x 595.
    [Fact]
    public void ThePaperFollowsTheSystemsCountryUntilChosenOnTheLanguageScreenAndTheChoiceIsKept()
    {
        // Both app runs share this folder, which is how the choice can pass from one to the next.
        string data = Directory.CreateTempSubdirectory("ecgtrainer-paper-").FullName;
        try
        {
            // The block closes the first app before the second opens the same folder, so the
            // second has to take the paper from what was saved.
            using (var app = AppHarness.Ready(dataFolder: data))
            {
                app.SystemInfo.SystemCountry = "US";
                Assert.Equal("792 612", PrintedPaper(app));
                app.SystemInfo.SystemCountry = "DE";
                Assert.Equal("842 595", PrintedPaper(app));

                AppManager.instance.changeSection(Section.language);
                app.Frames(2);
                app.Tap("Paper_letter");
                // The system country is still DE here, so Letter can only come from the choice
                // just made.
                Assert.Equal("792 612", PrintedPaper(app));
            }
            using var again = AppHarness.Ready(dataFolder: data);
            Assert.Equal("792 612", PrintedPaper(again));
            Assert.Empty(again.Errors);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Prints the first ECG of the list and returns the page size as "width height" in whole
    /// points. Rounding is needed because paper sizes in points are fractions: A4 is about 841.89 x
    /// 595.28 and comes back as "842 595".
    /// </summary>
    private static string PrintedPaper(AppHarness app)
    {
        Enter(app, Section.ecg_text);
        TapEntry(app, TitleList, 0);
        app.Frames(2);
        Assert.True(WaitForContent(app, HorPlayer(app).Clip!));
        var (pdf, _) = app.Get<EcgPrinter>(VidGo + "/Tools_hor").Print()!.Value;
        // Latin-1 turns each byte into one character, so the binary parts of the PDF cannot
        // disturb the search. Without a match the groups are empty and the parsing below throws,
        // which fails the test.
        var box = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(pdf, System.Text.Encoding.Latin1), @"/MediaBox\s*\[\s*0 0 ([\d.]+) ([\d.]+)");
        return $"{Math.Round(double.Parse(box.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))} {Math.Round(double.Parse(box.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture))}";
    }

    [Fact]
    public void DuringTrainingThereIsNoPrintOfTheEcgAQuestionAsksAbout()
    {
        using var app = Start();
        Enter(app, Section.training);
        Assert.False(app.Shown(VidGo + "/Tools_hor/Print"));
        // The shortcut is tried as well as the button, since hiding the button alone would not
        // stop it. Not even the folder may appear.
        app.Press(Key.P, control: true);
        Assert.False(Directory.Exists(Path.Combine(app.DataFolder, "prints")));
    }

    /// <summary>
    /// ECG indices count from 0 but are written from 1, so index 4 appears as 5. The title
    /// beginning with "=" gets an apostrophe in front, which keeps a spreadsheet from running it as
    /// a formula. Its comma forces quotes around the field, and the quotes inside are doubled.
    /// </summary>
    [Fact]
    public void TheHistoryExportsAsCsvOneRowPerAnswerWithTitlesAndFormulasKeptAsText()
    {
        using var app = Start();
        var history = Quizz_Data_Manager.instance.history!;
        history.Record(new FinishedQuiz(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc), QuizMode.Practice,
            [new AnsweredQuestion(0, 0, true), new AnsweredQuestion(4, 2, false)]));
        string csv = HistoryCsv.Encode(history, ecg => ecg == 2 ? "=SUM(A1), \"x\"" : "title " + ecg);
        Assert.Equal(
            [
                HistoryCsv.Header,
                "quiz,1,2026-03-01T10:00:00Z,practice,1,2,1,1,title 0,title 0,right",
                "quiz,1,2026-03-01T10:00:00Z,practice,1,2,2,5,title 4,\"'=SUM(A1), \"\"x\"\"\",wrong",
            ], csv.TrimEnd('\n').Split('\n'));

        Enter(app, Section.training);
        app.Tap("Button_Progress_hor");
        app.Tap("Canvas_Horizontal/Progress_hor/Button_Export");
        string file = Assert.Single(Directory.GetFiles(Path.Combine(app.DataFolder, "exports"), "*.csv"));
        Assert.Contains(file, app.Message());
        // The header and one row for each of the two answers recorded above.
        Assert.Equal(3, File.ReadAllLines(file).Length);
    }

    /// <summary>
    /// Tries up to 200 times, running a frame and sleeping 10 ms each time, so it gives up after 2
    /// s or a little more. It returns false instead of throwing, and callers must assert the
    /// result.
    /// </summary>
    private static bool WaitForContent(AppHarness app, EcgTrainer.Platform.Media.VideoClip clip)
    {
        for (int i = 0; i < 200; i++)
        {
            app.Frames();
            if (clip.TryGetContent(out _, null)) return true;
            Thread.Sleep(10);
        }
        return false;
    }
}
