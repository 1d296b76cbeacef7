using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Navigation;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Scenes;

public sealed partial class Layout001
{
    // Outline faces of the icons, for tabs and entries that are not current (code points of the same icon font).
    private const int HomeOutline = 0xF06A1, SchoolOutline = 0xF1180, HeartBrokenOutline = 0xF0D14, InformationOutline = 0xF02FD;
    private const int FileDocumentOutline = 0xF09EE, CartOutline = 0xF0111, ChevronRight = 0xF0142, ChevronDoubleRight = 0xF013E;
    private const int RadioBlank = 0xF043D, RadioMarked = 0xF043E;

    /// <summary>The big section labels behind the content: present, never in the way.</summary>

    private static readonly (Section Section, int Glyph, int SelectedGlyph, string Key)[] Tabs =
    [
        (Section.home, HomeOutline, Icons.Home, "ui_home"),
        (Section.ecg_text, Icons.HeartPulse, Icons.HeartPulse, "ui_ecg_heart"),
        (Section.training, SchoolOutline, Icons.School, "ui_ecg_training"),
        (Section.infarction, HeartBrokenOutline, Icons.HeartBroken, "ui_infarction"),
        (Section.language, Icons.Translate, Icons.Translate, "ui_language_selection"),
        (Section.about, InformationOutline, Icons.Information, "ui_about"),
    ];

    private static readonly (string Name, Section Section, int Glyph, string Key1, string Key2)[] HomeTiles =
    [
        ("Tile_ecg_text", Section.ecg_text, Icons.FormatListBulleted, "ui_ecg_heart", "ui_text"),
        ("Tile_ecg_image", Section.ecg_image, Icons.Image, "ui_ecg_heart", "ui_image"),
        ("Tile_training", Section.training, Icons.School, "ui_ecg_training", ""),
        ("Tile_infarction", Section.infarction, Icons.HeartBroken, "ui_infarction", ""),
        ("Tile_language", Section.language, Icons.Translate, "ui_language_selection", "ui_language_selection2"),
        ("Tile_about", Section.about, Icons.Information, "ui_about", ""),
    ];

    private partial LandscapeNavigation BuildNavigationHor(LandscapeFrame hor)
    {
        var top = hor.TopBar;
        top.Paint(Theme.Card);
        Line(top.Node("Divider").BottomBand(0, 1));
        TopBarIcon(top.Node("TopIcon_hor").Place(24, 12, 40, 40));
        var title = top.Node("Title_hor").Fill(76, 0, 16, 0);
        horTitle = title.With<TextLabel>(t => { t.FontSize = Theme.Title; t.Color = Theme.Ink; });
        title.And<LocalizedText_TopBar>();

        hor.Tabs.Paint(Theme.Card);
        hor.Tabs.And<FocusGroup>();
        hor.Tabs.And<TextSizeGroup>(g => g.LabelName = "Label");
        Line(hor.Tabs.Node("Divider").Anchor(new(1, 0), new(1, 1), new(1, 0), Vector2.Zero, new(1, 0)));
        for (int i = 0; i < Tabs.Length; i++)
        {
            var tab = Tab(hor.Tabs, "Tab_" + Tabs[i].Section, Tabs[i]);
            // Stretched across the column, which widens with the text size.
            tab.Root.Anchor(Vector2.Zero, new(1, 0), Vector2.Zero, new(4, 8 + i * 96), new(-8, 88));
            tab.Icon.Anchor(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 12), new(32, 32));
            tab.Label.Owner.Band(48, 36, 2, 2);
            tab.Label.FontSize = 12;
            tab.Mark.Place(0, 28, 4, 32);
        }

        var (modeSwitch, ecgSectionLabel) = BackgroundsHor(hor.Backgrounds);
        Home(hor.Panels.Home, columns: 3, margin: 32, gap: 24, cell: new(245, 236), large: true);

        var right = hor.RightColumn;
        right.And<RightMenu_Content_Controller>();
        EmptyPanel(hor.RightPanels.Empty);
        var about = hor.RightPanels.About;
        PanelHeader(about, "ui_about");
        MenuEntry(about, "MenuEntry_about", Section.about, "ui_about", InformationOutline, Icons.Information).Place(16, 64, 288, 56);
        MenuEntry(about, "MenuEntry_agb", Section.agb, "ui_about3", FileDocumentOutline, Icons.FileDocument).Place(16, 128, 288, 56);
        Line(right.Node("Divider").Column(0, 1));

        hor.Sections.Node("Section_Home").And<Section_Home>();
        hor.Sections.Node("Section_Ecg_Text").And<Section_Ecg_Text>();
        hor.Sections.Node("Section_Ecg_Img").And<Section_Ecg_Img>();
        return new LandscapeNavigation(modeSwitch, ecgSectionLabel);
    }

    // The portrait title's insets in the top bar: past the section icon, short of the menu button.
    private const float VerTitleLeft = 52, VerTitleRight = 60;

    // The portrait title, which the training buttons built later narrow while they show.
    private SceneObject? verTitle;
    // The landscape title, which the training buttons leave room for.
    private TextLabel? horTitle;

    private partial PortraitMenu BuildNavigationVer(PortraitFrame ver)
    {
        var top = ver.TopBar;
        top.Paint(Theme.Card);
        Line(top.Node("Divider").BottomBand(0, 1));
        TopBarIcon(top.Node("TopIcon_ver").Place(12, 12, 32, 32));
        verTitle = top.Node("Title_ver").Fill(VerTitleLeft, 0, VerTitleRight, 0);
        verTitle.And<TextLabel>(t => { t.FontSize = Theme.Caption; t.Color = Theme.Ink; })
            .And<LocalizedText_TopBar>();
        var menuButton = top.Node("MenuButton_ver").Anchor(new(1, 0), new(1, 0), new(1, 0), new(-12, 12), new(32, 32));
        menuButton.Icon(assets.Icon(Icons.Menu), Theme.Ink);
        menuButton.Tappable();
        menuButton.And<RightMenuManager>(m => m.model = model);
        // The training buttons added to the bar later are drawn left of it, so they come first.
        menuButton.And<FocusOrder>(o => o.Rank = VerRankTopBarEnd);
        HitArea(menuButton, 8);

        var bar = ver.TabBar;
        bar.Paint(Theme.Card);
        bar.And<FocusGroup>();
        Line(bar.Node("Divider").Band(0, 1));
        for (int i = 0; i < Tabs.Length; i++)
        {
            float a = i / (float)Tabs.Length, b = (i + 1) / (float)Tabs.Length;
            var tab = Tab(bar, "Tab_" + Tabs[i].Section, Tabs[i]);
            tab.Root.Anchor(new(a, 0), new(b, 1), new(0.5f, 0.5f), Vector2.Zero, new(-4, -8));
            // Icons only: six labels do not fit a phone's width in every language; the top bar names the section.
            tab.Icon.Centered(0.5f, 0.5f, 28, 28);
            tab.Label.Owner.Hidden();
            tab.Mark.Anchor(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -4), new(24, 4));
        }

        BackgroundsVer(ver.Backgrounds);
        Home(ver.Panels.Home, columns: 2, margin: 16, gap: 12, cell: new(176, 150), large: false);
        return SlidingMenu(ver.MenuRight);
    }

    // ---- shapes used in both layouts ----

    private static void Line(SceneObject o) => o.Paint(Theme.Divider).RaycastTarget = false;

    private static void Localized(SceneObject label, string key) => label.And<LocalizedText_Default>(l => l.key = key);

    /// <summary>A transparent child that widens a small button's touch target by <paramref name="pad"/> on each side.</summary>
    private static void HitArea(SceneObject button, float pad) =>
        button.Node("HitArea").Fill(-pad, -pad, -pad, -pad).Paint(Color.Clear);

    private void TopBarIcon(SceneObject o)
    {
        o.Icon(assets.Icon(Icons.Home), Theme.Accent);
        o.And<Icon_TopBar>(i =>
        {
            i.homeSprite = assets.Icon(Icons.Home);
            i.ecgSprite = assets.Icon(Icons.HeartPulse);
            i.trainingSprite = assets.Icon(Icons.School);
            i.infarctionSprite = assets.Icon(Icons.HeartBroken);
            i.languageSprite = assets.Icon(Icons.Translate);
        });
    }

    /// <summary>A tab's parts, which each layout places its own way.</summary>
    private sealed record TabParts(SceneObject Root, SceneObject Icon, TextLabel Label, SceneObject Mark);

    /// <summary>
    /// A tab: a transparent pill that takes the tint while current, its icon and its label. The tint is faint on the
    /// card (1.1:1), so the current tab also shows an accent bar, as the current menu entry does.
    /// </summary>

    private TabParts Tab(SceneObject parent, string name, (Section Section, int Glyph, int SelectedGlyph, string Key) spec)
    {
        var tab = parent.Node(name);
        tab.Paint(Color.Clear, Theme.Radius);
        tab.Tappable();
        tab.And<TabMenu_ButtonController>(t =>
        {
            t.mySection = spec.Section;
            t.model = model;
            t.selectedColor = Theme.Tint;
            t.defaultSprite = assets.Icon(spec.Glyph);
            t.selectedSprite = assets.Icon(spec.SelectedGlyph);
        });
        var icon = tab.Node("Icon");
        icon.Icon(assets.Icon(spec.Glyph), Theme.Accent);
        var label = tab.Node("Label");
        var text = label.Text("", 13, Theme.Ink, TextAlign.Center);
        Localized(label, spec.Key);
        var mark = tab.Node("CurrentMark").Hidden();
        mark.Paint(Theme.Accent, 2).RaycastTarget = false;
        tab.With<EntryMark>(m => m.mark = mark);
        return new TabParts(tab, icon, text, mark);
    }

    /// <summary>The home screen: one tile per section in a grid.</summary>
    private void Home(SceneObject home, int columns, float margin, float gap, Vector2 cell, bool large)
    {
        // Down to the section label's strip; in a wide window the tiles get lower rather than run under it.
        var tiles = home.Node("Tiles").Fill(margin, margin, margin, SectionLabelStrip);
        tiles.And<ListLayout>(l => { l.Columns = columns; l.CellSize = cell; l.Spacing = gap; l.FitHeight = false; l.FitCellsToHeight = true; });
        tiles.And<FocusGroup>();
        // The portrait tiles' names keep one size. In the landscape grid of a 4:3 window the language tile's two lines
        // would take the others below their normal size at the largest text, so there each keeps its own.
        if (!large) tiles.And<TextSizeGroup>(g => { g.LabelName = "Label"; g.MaxDepth = 2; });
        float iconBox = large ? 64 : 44, inset = large ? 24 : 14, glyph = large ? 36 : 26;
        foreach (var (name, section, icon, key1, key2) in HomeTiles)
        {
            var tile = tiles.Node(name);
            tile.Paint(Theme.Card, Theme.Radius);
            tile.Tappable();
            tile.And<HomeMenu_ButtonController>(h => { h.mySection = section; h.model = model; });
            var border = tile.Node("Border").Paint(Theme.Divider, Theme.Radius);
            border.Outline = 1;
            border.RaycastTarget = false;
            tile.Node("IconBg").Place(inset, inset, iconBox, iconBox).Paint(Theme.Tint, iconBox / 2).RaycastTarget = false;
            float g = inset + (iconBox - glyph) / 2;
            tile.Node("Icon").Place(g, g, glyph, glyph).Icon(assets.Icon(icon), Theme.Accent);
            var label = tile.Node("Label").Fill(inset, inset + iconBox + (large ? 16 : 10), inset, 8);
            label.Text("", large ? 20 : 17, Theme.Ink, TextAlign.TopLeft);
            label.And<LocalizedText_Home>(l => { l.key1 = key1; l.key2 = key2; });
        }
    }

    /// <summary>The switch between the ECG modes: two radio entries on a card, by title and by picture; one Tab stop.</summary>
    private void ModeSwitch(SceneObject row, string suffix, float fontSize)
    {
        row.Paint(Theme.Card, Theme.Radius).RaycastTarget = false;
        row.And<FocusGroup>();
        row.And<TextSizeGroup>(g => g.LabelName = "Label");
        var border = row.Node("Border").Paint(Theme.Divider, Theme.Radius);
        border.Outline = 1;
        border.RaycastTarget = false;
        float half = row.Rect.SizeDelta.X / 2;
        ModeButton(row, "Mode_Text" + suffix, "Mode_Text", Section.ecg_text, "ui_text", 0, half, fontSize);
        ModeButton(row, "Mode_Img" + suffix, "Mode_Img", Section.ecg_image, "ui_image", half, half, fontSize);
    }

    private void ModeButton(SceneObject row, string name, string twin, Section section, string key, float x, float width, float fontSize)
    {
        const float radio = 24;
        float h = row.Rect.SizeDelta.Y;
        var button = row.Node(name).Twin(twin).Place(x + 12, (h - radio) / 2, radio, radio);
        button.With<Image>(i => { i.Picture = assets.Icon(RadioBlank); i.Color = Theme.Accent; i.PreserveAspect = true; });
        button.Tappable();
        button.And<EcgMode_Buttons>(m =>
        {
            m.mySection = section;
            m.defaultSprite = assets.Icon(RadioBlank);
            m.selectedSprite = assets.Icon(RadioMarked);
        });
        // The label and the touch area reach beyond the radio mark to the whole half of the row.
        var label = button.Node("Label").Place(radio + 8, -(h - radio) / 2, width - radio - 28, h);
        label.Text("", fontSize, Theme.Ink, TextAlign.Left);
        Localized(label, key);
        var hit = button.Node("HitArea").Place(-12, -(h - radio) / 2, width, h);
        hit.Paint(Color.Clear);
        button.And<FocusRingArea>(f => f.Area = hit);
    }

    /// <summary>A menu entry that opens a section: "Default" and "Selected" faces and an icon that lights under the pointer.</summary>
    private SceneObject MenuEntry(SceneObject parent, string name, Section section, string key, int glyph, int hoverGlyph)
    {
        var entry = parent.Node(name);
        entry.Tappable();
        var normal = entry.Node("Default");
        normal.Paint(Theme.Background, Theme.Radius);
        var normalLabel = normal.Node("Label").Fill(56, 0, 16, 0);
        normalLabel.Text("", Theme.ListEntry, Theme.Ink);
        Localized(normalLabel, key);
        var selected = entry.Node("Selected");
        selected.Paint(Theme.Tint, Theme.Radius);
        selected.Node("Bar").Place(0, 12, 4, 32).Paint(Theme.Accent, 2);
        var selectedLabel = selected.Node("Label").Fill(56, 0, 16, 0);
        selectedLabel.Text("", Theme.ListEntry, Theme.AccentDark, bold: true);
        Localized(selectedLabel, key);
        var iconDefault = entry.Node("Icon_Default").Place(16, 14, 28, 28);
        iconDefault.Icon(assets.Icon(glyph), Theme.InkSecondary);
        var iconHover = entry.Node("Icon_Hover").Place(16, 14, 28, 28).Hidden();
        iconHover.Icon(assets.Icon(hoverGlyph), Theme.Accent);
        entry.And<MenuButton_Controller>(m =>
        {
            m.mySection = section;
            m.icon_default = iconDefault;
            m.icon_hover = iconHover;
        });
        return entry;
    }

    private static void PanelHeader(SceneObject panel, string key)
    {
        var header = panel.Node("Header").Place(16, 16, 288, 32);
        header.Text("", Theme.Caption, Theme.Ink, TextAlign.Left, bold: true);
        Localized(header, key);
    }

    /// <summary>The landscape right column when the section has nothing to list: a quiet mark.</summary>
    private void EmptyPanel(SceneObject panel)
    {
        panel.Node("Mark").Centered(0.5f, 0.45f, 96, 96).Icon(assets.Icon(Icons.HeartPulse), Theme.FaintMark);
    }

    // ---- backgrounds ----

    /// <summary>The landscape backgrounds; returns the mode switch that the ECG screens' label carries, and that label's text.</summary>
    private (SceneObject ModeSwitch, SceneObject EcgLabelText) BackgroundsHor(SceneObject backgrounds)
    {
        var pictures = backgrounds.Node("Background_Image_Controller_hor");
        var labledImage = pictures.Node("LabeledBgImage_hor");
        labledImage.Paint(Theme.Background).RaycastTarget = false;
        var shopImage = pictures.Node("ShopBgImage_hor");
        shopImage.Paint(Theme.Background).RaycastTarget = false;
        var aboutImage = pictures.Node("AboutBgImage_hor");
        aboutImage.Paint(Theme.Background).RaycastTarget = false;
        pictures.And<Background_Image_Controller_hor>(c => { c.labledBgs = labledImage; c.shopBg = shopImage; c.aboutBg = aboutImage; });

        var labled = backgrounds.Node("LabeledBgs_hor");
        var homeLabel = SectionLabel(labled, "HomeLabel_hor", "ui_home");
        // The ECG screens' label carries the mode switch: it is shown from the start, so the switch starts with the
        // layout and is drawn on every section change, also the one that first opens an ECG screen.
        var ecgLabel = labled.Node("EcgLabel_hor");
        var ecgLabelText = SectionLabel(ecgLabel, "Label", "ui_ecg_heart");
        var modeSwitch = ecgLabel.Node("ModeSwitch_hor").Anchor(new(1, 0), new(1, 0), new(1, 0), new(-16, 8), new(304, 48));
        ModeSwitch(modeSwitch, "_hor", 16);
        var languageLabel = SectionLabel(labled, "LanguageLabel_hor", "ui_language_selection");

        var shop = backgrounds.Node("ShopBg_hor");
        shop.Node("Mark").Centered(0.5f, 0.4f, 128, 128).Icon(assets.Icon(CartOutline), Theme.FaintMark.WithAlpha(0.5f));
        var shopTitle = shop.Node("Title").Centered(0.5f, 0.4f, 600, 48);
        shopTitle.Rect.AnchoredPosition = new Vector2(0, 104);
        shopTitle.Text("", Theme.Title, Theme.InkSecondary, TextAlign.Center, bold: true);
        Localized(shopTitle, "ui_pc_software");

        var about = backgrounds.Node("AboutBg_hor");
        about.Node("Mark").Anchor(new(1, 1), new(1, 1), new(1, 1), new(-24, -24), new(160, 160)).Icon(assets.Icon(InformationOutline), Theme.FaintMark);

        backgrounds.Node("Background_Controller_hor").And<Background_Controller_hor>(c =>
        {
            c.labledBgs = labled;
            c.shopBg = shop;
            c.aboutBg = about;
            c.homeLabel = homeLabel;
            c.ecgLabel = ecgLabel;
            c.ecgLanguage = languageLabel;
        });
        return (modeSwitch, ecgLabelText);
    }

    private static void BackgroundsVer(SceneObject backgrounds)
    {
        var labels = backgrounds.Node("BackgroundLabels_ver");
        // The portrait layout may first show after the section changes of start-up; until its next change it shows
        // these as built, so only the start section's label is on.
        var homeLabel = SectionLabel(labels, "HomeLabel_ver", "ui_home");
        var ecgLabel = SectionLabel(labels, "EcgLabel_ver", "ui_ecg_heart").Hidden();
        var languageLabel = SectionLabel(labels, "LanguageLabel_ver", "ui_language_selection").Hidden();
        labels.And<BackgroundLabel_Controller>(c => { c.homeLabel = homeLabel; c.ecgLabel = ecgLabel; c.ecgLanguage = languageLabel; });
    }

    /// <summary>The faint section label's strip at the foot of the content area.</summary>
    private const float SectionLabelStrip = 12 + 56 + 12;

    private static SceneObject SectionLabel(SceneObject parent, string name, string key)
    {
        var label = parent.Node(name).BottomBand(12, 56, 24, 24);
        label.Text("", Theme.SectionLabel, Theme.Watermark, TextAlign.Right, bold: true);
        Localized(label, key);
        return label;
    }

    // ---- the portrait sliding menu ----

    /// <summary>
    /// "menu_right": a full-width panel that slides in from the right over the content. The drag area is the
    /// panel's own background, so once the panel is swiped out nothing invisible covers the screen.
    /// </summary>
    private PortraitMenu SlidingMenu(SceneObject menu)
    {
        var panel = menu.Node("MenuRight_Panel");
        var drag = panel.Node("MenuRight_DragArea");
        drag.Paint(Theme.Card);
        Line(drag.Node("Edge").Column(0, 1));

        var header = drag.Node("MenuRight_Header").Band(0, 56);
        Line(header.Node("Divider").BottomBand(0, 1));
        var swiper = header.Node("MenuRight_Swiper").Place(12, 12, 32, 32);
        swiper.Icon(assets.Icon(ChevronDoubleRight), Theme.InkSecondary);
        swiper.Tappable();
        swiper.And<MenuRight_Button_Swiper>();
        HitArea(swiper, 6);
        var title = header.Node("MenuRight_Title").Fill(56, 0, 56, 0);
        title.Text("", Theme.Caption, Theme.Ink, TextAlign.Center, bold: true);
        Localized(title, "ui_ecg_selection");
        var closer = header.Node("MenuRight_Close").Anchor(new(1, 0), new(1, 0), new(1, 0), new(-12, 12), new(32, 32));
        closer.Icon(assets.Icon(Icons.Close), Theme.Ink);
        closer.Tappable();
        closer.And<MenuRight_Closer>();
        HitArea(closer, 6);

        // The portrait mode switch lives in the menu: the mode only changes what the menu lists, and the menu is
        // shown when its layout starts, so the switch is drawn on every section change from then on.
        ModeSwitch(drag.Node("ModeSwitch_menu").Place(12, 64, 376, 48), "_menu", 18);
        var scrollObj = drag.Node("MenuRight_ScrollObj").Fill(0, 120, 0, 64);
        var text = scrollObj.Node("MenuRight_Content_Text");
        text.And<ListLayout>(l => { l.ItemHeight = 56; l.Spacing = 0; l.ItemsGrowToText = true; });
        var img = scrollObj.Node("MenuRight_Content_Img");
        img.And<ListLayout>(l => { l.CellSize = new Vector2(184, 150); l.Columns = 2; l.Spacing = 8; l.PaddingLeft = l.PaddingRight = 8; l.PaddingTop = l.PaddingBottom = 8; });
        scrollObj.With<ScrollView>(s => s.Content = text.Rect);
        scrollObj.And<ScrollView_Correction>().And<ScrollTest>();

        var footer = drag.Node("MenuRight_Footer").BottomBand(0, 64);
        Line(footer.Node("Divider").Band(0, 1));
        StepButton(footer.Node("ScrollButton_Up").Anchor(new(0, 0), new(0.5f, 0), new(0, 0), new(16, 10), new(-22, 44)), Icons.ChevronUp)
            .And<ScrollButton_Up>(b => b.scrollobj = scrollObj);
        StepButton(footer.Node("ScrollButton_Down").Anchor(new(0.5f, 0), new(1, 0), new(0, 0), new(6, 10), new(-22, 44)), Icons.ChevronDown)
            .And<ScrollButton_Down>(b => b.scrollobj = scrollObj);

        panel.And<FocusScope>(s => s.Close = () => closer.GetComponent<Button>()?.Click());
        var panelSwipe = drag.With<SwiperTest02>(s => { s.easing = 0.5f; s.menuGoVideo = panel; s.menuGoQuizz = panel; });
        menu.And<RightMenu_ContentController>();
        return new PortraitMenu(text, img, panelSwipe);
    }

    private SceneObject StepButton(SceneObject button, int glyph)
    {
        button.Paint(Theme.Background, Theme.Radius);
        button.Tappable();
        button.Node("Icon").Centered(0.5f, 0.5f, 28, 28).Icon(assets.Icon(glyph), Theme.InkSecondary);
        return button;
    }
}
