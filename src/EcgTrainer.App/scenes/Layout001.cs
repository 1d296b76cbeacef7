using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Model;
using EcgTrainer.Navigation;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Scenes;

/// <summary>
/// Builds the layout scene "Layout_001": the managers first (so the localization store and the ECG texts
/// start before anything reads them), then the landscape root, the portrait root, the overlay that carries
/// the disclaimer whichever layout is up, and the camera. Each subsystem fills its own screens in its own
/// part of this class.
/// </summary>
public sealed partial class Layout001
{
    public const string Name = "Layout_001";

    private readonly AppServices services;
    private readonly AppAssets assets;
    private readonly AppStart start;

    // What the student is doing: one for both layouts, handed to the components that show or change it.
    private readonly AppModel model = new();

    private Layout001(AppServices services, AppStart start)
    {
        this.services = services;
        this.start = start;
        assets = new AppAssets(services);
    }

    public static void Build(SceneGraph scene, AppServices services, AppStart? start = null) => new Layout001(services, start ?? new AppStart()).BuildScene(scene);

    private void BuildScene(SceneGraph scene)
    {
        var managers = new SceneObject("Managers");
        scene.AddRoot(managers);
        BuildLocalizationManagers(managers);
        managers.Node("EcgApp_Events").And<EcgApp_Events>();
        managers.Node("AppManager").And<AppManager>(a => a.model = model);
        managers.Node("Device_Controller").And<Device_Controller>(d => d.model = model);
        BuildEcgManagers(managers);
        BuildQuizManagers(managers);
        BuildReadingManagers(managers);

        var hor = new SceneObject("Canvas_Horizontal");
        hor.With<Canvas>(c => { c.ReferenceWidth = Theme.HorWidth; c.ReferenceHeight = Theme.HorHeight; c.MinWidth = Theme.HorMinWidth; });
        scene.AddRoot(hor);
        BuildLandscape(hor);

        var ver = new SceneObject("Canvas_Vertical");
        ver.With<Canvas>(c => { c.ReferenceWidth = Theme.VerWidth; c.ReferenceHeight = Theme.VerHeight; c.MinWidth = Theme.VerMinWidth; });
        scene.AddRoot(ver);
        BuildPortrait(ver);

        var overlay = new SceneObject("Canvas_Overlay");
        overlay.With<Canvas>(c => { c.ReferenceWidth = Theme.HorWidth; c.ReferenceHeight = Theme.HorHeight; c.MinWidth = Theme.VerMinWidth; });
        scene.AddRoot(overlay);
        BuildOverlay(overlay);

        var camera = new SceneObject("Main Camera");
        camera.With<Camera>(c => c.Background = Theme.Background);
        scene.AddRoot(camera);
        BuildCamera(camera);
    }

    /// <summary>
    /// The mark of a chosen list entry, inset by <paramref name="x"/> and <paramref name="y"/>: the tint within an accent
    /// outline, since the tint alone is 1.1:1 on a card. The entry's <see cref="EntryMark"/> shows it.
    /// </summary>
    private static void ChosenMark(SceneObject entry, float x, float y)
    {
        var chosen = entry.Node("ChosenMark").Fill(x, y, x, y).Hidden();
        chosen.Paint(Theme.Tint, Theme.Radius).RaycastTarget = false;
        var outline = chosen.Node("Outline").Paint(Theme.Accent, Theme.Radius);
        outline.Outline = 2;
        outline.RaycastTarget = false;
        entry.With<EntryMark>(m => m.mark = chosen);
    }

    /// <summary>
    /// The seven content panels under a content area (the names are what <see cref="ContentManager"/> shows per
    /// section); all but home start hidden and start their components when first shown.
    /// </summary>
    private static ContentPanels BuildContentPanels(SceneObject contentArea)
    {
        contentArea.And<ContentManager>();
        SceneObject Panel(string name, bool shown = false) => shown ? contentArea.Node(name) : contentArea.Node(name).Hidden();
        return new ContentPanels(Panel("HomeSection", shown: true), Panel("VideoSection"), Panel("TrainingSection"),
            Panel("InfarctionSection"), Panel("LanguageSection"), Panel("AboutSection"), Panel("AgbSection"));
    }

    private void BuildLandscape(SceneObject root)
    {
        root.Node("Background_hor").Paint(Theme.Background).RaycastTarget = false;
        var backgrounds = root.Node("Backgrounds_hor").Fill(Theme.HorTabs, Theme.HorTopBar, Theme.HorRight, 0);
        var content = root.Node("Content_hor").Fill(Theme.HorTabs, Theme.HorTopBar, Theme.HorRight, 0);
        var panels = BuildContentPanels(content);
        var videoArea = root.Node("VideoArea_hor").Fill(Theme.HorTabs, Theme.HorTopBar, Theme.HorRight, 0);
        var right = root.Node("RightColumn_hor").RightColumn(0, Theme.HorRight, Theme.HorTopBar);
        right.Paint(Theme.Card);
        var rightPanels = new RightPanels(right.Node("menu_right_text_hor"), right.Node("menu_right_img_hor"), right.Node("menu_right_quizz_hor"),
            right.Node("menu_right_language_hor"), right.Node("menu_right_about_hor"), right.Node("menu_right_hor_empty"));
        var topBar = root.Node("TopBar_hor").Band(0, Theme.HorTopBar);
        var tabs = root.Node("Tabs_hor").Column(0, Theme.HorTabs, Theme.HorTopBar);
        root.And<TabColumnFit>(f => { f.width = Theme.HorTabs; f.column = tabs.Rect; f.beside = [backgrounds.Rect, content.Rect, videoArea.Rect]; });
        // Shown from the start and never hidden, so section components there start with the layout and find what they look up.
        var sections = root.Node("Sections_hor");

        // Tab order reads as the eye does: top bar, tab column, content, right column (the tabs are drawn later).
        foreach (var (area, rank) in new[] { (topBar, 0), (tabs, 1), (backgrounds, 2), (content, 2), (videoArea, 2), (sections, 2), (right, HorRankBelowVideo + 1) })
            area.And<FocusOrder>(o => o.Rank = rank);
        var hor = new LandscapeFrame(root, backgrounds, panels, videoArea, right, rightPanels, topBar, tabs, sections);
        var nav = BuildNavigationHor(hor);
        BuildLocalizationHor(hor);
        var video = BuildEcgHor(hor, nav);
        BuildQuizHor(hor, video);
        BuildLegalHor(hor);
        BuildProgressHor(hor);
    }

    private void BuildPortrait(SceneObject root)
    {
        root.Node("Background_ver").Paint(Theme.Background).RaycastTarget = false;
        var backgrounds = root.Node("Backgrounds_ver").Fill(0, Theme.VerTopBar, 0, Theme.VerTabBar);
        var content = root.Node("Content_ver").Fill(0, Theme.VerTopBar, 0, Theme.VerTabBar);
        var panels = BuildContentPanels(content);
        var menuRight = root.Node("menu_right").Fill(0, Theme.VerTopBar, 0, Theme.VerTabBar);
        var topBar = root.Node("TopBar_ver").Band(0, Theme.VerTopBar);
        var tabBar = root.Node("TabBar_ver").BottomBand(0, Theme.VerTabBar);

        foreach (var (area, rank) in new[] { (topBar, 0), (backgrounds, VerRankTopBarEnd + 1), (content, VerRankTopBarEnd + 1), (menuRight, VerRankTopBarEnd + 1), (tabBar, VerRankTopBarEnd + 2) })
            area.And<FocusOrder>(o => o.Rank = rank);
        var ver = new PortraitFrame(root, backgrounds, content, panels, menuRight, topBar, tabBar);
        var menu = BuildNavigationVer(ver);
        BuildLocalizationVer(ver);
        var video = BuildEcgVer(ver, menu);
        BuildQuizVer(ver, menu, video);
        BuildLegalVer(ver);
        BuildProgressVer(ver);
    }

    /// <summary>Tab rank of content drawn below the landscape video but built before it (the infarction text).</summary>
    private const int HorRankBelowVideo = 3;

    /// <summary>Tab rank of what ends the portrait top bar (the menu button at its right edge).</summary>
    private const int VerRankTopBarEnd = 1;

    /// <summary>The landscape layout's named areas, for the subsystem builders.</summary>
    private sealed record LandscapeFrame(
        SceneObject Root, SceneObject Backgrounds, ContentPanels Panels, SceneObject VideoArea,
        SceneObject RightColumn, RightPanels RightPanels, SceneObject TopBar, SceneObject Tabs, SceneObject Sections);

    /// <summary>The portrait layout's named areas, for the subsystem builders.</summary>
    private sealed record PortraitFrame(
        SceneObject Root, SceneObject Backgrounds, SceneObject Content, ContentPanels Panels, SceneObject MenuRight,
        SceneObject TopBar, SceneObject TabBar);

    /// <summary>The content panels of a layout, one per screen.</summary>
    private sealed record ContentPanels(
        SceneObject Home, SceneObject Video, SceneObject Training, SceneObject Infarction, SceneObject Language, SceneObject About, SceneObject Agb);

    /// <summary>The landscape right column's panels: the two ECG lists, the quiz column, languages, about, and the empty one.</summary>
    private sealed record RightPanels(SceneObject Titles, SceneObject Pictures, SceneObject Quiz, SceneObject Language, SceneObject About, SceneObject Empty);

    // What one part of the builder makes for another: a part that needs a node takes it as a parameter, so the
    // parts cannot be built out of order and nothing is looked up by name.

    /// <summary>The landscape navigation's mode switch, which the video area keeps clear of.</summary>
    private sealed record LandscapeNavigation(SceneObject ModeSwitch, SceneObject EcgSectionLabel);

    /// <summary>The landscape video area's nodes the quiz takes over: the information panel, its answer face, the answer button.</summary>
    private sealed record LandscapeVideo(SceneObject InfoPanel, SceneObject AnswerMode, SceneObject AnswerButton, TraceExaminer Examiner);

    /// <summary>The portrait sliding menu: the lists the ECG screens fill, and the swipe component the quiz hands its panel.</summary>
    private sealed record PortraitMenu(SceneObject TitleContent, SceneObject PictureContent, SwiperTest02 Swiper);

    /// <summary>The portrait ECG screens' scaler, which the quiz video joins.</summary>
    private sealed record PortraitVideo(CanvasVideoScaler Scaler);

    // Each subsystem's part of the scene, in the file named after it.
    private partial void BuildLocalizationManagers(SceneObject managers);
    private partial void BuildEcgManagers(SceneObject managers);
    private partial void BuildQuizManagers(SceneObject managers);
    private partial LandscapeNavigation BuildNavigationHor(LandscapeFrame hor);
    private partial PortraitMenu BuildNavigationVer(PortraitFrame ver);
    private partial void BuildLocalizationHor(LandscapeFrame hor);
    private partial void BuildLocalizationVer(PortraitFrame ver);
    private partial LandscapeVideo BuildEcgHor(LandscapeFrame hor, LandscapeNavigation nav);
    private partial PortraitVideo BuildEcgVer(PortraitFrame ver, PortraitMenu menu);
    private partial void BuildQuizHor(LandscapeFrame hor, LandscapeVideo video);
    private partial void BuildQuizVer(PortraitFrame ver, PortraitMenu menu, PortraitVideo video);
    private partial void BuildLegalHor(LandscapeFrame hor);
    private partial void BuildLegalVer(PortraitFrame ver);
    private partial void BuildProgressHor(LandscapeFrame hor);
    private partial void BuildProgressVer(PortraitFrame ver);
    private partial void BuildOverlay(SceneObject overlay);
    private partial void BuildCamera(SceneObject camera);
}
