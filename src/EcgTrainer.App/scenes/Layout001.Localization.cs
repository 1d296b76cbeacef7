using System.Numerics;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Navigation;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Scenes;

public sealed partial class Layout001
{
    /// <summary>
    /// The array order is the order on screen in both layouts. A further language needs a row here
    /// and its file in BuildLocalizationManagers; each row adds 64 units to the landscape column
    /// and pushes the portrait setting rows down by 60.
    /// </summary>
    private static readonly (Language Language, string Key)[] Languages =
    [
        (Language.german, "ui_german"),
        (Language.english, "ui_english"),
        (Language.spanish, "ui_spanish"),
        (Language.port, "ui_portuguese"),
        (Language.french, "ui_french"),
    ];

    private partial void BuildLocalizationManagers(SceneObject managers)
    {
        managers.Node("LocalizationManager").And<LocalizationManager>(m =>
        {
            m.jsonFile_german = assets.Language("german.json");
            m.jsonFile_english = assets.Language("english.json");
            m.jsonFile_spanish = assets.Language("spanish.json");
            m.jsonFile_port = assets.Language("port.json");
            m.jsonFile_french = assets.Language("french.json");
            m.model = model;
        });
        managers.Node("Ecg_Text_Data").And<Ecg_Text_Data>();
        managers.Node("LanguageTest").And<LanguageTest>();
        managers.Node("TextSizeSetting").And<TextSizeSetting>(t => t.model = model);
        managers.Node("ColorThemeSetting").And<ColorThemeSetting>(t => t.model = model);
    }

    private partial void BuildLocalizationHor(LandscapeFrame hor)
    {
        // The choice itself sits in the right column; the screen explains it.
        var screen = hor.Panels.Language;
        var card = screen.Node("Intro").Centered(0.5f, 0.42f, 560, 232);
        card.Paint(Theme.Card, Theme.Radius).RaycastTarget = false;
        card.Node("IconBg").Place(24, 24, 64, 64).Paint(Theme.Tint, 32).RaycastTarget = false;
        card.Node("Icon").Place(38, 38, 36, 36).Icon(assets.Icon(Icons.Translate), Theme.Accent);
        var title = card.Node("Title").Place(112, 24, 424, 64);
        title.Text("", Theme.Title, Theme.Ink, TextAlign.Left, bold: true);
        Localized(title, "ui_language_selection2");
        var hint = card.Node("Hint").Place(24, 112, 512, 96);
        hint.Text("", Theme.Body, Theme.InkSecondary, TextAlign.TopLeft);
        Localized(hint, "ui_language_selection3");

        // Under the card, which is centred at 42 % of the height.
        TextSizeRow(screen.Node("TextSize").Anchor(new(0.5f, 0.42f), new(0.5f, 0.42f), new(0.5f, 0.5f), new(0, 232 / 2 + 24 + 28), new(560, 56)), 120);
        ThemeRow(screen.Node("Theme").Anchor(new(0.5f, 0.42f), new(0.5f, 0.42f), new(0.5f, 0.5f), new(0, 232 / 2 + 24 + 28 + 64), new(560, 56)), 184);
        PaperRow(screen.Node("Paper").Anchor(new(0.5f, 0.42f), new(0.5f, 0.42f), new(0.5f, 0.5f), new(0, 232 / 2 + 24 + 28 + 128), new(560, 56)), 184);

        var panel = hor.RightPanels.Language;
        PanelHeader(panel, "ui_language_selection");
        panel.And<FocusGroup>();
        for (int i = 0; i < Languages.Length; i++)
            LanguageEntry(panel, Languages[i].Language, Languages[i].Key, vertical: false).Place(16, 64 + i * 64, 288, 56);
    }

    private partial void BuildLocalizationVer(PortraitFrame ver)
    {
        var screen = ver.Panels.Language;
        var title = screen.Node("Title").Band(16, 32, 16, 16);
        title.Text("", Theme.Caption, Theme.Ink, TextAlign.Left, bold: true);
        Localized(title, "ui_language_selection2");
        var hint = screen.Node("Hint").Band(52, 48, 16, 16);
        hint.Text("", 16, Theme.InkSecondary, TextAlign.TopLeft);
        Localized(hint, "ui_language_selection3");
        screen.And<FocusGroup>();
        // Packed so that the three setting rows end above the section label at the foot of a phone's 9:16.
        const float top = 108, pitch = 52, height = 44;
        for (int i = 0; i < Languages.Length; i++)
            LanguageEntry(screen, Languages[i].Language, Languages[i].Key, vertical: true).Band(top + i * pitch, height, 16, 16);
        float rows = top + Languages.Length * pitch + 4;
        TextSizeRow(screen.Node("TextSize").Band(rows, height, 16, 16), 76);
        ThemeRow(screen.Node("Theme").Band(rows + pitch, height, 16, 16), 118);
        PaperRow(screen.Node("Paper").Band(rows + 2 * pitch, height, 16, 16), 118);
    }

    /// <summary>"Text size" and its three choices in a row, the choices <paramref name="choiceWidth"/> wide at the right.</summary>
    private void TextSizeRow(SceneObject row, float choiceWidth)
    {
        var sizes = TextSizeSetting.Sizes;
        ChoiceRow(row, "ui_text_size", sizes.Length, choiceWidth, (choices, i) =>
        {
            var b = choices.Node("TextSize_" + sizes[i]);
            b.Node("Text").Fill(4, 0, 4, 0).Text(sizes[i] + " %", Theme.ListEntry, Theme.Ink, TextAlign.Center);
            return b.With<TextSizeButton>(t => t.percent = sizes[i]);
        });
    }

    /// <summary>"Contrast" and its two choices, normal and high, in a row as wide as the text size's.</summary>
    private void ThemeRow(SceneObject row, float choiceWidth)
    {
        string[] keys = ["ui_theme_normal", "ui_theme_high"];
        string[] names = ["Theme_normal", "Theme_high"];
        ChoiceRow(row, "ui_theme", keys.Length, choiceWidth, (choices, i) =>
        {
            var b = choices.Node(names[i]);
            var text = b.Node("Text").Fill(4, 0, 4, 0);
            text.Text("", Theme.ListEntry, Theme.Ink, TextAlign.Center);
            Localized(text, keys[i]);
            return b.With<ColorThemeButton>(t => t.theme = ColorThemeSetting.Themes[i]);
        });
    }

    /// <summary>"Paper" of the prints and its two choices, A4 and Letter, in a row as wide as the contrast's.</summary>
    private void PaperRow(SceneObject row, float choiceWidth)
    {
        string?[] keys = [null, "ui_paper_letter"];
        ChoiceRow(row, "ui_paper", keys.Length, choiceWidth, (choices, i) =>
        {
            var b = choices.Node(i == 0 ? "Paper_a4" : "Paper_letter");
            var text = b.Node("Text").Fill(4, 0, 4, 0);
            text.Text(i == 0 ? "A4" : "", Theme.ListEntry, Theme.Ink, TextAlign.Center);
            if (keys[i] is { } key) Localized(text, key);
            return b.With<PaperButton>(t => t.paper = PaperSetting.Choices[i]);
        });
    }

    /// <summary>A setting's name at the left and <paramref name="n"/> choices <paramref name="choiceWidth"/> wide at the right, one focus stop.</summary>
    private void ChoiceRow(SceneObject row, string key, int n, float choiceWidth, Func<SceneObject, int, SettingChoiceButton> choice)
    {
        // The settings' names are read as one column: a long one takes the others down with it.
        if (row.Parent!.GetComponent<TextSizeGroup>() is null) row.Parent.And<TextSizeGroup>(g => g.LabelName = "Label");
        var label = row.Node("Label").Fill(0, 0, n * (choiceWidth + 8), 0);
        label.Text("", Theme.ListEntry, Theme.Ink, TextAlign.Left, bold: true);
        Localized(label, key);
        var choices = row.Node("Choices").Anchor(new(1, 0), Vector2.One, new(1, 0.5f), Vector2.Zero, new(n * (choiceWidth + 8) - 8, 0));
        choices.And<FocusGroup>();
        for (int i = 0; i < n; i++)
        {
            var button = choice(choices, i);
            var b = button.Owner;
            b.Anchor(new(0, 0), new(0, 1), new(0, 0.5f), new(i * (choiceWidth + 8), 0), new(choiceWidth, 0));
            b.Paint(Theme.Card, Theme.Radius);
            b.Tappable();
            button.selectedColor = Theme.Accent;
            button.defaultColor = Theme.Card;
            button.selectedTextColor = Theme.OnAccent;
            button.defaultTextColor = Theme.Ink;
            button.model = model;
        }
    }

    /// <summary>
    /// A language entry; the one in use is marked as a chosen title is, the tint within an accent outline, and its name
    /// takes the accent while it has the focus, right after the tap.
    /// </summary>
    private SceneObject LanguageEntry(SceneObject parent, Language language, string key, bool vertical)
    {
        var entry = parent.Node("Language_" + language);
        entry.Paint(vertical ? Theme.Card : Theme.Background, Theme.Radius);
        entry.Tappable();
        ChosenMark(entry, 0, 0);
        if (vertical) entry.And<LanguageMenu_ver>(m => { m.myLanguage = language; m.model = model; });
        else entry.And<LanguageMenu_hor>(m => { m.myLanguage = language; m.model = model; });
        entry.And<MenuRight_ButtonController>(m => { m.defaultTextColor = Theme.Ink; m.selectedTextColor = Theme.Accent; });
        var text = entry.Node("Text").Fill(16, 0, 48, 0);
        text.Text("", Theme.ListEntry, Theme.Ink);
        Localized(text, key);
        entry.Node("Chevron").Anchor(new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-12, 0), new(24, 24))
            .Icon(assets.Icon(ChevronRight), Theme.InkSecondary);
        return entry;
    }
}
