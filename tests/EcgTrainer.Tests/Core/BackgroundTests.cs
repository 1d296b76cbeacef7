/*
 * Checks that the landscape backgrounds, the portrait section label and the top-bar icons follow
 * the section held by AppManager. Each test starts its own app through AppHarness, calls
 * changeSection on the static AppManager.instance and then reads the scene objects. The background
 * and label tests run frames before they read, while the icon test reads straight after the call.
 */
using EcgTrainer.Core;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Core;

public class BackgroundTests
{
    private const string Hor = "Canvas_Horizontal/Backgrounds_hor/";
    /// <summary>
    /// The landscape test filters this array, so the names it expects must be given in this same
    /// order.
    /// </summary>
    private static readonly string[] HorObjects =
        ["LabeledBgs_hor", "LabeledBgs_hor/HomeLabel_hor", "LabeledBgs_hor/EcgLabel_hor", "LabeledBgs_hor/LanguageLabel_hor", "ShopBg_hor", "AboutBg_hor"];

    [Theory]
    [InlineData(Section.home, "LabeledBgs_hor LabeledBgs_hor/HomeLabel_hor")]
    [InlineData(Section.ecg_text, "LabeledBgs_hor LabeledBgs_hor/EcgLabel_hor")]
    [InlineData(Section.ecg_image, "LabeledBgs_hor LabeledBgs_hor/EcgLabel_hor")]
    [InlineData(Section.language, "LabeledBgs_hor LabeledBgs_hor/LanguageLabel_hor")]
    [InlineData(Section.download, "ShopBg_hor")]
    [InlineData(Section.about, "AboutBg_hor")]
    [InlineData(Section.close, "AboutBg_hor")]
    [InlineData(Section.training, "")]
    [InlineData(Section.infarction, "")]
    [InlineData(Section.agb, "")]
    public void LandscapeBackgroundFollowsTheSectionAndThePictureBackgroundsStayHidden(Section section, string shown)
    {
        using var app = AppHarness.Ready();
        // The app opens on home, so passing through about first makes home a real change as well.
        AppManager.instance.changeSection(Section.about);
        AppManager.instance.changeSection(section);
        app.Frames();
        // ActiveSelf is an object's own flag, so a label left on under a hidden parent would still
        // be caught. An empty string splits into no names, which means that nothing may be on.
        Assert.Equal(shown.Split(' ', StringSplitOptions.RemoveEmptyEntries), HorObjects.Where(o => app.Obj(Hor + o).ActiveSelf));
        foreach (var picture in new[] { "LabeledBgImage_hor", "ShopBgImage_hor", "AboutBgImage_hor" })
            Assert.False(app.Obj(Hor + "Background_Image_Controller_hor/" + picture).ActiveSelf);
    }

    [Theory]
    [InlineData(Section.home, "HomeLabel_ver")]
    [InlineData(Section.ecg_image, "EcgLabel_ver")]
    [InlineData(Section.language, "LanguageLabel_ver")]
    [InlineData(Section.training, "")]
    [InlineData(Section.download, "")]
    public void PortraitSectionLabelFollowsTheSection(Section section, string shown)
    {
        using var app = AppHarness.Ready(405, 720);
        AppManager.instance.changeSection(section);
        app.Frames();
        var labels = app.Obj("Canvas_Vertical/Backgrounds_ver/BackgroundLabels_ver").Children.Where(c => c.ActiveSelf).Select(c => c.Name);
        Assert.Equal(shown.Split(' ', StringSplitOptions.RemoveEmptyEntries), labels);
    }

    [Fact]
    public void SectionsWithoutAnIconKeepTheLastOneInBothTopBars()
    {
        using var app = AppHarness.Ready();
        var hor = app.Get<Icon_TopBar>("Canvas_Horizontal/TopBar_hor/TopIcon_hor");
        Assert.Same(hor.homeSprite, hor.imageComp!.Picture);
        AppManager.instance.changeSection(Section.infarction);
        AppManager.instance.changeSection(Section.about);
        AppManager.instance.changeSection(Section.agb);
        Assert.Same(hor.infarctionSprite, hor.imageComp.Picture);
        app.Turn();
        var ver = app.Get<Icon_TopBar>("Canvas_Vertical/TopBar_ver/TopIcon_ver");
        // The portrait bar is first shown while agb is current. As agb has no icon, the bar has
        // its home sprite, not the infarction sprite that the landscape bar kept.
        Assert.Same(ver.homeSprite, ver.imageComp!.Picture);
        AppManager.instance.changeSection(Section.ecg_image);
        Assert.Same(ver.ecgSprite, ver.imageComp.Picture);
        // The landscape bar is hidden by now and still follows the change.
        Assert.Same(hor.ecgSprite, hor.imageComp.Picture);
    }
}
