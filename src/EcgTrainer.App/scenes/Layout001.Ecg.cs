using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Navigation;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Scenes;

/// <summary>
/// The ECG library screens: the catalogue, the landscape video area (caption bar, video with its controls,
/// information panel), the title and picture lists of both layouts, the portrait player, and both
/// infarction screens.
/// </summary>
public sealed partial class Layout001
{
    // Landscape video block at a 1280 x 720 window (VideoArea_hor 848 x 656): caption 8..56, video 64..496, controls
    // 504..560. VideoAreaFit_hor sizes and places it for the window's shape; these are its shapes at build time.
    private const float HorVideoX = VideoAreaFit_hor.Side, HorVideoY = VideoAreaFit_hor.VideoTop, HorVideoW = 768, HorVideoH = 432, HorControlsH = 56;

    // Portrait VideoSection (400 x 591): caption 8..48, video 56..272, controls 280..328; the rest is the mode switch's.
    private const float ReadButtonWidth = 40;
    private const float VerCaptionY = 8, VerVideoY = 56, VerVideoH = 216, VerControlsY = 280;
    // Tool bar 336..380, measurements 388 to the section's foot.
    private const float VerToolsBottom = VerControlsY + 48 + 8 + ToolSize;

    /// <summary>Rows of the lists: at least a touch target high, room for a title of two lines.</summary>
    private const float TitleEntryH = 56, PictureEntryH = 160;

    private EcgLibrary? ecgLibrary;
    private EcgLibrary EcgCatalogue => ecgLibrary ??= EcgLibrary.Load(assets.Folder, services.Log);

    // The landscape player draws into one of two targets (infarction or not); the portrait players have their own.
    private readonly RenderTarget horTexEcg = new("VideoTexture_hor", 1280, 720);
    private readonly RenderTarget horTexInfarction = new("VideoTexture_Infarction_hor", 1280, 720);
    private readonly RenderTarget verTexEcg = new("VideoTexture_ver", 800, 450);
    private readonly RenderTarget verTexInfarction = new("VideoTexture_Infarction_ver", 800, 450);

    private partial void BuildEcgManagers(SceneObject managers)
    {
        model.Recordings = managers.Node("RecordingShelf").With<RecordingShelf>(s => { s.openAtStart = start.OpenPath; s.model = model; });
        managers.Node("EcgImageData").And<EcgImageData>(d => d.ecgImages = EcgCatalogue.Pictures);
        managers.Node("VideoData").And<VideoData>(d => { d.videos = EcgCatalogue.Clips; d.caseClips = EcgCatalogue.CaseClips; });
    }

    // ---------------------------------------------------------------- landscape

    private partial LandscapeVideo BuildEcgHor(LandscapeFrame hor, LandscapeNavigation nav)
    {
        var area = hor.VideoArea;
        // Created in draw order first: the panel lies over the video, and the buttons refer to it.
        var caption = area.Node("CaptionObj_hor").Place(HorVideoX, 8, HorVideoW, 48);
        var vidGo = area.Node("VidGo_hor").Anchor(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0),
            new Vector2(HorVideoX + HorVideoW / 2, HorVideoY), new Vector2(HorVideoW, HorVideoH + 8 + HorControlsH));
        var infoObj = area.Node("InfoObj_hor").Place(HorVideoX, HorVideoY, HorVideoW, HorVideoH);

        // Caption bar: icon (library or quiz) and the ECG's title.
        caption.Paint(Theme.Card, Theme.Radius).RaycastTarget = false;
        var captionIcon = caption.Node("CaptionIcon").Place(16, 8, 32, 32).Icon(assets.Icon(Icons.HeartPulse), Theme.Accent);
        caption.Node("Caption_Text_hor").Fill(60, 0, 16 + ReadButtonWidth + 8, 0).Text("", Theme.Caption, Theme.Ink, TextAlign.Left, bold: true).Owner
            .And<VideoCaption_Setter>(c => c.model = model);
        var readButton = caption.Node("Button_Read_hor").Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(ReadButtonWidth, 40));
        caption.And<CaptionController>(c =>
        {
            c.icon = captionIcon;
            c.videoSprite = assets.Icon(Icons.HeartPulse);
            c.trainingSprite = assets.Icon(Icons.School);
        });

        // Video and its controls; the whole block shrinks about its top centre in the infarction section.
        vidGo.Node("VideoFrame").Fill(0, 0, 0, HorControlsH + 8).Paint(Theme.Paper, Theme.Radius).RaycastTarget = false;
        var playerGo = vidGo.Node("VideoPlayer_hor").Fill(0, 0, 0, HorControlsH + 8);
        playerGo.With<VideoPlayer>(p => p.TargetTexture = horTexEcg);
        playerGo.With<TextureView>(v => { v.Texture = horTexEcg; v.RaycastTarget = false; });
        EcgStageLabel(playerGo, "StageLabel_hor", 112, 32, Theme.Body);
        var controls = vidGo.Node("Controls_hor").BottomBand(0, HorControlsH);
        var examiner = Examinable(playerGo);
        // The tool bar stands right of the video and its controls (a trace made low by large text still has room for
        // every tool), the measurements under the controls; VideoAreaFit_hor leaves room for both.
        var toolBar = vidGo.Node("Tools_hor").Anchor(new Vector2(1, 0), new Vector2(1, 1), Vector2.Zero,
            new Vector2(VideoAreaFit_hor.ToolsGap, 0), new Vector2(ToolSize, 0));
        ExamineToolbar(toolBar, examiner, vertical: true, print: true);
        var play = EcgRoundButton(controls.Node("PlayButton_hor").Twin("Play").Place(0, 4, 48, 48), Theme.Accent);
        EcgPlayPauseIcons(play, Theme.OnAccent);
        var playButton = play.With<PlayButton>();
        var sliderRect = controls.Node("SliderRect_hor").Fill(64, 0, 152, 0);
        // The reach is the track: the knob's centre travels the bar's width less the reach's inset.
        sliderRect.Node("SliderReach_hor").Fill(10, 25, 10, 25).Paint(Theme.Divider, 3).RaycastTarget = false;
        var knob = sliderRect.Node("SliderKnob_hor").Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(20, 20));
        knob.Paint(Theme.Accent, 10).RaycastTarget = false;
        var knobComponent = knob.With<Video_Slider_Controller_hor>();
        // The bar takes the pointer: a press or a drag along it seeks.
        sliderRect.With<SeekingKnob>(s => s.knob = knobComponent);

        var infoButtons = controls.Node("InfoButtons_hor").Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(0, 4), new Vector2(136, 48));
        var info = EcgPillButton(infoButtons.Node("Button_Info_hor").Twin("Button_Info"), Theme.Tint, Icons.Information, Theme.Accent, "ui_info", Theme.AccentDark);
        var answer = EcgPillButton(infoButtons.Node("Button_Answer_hor").Twin("Button_Answer"), Theme.Accent, Icons.Check, Theme.OnAccent, "ui_answer", Theme.OnAccent);
        answer.Hidden();
        infoButtons.With<InfoButton_Controller_hor>();

        var measurements = vidGo.Node("Measurements_hor");
        MeasurementCard(measurements.Anchor(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 8),
                new Vector2(VideoAreaFit_hor.ToolsGap + ToolSize, VideoAreaFit_hor.MeasurementsHeight - 8)),
            playerGo.GetComponent<VideoPlayer>()!, landscape: true, mapColumns: 12, figuresHeight: VideoAreaFit_hor.FiguresHeight, mapRowHeight: VideoAreaFit_hor.MapRowHeight);

        var controller = playerGo.With<VideoController_hor>(c =>
        {
            c.playButton = playButton;
            c.tex1 = horTexInfarction;
            c.tex2 = horTexEcg;
            c.model = model;
        });
        area.And<VideoArea_Waker>(w => w.controller = controller);

        // Information panel over the video: the ECG's explanation, or the quiz's answers.
        infoObj.Paint(Theme.Card, Theme.Radius);
        var infoMode = infoObj.Node("InfoMode");
        EcgHeading(infoMode.Node("InfoTitle").Band(12, 40, 24, 72), "ui_info");
        infoMode.Node("InfoDivider").Band(60, 1, 24, 24).Paint(Theme.Divider).RaycastTarget = false;
        var infoText = EcgScrollingText(infoMode.Node("InfoScroll_hor").Twin("InfoScroll").Fill(24, 72, 24, 16), "InfoText_hor");
        var answerMode = infoObj.Node("AnswerMode").Hidden();
        var close = EcgRoundButton(infoObj.Node("Button_Info_Close_hor").Twin("Button_Info_Close").Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-12, 8), new Vector2(48, 48)), Theme.Card);
        close.Node("Icon").Fill(10, 10, 10, 10).Icon(assets.Icon(Icons.Close), Theme.InkSecondary);
        close.With<Button_Info_Close_hor>();
        infoObj.With<InfoPanel_Closer>();
        infoObj.And<FocusScope>(s => s.Close = () => close.GetComponent<Button>()?.Click());
        info.With<Button_Info_hor>(b => { b.textGo = infoText; b.infoObj = infoObj; b.model = model; });

        hor.Sections.Node("Section_Infarction").With<Section_Infarction>(s => { s.infarctionClip = EcgCatalogue.Infarction; s.videoTransform = vidGo.Rect; });

        BuildTitleListHor(hor.RightPanels.Titles, infoObj);
        BuildPictureListHor(hor.RightPanels.Pictures, infoObj);
        var (infarctionHeading, infarctionText) = BuildInfarctionHor(hor.Panels.Infarction);
        area.And<VideoAreaFit_hor>(f =>
        {
            f.caption = caption.Rect;
            f.video = vidGo.Rect;
            f.infoPanel = infoObj.Rect;
            f.answerMode = answerMode.Rect;
            f.modeSwitch = nav.ModeSwitch.Rect;
            f.infarctionHeading = infarctionHeading.Rect;
            f.infarctionText = infarctionText.Rect;
            f.measurements = measurements.Rect;
            f.tools = toolBar.Rect;
            f.sectionLabel = nav.EcgSectionLabel.Rect;
        });
        // Over the trace and its controls; the tools and measurements beside it stay.
        StoryCardNodes(vidGo, "StoryCard_hor", 0, 0, 0, 0);
        ReadingOpenButton(readButton, playerGo.GetComponent<VideoPlayer>()!);
        // Beside the trace: over the title or picture list, which the reading would give away in practice.
        ReadingCardNodes(hor.RightColumn.Node("Reading_hor").Fill(8, 8, 8, 8), playerGo.GetComponent<VideoPlayer>()!, examiner,
            [measurements], [info]);
        return new LandscapeVideo(infoObj, answerMode, answer, examiner);
    }

    private void BuildTitleListHor(SceneObject panel, SceneObject infoObj)
    {
        var defaultSprite = assets.Png("ui/entry_default.png") ?? Picture.Shape("entry_default", Theme.Radius);
        var selectedSprite = assets.Png("ui/entry_selected.png") ?? Picture.Shape("entry_selected", Theme.Radius);
        EcgListHeader(panel, "ui_text", Icons.FormatListBulleted);
        var templates = panel.Node("Templates").Hidden();
        var template = templates.Node("TitleEntry_hor").Twin("TitleEntry");
        template.With<Image>(i => { i.Picture = defaultSprite; i.Color = Color.White; });
        template.Tappable();
        // Narrow insets leave room for the longest one-word titles (German compounds).
        template.Node("Text").Fill(12, 0, 8, 0).Text("", Theme.ListEntry, Theme.Ink, TextAlign.Left);
        var list = EcgScrollingList(panel, "TitleScroll_hor", "TitleList_hor", TitleEntryH);
        // The titles and recordings share a size; the case library's entries and headings are roles of their own.
        list.GetComponent<TextSizeGroup>()!.ItemName = "TitleEntry_hor";
        TextMenu_hor menu = null!;
        list.And<TextMenu_hor>(m =>
        {
            m.buttonTemplate = template;
            m.infoObj = infoObj;
            m.defaultColor = Theme.Ink;
            m.selectedColor = Theme.AccentDark;
            m.defaultSprite = defaultSprite;
            m.selectedSprite = selectedSprite;
            menu = m;
        });
        var caseEntry = templates.Node("CaseEntry_hor").Twin("CaseEntry");
        caseEntry.With<Image>(i => { i.Picture = defaultSprite; i.Color = Color.White; });
        caseEntry.Tappable();
        caseEntry.Node("Text").Fill(12, 0, CaseLevelWidth, 0).Text("", Theme.ListEntry, Theme.Ink, TextAlign.Left);
        CaseList(list, templates, "_hor", caseEntry, (entry, on) => menu.Paint(entry, on), infoObj);
        var heading = templates.Node("RecordingsHeading_hor");
        heading.Node("Text").Fill(12, 0, 8, 0).Text("", Theme.ListEntry, Theme.InkSecondary, TextAlign.BottomLeft, bold: true).Owner
            .And<LocalizedText_Default>(t => t.key = "ui_recordings");
        list.And<RecordingEntries>(e =>
        {
            e.headingTemplate = heading;
            e.entryTemplate = template;
            e.mark = (entry, on) => menu.Paint(entry, on);
            e.model = model;
        });
    }

    private void BuildPictureListHor(SceneObject panel, SceneObject infoObj)
    {
        var defaultSprite = assets.Png("ui/picture_default.png") ?? Picture.Shape("picture_default", Theme.Radius);
        var selectedSprite = assets.Png("ui/picture_selected.png") ?? Picture.Shape("picture_selected", Theme.Radius);
        EcgListHeader(panel, "ui_image", Icons.Image);
        var templates = panel.Node("Templates").Hidden();
        var template = templates.Node("PictureEntry_hor").Twin("PictureEntry");
        template.Tappable();
        template.Node("ImageBg").With<Image>(i => { i.Picture = defaultSprite; i.RaycastTarget = false; });
        template.Node("ImageEcg").Fill(8, 8, 8, 8).With<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        PictureTitle(template, 8);
        var list = EcgScrollingList(panel, "PictureScroll_hor", "PictureList_hor", PictureEntryH);
        list.And<ImgMenu_hor>(m =>
        {
            m.buttonTemplate = template;
            m.infoObj = infoObj;
            m.defaultSprite = defaultSprite;
            m.selectedSprite = selectedSprite;
        });
    }

    /// <summary>The infarction explanation under the (shrunk) landscape video, with a heading where the caption bar would be.</summary>
    private (SceneObject Heading, SceneObject Text) BuildInfarctionHor(SceneObject section)
    {
        var heading = section.Node("InfarctionHeading_hor", h =>
        {
            h.Place(HorVideoX, 8, HorVideoW, 48).Paint(Theme.Card, Theme.Radius).RaycastTarget = false;
            h.Node("Icon").Place(16, 8, 32, 32).Icon(assets.Icon(Icons.HeartBroken), Theme.Accent);
            EcgHeading(h.Node("Text").Fill(60, 0, 16, 0), "ui_infarction");
        });
        // The video block shrunk to 0.9 ends at 64 + 0.9 * 496 = 510 in this section.
        const float top = HorVideoY + 0.9f * (HorVideoH + 8 + HorControlsH) + 12;
        var card = section.Node("InfarctionText_hor").Place(HorVideoX, top, HorVideoW, 656 - top - 12)
            .And<FocusOrder>(o => o.Rank = HorRankBelowVideo);
        card.Paint(Theme.Card, Theme.Radius);
        EcgInfarctionTexts(card.Node("InfarctionScroll_hor").Twin("InfarctionScroll").Fill(16, 12, 16, 12));
        return (heading, card);
    }

    // ---------------------------------------------------------------- portrait

    private partial PortraitVideo BuildEcgVer(PortraitFrame ver, PortraitMenu menu)
    {
        var section = ver.Panels.Video;

        var caption = section.Node("Caption_Video").Band(VerCaptionY, 40, 8, 8);
        caption.Paint(Theme.Card, Theme.Radius).RaycastTarget = false;
        caption.Node("Icon").Place(12, 6, 28, 28).Icon(assets.Icon(Icons.HeartPulse), Theme.Accent);
        var captionText = caption.Node("Text").Fill(48, 0, 12 + 40, 0);
        captionText.Text("", Theme.Body, Theme.Ink, TextAlign.Left, bold: true);
        var captionSetter = captionText.With<VideoCaption_Setter>(c => c.model = model);

        var player = EcgPortraitPlayer(section, "VideoPlayer", VerVideoY, verTexEcg, null);
        var controls = section.Node("Controls_ver").Band(VerControlsY, 48);
        var play = EcgPortraitPlayButton(controls, "Play_Button_ver", player.GetComponent<VideoPlayer>()!);
        // Reach = the track, the canvas width less 72 on each side; the knob's centre runs along it.
        controls.Node("SliderReach").Fill(72, 21, 72, 21).Paint(Theme.Divider, 3).RaycastTarget = false;
        var knob = controls.Node("SliderKnob").Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(72, 0), new Vector2(20, 20));
        knob.Paint(Theme.Accent, 10).RaycastTarget = false;
        var knobComponent = knob.With<Video_SliderController>();
        // Between the play and info buttons the row takes the pointer: a press or a drag along it seeks.
        controls.Node("SliderSeek").Fill(64, 0, 64, 0).And<SeekingKnob>(s => s.knob = knobComponent);
        var info = EcgRoundButton(controls.Node("Button_Info").Twin("Button_Info").Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-8, 0), new Vector2(48, 48)), Theme.Tint);
        info.Node("Icon").Fill(10, 10, 10, 10).Icon(assets.Icon(Icons.Information), Theme.Accent);
        info.With<Button_Info>(b => b.model = model);
        player.With<VideoController>(c => { c.playButton = play; c.model = model; });
        var examiner = Examinable(player);
        var tools = section.Node("Tools_ver").Band(VerControlsY + 48 + 8, ToolSize, 8, 8);
        ExamineToolbar(tools, examiner, vertical: false, print: true);
        var measured = section.Node("Measurements_ver").Band(VerToolsBottom + 8, 196, 8, 8);
        MeasurementCard(measured, player.GetComponent<VideoPlayer>()!,
            landscape: false, mapColumns: 4, figuresHeight: 82, mapRowHeight: (196 - 16 - 82 - 4 - StHeadingHeight) / 3);

        // Information panel below the playing video (last, so it is drawn over the mode switch).
        var infoObj = section.Node("InfoObj").Fill(8, VerControlsY + 48 + 8, 8, 8);
        infoObj.Paint(Theme.Card, Theme.Radius);
        EcgHeading(infoObj.Node("InfoTitle").Band(12, 40, 16, 64), "ui_info");
        infoObj.Node("InfoDivider").Band(60, 1, 16, 16).Paint(Theme.Divider).RaycastTarget = false;
        EcgScrollingText(infoObj.Node("InfoScroll").Twin("InfoScroll").Fill(16, 72, 16, 16), "InfoContent");
        var close = EcgRoundButton(infoObj.Node("Button_Info_Close").Twin("Button_Info_Close").Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-8, 8), new Vector2(48, 48)), Theme.Card);
        close.Node("Icon").Fill(10, 10, 10, 10).Icon(assets.Icon(Icons.Close), Theme.InkSecondary);
        close.With<Button_Info_Close>();
        infoObj.And<FocusScope>(s => s.Close = () => close.GetComponent<Button>()?.Click());

        ReadingOpenButton(caption.Node("Button_Read").Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-2, 0), new Vector2(36, 36)),
            player.GetComponent<VideoPlayer>()!);
        // Under the trace, over the tools' row and the measurements: the trace stays in view.
        ReadingCardNodes(section.Node("Reading_ver").Fill(8, VerControlsY + 48 + 8, 8, 8), player.GetComponent<VideoPlayer>()!, examiner,
            [tools, measured], [info]);

        // Over the player and all under it: the story comes before the ECG.
        StoryCardNodes(section, "StoryCard_ver", 8, VerVideoY, 8, 8);
        BuildMenusVer(ver, menu, captionSetter);
        var infarctionPlayer = BuildInfarctionVer(ver.Panels.Infarction);

        var scaler = ver.Content.With<CanvasVideoScaler>(s => { s.videoRect = player.Rect; s.videoInfractionRect = infarctionPlayer.Rect; });
        return new PortraitVideo(scaler);
    }

    /// <summary>The portrait title and picture lists, in the sliding menu's two list contents.</summary>
    private void BuildMenusVer(PortraitFrame ver, PortraitMenu menu, VideoCaption_Setter captionSetter)
    {
        var templates = ver.MenuRight.Node("EcgTemplates_ver").Hidden();

        var titleTemplate = templates.Node("TitleEntry_ver").Twin("TitleEntry");
        titleTemplate.Paint(Theme.Card);
        titleTemplate.Node("Divider").BottomBand(0, 1, 16, 16).Paint(Theme.Divider).RaycastTarget = false;
        // The ECG or recording in the player is marked as a chosen landscape entry is. The menu closes on a tap, so
        // the mark shows on return.
        ChosenMark(titleTemplate, 8, 4);
        titleTemplate.Tappable();
        titleTemplate.Node("Text").Fill(16, 0, 16, 0).Text("", Theme.ListEntry, Theme.Ink, TextAlign.Left);
        titleTemplate.With<MenuRight_ButtonController>(b => { b.defaultTextColor = Theme.Ink; b.selectedTextColor = Theme.AccentDark; });
        Action<SceneObject, bool> mark = (entry, on) => entry.GetComponent<EntryMark>()?.Show(on);
        var titles = menu.TitleContent.And<TextMenu>(m => { m.buttonTemplate = titleTemplate; m.captionSetter = captionSetter; m.mark = mark; m.model = model; });
        var caseEntry = templates.Node("CaseEntry_ver").Twin("CaseEntry");
        caseEntry.Paint(Theme.Card);
        caseEntry.Node("Divider").BottomBand(0, 1, 16, 16).Paint(Theme.Divider).RaycastTarget = false;
        ChosenMark(caseEntry, 8, 4);
        caseEntry.Tappable();
        caseEntry.Node("Text").Fill(16, 0, CaseLevelWidth, 0).Text("", Theme.ListEntry, Theme.Ink, TextAlign.Left);
        caseEntry.With<MenuRight_ButtonController>(b => { b.defaultTextColor = Theme.Ink; b.selectedTextColor = Theme.AccentDark; });
        CaseList(titles, templates, "_ver", caseEntry, mark, null);
        var heading = templates.Node("RecordingsHeading_ver");
        heading.Node("Text").Fill(16, 0, 16, 0).Text("", Theme.ListEntry, Theme.InkSecondary, TextAlign.BottomLeft, bold: true).Owner
            .And<LocalizedText_Default>(t => t.key = "ui_recordings");
        titles.And<RecordingEntries>(e =>
        {
            e.headingTemplate = heading;
            e.entryTemplate = titleTemplate;
            e.mark = mark;
            e.model = model;
        });

        var pictureTemplate = templates.Node("PictureEntry_ver").Twin("PictureEntry");
        pictureTemplate.With<Image>(i => { i.PreserveAspect = true; i.Color = Color.White; });
        pictureTemplate.Tappable();
        PictureTitle(pictureTemplate, 4);
        menu.PictureContent.And<ImgMenu>(m => { m.buttonTemplate = pictureTemplate; m.captionSetter = captionSetter; });
    }

    // Room right of a case's title for its difficulty: three dots of 8 with gaps of 4, clear of the entry's rim.
    private const float CaseLevelRight = 20, CaseLevelWidth = 3 * 8 + 2 * 4 + CaseLevelRight + 8;

    /// <summary>
    /// The case library on a title list, after its titles: <paramref name="entry"/> is the layout's case entry (a title
    /// entry with room at its right), which gets the difficulty dots; headings, field and switch follow the layout's inset.
    /// </summary>
    private void CaseList(SceneObject list, SceneObject templates, string suffix, SceneObject entry, Action<SceneObject, bool> mark, SceneObject? infoObj)
    {
        bool landscape = suffix == "_hor";
        CaseLevelDots(entry);
        list.And<CaseEntries>(e =>
        {
            e.headingTemplate = CaseHeadingTemplate(templates, "CaseHeading" + suffix, landscape ? 12 : 16);
            e.filterTemplate = CaseFilterTemplate(templates, "CaseFilter" + suffix, landscape ? 0 : 16);
            e.storyTemplate = CaseStorySwitchTemplate(templates, "CaseStoryFirst" + suffix, landscape ? 4 : 16);
            e.storyOn = assets.Icon(Icons.CheckboxMarked);
            e.storyOff = assets.Icon(Icons.CheckboxBlank);
            e.entryTemplate = entry;
            e.levelOn = Theme.AccentDark;
            e.levelOff = Theme.InkSecondary;
            e.mark = mark;
            e.infoObj = infoObj;
            e.model = model;
        });
    }

    /// <summary>The difficulty of a case as three dots at the entry's right, 1 to 3 of them filled.</summary>
    private static void CaseLevelDots(SceneObject entry)
    {
        for (int level = 1; level <= 3; level++)
            entry.Node("Level_" + level).Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-CaseLevelRight - (3 - level) * 12, 0), new Vector2(8, 8))
                .Paint(Theme.Divider, 4).RaycastTarget = false;
    }

    /// <summary>
    /// A heading of the case library (its own, a group's, or the line saying nothing matches), labelled by the list;
    /// the library's own names the dots' column ("Legend", hidden on the others).
    /// </summary>
    private static SceneObject CaseHeadingTemplate(SceneObject templates, string name, float inset)
    {
        var heading = templates.Node(name);
        heading.Node("Text").Fill(inset, 0, 8, 0).Text("", Theme.ListEntry, Theme.InkSecondary, TextAlign.BottomLeft, bold: true);
        var legend = heading.Node("Legend").Anchor(new Vector2(0.5f, 0), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 0), new Vector2(-(CaseLevelRight - 8), 0));
        legend.Text("", 14, Theme.InkSecondary, TextAlign.BottomRight);
        legend.And<LocalizedText_Default>(t => t.key = "ui_case_difficulty");
        return heading;
    }

    /// <summary>The case library's filter field: a magnifier, then what was typed or its hint.</summary>
    private SceneObject CaseFilterTemplate(SceneObject templates, string name, float inset)
    {
        var field = templates.Node(name).Twin("CaseFilter");
        field.Paint(Color.Clear);
        field.Tappable();
        var box = field.Node("Box").Fill(inset, 2, inset, 2);
        box.Paint(Theme.Divider, Theme.Radius).RaycastTarget = false;
        box.Node("Inner").Fill(2, 2, 2, 2).Paint(Theme.Card, Theme.Radius - 2).RaycastTarget = false;
        box.Node("Icon").Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(24, 24))
            .Icon(assets.Icon(Icons.Magnify), Theme.InkSecondary);
        var text = box.Node("Text").Fill(44, 0, 12, 0).Text("", Theme.ListEntry, Theme.Ink, TextAlign.Left);
        text.WordWrap = false;
        field.With<Reading.TextEntry>(e =>
        {
            e.label = text;
            e.placeholderKey = "ui_case_filter";
            e.inkColor = Theme.Ink;
            e.placeholderColor = Theme.InkSecondary;
        });
        return field;
    }

    /// <summary>The case library's "story first" switch: a box ticked while it is on, and its label.</summary>
    private SceneObject CaseStorySwitchTemplate(SceneObject templates, string name, float inset)
    {
        var row = templates.Node(name).Twin("CaseStoryFirst");
        row.Paint(Color.Clear);
        row.Tappable();
        row.Node("Icon").Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(inset, 0), new Vector2(28, 28))
            .Icon(assets.Icon(Icons.CheckboxBlank), Theme.Accent);
        row.Node("Text").Fill(inset + 36, 0, 8, 0).Text("", Theme.ListEntry, Theme.Ink, TextAlign.Left);
        return row;
    }

    /// <summary>
    /// The card that tells a case's story before its ECG plays, over <paramref name="parent"/>'s area less the insets;
    /// its button shows the ECG.
    /// </summary>
    private void StoryCardNodes(SceneObject parent, string name, float left, float top, float right, float bottom)
    {
        var card = parent.Node(name).Fill(left, top, right, bottom);
        card.Paint(Theme.Card, Theme.Radius);
        card.Node("Icon").Place(16, 12, 32, 32).Icon(assets.Icon(Icons.FileDocument), Theme.Accent);
        EcgHeading(card.Node("Title").Band(8, 40, 56, 16), "ui_case_story");
        card.Node("Divider").Band(56, 1, 16, 16).Paint(Theme.Divider).RaycastTarget = false;
        var text = card.Node("Text").Fill(16, 68, 16, 76).Text("", Theme.Body, Theme.Ink, TextAlign.TopLeft);
        var show = card.Node("Button_ShowEcg").Twin("Button_ShowEcg").Anchor(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-16, -12), new Vector2(240, 52));
        show.Paint(Theme.Accent, Theme.Radius);
        var button = show.Tappable();
        show.Node("Icon").Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(28, 28))
            .Icon(assets.Icon(Icons.Play), Theme.OnAccent);
        show.Node("Label").Fill(52, 0, 16, 0).Text("", Theme.Body, Theme.OnAccent, bold: true).Owner
            .And<LocalizedText_Default>(l => l.key = "ui_case_show_ecg");
        // On the parent: the card itself is hidden between stories.
        var component = parent.With<StoryCard>(s => { s.model = model; s.card = card; s.text = text; s.showButton = button; });
        card.And<FocusScope>(s => s.Close = component.ShowEcg);
    }

    /// <summary>A picture's title along its foot, shown while the pointer is on it or it has the focus.</summary>
    private static void PictureTitle(SceneObject picture, float inset)
    {
        var tag = picture.Node("Title").BottomBand(inset, 30, inset, inset);
        tag.Paint(Theme.Card, 6).RaycastTarget = false;
        var text = tag.Node("Text").Fill(8, 2, 8, 2).Text("", 15, Theme.Ink, TextAlign.Center, bold: true);
        text.WordWrap = false;
        picture.And<HoverTitle>();
    }

    /// <summary>The portrait infarction screen: its own player with the infarction clip, a seekable progress bar, the explanation.</summary>
    private SceneObject BuildInfarctionVer(SceneObject section)
    {
        var player = EcgPortraitPlayer(section, "VideoPlayer_Infarction", 8, verTexInfarction, EcgCatalogue.Infarction);
        var videoPlayer = player.GetComponent<VideoPlayer>()!;
        EcgStageLabel(player, "StageLabel_ver", 80, 24, 14);
        var controls = section.Node("Controls_Infarction_ver").Band(8 + VerVideoH + 8, 48);
        var play = EcgPortraitPlayButton(controls, "Play_Button_Infarction_ver", videoPlayer);
        var bar = controls.Node("Slider_Infarction_ver").Fill(72, 0, 16, 0);
        bar.Node("Track").Fill(10, 21, 10, 21).Paint(Theme.Divider, 3).RaycastTarget = false;
        var handle = bar.Node("Handle").Centered(0, 0.5f, 20, 20);
        handle.Paint(Theme.Accent, 10).RaycastTarget = false;
        bar.With<Image>(i => { i.Color = Color.Clear; });
        bar.With<Slider>(s => s.Handle = handle);
        bar.With<Slider_Controller>(s => s.vid = videoPlayer);
        player.With<VideoController_infarction_ver>(c => { c.playButton = play; c.model = model; });

        var card = section.Node("InfarctionText_ver").Fill(8, 8 + VerVideoH + 8 + 48 + 8, 8, 8);
        card.Paint(Theme.Card, Theme.Radius);
        EcgInfarctionTexts(card.Node("InfarctionScroll_ver").Twin("InfarctionScroll").Fill(16, 12, 16, 12));
        return player;
    }

    // ---------------------------------------------------------------- shapes

    /// <summary>The infarction stage badge in the top right corner of a player, over the paper's empty top margin.</summary>
    private void EcgStageLabel(SceneObject playerGo, string name, float width, float height, float fontSize)
    {
        var go = playerGo.Node(name);
        var badge = go.Node("Badge").Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-8, 6), new Vector2(width, height));
        badge.Paint(Theme.Accent, height / 2).RaycastTarget = false;
        var text = badge.Node("Text").Fill(8, 0, 8, 0).Text("", fontSize, Theme.OnAccent, TextAlign.Center, bold: true);
        badge.Hidden();
        go.With<ClipStageLabel>(l =>
        {
            l.player = playerGo.GetComponent<VideoPlayer>();
            l.clip = EcgCatalogue.Infarction;
            l.stages = EcgCatalogue.InfarctionStages;
            l.badge = badge;
            l.text = text;
        });
    }

    /// <summary>A 16:9 player across the section (8 units each side), drawing into its own target.</summary>
    private static SceneObject EcgPortraitPlayer(SceneObject section, string name, float top, RenderTarget target, VideoClip? clip)
    {
        var go = section.Node(name).Anchor(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(-16, VerVideoH));
        go.With<VideoPlayer>(p => { p.Clip = clip; p.TargetTexture = target; });
        go.With<TextureView>(v => { v.Texture = target; v.RaycastTarget = false; });
        return go;
    }

    private Play_Button_ver EcgPortraitPlayButton(SceneObject row, string name, VideoPlayer player)
    {
        var go = EcgRoundButton(row.Node(name).Twin("Play").Place(8, 0, 48, 48), Theme.Accent);
        var (playIcon, pauseIcon) = EcgPlayPauseIcons(go, Theme.OnAccent);
        return go.With<Play_Button_ver>(b => { b.vid = player; b.playGo = playIcon; b.pauseGo = pauseIcon; });
    }

    private (SceneObject Play, SceneObject Pause) EcgPlayPauseIcons(SceneObject button, Color color)
    {
        var playIcon = button.Node("IconPlay").Fill(10, 10, 10, 10);
        playIcon.Icon(assets.Icon(Icons.Play), color);
        var pauseIcon = button.Node("IconPause").Fill(10, 10, 10, 10);
        pauseIcon.Icon(assets.Icon(Icons.Pause), color);
        return (playIcon, pauseIcon);
    }

    private static SceneObject EcgRoundButton(SceneObject go, Color color)
    {
        go.Paint(color, 24);
        go.Tappable();
        return go;
    }

    /// <summary>A rounded button with an icon and a localized label.</summary>
    private SceneObject EcgPillButton(SceneObject go, Color fill, int glyph, Color iconColor, string key, Color textColor)
    {
        go.Paint(fill, 24);
        go.Tappable();
        go.Node("Icon").Place(12, 10, 28, 28).Icon(assets.Icon(glyph), iconColor);
        var text = go.Node("Text").Fill(44, 0, 12, 0);
        text.Text("", Theme.Body, textColor, TextAlign.Left, bold: true);
        text.And<LocalizedText_Default>(t => t.key = key);
        return go;
    }

    /// <summary>A bold localized caption-size label.</summary>
    private static void EcgHeading(SceneObject go, string key)
    {
        go.Text("", Theme.Caption, Theme.Ink, TextAlign.Left, bold: true);
        go.And<LocalizedText_Default>(t => t.key = key);
    }

    private void EcgListHeader(SceneObject panel, string key, int glyph)
    {
        panel.Node("ListHeader", header =>
        {
            header.Band(8, 40, 12, 12);
            header.Node("Icon").Place(4, 6, 28, 28).Icon(assets.Icon(glyph), Theme.Accent);
            EcgHeading(header.Node("Text").Fill(40, 0, 0, 0), key);
        });
    }

    /// <summary>A scroll view under the list header whose content is a list of fixed-height entries; returns the list.</summary>
    private static SceneObject EcgScrollingList(SceneObject panel, string scrollName, string listName, float itemHeight)
    {
        var scroll = panel.Node(scrollName).Fill(0, 56, 0, 0);
        var list = EcgListOf(scroll.Node(listName), itemHeight);
        list.Rect.AnchorMin = Vector2.Zero;
        list.Rect.AnchorMax = new Vector2(1, 0);
        scroll.With<ScrollView>(s => s.Content = list.Rect);
        return list;
    }

    /// <summary>Gives the content a list layout of fixed-height entries.</summary>
    private static SceneObject EcgListOf(SceneObject content, float itemHeight)
    {
        var layout = content.With<ListLayout>();
        layout.ItemHeight = itemHeight;
        layout.ItemsGrowToText = true;
        // A title with a word too long for its line shrinks; the others come down to it.
        content.And<TextSizeGroup>(g => { g.LabelName = "Text"; g.MaxDepth = 2; });
        layout.Spacing = Theme.Grid;
        layout.PaddingLeft = layout.PaddingRight = Theme.Grid;
        layout.PaddingTop = layout.PaddingBottom = Theme.Grid;
        return content;
    }

    /// <summary>A scroll view over one long label that grows to fit its text; returns the label's object.</summary>
    private static SceneObject EcgScrollingText(SceneObject scroll, string labelName)
    {
        var label = scroll.Node(labelName);
        label.Rect.AnchorMin = Vector2.Zero;
        label.Rect.AnchorMax = new Vector2(1, 0);
        // A little narrower than the viewport, so a line measured to the last pixel is never clipped.
        label.Rect.SizeDelta = new Vector2(-Theme.Grid, 0);
        label.Text("", Theme.Body, Theme.Ink, TextAlign.TopLeft).FitHeight = true;
        scroll.With<ScrollView>(s => s.Content = label.Rect);
        scroll.And<Focusable>();
        return label;
    }

    /// <summary>The two explanation texts of the infarction clip, one after the other, scrolling.</summary>
    private static void EcgInfarctionTexts(SceneObject scroll)
    {
        var list = scroll.Node("InfarctionTexts");
        list.Rect.AnchorMin = Vector2.Zero;
        list.Rect.AnchorMax = new Vector2(1, 0);
        list.With<ListLayout>(l => { l.Spacing = Theme.Grid; l.PaddingRight = Theme.Grid; });
        foreach (var key in new[] { "ui_infarction2", "ui_infarction3" })
        {
            var label = list.Node(key);
            label.Text("", Theme.Body, Theme.Ink, TextAlign.TopLeft).FitHeight = true;
            label.And<LocalizedText_Default>(t => t.key = key);
        }
        scroll.With<ScrollView>(s => s.Content = list.Rect);
        scroll.And<Focusable>();
    }
}
