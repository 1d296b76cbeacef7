/*
 * Runs the whole app in portrait and follows one chosen ECG through the player, caption, title
 * list and info panel, then checks the knob, the infarction section and the video's width. Each
 * test starts its own AppHarness, enters a section and taps objects by name or path. An ECG's
 * index in the list is also its index in the videos, titles and contents, so expected values are
 * looked up by the number that was tapped. Those texts are read from the running app's data and
 * therefore depend on its current language.
 */
using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Media;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Ecg.EcgDriver;

namespace EcgTrainer.Tests.Ecg;

public class PortraitEcgTests
{
    private const string TextList = "MenuRight_Content_Text";
    private const string ImgList = "MenuRight_Content_Img";
    private const string Caption = VerSection + "/Caption_Video/Text";

    /// <summary>
    /// The section is entered before the menu is opened, because the menu's list belongs to it. The
    /// caller owns the returned harness and disposes it.
    /// </summary>
    private static AppHarness OpenMenu(Section section)
    {
        var app = Start(portrait: true);
        Enter(app, section);
        app.Tap("MenuButton_ver");
        Assert.True(app.Shown("menu_right"));
        return app;
    }

    [Fact]
    public void TitleTapPlaysInThePortraitPlayerAndSetsCaptionAndIndex()
    {
        using var app = OpenMenu(Section.ecg_text);
        // Entries are picked out by name, so other children of the list do not count towards the
        // 29.
        Assert.Equal(29, app.Obj(TextList).Children.Count(c => c.Name == "TitleEntry_ver"));
        // Cleared just before the tap, so that a clip name logged while the app was starting
        // cannot upset the check for a single entry below.
        app.LogSink.Clear();
        TapEntry(app, TextList, 8);
        Assert.Same(VideoData.instance.videos[8], VerPlayer(app).Clip);
        Assert.True(VerPlayer(app).IsPlaying);
        // The portrait ECG player names the clip it starts, once.
        Assert.Single(app.Infos, l => l == VideoData.instance.videos[8].Name);
        Assert.Equal(Ecg_Text_Data.instance.ecg_titles[8], app.Text(Caption));
        Assert.Equal(8, app.Get<VideoCaption_Setter>(Caption).currentVideoIndex);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void APictureTapNamesItsEcgAsATitleTapDoes()
    {
        using var app = OpenMenu(Section.ecg_text);
        TapEntry(app, TextList, 2);
        Enter(app, Section.ecg_image);
        // The menu may still be open from the previous section, so the button is tapped only when
        // the picture list is not showing.
        if (!app.Shown(ImgList)) app.Tap("MenuButton_ver");
        TapEntry(app, ImgList, 13);
        Assert.Same(VideoData.instance.videos[13], VerPlayer(app).Clip);
        Assert.Equal(Ecg_Text_Data.instance.ecg_titles[13], app.Text(Caption));
        Assert.Equal(13, app.Get<VideoCaption_Setter>(Caption).currentVideoIndex);
        Assert.Empty(app.Errors);
    }

    /// <summary>The title of the ECG in the player is the one chosen, whether a title or a picture put it there.</summary>
    [Fact]
    public void TheTitleOfThePlayingEcgIsMarked()
    {
        using var app = OpenMenu(Section.ecg_text);
        // Numbers the entries after filtering by name, so the result is an ECG index and not a
        // position among all children. Returning every marked index also catches an old mark left
        // behind next to the new one.
        int[] Marked() => app.Obj(TextList).Children.Where(c => c.Name == "TitleEntry_ver")
            .Select((c, i) => (c, i)).Where(e => e.c.GetComponent<EntryMark>()!.Shown).Select(e => e.i).ToArray();
        Assert.Empty(Marked());
        TapEntry(app, TextList, 4);
        // The mark is read after a frame has passed, not straight after the tap.
        app.Frames(1);
        Assert.Equal([4], Marked());
        Enter(app, Section.ecg_image);
        if (!app.Shown(ImgList)) app.Tap("MenuButton_ver");
        TapEntry(app, ImgList, 13);
        Enter(app, Section.ecg_text);
        app.Frames(1);
        Assert.Equal([13], Marked());
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void TheCaptionNamesItsEcgInTheNewLanguageAtOnceAndWhenShownAgain()
    {
        using var app = OpenMenu(Section.ecg_text);
        TapEntry(app, TextList, 6);
        string german = Ecg_Text_Data.instance.ecg_titles[6];
        Assert.Equal(german, app.Text(Caption));
        LocalizationManager.instance.changeLanguage(Language.spanish);
        app.Frames();
        // Looked up again, because the titles change with the language. The comparison with the
        // German title keeps the caption check from passing on an unchanged text.
        string spanish = Ecg_Text_Data.instance.ecg_titles[6];
        Assert.NotEqual(german, spanish);
        Assert.Equal(spanish, app.Text(Caption));

        // Leaving and coming back shows the caption a second time, which must not bring back the
        // text from before the change.
        Enter(app, Section.home);
        Enter(app, Section.ecg_text);

        Assert.Equal(spanish, app.Text(Caption));
        Assert.Equal(spanish, EntryText(app.Obj(TextList).Children.Where(c => c.Name == "TitleEntry_ver").ElementAt(6)));
    }

    [Fact]
    public void InfoPanelShowsThePlayingEcgAndStaysOpenOverATurn()
    {
        using var app = OpenMenu(Section.ecg_text);
        TapEntry(app, TextList, 20);
        app.Tap("MenuRight_Close");
        app.Frames(40);
        app.Tap(VerSection + "/Controls_ver/Button_Info");
        Assert.True(app.Shown(VerSection + "/InfoObj"));
        Assert.Equal(Ecg_Text_Data.instance.ecg_content[20], app.Text("InfoContent"));
        app.Tap(VerSection + "/InfoObj/Button_Info_Close");
        Assert.False(app.Shown(VerSection + "/InfoObj"));

        app.Tap(VerSection + "/Controls_ver/Button_Info");
        // Two turns end in portrait again, so the same portrait panel can be looked up afterwards.
        app.Turn().Turn();
        Assert.True(app.Shown(VerSection + "/InfoObj"));
        Assert.Equal(Ecg_Text_Data.instance.ecg_content[20], app.Text("InfoContent"));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void PortraitKnobTravelsTheTrack()
    {
        using var app = Start(portrait: true);
        Enter(app, Section.ecg_text);
        // Index 299 is the last of 300 frames, so the knob stands just short of its end. The test
        // therefore asks only for more than 200 units of travel, and compares the full travel with
        // the width of the reach separately.
        VerPlayer(app).Frame = 300 - 1;
        app.Frames();
        var knob = app.Get<Video_SliderController>("SliderKnob");
        Assert.Equal(app.Obj("SliderReach").Rect.Width, knob.slider_endPos.X - knob.slider_startPos.X, 2);
        Assert.True(knob.Rect.AnchoredPosition.X > knob.slider_startPos.X + 200);
    }

    [Fact]
    public void EnteringInfarctionPlaysThePortraitClipAndShowsPauseATenthLater()
    {
        using var app = Start(portrait: true);
        Enter(app, Section.infarction);
        const string section = "Canvas_Vertical/Content_ver/InfarctionSection";
        var player = app.Get<VideoPlayer>(section + "/VideoPlayer_Infarction");
        Assert.Equal(EcgLibrary.InfarctionName, player.Clip!.Name);
        Assert.True(player.IsPlaying);
        // Longer than the tenth of a second the pause icon waits.
        app.Advance(0.15);
        Assert.True(app.Shown(section + "/Controls_Infarction_ver/Play_Button_Infarction_ver/IconPause"));
        app.Tap(section + "/Controls_Infarction_ver/Play_Button_Infarction_ver");
        Assert.False(player.IsPlaying);
        // Taken after the pause, so the number stays put while the section is left.
        long frame = player.Frame;
        Enter(app, Section.home);
        // Called directly and with no frames run afterwards: the clip is playing again, and any
        // time passing could move it beyond the saved frame.
        AppManager.instance.changeSection(Section.infarction);
        Assert.True(player.IsPlaying);
        Assert.Equal(frame, player.Frame); // on from where it stood
        Assert.NotEqual("", app.Text(section + "/InfarctionText_ver/InfarctionScroll_ver/InfarctionTexts/ui_infarction2"));
    }

    /// <summary>
    /// At 540 the horizontal scale is 400 / 533.3333 = 0.75, and at 405 it stays 1. The vertical
    /// scale is 1 in both cases, so the picture is narrowed and not shrunk.
    /// </summary>
    [Theory]
    [InlineData(405, 1f)]
    [InlineData(540, 400f / 533.3333f)]
    public void WidePortraitNarrowsTheVideo(int width, float expected)
    {
        using var app = AppHarness.Ready(width);
        Enter(app, Section.ecg_text);
        app.Frames();
        Assert.Equal(expected, app.Obj(VerSection + "/VideoPlayer").Rect.LocalScale.X, 3);
        Assert.Equal(1f, app.Obj(VerSection + "/VideoPlayer").Rect.LocalScale.Y);
    }
}
