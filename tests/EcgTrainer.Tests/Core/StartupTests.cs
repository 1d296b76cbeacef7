using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Core;

public class StartupTests
{
    [Fact]
    public void StartsAtHomeInLandscapeWithHomePanelShown()
    {
        using var app = new AppHarness().Settle();
        Assert.Equal(Section.home, AppManager.instance.currentSection);
        Assert.True(app.Shown("Canvas_Horizontal"));
        Assert.False(app.Shown("Canvas_Vertical"));
        Assert.True(app.Shown("Canvas_Horizontal/Content_hor/HomeSection"));
        Assert.False(app.Shown("Canvas_Horizontal/Content_hor/VideoSection"));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void PortraitWindowShowsPortraitLayoutFromTheFirstFrameAndRaisesOnceForIt()
    {
        using var app = new AppHarness(405, 720);
        int raises = 0;
        EcgApp_Events.current.onSectionChanged.Add(() => raises++);
        app.Frames(1);
        Assert.Equal(1, raises);
        Assert.False(app.Shown("Canvas_Horizontal"));
        Assert.True(app.Shown("Canvas_Vertical"));
        Assert.True(app.Shown("Canvas_Vertical/Content_ver/HomeSection"));
    }

    [Fact]
    public void ChangeSectionLogsTheNameAfterTheRaiseAndANumberOutsideTheEnumeration()
    {
        using var app = new AppHarness().Settle();
        app.LogSink.Clear();
        AppManager.instance.changeSection(Section.ecg_text);
        AppManager.instance.changeSection((Section)42);
        Assert.Equal(["ecg_text", "42"], app.Infos.Where(l => l is "ecg_text" or "42"));
        Assert.False(app.Shown("Canvas_Horizontal/Content_hor/HomeSection"));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void GermanTitleAfterStartUp()
    {
        using var app = new AppHarness().Settle();
        Assert.NotEqual(LocalizationManager.MissingText, LocalizationManager.instance.GetLocalizedValue("ui_home"));
        Assert.Equal(LocalizationManager.MissingText, LocalizationManager.instance.GetLocalizedValue("no_such_key"));
    }
}
