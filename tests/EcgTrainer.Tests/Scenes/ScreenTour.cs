using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;
using EcgTrainer.Tests.Quiz;

namespace EcgTrainer.Tests.Scenes;

/// <summary>The window shapes a desktop user has, and a walk through every screen of the layout that shows.</summary>
internal static class ScreenTour
{
    public static readonly (int Width, int Height)[] Landscape =
        [(1000, 1000), (1024, 768), (1280, 800), (1366, 768), (1920, 1080), (2560, 1080), (3440, 1440)];

    public static readonly (int Width, int Height)[] Portrait = [(360, 800), (720, 1280), (1080, 1920), (600, 900)];

    public static TheoryData<int, int> Sizes((int Width, int Height)[] sizes)
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in sizes) data.Add(w, h);
        return data;
    }

    /// <summary>
    /// From the disclaimer of a first start through every section, an ECG playing with its information open, the
    /// portrait menu (with the title playing marked, and the pictures), a whole quiz of the longest titles with its results and each answer reviewed (in portrait with
    /// the last one's measurements);
    /// <paramref name="look"/> sees each screen.
    /// </summary>
    public static void Walk(AppHarness app, Language language, Action<string> look)
    {
        bool portrait = app.Shown("Canvas_Vertical");
        LocalizationManager.instance.changeLanguage(language);
        app.Frames(2);
        look("disclaimer");
        app.Tap("Button_Accept").Frames(2);

        foreach (var section in new[] { Section.home, Section.ecg_text, Section.ecg_image, Section.infarction, Section.language, Section.about, Section.agb })
        {
            AppManager.instance.changeSection(section);
            app.Frames(3);
            look(section.ToString());
            if (section == Section.ecg_text)
            {
                var first = portrait ? app.All<TextMenu>().First().buttons[0] : app.All<TextMenu_hor>().First().buttons[0];
                first!.GetComponent<Button>()!.Click();
                app.Frames(3);
                look("ecg playing");
                Click(app, portrait ? "Button_Info" : "Button_Info_hor");
                look("ecg info");
                Click(app, portrait ? "Button_Info_Close" : "Button_Info_Close_hor");
                ReadingSteps(app, portrait, look);
                if (portrait)
                {
                    // The title playing is marked in the menu, which closed when it was chosen.
                    Click(app, "MenuButton_ver");
                    app.Advance(1);
                    look("title menu");
                    Click(app, "MenuRight_Close");
                    app.Advance(1);
                }
            }
            if (section == Section.ecg_image && portrait)
            {
                Click(app, "MenuButton_ver");
                app.Advance(1);
                look("picture menu");
                Click(app, "MenuRight_Close");
                app.Advance(1);
            }
        }

        // The quiz asks the ten longest titles of the library in the language, so the reviews below show the longest captions.
        var titles = Ecg_Text_Data.instance.ecg_titles;
        int[] longest = [.. Enumerable.Range(0, Ecg_Text_Data.Count).OrderByDescending(i => titles[i].Length).Take(10)];
        app.Random.Enqueue(longest);
        QuizDriver.Enter(app, Section.training);
        Assert.Equal(longest[0], QuizDriver.ShownEcg(app));
        look("quiz question");
        QuizDriver.OpenAnswers(app);
        look("quiz answers");
        QuizDriver.TapTitle(app, QuizDriver.ShownEcg(app));
        QuizDriver.Confirm(app);
        for (int i = 1; i < 10; i++) QuizDriver.AnswerWrong(app);
        look("quiz results");
        for (int p = 0; p < 10; p++)
        {
            app.Tap(QuizDriver.ResultButton(app, p));
            look($"quiz review {p + 1}");
        }
        if (portrait)
        {
            // The reviewed question's figures, measured, behind their tab.
            app.Tap("Tab_Measures_ver");
            var table = app.Get<EcgTrainer.Ecg.MeasurementTable>("Measurements_quiz_ver");
            Assert.True(table.measurements!.Request(table.player!.Clip!).Wait(TimeSpan.FromSeconds(30)));
            app.Frames(2);
            look("quiz review measurements");
            app.Tap("Tab_Results_ver");
        }
    }

    // A reading of the ECG playing: each step's card before and after it is checked (left open, so each part shows
    // its true value beside "no answer"), then the summary.
    private static void ReadingSteps(AppHarness app, bool portrait, Action<string> look)
    {
        Click(app, portrait ? "Button_Read" : "Button_Read_hor");
        var manager = app.Model.Readings;
        var session = manager.Current!;
        Assert.True(manager.measurements!.Request(session.Clip).Wait(TimeSpan.FromSeconds(30)));
        app.Frames(2);
        for (int step = 0; step < EcgTrainer.Reading.ReadingSession.StepCount; step++)
        {
            look($"reading {session.Step}");
            Click(app, "Button_Check");
            look($"reading {session.Step} checked");
            Click(app, "Button_Next");
        }
        look("reading finished");
        Click(app, "Button_Next");
    }

    private static void Click(AppHarness app, string name)
    {
        app.Get<Button>(name).Click();
        app.Frames(3);
    }
}
