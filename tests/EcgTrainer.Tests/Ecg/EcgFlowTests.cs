/*
 * Plays one long visit per layout, where each step starts from the state the last one left, so
 * faults between sections show up that a test of one section would miss. The moves come from
 * EcgDriver, and the expected clips and texts from VideoData and Ecg_Text_Data at the index
 * tapped. Steps cannot be reordered freely: later checks rely on the clip, open panel or language
 * set before. Both visits end at home with an empty error log.
 */
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using static EcgTrainer.Tests.Ecg.EcgDriver;

namespace EcgTrainer.Tests.Ecg;

/// <summary>A user's whole visit to the library, in each layout, turning the device half-way.</summary>
public class EcgFlowTests
{
    [Fact]
    public void LandscapeVisitBrowseWatchReadPicturesLanguageTurnInfarctionHome()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        TapEntry(app, TitleList, 13);
        app.Advance(1);
        // One second at 30 frames a second is about frame 30; the range leaves room for the start
        // of playback and rounding.
        Assert.InRange(HorPlayer(app).Frame, 28, 31);

        app.Tap(InfoButtons + "/Button_Info_hor");
        Assert.Equal(Ecg_Text_Data.instance.ecg_content[13], app.Text("InfoText_hor"));
        app.Tap(InfoObjHor + "/Button_Info_Close_hor");

        Enter(app, Section.ecg_image);
        TapEntry(app, PictureList, 22);
        // The same index in the picture list leads to the clip at that index, in the same player.
        Assert.Same(VideoData.instance.videos[22], HorPlayer(app).Clip);

        LocalizationManager.instance.changeLanguage(Language.spanish);
        app.Advance(0.5);
        Assert.True(HorPlayer(app).IsPlaying);
        // The text section is not on show here, yet its entry must already carry the Spanish
        // title.
        Assert.Equal(Ecg_Text_Data.instance.ecg_titles[13], EntryText(Entry(app, TitleList, 13)));

        app.Turn();
        Assert.True(app.Shown("Canvas_Vertical"));
        app.Turn();
        Assert.True(app.Shown("Canvas_Horizontal"));
        // A turn is no new choice: the ECG watched plays on.
        Assert.True(app.Shown(VidGo));
        Assert.Same(VideoData.instance.videos[22], HorPlayer(app).Clip);
        TapEntry(app, PictureList, 22);
        // The info panel is left open on purpose for the next step: entering the infarction
        // section has to hide it.
        app.Tap(InfoButtons + "/Button_Info_hor");
        Assert.Equal(Ecg_Text_Data.instance.ecg_content[22], app.Text("InfoText_hor"));

        Enter(app, Section.infarction);
        Assert.False(app.Shown(InfoObjHor));
        // No entry is tapped: entering the section is enough to put its clip in the player.
        Assert.Equal(EcgLibrary.InfarctionName, HorPlayer(app).Clip!.Name);
        app.Advance(2);
        Assert.InRange(HorPlayer(app).Frame, 58, 62);

        Enter(app, Section.home);
        Assert.False(app.Shown(VidGo));
        // Leaving for home must also leave the video area at its normal size, so that the next
        // visit does not start scaled.
        Assert.Equal(System.Numerics.Vector3.One, app.Obj(VidGo).Rect.LocalScale);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void PortraitVisitBrowseWatchReadPicturesLanguageTurnInfarctionHome()
    {
        using var app = Start(portrait: true);
        Enter(app, Section.ecg_text);
        // In portrait the lists lie in a menu, which has to be opened before an entry can be
        // tapped.
        app.Tap("MenuButton_ver");
        TapEntry(app, "MenuRight_Content_Text", 3);
        app.Tap("MenuRight_Close");
        app.Advance(1);
        // Closing the menu must not change the choice: the player still holds the clip of entry 3.
        Assert.Same(VideoData.instance.videos[3], VerPlayer(app).Clip);

        app.Tap(VerSection + "/Controls_ver/Button_Info");
        Assert.Equal(Ecg_Text_Data.instance.ecg_content[3], app.Text("InfoContent"));
        app.Tap(VerSection + "/InfoObj/Button_Info_Close");

        Enter(app, Section.ecg_image);
        app.Tap("MenuButton_ver");
        TapEntry(app, "MenuRight_Content_Img", 26);
        // Checked without closing the menu, so the choice must take effect at the tap itself.
        Assert.Same(VideoData.instance.videos[26], VerPlayer(app).Clip);

        LocalizationManager.instance.changeLanguage(Language.english);
        app.Frames();
        // Two turns pass through landscape and back; playback must survive both, as well as the
        // language change before them.
        app.Turn().Turn();
        Assert.True(app.Shown("Canvas_Vertical"));
        Assert.True(VerPlayer(app).IsPlaying);

        Enter(app, Section.infarction);
        app.Advance(1);
        Enter(app, Section.home);
        Assert.False(app.Shown(VerSection));
        Assert.Empty(app.Errors);
    }
}
