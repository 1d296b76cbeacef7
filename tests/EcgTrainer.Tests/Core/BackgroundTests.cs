using EcgTrainer.Core;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Core;

public class BackgroundTests
{
    private const string Hor = "Canvas_Horizontal/Backgrounds_hor/";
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
        AppManager.instance.changeSection(Section.about);
        AppManager.instance.changeSection(section);
        app.Frames();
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

    /// <summary>
    /// Each section's own icon in both top bars, whichever section was open before (about and terms used to keep the
    /// icon of the one before them); download and close, which nothing opens and which have no title, keep it.
    /// </summary>
    [Fact]
    public void EveryTopBarShowsTheIconOfTheSectionShown()
    {
        using var app = AppHarness.Ready();
        var hor = app.Get<Icon_TopBar>("Canvas_Horizontal/TopBar_hor/TopIcon_hor");
        Assert.Same(hor.homeSprite, hor.imageComp!.Picture);
        Section[] order = [Section.infarction, Section.about, Section.agb, Section.training, Section.agb, Section.about, Section.download,
            Section.language, Section.close, Section.ecg_image, Section.about, Section.ecg_text, Section.home, Section.agb];
        void Walk(Icon_TopBar icon)
        {
            var shown = icon.homeSprite;
            foreach (var section in order)
            {
                AppManager.instance.changeSection(section);
                app.Frames();
                shown = section switch
                {
                    Section.home => icon.homeSprite,
                    Section.ecg_text or Section.ecg_image => icon.ecgSprite,
                    Section.training => icon.trainingSprite,
                    Section.infarction => icon.infarctionSprite,
                    Section.language => icon.languageSprite,
                    Section.about => icon.aboutSprite,
                    Section.agb => icon.agbSprite,
                    _ => shown,
                };
                Assert.NotNull(shown);
                Assert.True(ReferenceEquals(shown, icon.imageComp!.Picture), $"{icon.Owner.Path} after {section}: {icon.imageComp.Picture?.Name}");
            }
        }
        Walk(hor);
        AppManager.instance.changeSection(Section.home);
        app.Turn();
        var ver = app.Get<Icon_TopBar>("Canvas_Vertical/TopBar_ver/TopIcon_ver");
        Assert.Same(ver.homeSprite, ver.imageComp!.Picture);
        Walk(ver);
        // The hidden layout follows too, so a turn shows the right icon at once.
        Assert.Same(hor.agbSprite, hor.imageComp.Picture);
        Assert.NotSame(hor.aboutSprite, hor.agbSprite);
    }
}
