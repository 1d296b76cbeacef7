using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Legal;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tools;

namespace EcgTrainer.Scenes;

public sealed partial class Layout001
{
    private const float LegalTabHeight = 48, LegalShopEntryHeight = 56;

    private partial void BuildLegalHor(LandscapeFrame hor)
    {
        var cardShop = LegalAbout(hor.Panels.About, "_hor", margin: 24, tabStripWidth: 480, split: 0.5f, tabFont: Theme.Body);
        LegalTerms(hor.Panels.Agb, "_hor", margin: 24);
        // Below the panel's about and terms entries; beside the about card's own entry Tab passes it.
        LegalShopEntry(hor.RightPanels.About, "ShopEntry_hor", asMenuEntry: true).Place(16, 192, 288, LegalShopEntryHeight)
            .And<FocusAlias>(a => a.Of = cardShop);
    }

    private partial void BuildLegalVer(PortraitFrame ver)
    {
        // The terms tab gets the wider part: its name is one long word in some languages.
        LegalAbout(ver.Panels.About, "_ver", margin: 12, tabStripWidth: 0, split: 0.4f, tabFont: 16);
        LegalTerms(ver.Panels.Agb, "_ver", margin: 12);
    }

    /// <summary>The disclaimer over both layouts: a scrim that takes every tap, and a card with the notice and the accept button.</summary>
    private partial void BuildOverlay(SceneObject overlay)
    {
        var disclaimer = overlay.Node("Disclaimer");
        disclaimer.Node("Scrim").Paint(Theme.Scrim);
        var card = disclaimer.Node("Card");
        card.Paint(Theme.Card, Theme.Radius);
        var notice = LegalScrollingText(card.Node("NoticeScroll").Fill(24, 24, 24, 96), "Notice").And<LocalizedText_Default>(t => t.key = "ui_legal_notice");
        card.And<DisclaimerCardFit>(f => { f.maxWidth = 640; f.maxHeight = 560; f.margin = 16; f.content = notice; f.chrome = 24 + 96; });
        card.Node("Divider").BottomBand(80, 1).Paint(Theme.Divider).RaycastTarget = false;
        var accept = card.Node("Button_Accept")
            .Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(240, 48))
            .And<Button_AcceptDisclaimer>(b => { b.discGo = disclaimer; b.model = model; });
        accept.Paint(Theme.Accent, Theme.Radius);
        accept.Tappable();
        accept.Node("Label").Text("", Theme.Body, Theme.OnAccent, TextAlign.Center, bold: true).Owner
            .And<LocalizedText_Default>(t => t.key = "ui_accept");
        // No close: the notice must be accepted, so Esc does nothing here.
        disclaimer.And<FocusScope>(s => s.InitialFocus = accept);

        BuildKeyHelp(overlay);

        // Short messages over either layout; taps go through them but for their close button.
        var messages = overlay.Node("Messages");
        var messageCard = messages.Node("MessageCard");
        messageCard.Paint(Theme.Ink, Theme.Radius).RaycastTarget = false;
        messageCard.Node("Icon").Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(24, 24))
            .Icon(assets.Icon(Icons.Information), Theme.OnAccent);
        var messageClose = messageCard.Node("Button_Message_Close").Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-4, 4), new Vector2(40, 40));
        messageClose.Paint(Theme.Ink, 20);
        messageClose.Node("Icon").Fill(8, 8, 8, 8).Icon(assets.Icon(Icons.Close), Theme.OnAccent);
        var messageText = messageCard.Node("MessageText").Text("", Theme.Body, Theme.OnAccent, TextAlign.Left);
        model.Messages = messages.With<ScreenMessage>(m => { m.card = messageCard; m.label = messageText; m.disclaimer = disclaimer; m.closeButton = messageClose.Tappable(); });
    }

    /// <summary>The key overlay (F1): every key in the current language, closed by its button or Esc.</summary>
    private void BuildKeyHelp(SceneObject overlay)
    {
        var help = overlay.Node("KeyHelp").Hidden();
        help.Node("Scrim").Paint(Theme.Scrim);
        var card = help.Node("Card");
        card.Paint(Theme.Card, Theme.Radius);
        card.Node("Title").Band(16, 40, 24, 72).Text("", Theme.Caption, Theme.Ink, bold: true).Owner
            .And<LocalizedText_Default>(t => t.key = "ui_keys_title");
        var close = EcgRoundButton(card.Node("Button_KeyHelp_Close").Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-12, 8), new Vector2(48, 48)), Theme.Card);
        close.Node("Icon").Fill(10, 10, 10, 10).Icon(assets.Icon(Icons.Close), Theme.InkSecondary);
        close.GetComponent<Button>()!.onClick.Add(() => help.SetActive(false));
        var keys = LegalScrollingText(card.Node("KeysScroll").Fill(24, 64, 24, 16), "Keys").And<LocalizedText_Default>(t => t.key = "ui_keys");
        card.And<DisclaimerCardFit>(f => { f.maxWidth = 640; f.maxHeight = 640; f.margin = 16; f.content = keys; f.chrome = 64 + 16; });
        help.And<FocusScope>(s => s.Close = () => help.SetActive(false));
        overlay.Node("Keyboard").And<KeyShortcuts>(k => k.keyHelp = help);
    }

    private partial void BuildCamera(SceneObject camera) =>
        camera.And<ScreenShot>(s => { s.width = 1920; s.height = 1080; s.format = PixelFormat.RGB24; s.model = model; });

    /// <summary>
    /// The about screen: two tabs over the about text (with the legal notice below it) and the terms text,
    /// and the shop entry at the foot. Each text object carries the underline of its own tab, so the tab
    /// that shows is marked by the same active flag that shows the text. Returns the shop entry.
    /// </summary>
    private SceneObject LegalAbout(SceneObject panel, string suffix, float margin, float tabStripWidth, float split, float tabFont)
    {
        var card = LegalCard(panel, margin);
        var strip = card.Node("Tabs");
        strip.And<FocusGroup>();
        if (tabStripWidth > 0) strip.Place(16, 8, tabStripWidth, LegalTabHeight);
        else strip.Band(8, LegalTabHeight, 16, 16);
        var aboutBtn = LegalTab(strip, "Button_About" + suffix, "Button_About", "ui_about", 0, split, tabFont);
        var termsBtn = LegalTab(strip, "Button_Terms" + suffix, "Button_Terms", "ui_about3", split, 1, tabFont);
        card.Node("TabDivider").Band(8 + LegalTabHeight, 1).Paint(Theme.Divider).RaycastTarget = false;

        float textTop = 8 + LegalTabHeight + 16, textBottom = 16 + LegalShopEntryHeight + 16;
        var aboutText = card.Node("AboutText" + suffix);
        LegalTabUnderline(aboutText, tabStripWidth, 0, split);
        var aboutScroll = aboutText.Node("AboutScroll").Fill(24, textTop, 24, textBottom);
        var list = aboutScroll.Node("AboutContent").And<ListLayout>(l => { l.Spacing = 24; l.PaddingBottom = 8; });
        aboutScroll.With<ScrollView>(s => s.Content = list.Rect);
        aboutScroll.Paint(Color.Clear);
        aboutScroll.And<Focusable>();
        LegalLongText(list, "About").And<LocalizedText_Default>(t => t.key = "ui_about2");
        list.Node("NoticeDivider").Place(0, 0, 0, 1).Paint(Theme.Divider).RaycastTarget = false;
        LegalLongText(list, "LegalNotice").And<LocalizedText_Default>(t => t.key = "ui_legal_notice");

        var termsText = card.Node("TermsText" + suffix).Hidden();
        LegalTabUnderline(termsText, tabStripWidth, split, 1);
        LegalTermsScroll(termsText.Node("TermsScroll").Fill(24, textTop, 24, textBottom));

        var shop = LegalShopEntry(card, "ShopEntry" + suffix).BottomBand(16, LegalShopEntryHeight, 16, 16);

        panel.And<Section_about>(s =>
        {
            s.aboutBtn = aboutBtn;
            s.termsBtn = termsBtn;
            s.aboutTextGo = aboutText;
            s.termsTextGo = termsText;
        });
        return shop;
    }

    /// <summary>The terms of business screen: a title over the scrolling terms.</summary>
    private void LegalTerms(SceneObject panel, string suffix, float margin)
    {
        var card = LegalCard(panel, margin);
        card.Node("Title" + suffix).Band(16, 40, 24, 24).Text("", Theme.Title, Theme.Ink, bold: true).Owner
            .And<LocalizedText_Default>(t => t.key = "ui_about3");
        card.Node("TitleDivider").Band(72, 1).Paint(Theme.Divider).RaycastTarget = false;
        LegalTermsScroll(card.Node("AgbScroll").Fill(24, 88, 24, 24));
    }

    private static SceneObject LegalCard(SceneObject panel, float margin)
    {
        var card = panel.Node("LegalCard").Fill(margin, margin, margin, margin);
        card.Paint(Theme.Card, Theme.Radius).RaycastTarget = false;
        return card;
    }

    /// <summary>Both parts of the terms in one scrolling label.</summary>
    private static void LegalTermsScroll(SceneObject scroll) =>
        LegalScrollingText(scroll, "Terms").And<LocalizedText_Home>(t => { t.key1 = "ui_businessTerms1"; t.key2 = "ui_businessTerms2"; });

    /// <summary>A scroll view whose content is one long label; returns the label's object.</summary>
    private static SceneObject LegalScrollingText(SceneObject scroll, string name)
    {
        var label = LegalLongText(scroll, name);
        scroll.With<ScrollView>(s => s.Content = label.Rect);
        // An invisible graphic so a drag anywhere in the viewport scrolls, not only on the glyphs.
        scroll.Paint(Color.Clear);
        scroll.And<Focusable>();
        return label;
    }

    private static SceneObject LegalLongText(SceneObject parent, string name)
    {
        var label = parent.Node(name).Band(0, 0);
        label.Text("", Theme.Body, Theme.Ink, TextAlign.TopLeft).FitHeight = true;
        return label;
    }

    /// <summary>One part of the tab strip (<paramref name="from"/> to <paramref name="to"/> of its width): a tappable label.</summary>
    private static Button LegalTab(SceneObject strip, string name, string twin, string key, float from, float to, float fontSize)
    {
        var tab = strip.Node(name).Twin(twin).Anchor(new Vector2(from, 0), new Vector2(to, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        tab.Paint(Theme.Card, Theme.Radius);
        tab.Node("Label").Fill(4, 0, 4, 0).Text("", fontSize, Theme.Ink, TextAlign.Center, bold: true).Owner
            .And<LocalizedText_Default>(t => t.key = key);
        return tab.Tappable();
    }

    /// <summary>The red line under a tab, in a copy of the strip's rectangle inside the text object.</summary>
    private static void LegalTabUnderline(SceneObject textObject, float stripWidth, float from, float to)
    {
        var strip = textObject.Node("TabStrip");
        if (stripWidth > 0) strip.Place(16, 8, stripWidth, LegalTabHeight);
        else strip.Band(8, LegalTabHeight, 16, 16);
        strip.Node("TabUnderline")
            .Anchor(new Vector2(from, 1), new Vector2(to, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-16, 4))
            .Paint(Theme.Accent, 2).RaycastTarget = false;
    }

    /// <summary>
    /// The shop's entry: cart icon and label on a tappable bar that opens the shop's page. On the about card it
    /// is a tinted call to action; in the right column it looks like the menu entries above it.
    /// </summary>
    private SceneObject LegalShopEntry(SceneObject parent, string name, bool asMenuEntry = false)
    {
        var entry = parent.Node(name).Twin("ShopEntry").And<ShopUrl>(u => u.model = model);
        entry.Paint(asMenuEntry ? Theme.Background : Theme.Tint, Theme.Radius);
        entry.Tappable();
        if (asMenuEntry)
        {
            entry.Node("Icon").Place(16, 14, 28, 28).Icon(assets.Icon(Icons.Cart), Theme.InkSecondary);
            entry.Node("Label").Fill(56, 0, 16, 0).Text("", Theme.ListEntry, Theme.Ink).Owner
                .And<LocalizedText_Default>(t => t.key = "ui_pc_software");
        }
        else
        {
            entry.Node("Icon").Place(12, (LegalShopEntryHeight - 32) / 2, 32, 32).Icon(assets.Icon(Icons.Cart), Theme.Accent);
            entry.Node("Label").Fill(56, 0, 12, 0).Text("", Theme.Body, Theme.AccentDark, TextAlign.Left, bold: true).Owner
                .And<LocalizedText_Default>(t => t.key = "ui_pc_software");
        }
        return entry;
    }
}
