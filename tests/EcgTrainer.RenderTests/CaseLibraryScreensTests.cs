/*
 * Drives the case library and a practice quiz through six numbered states and saves a picture of
 * each, for two languages at each window size. One app instance serves both languages, so filter,
 * story mode and menu are put back before the next round starts from them. Clicks and model
 * changes are followed by a few frames, because pictures and scroll positions are taken from what
 * the app has laid out by then. Apart from the error lines checked at the end, a missing object or
 * an empty filter result fails the test by throwing.
 */
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.RenderTests;

/// <summary>
/// The case library in German and Spanish at a desktop, a full-HD and a phone shape: the groups under the library's
/// titles, a filter typed with a case chosen; drawn to artifacts/render/cases/ and failing on any error line.
/// </summary>
[Collection(RenderCollection.Name)]
public sealed class CaseLibraryScreensTests(RenderHost render)
{
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    public void TheCaseLibraryDrawsWithoutErrors(int width, int height)
    {
        var folder = Path.Combine(RenderHost.ArtifactsFolder, "cases");
        Directory.CreateDirectory(folder);
        var sink = new MemoryLogSink();
        // Chooses between the object names of the two layouts throughout the test; only 720 x 1280
        // takes the portrait ones.
        bool landscape = width >= height;
        render.Run(host =>
        {
            host.Resize(width, height);
            TestApp.StartApp(host, sink);
            host.RunFrames(30);
            var engine = host.Engine!;
            foreach (var language in new[] { Language.german, Language.spanish })
            {
                LocalizationManager.instance.changeLanguage(language);
                AppManager.instance.changeSection(Section.ecg_text);
                host.RunFrames(3);
                // In portrait the case list sits in the side menu, which has to be opened before
                // the list can be pictured.
                if (!landscape) engine.Find("MenuButton_ver")!.GetComponent<Button>()!.Click();
                host.RunFrames(3);
                var list = engine.Find(landscape ? "TitleList_hor" : "MenuRight_Content_Text")!.GetComponent<CaseEntries>()!;
                var model = AppManager.instance.model;
                // Clears the filter the previous language left behind; without this the Spanish
                // groups would be pictured still filtered by "block".
                model.Cases.SetFilter("");
                host.RunFrames(2);
                ScrollTo(engine.Find(landscape ? "TitleList_hor" : "MenuRight_Content_Text")!.FindChild("CasesHeading")!);
                host.RunFrames(3);
                // Builds names such as cases-german-1024x768-1-groups; the leading number keeps
                // the states in order in a folder listing.
                string name(string state) => $"cases-{language}-{width}x{height}-{state}";
                host.SaveScreenPng(Path.Combine(folder, name("1-groups") + ".png"));

                model.Cases.SetFilter(language == Language.german ? "block" : "bloqueo");
                host.RunFrames(3);
                // Throws when the filter matches nothing, so the search word must find at least
                // one case in its language.
                var chosen = list.Listed.First();
                list.Choose(chosen);
                host.RunFrames(3);
                ScrollTo(list.Filter!.Owner);
                host.RunFrames(3);
                host.SaveScreenPng(Path.Combine(folder, name("2-filtered") + ".png"));
                if (!landscape) engine.Find("MenuRight_Close")!.GetComponent<Button>()!.Click();
                host.RunFrames(3);

                // Story mode is switched on before the choice, so that the last library entry
                // opens with its story. Both calls after the picture undo it, or the quiz and the
                // next language would start in story mode.
                model.Cases.SetStoryFirst(true);
                list.Choose(CaseLibrary.Entries[^1]);
                host.RunFrames(4);
                host.SaveScreenPng(Path.Combine(folder, name("3-story") + ".png"));
                model.Cases.SetStoryFirst(false);
                model.Cases.EndStory();

                // A practice quiz lists the cases among its answers, and a case's verdict asks its next step.
                AppManager.instance.changeSection(Section.training);
                host.RunFrames(3);
                engine.Find(landscape ? "Button_Practice_hor" : "Button_Practice_ver")!.GetComponent<Button>()!.Click();
                host.RunFrames(3);
                engine.Find(landscape ? "Button_Answer_hor" : "Button_Answer_ver")!.GetComponent<Button>()!.Click();
                host.RunFrames(3);
                var answers = engine.Find(landscape ? "AnswerList_hor" : "AnswerList_ver")!;
                // The underscore belongs to the match: without it, number 1 would also match a
                // name ending in _11. Inactive children are left out.
                ScrollTo(answers.Children.First(a => a.ActiveSelf && a.Name.EndsWith("_" + CaseLibrary.Entries[0].Number, StringComparison.Ordinal)));
                host.RunFrames(3);
                host.SaveScreenPng(Path.Combine(folder, name("4-answers") + ".png"));
                // The first question made a case, answered right: its feedback asks the next step, Next answers it.
                var c = CaseLibrary.Entries[0];
                // Puts a known case in place of the quiz's first question, so that the answer
                // picked next is certain to be the right one.
                EcgTrainer.Quiz.Quizz_Data_Manager.instance.currentQuizz!.questions[0] = new EcgTrainer.Quiz.Question(c.Index);
                answers.Children.First(a => a.ActiveSelf && a.Name.EndsWith("_" + c.Number, StringComparison.Ordinal)).GetComponent<Button>()!.Click();
                host.RunFrames(2);
                engine.Find(landscape ? "Button_Confirm_hor" : "Button_Confirm_ver")!.GetComponent<Button>()!.Click();
                host.RunFrames(4);
                host.SaveScreenPng(Path.Combine(folder, name("5-next-step") + ".png"));
                // The answer button is pressed again here in its later role: after the verdict it
                // leads from the next-step question to its answer, and the press after the picture
                // moves on from there.
                engine.Find(landscape ? "Button_Answer_hor" : "Button_Answer_ver")!.GetComponent<Button>()!.Click();
                host.RunFrames(4);
                host.SaveScreenPng(Path.Combine(folder, name("6-next-step-answer") + ".png"));
                engine.Find(landscape ? "Button_Answer_hor" : "Button_Answer_ver")!.GetComponent<Button>()!.Click();
                host.RunFrames(3);
            }
        });
        Assert.Empty(sink.Errors);
    }

    // The list's scroll view puts the node at the top of its view.
    private static void ScrollTo(SceneObject node)
    {
        // The node must be a direct child of the scrolled content, whose own parent carries the
        // ScrollView; at another depth the lookup fails.
        var scroll = node.Parent!.Parent!.GetComponent<ScrollView>()!;
        float top = node.Rect.AnchoredPosition.Y;
        // Position 1 is the top of the list and 0 the bottom. With 1200 units to scroll, a node
        // 300 down gives 0.75, and one 1500 down gives -0.25, held at 0. A list that fits its view
        // has nothing to divide by and stays at 1.
        scroll.VerticalNormalizedPosition = scroll.ScrollableHeight <= 0 ? 1 : Math.Clamp(1 - top / scroll.ScrollableHeight, 0, 1);
    }
}
