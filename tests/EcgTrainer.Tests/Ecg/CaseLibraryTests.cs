/*
 * Checks that the teaching cases added beside the library keep consistent numbers, get drawn in
 * practice and behave on screen like the library's own ECGs. The tests of numbering, drawing,
 * hallmarks and word matching call the static classes directly. The others start an app through
 * the EcgDriver helpers, enter a section, drive it by taps and keys, and compare what it shows
 * with Ecg_Text_Data and app.Model. Landscape and portrait each have their own CaseEntries list,
 * and the filter and the waiting story, held in app.Model.Cases, have to survive a turn between
 * them. Where the screen must catch up with an action, frames are stepped before the check.
 */
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Quiz;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Signals.Synthesis;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Ecg.EcgDriver;

namespace EcgTrainer.Tests.Ecg;

/// <summary>The case library under the library's titles: its groups, difficulty, filter, and a case played like any ECG.</summary>
public class CaseLibraryTests
{
    /// <summary>
    /// The portrait object that carries the case list; TitleList is its landscape counterpart.
    /// </summary>
    private const string VerTitles = "MenuRight_Content_Text";

    [Fact]
    public void EveryCaseOfTheCatalogueIsListedByItsNumberWithAGroupAndADifficulty()
    {
        // Checked first, since a catalogue case that got no place would otherwise show up below
        // only as a difference between two long name lists.
        Assert.Empty(CaseLibrary.Unplaced);
        var names = TeachingCatalogue.Cases.Select(c => c.Name).ToList();
        Assert.Equal(names, CaseLibrary.Entries.Select(c => c.Name));
        foreach (var c in CaseLibrary.Entries)
        {
            // Numbers count from one and indexes from zero, so an entry with index 40 must have
            // number 41; NameOf then has to lead from the index back to the same name.
            Assert.Equal(CaseLibrary.NumberOf(c.Name), c.Index + 1);
            Assert.InRange(c.Difficulty, 1, 3);
            Assert.Equal(c.Name, CaseLibrary.NameOf(c.Index));
        }
        // The library's 29 keep their indexes, and every index is one ECG's.
        Assert.Equal(EcgLibrary.RecordNames, CaseLibrary.AllEcgs.Take(Ecg_Text_Data.Count).Select(CaseLibrary.NameOf));
        // A case that reused a library index would leave fewer distinct values than entries.
        Assert.Equal(CaseLibrary.AllEcgs.Count, CaseLibrary.AllEcgs.Distinct().Count());
    }

    [Fact]
    public void PracticeAndReadingPracticeDrawTheCasesBesideTheLibrary()
    {
        // The fixed seed makes the draws repeat from run to run, so the check that a case turns up
        // cannot fail by chance on one run only. The empty card dictionary stands for a user
        // without any practice history.
        var random = new EcgTrainer.Platform.Services.SeededRandom(5);
        var none = new Dictionary<int, EcgTrainer.Progress.LeitnerCard>();
        var quizzes = Enumerable.Range(0, 50).SelectMany(_ => EcgTrainer.Progress.PracticePlan.Draw(none, 0, random)).ToHashSet();
        var readings = Enumerable.Range(0, 300).Select(_ => EcgTrainer.Reading.ReadingPlan.Next(none, 0, [], -1, random)).ToHashSet();
        foreach (var drawn in new[] { quizzes, readings })
        {
            // The first argument is the allowed superset: an index outside AllEcgs fails here. The
            // next check needs at least one index past the library's, which proves that cases are
            // drawn too.
            Assert.Subset(CaseLibrary.AllEcgs.ToHashSet(), drawn);
            Assert.Contains(drawn, e => e >= Ecg_Text_Data.Count);
        }
    }

    [Fact]
    public void EachCasesHallmarkIsMeasuredOnItsRecord()
    {
        // Cases 72 and 77 are left out, so this test says nothing about their hallmarks.
        foreach (var c in CaseLibrary.Entries.Where(c => c.Number is not (72 or 77)))
        {
            var record = EcgTrainer.Signals.Wfdb.WfdbReader.Read(Path.Combine(AppHarness.RepoAssets, "ecg", c.Name));
            // The pattern rejects null as well as an empty text, and the case name passed as
            // message tells which record failed.
            Assert.True(EcgTrainer.Progress.Hallmarks.Of(c.Index, EcgTrainer.Signals.Measurement.EcgAnalyzer.Analyze(record)) is { Length: > 0 }, c.Name);
        }
    }

    /// <summary>
    /// The typed words are matched one by one, each as a part of any of the texts. "isch" is found
    /// only in the third text, "Ischämie"; "atrial" is found in the middle of "Sinuatrialer";
    /// "block flutter" fails because "flutter" is in none, although "block" is. Blanks alone hold
    /// no word, so nothing is left out.
    /// </summary>
    [Theory]
    [InlineData("fibrilacion", true, "Fibrilación auricular")]
    [InlineData("AV block", true, "AV-Block II. Grades")]
    [InlineData("isch", true, "Lateraler Infarkt", "SCA", "Ischämie")]
    [InlineData("ÉLECTRODE", true, "Électrode décollée")]
    [InlineData("lahb", true, "Linksanteriorer Hemiblock", "LAHB; überdrehter Linkstyp")]
    [InlineData("atrial block", true, "Sinuatrialer Block")]
    [InlineData("block flutter", false, "Sinuatrialer Block")]
    [InlineData("  ", true, "anything")]
    public void TheFilterMatchesEveryTypedWordInTitleSynonymsOrGroupWhateverTheAccentsAndCase(string typed, bool matches, params string[] texts) =>
        Assert.Equal(matches, CaseFilter.Matches(typed, texts));

    // Scrolled into view first, as the focus does.
    private static AppHarness TapInList(AppHarness app, SceneObject entry)
    {
        // Dropping the focus before setting it makes each round a new focus change, so the
        // scrolling is done again from where the list stood after the last frame.
        for (int i = 0; i < 3; i++)
        {
            app.Frames();
            app.Engine.Focus.Focus(null);
            app.Engine.Focus.Focus(entry);
        }
        app.Frames();
        return app.Tap(entry);
    }

    /// <summary>
    /// Throws away no state: it fetches the list component of the layout asked for, so a test that
    /// turns the device has to fetch the other one.
    /// </summary>
    private static CaseEntries Cases(AppHarness app, bool portrait) =>
        app.Get<CaseEntries>(portrait ? VerTitles : TitleList);

    /// <summary>
    /// Finds the entry by its visible text in the language now in use, so it must be called again
    /// after a language change. Single makes the test fail when no entry or more than one has that
    /// title.
    /// </summary>
    private static SceneObject EntryOf(AppHarness app, bool portrait, CaseEntry c) =>
        app.Obj(portrait ? VerTitles : TitleList).Children.Where(e => e.Name.StartsWith("CaseEntry", StringComparison.Ordinal))
            .Single(e => EntryText(e) == Ecg_Text_Data.instance.TitleOf(c.Index));

    /// <summary>
    /// Runs the same path in both layouts: choose the last case, look at player, mark and caption,
    /// open the explanation, then start a reading.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACasePlaysExplainsAndIsMarkedLikeATitle(bool portrait)
    {
        using var app = Start(portrait);
        Enter(app, Section.ecg_text);
        // In portrait the list lies in the menu, which must be open before an entry is active and
        // can be tapped.
        if (portrait) app.Tap("MenuButton_ver");
        var c = CaseLibrary.Entries[^1];
        var entry = EntryOf(app, portrait, c);
        Assert.True(entry.ActiveInHierarchy);
        TapInList(app, entry).Frames(2);
        var player = portrait ? VerPlayer(app) : HorPlayer(app);
        Assert.Equal(c.Name, player.Clip?.Name);
        Assert.True(player.IsPlaying);
        // An entry with an EntryMark is judged by that mark, one without by the colour of its
        // text. The comparison binds tighter than ??, so it belongs to the fallback alone.
        Assert.True(entry.GetComponent<EntryMark>()?.Shown ?? entry.FindChild("Text")!.GetComponent<EcgTrainer.Platform.UI.TextLabel>()!.Color == EcgTrainer.Scenes.Theme.AccentDark);
        if (portrait) app.Tap("MenuRight_Close");
        string caption = app.Text(portrait ? VerSection + "/Caption_Video/Text" : "Caption_Text_hor");
        Assert.Equal(Ecg_Text_Data.instance.TitleOf(c.Index), caption);
        app.Tap(portrait ? "Button_Info" : "Button_Info_hor").Frames(2);
        // The explanation, then the story and the next step with its answer.
        string info = app.Text(portrait ? "InfoContent" : "InfoText_hor");
        // StartsWith and EndsWith pin the explanation to the front and the answer to the end; the
        // story only has to be somewhere in the text.
        Assert.StartsWith(Ecg_Text_Data.instance.ecg_content[c.Index], info);
        Assert.Contains(Ecg_Text_Data.instance.ecg_vignettes[c.Index], info);
        Assert.EndsWith(Ecg_Text_Data.instance.ecg_answers[c.Index], info);
        app.Tap(portrait ? "Button_Info_Close" : "Button_Info_Close_hor");
        // F2 reads it as any teaching ECG, graded against the case's findings.
        app.Press(Key.F2);
        // With no reading started the left side is null, which differs from the index and fails
        // the test.
        Assert.Equal(c.Index, app.Model.Reading?.Ecg);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void TheFilterHidesTheCasesAndGroupsItLeavesOutAndATurnKeepsItWithTheCaseChosen()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        var list = Cases(app, portrait: false);
        var target = CaseLibrary.Entries.First(c => c.Kind == CaseKind.Conduction);
        // Only the first word of the title is used, so other cases may match as well; the checks
        // below therefore go over whatever is listed instead of expecting the target alone.
        string word = Ecg_Text_Data.instance.TitleOf(target.Index).Split(' ')[0];
        TapInList(app, list.Filter!.Owner).Type(word.ToUpperInvariant());
        // The model keeps the text as it was typed, capitals included; ignoring case is left to
        // the matching.
        Assert.Equal(word.ToUpperInvariant(), app.Model.Cases.Filter);
        Assert.Contains(target, list.Listed);
        // Repeats the filter's rule from outside with the three texts it searches: title, synonyms
        // and the translated group name.
        Assert.All(list.Listed, c => Assert.True(CaseFilter.Matches(word, Ecg_Text_Data.instance.TitleOf(c.Index), Ecg_Text_Data.instance.ecg_terms[c.Index],
            LocalizationManager.instance.GetLocalizedValue(CaseEntries.KindKey(c.Kind)))));
        // The visible headings must be the groups of the listed cases, in the order those first
        // appear, so a group without a match shows no heading.
        var groups = app.Obj(TitleList).Children.Where(e => e.Name == "CaseGroup" && e.ActiveSelf).Select(EntryText).ToList();
        Assert.Equal(list.Listed.Select(c => c.Kind).Distinct().Select(k => LocalizationManager.instance.GetLocalizedValue(CaseEntries.KindKey(k))), groups);

        TapInList(app, EntryOf(app, false, target)).Frames(2);
        app.Turn();
        // This is a different component from list, so equal filter text and equal cases show that
        // the state was carried over by the turn.
        var portraitList = Cases(app, portrait: true);
        Assert.Equal(word.ToUpperInvariant(), portraitList.Filter!.Text);
        Assert.Equal(list.Listed, portraitList.Listed);
        Assert.Equal(target.Name, VerPlayer(app).Clip?.Name);
        app.Tap("MenuButton_ver");
        Assert.True(EntryOf(app, true, target).GetComponent<EntryMark>()!.Shown);

        // Typed away in portrait, the landscape list shows every case again after the next turn.
        TapInList(app, portraitList.Filter.Owner);
        // Upper-casing keeps the number of characters, so one Backspace for each character of the
        // word empties the field.
        for (int i = 0; i < word.Length; i++) app.Press(Key.Backspace);
        app.Turn();
        // The landscape component fetched at the start is read again after two turns. Without a
        // filter it lists the cases by group and, within a group, by index.
        Assert.Equal(CaseLibrary.Entries.OrderBy(c => c.Kind).ThenBy(c => c.Index), list.Listed);
        Assert.False(app.Obj(TitleList).FindChild("CasesNone")!.ActiveSelf);
    }

    [Fact]
    public void NothingMatchingSaysSoAndALanguageChangeFiltersByTheNewTitles()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        var list = Cases(app, portrait: false);
        // Sets the filter in the model without typing; the list is read only after a frame, when
        // it has followed.
        app.Model.Cases.SetFilter("zzzz");
        app.Frames();
        Assert.Empty(list.Listed);
        Assert.True(app.Obj(TitleList).FindChild("CasesNone")!.ActiveSelf);

        var c = CaseLibrary.Entries[0];
        LocalizationManager.instance.changeLanguage(Language.spanish);
        app.Frames(2);
        // Read after the language change, so both the filter and the expected entry text are the
        // Spanish title.
        string spanish = Ecg_Text_Data.instance.TitleOf(c.Index);
        app.Model.Cases.SetFilter(spanish);
        app.Frames();
        Assert.Contains(c, list.Listed);
        Assert.Equal(spanish, EntryText(EntryOf(app, false, c)));
    }

    [Fact]
    public void TheKeyboardReachesTheFilterTypesIntoItMovesDownToACaseAndPlaysItWithEnter()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        var list = Cases(app, portrait: false);
        var target = CaseLibrary.Entries[^1];
        // Down from the last library title reaches the field.
        var titles = app.Obj(TitleList).Children;
        // The library's titles are the first children of the list, so the last of them sits at
        // Count - 1, just above the filter field.
        app.Engine.Focus.Focus(titles[Ecg_Text_Data.Count - 1]);
        app.Press(Key.Down);
        Assert.Equal(list.Filter!.Owner, app.Engine.Focus.Focused);
        app.Type(Ecg_Text_Data.instance.TitleOf(target.Index));
        // Digits and Space are the field's while it has the focus, not section keys or play.
        Assert.Equal(Section.ecg_text, AppManager.instance.currentSection);
        // Down passes the story switch to the cases.
        app.Press(Key.Down).Press(Key.Down);
        // The case reached is compared with the first one listed, not with target, because another
        // title could contain the same words and come earlier.
        var focused = app.Engine.Focus.Focused!;
        Assert.Equal(Ecg_Text_Data.instance.TitleOf(list.Listed.First().Index), EntryText(focused));
        // Scrolled into view, though the list shrank under the filter.
        app.Frames();
        var view = app.Obj(TitleList).Parent!.Rect.ScreenRect;
        var at = focused.Rect.ScreenRect;
        // Half a unit of tolerance absorbs rounding: with the view's top at 100, an entry at 99.6
        // passes and one at 99.4 fails.
        Assert.True(at.Y >= view.Y - 0.5f && at.Bottom <= view.Bottom + 0.5f, $"the focused case at {at} lies outside the list's view {view}");
        app.Press(Key.Enter).Frames(2);
        Assert.Equal(list.Listed.First().Name, HorPlayer(app).Clip?.Name);

        // Enter in the field plays the first case listed.
        app.Engine.Focus.Focus(list.Filter.Owner);
        // The first listed case is again what counts, since this title may match more than
        // Entries[0].
        app.Model.Cases.SetFilter(Ecg_Text_Data.instance.TitleOf(CaseLibrary.Entries[0].Index));
        app.Frames().Press(Key.Enter).Frames(2);
        Assert.Equal(list.Listed.First().Name, HorPlayer(app).Clip?.Name);
    }

    [Fact]
    public void WithItsStoryFirstACaseWaitsUnderItsStoryInBothLayoutsUntilShowTheEcg()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        var list = Cases(app, portrait: false);
        TapInList(app, app.Obj(TitleList).FindChild("CaseStoryFirst")!);
        Assert.True(app.Model.Cases.StoryFirst);
        var c = CaseLibrary.Entries[0];
        TapInList(app, EntryOf(app, false, c)).Frames(2);
        Assert.True(app.Shown("StoryCard_hor"));
        Assert.Equal(Ecg_Text_Data.instance.ecg_vignettes[c.Index], app.Text(VidGo + "/StoryCard_hor/Text"));
        Assert.NotEmpty(app.Text(VidGo + "/StoryCard_hor/Text"));
        // The clip is already loaded while the story covers it; only playing waits for the button.
        Assert.Equal(c.Name, HorPlayer(app).Clip?.Name);
        Assert.False(HorPlayer(app).IsPlaying);

        app.Turn();
        Assert.True(app.Shown("StoryCard_ver"));
        Assert.Equal(Ecg_Text_Data.instance.ecg_vignettes[c.Index], app.Text(VerSection + "/StoryCard_ver/Text"));
        Assert.False(VerPlayer(app).IsPlaying);
        // The card holds the keys: Enter on its button, which has the focus, shows the ECG.
        app.Press(Key.Tab).Press(Key.Enter).Frames(2);
        Assert.False(app.Shown("StoryCard_ver"));
        Assert.True(VerPlayer(app).IsPlaying);
        // -1 is what Story holds once no case is waiting under its story.
        Assert.Equal(-1, app.Model.Cases.Story);
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APracticeCaseAsksItsNextStepWithTheVerdictAndTheFirstNextAnswersIt(bool portrait)
    {
        using var app = Start(portrait);
        EcgTrainer.Tests.Quiz.QuizDriver.Enter(app, Section.training);
        app.Tap(portrait ? "Button_Practice_ver" : "Button_Practice_hor").Frames(2);
        // The first question made a case.
        var c = CaseLibrary.Entries[0];
        // The quiz draws its questions at random, so the first is replaced by a known case before
        // it is answered; the answer given next is the right one.
        Quizz_Data_Manager.instance.currentQuizz!.questions[0] = new Question(c.Index);
        EcgTrainer.Tests.Quiz.QuizDriver.Answer(app, c.Index);
        app.Frames(2);
        // Reads portrait at each call, so after the flag is flipped below it looks in the other
        // layout's card.
        string Feedback() => app.Text(portrait ? "FeedbackText_ver" : "FeedbackText_hor");
        var t = Ecg_Text_Data.instance;
        Assert.Contains(t.ecg_questions[c.Index], Feedback());
        Assert.DoesNotContain(t.ecg_answers[c.Index], Feedback());

        string next = portrait ? EcgTrainer.Tests.Quiz.QuizDriver.VerFlow + "/Button_Answer_ver" : "Button_Answer_hor";
        app.Tap(next).Frames(2);
        // The first tap on the button does not move on: the question is held while its story and
        // answer are added to the feedback.
        Assert.NotNull(app.Model.Quiz.HeldQuestion);
        Assert.Contains(t.ecg_vignettes[c.Index], Feedback());
        Assert.Contains(t.ecg_answers[c.Index], Feedback());
        // A turn keeps the answer shown.
        app.Turn().Frames(2);
        portrait = !portrait;
        Assert.Contains(t.ecg_answers[c.Index], Feedback());
        // The path was built from the old layout, so it has to be built anew after the turn,
        // unlike Feedback, which follows the flag by itself.
        next = portrait ? EcgTrainer.Tests.Quiz.QuizDriver.VerFlow + "/Button_Answer_ver" : "Button_Answer_hor";
        app.Tap(next).Frames(2);
        // The second tap releases the held question, and the caption must no longer name the case.
        Assert.Null(app.Model.Quiz.HeldQuestion);
        Assert.NotEqual(t.TitleOf(c.Index), EcgTrainer.Tests.Quiz.QuizDriver.Caption(app));
    }

    [Fact]
    public void OnlyAPracticeQuizListsTheCasesAmongItsAnswers()
    {
        using var app = Start();
        EcgTrainer.Tests.Quiz.QuizDriver.Enter(app, Section.training);
        EcgTrainer.Tests.Quiz.QuizDriver.OpenAnswers(app);
        var answers = app.Obj("AnswerList_hor").Children;
        // Only active rows count. The case rows are checked later through this same child list,
        // where they must have become active.
        Assert.Equal(Ecg_Text_Data.Count, answers.Count(a => a.ActiveSelf));
        app.Press(Key.Escape);
        app.Tap("Button_Practice_hor").Frames(2);
        EcgTrainer.Tests.Quiz.QuizDriver.OpenAnswers(app);
        Assert.Equal(Ecg_Text_Data.Count + CaseLibrary.Entries.Count, answers.Count(a => a.ActiveSelf));
        // Skips the library's rows, which come first, so that what remains must be the cases in
        // catalogue order.
        var shownTitles = answers.Where(a => a.ActiveSelf).Skip(Ecg_Text_Data.Count).Select(EntryText);
        Assert.Equal(CaseLibrary.Entries.Select(c => Ecg_Text_Data.instance.TitleOf(c.Index)), shownTitles);
    }
}
