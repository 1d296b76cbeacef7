/*
 * Paints the bars of both frames, puts a localized title in each top bar and labels the panels,
 * with the landscape and portrait steps working independently on the frame they are given.
 */
using EcgTrainer.Localization;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Scenes;

public sealed partial class Layout001
{
    private partial void BuildNavigationHor(LandscapeFrame hor)
    {
        hor.TopBar.Paint(Theme.Card);
        hor.TopBar.Node("Title_hor").Fill(72, 0, 16, 0).And<TextLabel>(t => { t.FontSize = Theme.Title; t.Color = Theme.Ink; })
            .And<LocalizedText_TopBar>();
        hor.Tabs.Paint(Theme.Card);
        // The label is the panel's own name, not a localized text, so it stays the same in every
        // language.
        foreach (var (name, panel) in hor.Panels)
            panel.Node("Placeholder").Text(name, Theme.SectionLabel, Theme.InkSecondary, TextAlign.Center);
    }

    private partial void BuildNavigationVer(PortraitFrame ver)
    {
        ver.TopBar.Paint(Theme.Card);
        ver.TopBar.Node("Title_ver").Fill(56, 0, 56, 0).And<TextLabel>(t => { t.FontSize = Theme.Caption; t.Color = Theme.Ink; })
            .And<LocalizedText_TopBar>();
        ver.TabBar.Paint(Theme.Card);
        foreach (var (name, panel) in ver.Panels)
            panel.Node("Placeholder").Text(name, Theme.Title, Theme.InkSecondary, TextAlign.Center);
        // Hidden once the frame is built, so the portrait menu starts closed.
        ver.MenuRight.Hidden();
    }
}
