/*
 * Exercises the landscape layout from start to player: choosing an ECG from the title or picture
 * list, the caption and information panel, section changes, the infarction clip, and the play
 * button and progress knob. Each test starts its own app, enters a section, acts by taps or
 * through VideoController_hor, and then reads the scene objects by path. The expected titles,
 * texts and clips come from the running app's data, so they follow its current language. A step
 * often needs a frame or more before its effect can be read, which is why Frames and Advance stand
 * between acting and asserting.
 */
using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;
using static EcgTrainer.Tests.Ecg.EcgDriver;

namespace EcgTrainer.Tests.Ecg;

public class LandscapeEcgTests
{
    [Fact]
    public void VideoAreaIsHiddenUntilAnEcgIsChosen()
    {
        using var app = Start();
        Assert.False(app.Shown(VidGo));
        Enter(app, Section.ecg_text);
        Assert.False(app.Shown(VidGo));
        Assert.False(app.Shown(VideoArea + "/CaptionObj_hor"));
        // The case library shares this list, so its entries are filtered out before the 29 ECG
        // titles are counted.
        var titles = OwnEntries(app, TitleList);
        Assert.Equal(29, titles.Count);
        for (int i = 0; i < 29; i++) Assert.Equal(Ecg_Text_Data.instance.ecg_titles[i], EntryText(titles[i]));
        Assert.All(titles, t => Assert.Equal("entry_default", t.GetComponent<Image>()!.Picture!.Name));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void TappingTheSeventhTitlePlaysItOffersInfoNamesItClosesThePanelAndMovesTheSelection()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        // Another ECG is chosen and its panel opened first, so the tap on the seventh title has a
        // selection to move and a panel to close.
        TapEntry(app, TitleList, 2);
        app.Tap(InfoButtons + "/Button_Info_hor");
        Assert.True(app.Shown(InfoObjHor));
        // Emptied so that the clip name found in the log at the end comes from the second choice.
        app.LogSink.Clear();

        TapEntry(app, TitleList, 6);

        var player = HorPlayer(app);
        Assert.Same(VideoData.instance.videos[6], player.Clip);
        Assert.True(player.IsPlaying);
        Assert.Equal("VideoTexture_hor", player.TargetTexture!.Name);
        // The player draws into a texture and the view displays it, so both must hold the same
        // object for the picture to appear.
        Assert.Same(player.TargetTexture, app.Get<TextureView>(VidGo + "/VideoPlayer_hor").Texture);
        Assert.True(app.Shown(InfoButtons + "/Button_Info_hor"));
        // The information and answer buttons share one place; outside the quiz only the first is
        // offered.
        Assert.False(app.Obj(InfoButtons + "/Button_Answer_hor").ActiveSelf);
        Assert.True(app.Shown(VideoArea + "/CaptionObj_hor"));
        Assert.Equal(Ecg_Text_Data.instance.ecg_titles[6], app.Text("Caption_Text_hor"));
        Assert.False(app.Shown(InfoObjHor));
        Assert.True(app.Shown(VidGo + "/Controls_hor/PlayButton_hor/IconPause"));
        Assert.False(app.Shown(VidGo + "/Controls_hor/PlayButton_hor/IconPlay"));

        var seventh = Entry(app, TitleList, 6);
        var third = Entry(app, TitleList, 2);
        var menu = app.Get<TextMenu_hor>(TitleList);
        // Picture and text colour are compared as a pair, because a selection changes both and the
        // entry left has to get both defaults back.
        Assert.Equal(("entry_selected", menu.selectedColor), (seventh.GetComponent<Image>()!.Picture!.Name, seventh.FindChild("Text")!.GetComponent<TextLabel>()!.Color));
        Assert.Equal(("entry_default", menu.defaultColor), (third.GetComponent<Image>()!.Picture!.Name, third.FindChild("Text")!.GetComponent<TextLabel>()!.Color));
        Assert.Contains(VideoData.instance.videos[6].Name, app.Infos);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void InfoPanelShowsThePlayingEcgsTextAndClosesByItsButton()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        TapEntry(app, TitleList, 11);
        app.Tap(InfoButtons + "/Button_Info_hor");
        Assert.True(app.Shown(InfoObjHor + "/InfoMode"));
        // The panel serves the library and the quiz through two child objects, and only the
        // library's may be active here.
        Assert.False(app.Obj(InfoObjHor + "/AnswerMode").ActiveSelf);
        Assert.Equal(Ecg_Text_Data.instance.ecg_content[11], app.Text("InfoText_hor"));
        app.Tap(InfoObjHor + "/Button_Info_Close_hor");
        Assert.False(app.Shown(InfoObjHor));
    }

    [Fact]
    public void InfoPanelWithNoCatalogueClipAsksForAChoice()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        TapEntry(app, TitleList, 0);
        // The test pattern is no clip of the catalogue, so there is no text to find for it and the
        // panel must ask for a choice instead of keeping the text of ECG 0.
        VideoController_hor.instance.changeClip(TestPattern.Clip("stranger"));
        app.Tap(InfoButtons + "/Button_Info_hor");
        Assert.Equal(LocalizationManager.instance.GetLocalizedValue("ui_ecg_selection"), app.Text("InfoText_hor"));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void LanguageChangeRelabelsEveryTitleInPlaceAndKeepsSelectionAndVideo()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        TapEntry(app, TitleList, 4);
        // ToList copies the entries, so the comparison below is with the objects from before the
        // change and not with the live list.
        var before = app.Obj(TitleList).Children.ToList();
        // Thirty frames of play give the clip a position that a restart would lose; the last
        // assertion wants a later frame than this one.
        app.Frames(30);
        long frame = HorPlayer(app).Frame;

        LocalizationManager.instance.changeLanguage(Language.english);
        app.Frames();

        var after = app.Obj(TitleList).Children;
        // The same objects in the same order: the labels are changed in place, which is what lets
        // the selection survive.
        Assert.Equal(before, after);
        for (int i = 0; i < 29; i++) Assert.Equal(Ecg_Text_Data.instance.ecg_titles[i], EntryText(after[i]));
        // A fixed English title guards against the list and the data both staying in the earlier
        // language, which the loop above could not tell.
        Assert.Equal("Premature atrial complexes", EntryText(after[4]));
        Assert.Equal("entry_selected", after[4].GetComponent<Image>()!.Picture!.Name);
        Assert.Same(VideoData.instance.videos[4], HorPlayer(app).Clip);
        Assert.True(HorPlayer(app).IsPlaying);
        Assert.True(HorPlayer(app).Frame > frame);
    }

    [Fact]
    public void EqualTitlesAllPlayTheFirstOnesEcg()
    {
        // A folder with a unique name, so that runs side by side do not share or delete each
        // other's assets.
        var assets = Path.Combine(Path.GetTempPath(), "ecgtrainer-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "languages"));
        try
        {
            // Folders used unchanged are linked rather than copied, and one that does not exist is
            // skipped. The languages are written as real files, because they are altered here.
            foreach (var dir in new[] { "ecg", "ui", "fonts", "icons" })
                if (Directory.Exists(Path.Combine(Harness.AppHarness.RepoAssets, dir)))
                    Directory.CreateSymbolicLink(Path.Combine(assets, dir), Path.Combine(Harness.AppHarness.RepoAssets, dir));
            foreach (var file in Directory.GetFiles(Path.Combine(Harness.AppHarness.RepoAssets, "languages")))
            {
                var text = File.ReadAllText(file);
                var json = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
                // Entry 9 gets the title of entry 3, as the keys count from 1 and the lists from
                // 0. It is done in each language file, so the titles are equal whatever language
                // the app starts in.
                json["ecg_10_title"] = json["ecg_04_title"]!.GetValue<string>();
                File.WriteAllText(Path.Combine(assets, "languages", Path.GetFileName(file)), json.ToJsonString());
            }
            using var app = Harness.AppHarness.Ready(assetsFolder: assets);
            Enter(app, Section.ecg_text);
            TapEntry(app, TitleList, 9);
            // The tap was on entry 9, yet clip 3 plays: the ECG is found by its title, and the
            // first match wins.
            Assert.Same(VideoData.instance.videos[3], HorPlayer(app).Clip);
            Assert.Equal(Ecg_Text_Data.instance.ecg_titles[3], app.Text("Caption_Text_hor"));
            TapEntry(app, TitleList, 3);
            Assert.Same(VideoData.instance.videos[3], HorPlayer(app).Clip);
        }
        finally
        {
            // The app is disposed at the end of the try block, before this runs. A recursive
            // delete removes the symbolic links themselves and leaves the folders they point to.
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void PictureListKeepsAspectRatiosAndMarksTheTappedPicture()
    {
        using var app = Start();
        Enter(app, Section.ecg_image);
        var entries = app.Obj(PictureList).Children;
        Assert.Equal(29, entries.Count);
        for (int i = 0; i < 29; i++)
        {
            var img = entries[i].FindChild("ImageEcg")!.GetComponent<Image>()!;
            Assert.Same(EcgImageData.instance.ecgImages[i], img.Picture);
            Assert.True(img.PreserveAspect);
        }
        var shown = entries[0].FindChild("ImageEcg")!;
        var draw = shown.GetComponent<Image>()!.DrawRect(shown.Rect.ScreenRect);
        // The drawn rectangle must have the picture's own proportions, not those of its frame; the
        // ratios are compared to 2 decimals.
        Assert.Equal(EcgImageData.instance.ecgImages[0].AspectRatio, draw.Width / draw.Height, 2);

        TapEntry(app, PictureList, 2);
        TapEntry(app, PictureList, 11);
        Assert.Same(VideoData.instance.videos[11], HorPlayer(app).Clip);
        Assert.Equal(Ecg_Text_Data.instance.ecg_titles[11], app.Text("Caption_Text_hor"));
        Assert.True(app.Shown(InfoButtons + "/Button_Info_hor"));
        string Bg(int i) => entries[i].FindChild("ImageBg")!.GetComponent<Image>()!.Picture!.Name;
        Assert.Equal(("picture_selected", "picture_default"), (Bg(11), Bg(2)));

        // Tapping the picture already selected must leave it selected and playing, not switch it
        // off.
        TapEntry(app, PictureList, 11);
        Assert.Equal("picture_selected", Bg(11));
        Assert.True(HorPlayer(app).IsPlaying);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void TheEcgAndItsCaptionStayBetweenTitlesAndPicturesAndHideAtHome()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        TapEntry(app, TitleList, 1);
        app.Advance(2);
        long frame = HorPlayer(app).Frame;
        Enter(app, Section.ecg_image);
        Assert.True(app.Shown(VideoArea + "/CaptionObj_hor"));
        Assert.Equal(Ecg_Text_Data.instance.ecg_titles[1], app.Text("Caption_Text_hor"));
        // The switch is of the list beside it: the ECG plays on, its picture marked.
        Assert.True(app.Shown(VidGo));
        Assert.Same(VideoData.instance.videos[1], HorPlayer(app).Clip);
        Assert.True(HorPlayer(app).IsPlaying);
        // Entering the section runs two frames, so the clip may move on by as much as 3 but must
        // not start again.
        Assert.InRange(HorPlayer(app).Frame, frame, frame + 3);
        var menu = app.Get<ImgMenu_hor>(PictureList);
        // Compares two rows of 29 flags, true at index 1 only, so a second marked picture fails as
        // well as a missing mark.
        Assert.Equal(Enumerable.Range(0, 29).Select(i => i == 1), Enumerable.Range(0, 29).Select(i => Entry(app, PictureList, i).FindChild("ImageBg")!.GetComponent<Image>()!.Picture == menu.selectedSprite));
        TapEntry(app, PictureList, 6);
        Enter(app, Section.ecg_text);
        Assert.Same(VideoData.instance.videos[6], HorPlayer(app).Clip);
        Assert.Equal("entry_selected", Entry(app, TitleList, 6).GetComponent<Image>()!.Picture!.Name);
        Assert.Equal("entry_default", Entry(app, TitleList, 1).GetComponent<Image>()!.Picture!.Name);
        // Choosing the view shown again changes nothing either.
        Enter(app, Section.ecg_text);
        Assert.True(app.Shown(VidGo));
        Assert.Same(VideoData.instance.videos[6], HorPlayer(app).Clip);
        Enter(app, Section.home);
        Assert.False(app.Shown(VidGo));
        Assert.False(app.Shown(VideoArea + "/CaptionObj_hor"));
        // The quiz's question caption is not carried into the library.
        Enter(app, Section.training);
        Assert.True(app.Shown(VideoArea + "/CaptionObj_hor"));
        Enter(app, Section.ecg_text);
        // The library is entered here without an ECG being chosen, so there is nothing for a
        // caption to name.
        Assert.False(app.Shown(VideoArea + "/CaptionObj_hor"));
    }

    [Fact]
    public void TargetIsBoundOnlyWhenTheAreaGoesFromHiddenToShown()
    {
        using var app = Start();
        var c = VideoController_hor.instance;
        // Hidden area entering infarction: the infarction target.
        Enter(app, Section.infarction);
        Assert.Equal("VideoTexture_Infarction_hor", HorPlayer(app).TargetTexture!.Name);
        // Still shown in training: the binding stays.
        Enter(app, Section.training);
        // A new clip while the area is already shown must not bind the target again, so the
        // infarction texture stays in use.
        c.changeClip(3);
        Assert.Equal("VideoTexture_Infarction_hor", HorPlayer(app).TargetTexture!.Name);
        // Going from the quiz to the library hides the area, so the next changeClip shows it
        // afresh and binds the ECG texture.
        Enter(app, Section.ecg_text);
        c.changeClip(5);
        Assert.Equal("VideoTexture_hor", HorPlayer(app).TargetTexture!.Name);
        Assert.Same(VideoData.instance.videos[5], HorPlayer(app).Clip);
        // Shown from ecg_text, the infarction clip keeps the ECG target.
        Enter(app, Section.infarction);
        Assert.Equal("VideoTexture_hor", HorPlayer(app).TargetTexture!.Name);
        Assert.Equal(EcgLibrary.InfarctionName, HorPlayer(app).Clip!.Name);
    }

    [Fact]
    public void StageBadgeFollowsTheInfarctionClipInTheCurrentLanguageAndHidesForOtherClips()
    {
        using var app = Start();
        const string badge = VidGo + "/VideoPlayer_hor/StageLabel_hor/Badge";
        Enter(app, Section.infarction);
        app.Frames();
        Assert.True(app.Shown(badge));
        Assert.Equal(LocalizationManager.instance.GetLocalizedValue("ui_stage_0"), app.Text(badge + "/Text"));
        // 25 s into the clip: the third 10 s stage; a seek is followed like playback.
        HorPlayer(app).Frame = 25 * 30;
        app.Frames();
        Assert.Equal(LocalizationManager.instance.GetLocalizedValue("ui_stage_2h"), app.Text(badge + "/Text"));
        LocalizationManager.instance.changeLanguage(Language.french);
        // Frame 1350 is 45 s, the fifth 10 s stage. The language was changed just before, so the
        // label must be the French one.
        HorPlayer(app).Frame = 45 * 30;
        app.Frames();
        Assert.Equal("3 j", app.Text(badge + "/Text"));
        Enter(app, Section.ecg_text);
        VideoController_hor.instance.changeClip(2);
        app.Frames();
        Assert.False(app.Shown(badge));
    }

    [Fact]
    public void FailedLookupStillShowsTheAreaAndLeavesThePlayerEmpty()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        // Cleared so that the error list below holds only what the failed lookup and the play call
        // write.
        app.LogSink.Clear();
        VideoController_hor.instance.changeClip("Ecg01_normal_sinus_rhythm");
        Assert.True(app.Shown(VidGo));
        Assert.True(app.Shown("SliderRect_hor"));
        Assert.Null(HorPlayer(app).Clip);
        // Playing without a clip must add no error of its own: the list below has exactly the one
        // line from the lookup.
        VideoController_hor.instance.playVideo();
        Assert.Equal(["VideoData: The correct video was not found"], app.Errors);
        // Playing a clip logs its name, so a line starting with "ecg" would mean that one had been
        // started after all.
        Assert.DoesNotContain(app.Infos, l => l.StartsWith("ecg", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Section.home, false)]
    [InlineData(Section.ecg_text, true)]
    [InlineData(Section.ecg_image, true)]
    [InlineData(Section.language, false)]
    [InlineData(Section.about, false)]
    [InlineData(Section.agb, false)]
    [InlineData(Section.training, true)]
    public void SectionChangeHidesTheVideoAreaExceptInTrainingAndTheLibrary(Section section, bool kept)
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        TapEntry(app, TitleList, 0);
        Enter(app, section);
        // ActiveSelf reads the object's own flag, so the result does not depend on whether a
        // parent is hidden in that section.
        Assert.Equal(kept, app.Obj(VidGo).ActiveSelf);
        Assert.Equal(kept, app.Obj("SliderRect_hor").ActiveSelf);
    }

    [Fact]
    public void InfarctionHidesInfoShrinksTheVideoAndStartsItsClip()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        TapEntry(app, TitleList, 0);
        Assert.True(app.Shown(InfoButtons + "/Button_Info_hor"));
        Enter(app, Section.infarction);
        Assert.False(app.Obj(InfoButtons + "/Button_Info_hor").ActiveSelf);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1), app.Obj(VidGo).Rect.LocalScale);
        Assert.Equal(EcgLibrary.InfarctionName, HorPlayer(app).Clip!.Name);
        Assert.True(HorPlayer(app).IsPlaying);
        Assert.True(app.Shown(VidGo));
        Assert.True(app.Shown("Canvas_Horizontal/Content_hor/InfarctionSection/InfarctionText_hor"));
        Enter(app, Section.home);
        // The smaller scale belongs to the infarction section and has to be undone on leaving it,
        // even when no video is shown next.
        Assert.Equal(Vector3.One, app.Obj(VidGo).Rect.LocalScale);
    }

    [Theory]
    [InlineData(Section.ecg_text)]
    [InlineData(Section.training)]
    [InlineData(Section.language)]
    [InlineData(Section.about)]
    public void LeavingInfarctionByAnyTabGivesTheNextVideoItsFullSizeInLineWithItsCaption(Section next)
    {
        using var app = Start();
        TapTab(app, Section.infarction);
        // 0.9 × 672 is 604.8, compared to one decimal. It confirms that the shrinking took place
        // before the tests of its undoing below.
        Assert.Equal(0.9f * 672, app.Obj(VidGo).Rect.ScreenRect.Width, 1);

        TapTab(app, next);
        // The quiz shows a video by itself. After any other tab the library is opened, if it is
        // not already, and an ECG chosen, so that there is a video to measure.
        if (next != Section.training)
        {
            if (next != Section.ecg_text) TapTab(app, Section.ecg_text);
            TapEntry(app, TitleList, 4);
        }

        var video = app.Obj(VidGo).Rect;
        Assert.True(video.Owner.ActiveInHierarchy);
        Assert.Equal(Vector3.One, video.LocalScale);
        Assert.Equal(672, video.ScreenRect.Width, 1);
        // Equal left edges show that the video's place was restored along with its size.
        Assert.Equal(app.Obj(VideoArea + "/CaptionObj_hor").Rect.ScreenRect.X, video.ScreenRect.X, 1);
    }

    /// <summary>
    /// Goes through the tab itself, unlike Enter, which calls changeSection directly, and checks
    /// that the tap really changed the section.
    /// </summary>
    private static void TapTab(Harness.AppHarness app, Section section)
    {
        app.Tap("Canvas_Horizontal/Tabs_hor/Tab_" + section);
        app.Frames(2);
        Assert.Equal(section, AppManager.instance.currentSection);
    }

    [Theory]
    [InlineData(Section.training, Section.ecg_text)]
    [InlineData(Section.training, Section.ecg_image)]
    [InlineData(Section.ecg_text, Section.training)]
    [InlineData(Section.ecg_image, Section.training)]
    public void TheCaptionIconTellsTheLibraryFromTheQuiz(Section before, Section section)
    {
        using var app = Start();
        var caption = app.Get<CaptionController>(VideoArea + "/CaptionObj_hor");
        // The earlier section is visited first, so its icon is in place and has to be replaced. In
        // the library an entry is tapped, because the caption appears only with an ECG.
        foreach (var s in new[] { before, section })
        {
            Enter(app, s);
            if (s == Section.ecg_text) TapEntry(app, TitleList, 1);
            if (s == Section.ecg_image) TapEntry(app, PictureList, 1);
        }
        Assert.True(app.Shown(VideoArea + "/CaptionObj_hor"));
        // If both sprites were the same object, the next assertion would pass whatever the icon
        // did.
        Assert.NotSame(caption.videoSprite, caption.trainingSprite);
        Assert.Same(section == Section.training ? caption.trainingSprite : caption.videoSprite, caption.icon!.Picture);
    }

    [Fact]
    public void EverySectionChangeClosesTheInfoPanelAndATurnKeepsIt()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        TapEntry(app, TitleList, 0);
        app.Tap(InfoButtons + "/Button_Info_hor");
        // The section is the current one already, and entering it again must still close the
        // panel.
        Enter(app, Section.ecg_text);
        Assert.False(app.Shown(InfoObjHor));
        TapEntry(app, TitleList, 0);
        app.Tap(InfoButtons + "/Button_Info_hor");
        Assert.True(app.Shown(InfoObjHor));
        // Two turns come back to landscape, so the landscape path can be checked again.
        app.Turn().Turn();
        Assert.True(app.Shown(InfoObjHor + "/InfoMode"));
    }

    [Fact]
    public void PlayButtonPausesAndResumesAndANewClipShowsPauseAgain()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        TapEntry(app, TitleList, 0);
        const string play = VidGo + "/Controls_hor/PlayButton_hor";
        app.Tap(play);
        Assert.False(HorPlayer(app).IsPlaying);
        Assert.True(app.Shown(play + "/IconPlay"));
        Assert.False(app.Shown(play + "/IconPause"));
        // The first clip is left paused, so the button has to switch back to the pause icon by
        // itself when the second one starts.
        TapEntry(app, TitleList, 1);
        Assert.True(app.Shown(play + "/IconPause"));
        Assert.False(app.Shown(play + "/IconPlay"));
        Assert.True(app.Get<PlayButton>(play).isPlaying);
    }

    [Fact]
    public void KnobFollowsThePlayingClip()
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        TapEntry(app, TitleList, 0);
        var knob = app.Get<Video_Slider_Controller_hor>("SliderKnob_hor");
        HorPlayer(app).Frame = 150;
        app.Frames();
        var pos = knob.Rect.AnchoredPosition;
        // Frame 150 is the middle of the clip, so the knob is expected halfway between its two end
        // positions, give or take 1.
        Assert.InRange(pos.X, (knob.slider_startPos.X + knob.slider_endPos.X) / 2 - 1, (knob.slider_startPos.X + knob.slider_endPos.X) / 2 + 1);
        // The knob's range is the width of its track, compared to 2 decimals, so it neither stops
        // short nor runs past the end.
        Assert.Equal(app.Obj("SliderReach_hor").Rect.Width, knob.slider_endPos.X - knob.slider_startPos.X, 2);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void AfterAResizeTheKnobStillTravelsItsTrack(int width, int height)
    {
        using var app = Start();
        Enter(app, Section.ecg_text);
        TapEntry(app, TitleList, 0);
        // Paused, so that the clip does not move on from the frames set below while the app runs
        // on.
        app.Tap(VidGo + "/Controls_hor/PlayButton_hor");
        // Frames count from 0, so the last one is one less than FrameCount.
        long last = (long)HorPlayer(app).FrameCount - 1;
        HorPlayer(app).Frame = last;
        app.Frames();
        app.Resize(width, height);

        // Paused at the end, the knob's centre is at the track's right end, neither under the info button nor short of it.
        foreach (long frame in new[] { last, last / 2 })
        {
            HorPlayer(app).Frame = frame;
            app.Frames();
            var knob = app.Obj("SliderKnob_hor").Rect.ScreenRect;
            var track = app.Obj("SliderReach_hor").Rect.ScreenRect;
            // Width is multiplied first, in floating point, so the fraction is not cut to zero.
            // With 300 frames, the last frame, 299, lies at 299/300 of the track, and 299 / 2
            // gives frame 149, just short of the middle.
            float expected = track.X + track.Width * frame / HorPlayer(app).FrameCount;
            Assert.InRange(knob.X + knob.Width / 2, expected - 1, expected + 1);
        }
    }
}
