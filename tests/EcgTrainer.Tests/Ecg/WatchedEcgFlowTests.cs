/*
 * Follows one ECG through the portrait and landscape layouts and checks that clip, playback and
 * caption agree. The helpers ask the scene which canvas shows at each call, so the same steps work
 * in both layouts and go on working after a turn. Tab, Mode and Pick navigate as a user would, and
 * AssertPlaysNamed compares the visible player with the clip and title at one index.
 */
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Media;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Ecg.EcgDriver;

namespace EcgTrainer.Tests.Ecg;

/// <summary>
/// One ECG is watched in both layouts: the caption names the ECG that plays however it came to play (a picture, a
/// title, the ECG tab's restart, a turn), and the layout shown after a turn plays what the other one played.
/// </summary>
public class WatchedEcgFlowTests
{
    private const string VerCaption = VerSection + "/Caption_Video/Text";
    private const string HorCaption = "Caption_Text_hor";

    /// <summary>
    /// Read from the scene and not from the test's parameter, which only tells how the app started.
    /// </summary>
    private static bool Portrait(AppHarness app) => app.Shown("Canvas_Vertical");

    private static VideoPlayer Shown(AppHarness app) => Portrait(app) ? VerPlayer(app) : HorPlayer(app);

    private static string Caption(AppHarness app) => app.Text(Portrait(app) ? VerCaption : HorCaption);

    /// <summary>
    /// The section's enum name completes the object's name, as in Tab_ecg_text, so renaming either
    /// one breaks the tap.
    /// </summary>
    private static void Tab(AppHarness app, Section section) =>
        app.Tap((Portrait(app) ? "Canvas_Vertical/TabBar_ver/Tab_" : "Canvas_Horizontal/Tabs_hor/Tab_") + section);

    /// <summary>
    /// In portrait the mode buttons sit in the side menu. It is opened only if hidden and is not
    /// closed here, so the caller has to see to that.
    /// </summary>
    private static void Mode(AppHarness app, Section section)
    {
        if (Portrait(app))
        {
            if (!app.Shown("menu_right")) app.Tap("MenuButton_ver");
            app.Tap(section == Section.ecg_text ? "Mode_Text_menu" : "Mode_Img_menu");
        }
        else app.Tap(section == Section.ecg_text ? "Mode_Text_hor" : "Mode_Img_hor");
    }

    /// <summary>
    /// Closes the portrait menu if the choice left it open, so that later taps are not blocked by
    /// it.
    /// </summary>
    private static void Pick(AppHarness app, Section section, int ecg)
    {
        if (Portrait(app))
        {
            if (!app.Shown("menu_right")) app.Tap("MenuButton_ver");
            TapEntry(app, section == Section.ecg_text ? "MenuRight_Content_Text" : "MenuRight_Content_Img", ecg);
            if (app.Shown("menu_right")) app.Tap("MenuRight_Close");
        }
        else TapEntry(app, section == Section.ecg_text ? TitleList : PictureList, ecg);
    }

    /// <summary>The ECG the layout shown plays, named in its caption.</summary>
    private static void AssertPlaysNamed(AppHarness app, int ecg)
    {
        // Clips and titles are parallel lists: the same index must give both the playing clip and
        // its caption.
        Assert.Same(VideoData.instance.videos[ecg], Shown(app).Clip);
        Assert.True(Shown(app).IsPlaying);
        Assert.Equal(Ecg_Text_Data.instance.ecg_titles[ecg], Caption(app));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APictureChosenThenTheTitlesShownKeepsTheCaptionOfThePicturesEcg(bool portrait)
    {
        using var app = Start(portrait);
        Tab(app, Section.ecg_text);
        Mode(app, Section.ecg_image);
        // Sinus arrhythmia.
        Pick(app, Section.ecg_image, 3);
        Mode(app, Section.ecg_text);
        // Mode may leave the portrait menu open; it is closed before the caption is checked.
        if (app.Shown("menu_right")) app.Tap("MenuRight_Close");
        app.Frames();

        AssertPlaysNamed(app, 3);
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheEcgTabsRestartIsNamedAsItPlaysAndATurnShowsIt(bool portrait)
    {
        using var app = Start(portrait);
        Tab(app, Section.ecg_text);
        // AV nodal re-entrant tachycardia.
        Pick(app, Section.ecg_text, 7);
        AssertPlaysNamed(app, 7);
        // Leaving for home and coming back is what triggers the restart; ECG 7 must not stay
        // named.
        Tab(app, Section.home);
        Tab(app, Section.ecg_text);
        app.Frames();

        // Portrait plays the first ECG again; the landscape area waits for a choice and names nothing.
        if (portrait) AssertPlaysNamed(app, 0);
        else Assert.False(app.Shown(VidGo));
        // Started in landscape, this turn brings up portrait, which plays the first ECG; the
        // second turn must then carry it to the landscape area that was empty before.
        app.Turn().Advance(0.2);
        AssertPlaysNamed(app, 0);
        app.Turn().Advance(0.2);
        AssertPlaysNamed(app, 0);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// No ECG is picked, so the layout first seen after the turn has to show the first one, index
    /// 0, in either direction.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALayoutNeverShownBeforeATurnPlaysTheEcgWatched(bool portrait)
    {
        using var app = Start(portrait);
        Tab(app, Section.ecg_text);
        app.Turn().Advance(0.2);

        AssertPlaysNamed(app, 0);
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithNoEcgChosenTheMeasurementsCardSaysNothingIsBeingMeasured(bool portrait)
    {
        using var app = Start(portrait);
        // Enters through the home screen's picture tile, which opens the section without choosing
        // an ECG.
        app.Tap(portrait ? "Canvas_Vertical/Content_ver/HomeSection/Tiles/Tile_ecg_image" : "Canvas_Horizontal/Content_hor/HomeSection/Tiles/Tile_ecg_image");
        if (app.Shown("menu_right")) app.Tap("MenuRight_Close");
        app.Advance(1);

        // The precondition of the check below: the visible player has no clip, so there is nothing
        // to measure.
        Assert.Null(Shown(app).Clip);
        string figures = (portrait ? VerSection + "/Measurements_ver" : VidGo + "/Measurements_hor") + "/MeasurementCard/MeasuredScroll/Measured/Figures";
        // Landscape shows no card until an ECG is chosen.
        if (app.Shown(figures)) Assert.Equal("", app.Text(figures));
        else Assert.False(portrait);
        Assert.Empty(app.Errors);
    }
}
