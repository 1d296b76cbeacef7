using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Navigation;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Progress;
using EcgTrainer.Quiz;

namespace EcgTrainer.Scenes;

public sealed partial class Layout001
{
    // Marker and result pictures (Material Design Icons code points).
    private const int GlyphQuestionOpen = 0xF0766;    // checkbox-blank-circle-outline
    private const int GlyphQuestionCurrent = 0xF040C; // play-circle

    private partial void BuildQuizManagers(SceneObject managers) =>
        managers.Node("Quizz_Data_Manager").And<Quizz_Data_Manager>(d => d.model = model);

    // ---------------------------------------------------------------- landscape

    private partial void BuildQuizHor(LandscapeFrame hor, LandscapeVideo video)
    {
        var rightMenu = BuildQuizResultsMenuHor(hor.RightPanels.Quiz);

        // Shown from the start, so both start with the scene and the first training raise finds them ready.
        hor.Root.Node("Quiz_hor")
            .And<Quizz_Manager_hor>(q => { q.rightMenu = rightMenu; q.model = model; })
            .And<Section_Training>();

        var answers = BuildQuizAnswerModeHor(video.AnswerMode, rightMenu);
        video.AnswerButton.And<Button_Answer_hor>(b => { b.infoObj = video.InfoPanel; b.model = model; b.answerButtons = answers.buttons; });
        AnswerFace(video.AnswerButton, Icons.Check);
        hor.Root.Node("QuizFindings_hor").And<QuizFindings>(f =>
        {
            f.model = model;
            f.examiner = video.Examiner;
            f.player = video.Examiner.GetComponent<VideoPlayer>();
            f.measurements = Measurements;
        });

        var training = hor.Panels.Training;
        training.Paint(Theme.Background).RaycastTarget = false;
    }

    /// <summary>The answer face of the information panel: the 29 titles in a two-column list and the confirm button.</summary>
    private Answer_Menu_hor BuildQuizAnswerModeHor(SceneObject answerMode, Finished_Quizz_Menu rightMenu)
    {
        // The panel's close button sits at its top right, beside the heading.
        answerMode.Node("AnswerHeader_hor").Band(12, 40, 24, 72).Text("", Theme.Caption, Theme.Ink, bold: true).Owner
            .And<LocalizedText_Default>(l => l.key = "ui_choice");
        var template = QuizTitleButtonTemplate(answerMode, "AnswerButton_hor");
        var scroll = answerMode.Node("AnswerScroll_hor").Fill(16, 60, 16, 76);
        scroll.Paint(Theme.Background, Theme.Radius);
        var list = scroll.Node("AnswerList_hor").Band(0, 0);
        // One column beside the trace, as tall as the area; a wheel notch turns a page, as in the other long lists.
        list.With<ListLayout>(l => { l.ItemHeight = 52; l.Spacing = 8; l.PaddingLeft = l.PaddingRight = 8; l.PaddingTop = l.PaddingBottom = 8; l.ItemsGrowToText = true; });
        list.And<TextSizeGroup>(g => { g.LabelName = "Text"; g.MaxDepth = 2; });
        var answers = list.With<Answer_Menu_hor>(m => m.buttonTemplate = template);
        scroll.With<ScrollView>(s => { s.Content = list.Rect; s.WheelPages = true; });
        QuizConfirmButton(answerMode.Node("Button_Confirm_hor").Twin("Button_Confirm").Anchor(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-16, -12), new Vector2(240, 52)))
            .And<Button_Answer_Confirm_hor>(c => c.rightMenu = rightMenu);
        return answers;
    }

    /// <summary>The right-hand quiz column: ten markers while the quiz runs, ten results and the summary after it.</summary>
    private Finished_Quizz_Menu BuildQuizResultsMenuHor(SceneObject panel)
    {
        var menu = panel.With<Finished_Quizz_Menu>(m =>
        {
            m.defaultSprite = assets.Icon(GlyphQuestionOpen);
            m.answeredSprite = assets.Icon(GlyphQuestionCurrent);
            m.defaultColor = Theme.Ink;
            // Done, so quieter than the questions to come, yet still readable.
            m.answeredColor = Theme.InkSecondary;
            m.correctSprite = assets.Icon(Icons.Check);
            m.wrongSprite = assets.Icon(Icons.CloseThick);
            m.correctColor = Theme.Right;
            m.wrongColor = Theme.Wrong;
        });
        panel.Node("Header_hor").Band(16, 32, 24, 24).Text("", Theme.Caption, Theme.Ink, bold: true).Owner
            .And<LocalizedText_Default>(l => l.key = "ui_ecg_training");

        // In progress: a column of markers, the current one filled.
        var inProgress = panel.Node("MenuInProgress_hor").Fill(16, 56, 16, 16);
        for (int p = 0; p < Quizz.QuestionCount; p++)
        {
            var row = inProgress.Node("Row_" + (p + 1)).Band(p * 56, 48);
            row.Paint(Theme.Card, Theme.Radius).RaycastTarget = false;
            var marker = row.Node("Marker_" + (p + 1)).Place(8, 6, 36, 36);
            marker.Icon(assets.Icon(GlyphQuestionOpen), Theme.Accent);
            // The label lies beside the marker, as its child.
            marker.Node("Text").Place(48, -6, 200, 48).Text("", Theme.ListEntry, Theme.Ink).Owner
                .And<LocalizationEcgButtons>(l => l.numQuestion = p + 1);
            menu.buttons[p] = marker;
        }
        menu.menuInProgress = inProgress;

        // Finished: the summary, a grid of results and the answer given to the reviewed question.
        var summary = panel.Node("SummaryPanel_hor").Band(56, 64, 16, 16).Hidden();
        QuizSummaryRow(summary);
        menu.summaryPanel = summary;

        var finished = panel.Node("MenuFinished_hor").Fill(16, 136, 16, 112).Hidden();
        finished.With<ListLayout>(l => { l.CellSize = new Vector2(136, 64); l.Columns = 2; l.Spacing = 8; l.FitHeight = false; });
        finished.And<TextSizeGroup>(g => g.LabelName = "Label");
        finished.And<FocusGroup>();
        for (int p = 0; p < Quizz.QuestionCount; p++) menu.finishedButtons[p] = QuizResultButton(finished, p, "hor", Theme.Background);
        menu.menuFinished = finished;

        var you = panel.Node("YouAnswerPanel_hor").BottomBand(16, 88, 16, 16).Hidden();
        QuizAnswerGivenCard(you, "UserAnswer_hor");
        menu.youAnswerPanel = you;

        // A practice answer's feedback over the markers, beside the answered ECG, until the answer button's "Next".
        PracticeFeedbackCard(panel, panel.Node("Feedback_hor").Fill(16, 56, 16, 16), "hor", Theme.Background, landscape: true);
        return menu;
    }

    // ---------------------------------------------------------------- portrait

    private partial void BuildQuizVer(PortraitFrame ver, PortraitMenu menu, PortraitVideo video)
    {
        var training = ver.Panels.Training;
        training.Paint(Theme.Background).RaycastTarget = false;
        const float w = Theme.VerWidth - 32;
        const float videoH = w * 9 / 16;
        const float videoTop = 80, controlsTop = videoTop + videoH + 8, lowerTop = controlsTop + 52;

        // The player comes before the flow, so it exists when the flow's first showing starts a quiz.
        var rt = new RenderTarget("QuizVideo_ver", 1280, 720);
        // Pivot at the top centre: the scaler narrows it about its middle.
        var frame = training.Node("QuizVideo_ver").Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, videoTop), new Vector2(-32, videoH));
        frame.Paint(Theme.Paper, Theme.Radius).RaycastTarget = false;
        // A portrait window wider than the phone's shape narrows this video as it does the ECG one.
        video.Scaler.videoTrainingRect = frame.Rect;
        var playerGo = frame.Node("VideoPlayer_quizz");
        var player = playerGo.With<VideoPlayer>(p => p.TargetTexture = rt);
        playerGo.With<TextureView>(v => { v.Texture = rt; v.RaycastTarget = false; });
        // Zoom and lead focus stay at hand during a question (the wheel, + and -, drags, double-clicks).
        var examiner = Examinable(playerGo);
        training.Node("QuizFindings_ver").And<QuizFindings>(f => { f.model = model; f.examiner = examiner; f.player = player; f.measurements = Measurements; });

        var controls = training.Node("QuizControls_ver").Band(controlsTop, 44, 16, 16);
        var playButton = QuizPlayButtonVer(controls.Node("Button_Play_quizz").Place(0, 0, 44, 44), player);
        var sliderGo = controls.Node("Slider_quizz").Fill(56, 0, 0, 0);
        QuizSlider(sliderGo, player);
        training.Node("QuizPlayer_ver").And<VideoController_ver_quizz>(c => { c.videoPlayer = player; c.playButton = playButton; c.model = model; });

        // The flow: its caption, the answer button, the results and the answer panel.
        var flow = training.Node("Quizz_ver");
        var caption = flow.Node("Caption").Band(8, 64, 16, 16);
        caption.Paint(Theme.Card, Theme.Radius).RaycastTarget = false;
        caption.Node("CaptionIcon").Place(12, 16, 32, 32).Icon(assets.Icon(Icons.School), Theme.Accent);
        caption.Node("CaptionObj").Fill(56, 4, 12, 4).Text("", Theme.Caption, Theme.Ink, bold: true);

        var answerButton = flow.Node("Button_Answer_ver").Twin("Button_Answer").Band(lowerTop + 8, 56, 16, 16);
        answerButton.Paint(Theme.Accent, Theme.Radius);
        answerButton.Tappable();
        answerButton.Node("Icon").Place(16, 12, 32, 32).Icon(assets.Icon(Icons.FormatListBulleted), Theme.OnAccent);
        answerButton.Node("Label").Fill(56, 0, 16, 0).Text("", Theme.Body, Theme.OnAccent, bold: true).Owner
            .And<LocalizedText_Default>(l => l.key = "ui_answer");
        var answer = answerButton.With<Button_Answer>(b => b.model = model);
        AnswerFace(answerButton, Icons.FormatListBulleted);

        // A practice answer's feedback under the "Next" button, beside the answered ECG.
        PracticeFeedbackCard(flow, flow.Node("Feedback_ver").Fill(16, lowerTop + 8 + 56 + 8, 16, 8), "ver", Theme.Card, landscape: false);

        var results = BuildQuizResultsMenuVer(flow, lowerTop, answerButton, player, examiner);
        flow.With<Quizz_Manager>(q => { q.resultsMenu = results; q.model = model; });

        // Below the play button and the progress bar, which stay in reach while choosing; the trace shrinks over them.
        var answers = BuildQuizAnswerObjVer(flow, lowerTop, results);
        answer.answerButtons = answers.buttons;
        training.And<AnswerSheetFit_ver>(f =>
        {
            f.sheet = answers.Owner.Parent!.Parent!.Rect;
            f.video = frame.Rect;
            f.controls = controls.Rect;
            f.caption = caption.Rect;
            f.videoTop = videoTop;
            f.videoHeight = videoH;
            f.videoInset = 16;
        });

        // The quiz panel that the swipe component moves in training: the results, open at x = 0.
        menu.Swiper.menuGoQuizz = results.Owner;
    }

    /// <summary>
    /// The portrait results under the player: the summary with the tabs for the results (a grid of results and the
    /// answer given) and for examining the reviewed question (the tool bar and the measurements).
    /// </summary>
    private Finished_Quizz_Menu_ver BuildQuizResultsMenuVer(SceneObject flow, float top, SceneObject answerButton, VideoPlayer player, TraceExaminer examiner)
    {
        // At anchored position (0, 0) in its open place, so the swipe component can slide it like the other panels;
        // from its top to the foot of the content, however tall the window makes that.
        var face = flow.Node("MenuFinished_ver").Anchor(Vector2.Zero, Vector2.One, new Vector2(0, 1), Vector2.Zero, new Vector2(0, -top)).Hidden();
        face.Paint(Theme.Background).RaycastTarget = true;
        var summary = face.Node("SummaryPanel_ver").Band(4, 44, 16, 16);
        QuizSummaryRow(summary, caption: false);
        var tabs = summary.Node("ReviewTabs_ver").Fill(4, 4, 156, 4);
        tabs.Paint(Theme.Background, 10).RaycastTarget = false;
        const float third = 1 / 3f;
        var resultsTab = ReviewTab(tabs.Node("Tab_Results_ver").Anchor(Vector2.Zero, new Vector2(third, 1), Vector2.Zero, new Vector2(2, 2), new Vector2(-3, -4)), "ui_result");
        var measuresTab = ReviewTab(tabs.Node("Tab_Measures_ver").Anchor(new Vector2(third, 0), new Vector2(2 * third, 1), Vector2.Zero, new Vector2(1, 2), new Vector2(-3, -4)), "ui_measurements");
        var infoTab = ReviewTab(tabs.Node("Tab_Info_ver").Anchor(new Vector2(2 * third, 0), Vector2.One, Vector2.Zero, new Vector2(1, 2), new Vector2(-3, -4)), "ui_info");
        tabs.And<FocusGroup>();

        var results = face.Node("ReviewResults_ver").Fill(0, 48, 0, 0);
        var grid = results.Node("ResultButtons_ver").Band(8, 2 * 52 + 8, 16, 16);
        grid.With<ListLayout>(l => { l.CellSize = new Vector2(68, 52); l.Columns = 5; l.Spacing = 8; l.FitHeight = false; l.FitCellsToHeight = true; });
        grid.And<FocusGroup>();
        var finishedButtons = new SceneObject?[Quizz.QuestionCount];
        for (int p = 0; p < Quizz.QuestionCount; p++) finishedButtons[p] = QuizResultButton(grid, p, "ver", Theme.Card);
        var you = results.Node("YouAnswerPanel_ver").Band(2 * 52 + 24, 64, 16, 16).Hidden();
        QuizAnswerGivenCard(you, "UserAnswer_ver");
        // The reviewed ECG's explanation, a face of its own: under the results it would find no room at a phone's height.
        var explanation = face.Node("ReviewExplanation_ver").Fill(16, 48 + 8, 16, 8).Hidden();
        explanation.Paint(Theme.Card, Theme.Radius).RaycastTarget = false;
        var explanationScroll = explanation.Node("ExplanationScroll_ver").Fill(12, 8, 12, 8);
        var explanationText = EcgScrollingText(explanationScroll, "ExplanationText_ver");
        explanation.And<ReviewExplanation>(r =>
        {
            r.label = explanationText.GetComponent<TextLabel>();
            r.scroll = explanationScroll.GetComponent<ScrollView>();
        });

        // The tool bar and a card that fill the face at a phone's height, with the map in two rows of six.
        var measures = face.Node("ReviewMeasures_ver").Fill(0, 48, 0, 0).Hidden();
        ExamineToolbar(measures.Node("Tools_quiz_ver").Band(8, ToolSize, 16, 16), examiner, vertical: false);
        MeasurementCard(measures.Node("Measurements_quiz_ver").Band(8 + ToolSize + 8, 132, 16, 16), player, landscape: false, mapColumns: 6, figuresHeight: 54,
            mapRowHeight: (132 - 16 - 54 - 4 - StHeadingHeight) / 2, figuresSize: 14);

        var reviewTabs = face.With<ReviewTabs>(t =>
        {
            t.resultsFace = results;
            t.measuresFace = measures;
            t.resultsTab = resultsTab;
            t.measuresTab = measuresTab;
            t.infoFace = explanation;
            t.infoTab = infoTab;
            // Of three tabs the chosen one must stand out from the two others, not only from the row.
            t.activeFill = Theme.AccentDark;
            t.idleFill = Theme.Background;
            t.activeInk = Theme.OnAccent;
            t.idleInk = Theme.InkSecondary;
        });
        return face.With<Finished_Quizz_Menu_ver>(m =>
        {
            m.menuFinished = face;
            m.correctSprite = assets.Icon(Icons.Check);
            m.wrongSprite = assets.Icon(Icons.CloseThick);
            m.correctColor = Theme.Right;
            m.wrongColor = Theme.Wrong;
            m.buttonTraining = answerButton;
            m.summaryPanel = summary;
            m.finishedButtons = finishedButtons;
            m.youAnswerPanel = you;
            m.tabs = reviewTabs;
        });
    }

    private void PracticeFeedbackCard(SceneObject owner, SceneObject card, string side, Color fill, bool landscape)
    {
        card.Paint(fill, Theme.Radius);
        var scroll = card.Node("FeedbackScroll_" + side).Fill(16, 12, 12, 12);
        var text = EcgScrollingText(scroll, "FeedbackText_" + side);
        owner.And<PracticeFeedbackPanel>(f =>
        {
            f.model = model;
            f.panel = card;
            f.label = text.GetComponent<TextLabel>();
            f.scroll = scroll.GetComponent<ScrollView>();
            f.landscape = landscape;
        });
    }

    // "Next" while a practice answer's feedback waits for the student.
    private void AnswerFace(SceneObject button, int answerGlyph) =>
        button.And<AnswerButtonFace>(f =>
        {
            f.model = model;
            f.answerIcon = assets.Icon(answerGlyph);
            f.nextIcon = assets.Icon(Icons.ArrowRight);
        });

    private static Button ReviewTab(SceneObject tab, string key)
    {
        tab.Paint(Theme.Card, 8);
        // Three share the row beside the score: the words may use the tab's whole width.
        tab.Node("Text").Fill(1, 0, 1, 0).Text("", 16, Theme.InkSecondary, TextAlign.Center, bold: true).Owner
            .And<LocalizedText_Default>(l => l.key = key);
        return tab.Tappable();
    }

    /// <summary>"AnswerObj": the 29 titles below the player, so the clip stays in view while choosing.</summary>
    private Answer_Menu BuildQuizAnswerObjVer(SceneObject flow, float top, Finished_Quizz_Menu_ver results)
    {
        var answerObj = flow.Node("AnswerObj").Fill(8, top, 8, 8);
        answerObj.Paint(Theme.Card, Theme.Radius);
        var template = QuizTitleButtonTemplate(answerObj, "AnswerButton_ver");
        var scroll = answerObj.Node("AnswerScroll_ver").Fill(8, 8, 8, 68);
        scroll.Paint(Theme.Background, Theme.Radius);
        var list = scroll.Node("AnswerList_ver").Band(0, 0);
        list.With<ListLayout>(l => { l.ItemHeight = Theme.TouchTarget + 4; l.Spacing = 4; l.PaddingLeft = l.PaddingRight = 8; l.PaddingTop = l.PaddingBottom = 8; l.ItemsGrowToText = true; });
        list.And<TextSizeGroup>(g => { g.LabelName = "Text"; g.MaxDepth = 2; });
        var answers = list.With<Answer_Menu>(m => m.buttonTemplate = template);
        scroll.With<ScrollView>(s => { s.Content = list.Rect; s.WheelPages = true; });
        QuizConfirmButton(answerObj.Node("Button_Confirm_ver").Twin("Button_Confirm").BottomBand(8, 52, 8, 8))
            .And<Button_Answer_Confirm_ver>(c => c.rightMenu = results);
        answerObj.And<FocusScope>(s => s.Close = () => answerObj.SetActive(false));
        return answers;
    }

    // ---------------------------------------------------------------- shared shapes

    /// <summary>A hidden title button for the answer lists: a card with the title, red while chosen.</summary>
    private static SceneObject QuizTitleButtonTemplate(SceneObject parent, string name)
    {
        var t = parent.Node(name).Twin("AnswerButton").Place(0, 0, 100, Theme.TouchTarget + 4).Hidden();
        t.Paint(Theme.Card, Theme.Radius);
        t.Tappable();
        t.Node("Text").Fill(16, 0, 16, 0).Text("", Theme.ListEntry, Theme.Ink);
        t.And<Button_Styler_Answer_hor>(s => { s.defaultTextColor = Theme.Ink; s.selectedTextColor = Theme.Accent; });
        return t;
    }

    private SceneObject QuizConfirmButton(SceneObject button)
    {
        button.Paint(Theme.Accent, Theme.Radius);
        button.Tappable();
        button.Node("Icon").Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(28, 28))
            .Icon(assets.Icon(Icons.Check), Theme.OnAccent);
        button.Node("Label").Fill(52, 0, 16, 0).Text("", Theme.Body, Theme.OnAccent, bold: true).Owner
            .And<LocalizedText_Default>(l => l.key = "ui_accept");
        return button;
    }

    /// <summary>One result: "ECG n" and a tick or a cross (child "Image") in the colour of the outcome.</summary>
    private SceneObject QuizResultButton(SceneObject grid, int p, string suffix, Color fill)
    {
        var b = grid.Node("Result_" + suffix + "_" + (p + 1)).Place(0, 0, 68, 52);
        b.Paint(fill, Theme.Radius);
        b.Tappable();
        b.Node("Image").Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 3), new Vector2(26, 26))
            .Icon(assets.Icon(Icons.Check), Theme.Right);
        // From under the mark to the foot: the room a larger text size needs where the cell has it.
        b.Node("Label").Fill(0, 29, 0, 2).Text("", 14, Theme.InkSecondary, TextAlign.Center).Owner
            .And<LocalizationEcgButtons>(l => l.numQuestion = p + 1);
        return b;
    }

    /// <summary>The summary: a tick, "r / w" (child "Text"), a cross, and the word for the result (unless tabs take its place).</summary>
    private void QuizSummaryRow(SceneObject summary, bool caption = true)
    {
        summary.Paint(Theme.Card, Theme.Radius).RaycastTarget = false;
        if (caption)
            summary.Node("Caption").Fill(16, 0, 160, 0).Text("", Theme.Body, Theme.InkSecondary).Owner
                .And<LocalizedText_Default>(l => l.key = "ui_result");
        summary.Node("IconRight").Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(28, 28))
            .Icon(assets.Icon(Icons.Check), Theme.Right);
        summary.Node("Text").Anchor(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0), new Vector2(-44, 0), new Vector2(76, 0))
            .Text("", Theme.Caption, Theme.Ink, TextAlign.Center, bold: true);
        summary.Node("IconWrong").Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(28, 28))
            .Icon(assets.Icon(Icons.CloseThick), Theme.Wrong);
    }

    /// <summary>"Your answer" over the title the user chose (child <paramref name="labelName"/>).</summary>
    private static void QuizAnswerGivenCard(SceneObject card, string labelName)
    {
        card.Paint(Theme.Card, Theme.Radius).RaycastTarget = false;
        card.Node("Caption").Band(6, 20, 16, 16).Text("", 14, Theme.InkSecondary).Owner
            .And<LocalizedText_Default>(l => l.key = "ui_your_answer");
        card.Node(labelName).Fill(16, 28, 16, 4).Text("", Theme.Body, Theme.Ink, TextAlign.TopLeft, bold: true);
    }

    private Play_Button_ver QuizPlayButtonVer(SceneObject button, VideoPlayer player)
    {
        button.Paint(Theme.Accent, 22);
        button.Tappable();
        var play = button.Node("IconPlay").Fill(8, 8, 8, 8);
        play.Icon(assets.Icon(Icons.Play), Theme.OnAccent);
        var pause = button.Node("IconPause").Fill(8, 8, 8, 8);
        pause.Icon(assets.Icon(Icons.Pause), Theme.OnAccent);
        return button.With<Play_Button_ver>(b => { b.vid = player; b.playGo = play; b.pauseGo = pause; });
    }

    private static void QuizSlider(SceneObject sliderGo, VideoPlayer player)
    {
        var track = sliderGo.Node("Track").Anchor(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 6));
        track.Paint(Theme.Divider, 3).RaycastTarget = false;
        var fill = track.Node("Fill");
        fill.Paint(Theme.Accent, 3).RaycastTarget = false;
        var handle = sliderGo.Node("Handle").Centered(0, 0.5f, 20, 20);
        handle.Paint(Theme.Accent, 10).RaycastTarget = false;
        sliderGo.Paint(Color.Clear);
        sliderGo.With<Slider>(s => { s.Fill = fill; s.Handle = handle; });
        sliderGo.With<Slider_Controller>(c => c.vid = player);
    }
}
