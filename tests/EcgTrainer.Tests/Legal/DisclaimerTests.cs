/*
 * Checks that the disclaimer covers the app until its button is tapped, that the acceptance is
 * kept in settings.json in the data folder, and that the card fits its window. Tests either start
 * the app on a fresh folder and tap the button, or write a settings file first and see how the
 * start reads it. Acceptance is checked twice over, by the panel on screen and by the number
 * stored on disk. A second harness on the same folder stands for the next run of the app.
 */
using EcgTrainer.Legal;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Services;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Legal;

public class DisclaimerTests
{
    private const string Panel = "Canvas_Overlay/Disclaimer";
    private const string Accept = "Canvas_Overlay/Disclaimer/Card/Button_Accept";

    private static string SettingsFile(string dataFolder) => Path.Combine(dataFolder, "settings.json");

    /// <summary>
    /// Opens a separate store on the file, so the number comes from disk and not from the memory of
    /// the running app.
    /// </summary>
    private static int Stored(string dataFolder) =>
        new JsonSettingsStore(SettingsFile(dataFolder), new Log(new MemoryLogSink())).GetInt(Button_AcceptDisclaimer.SettingsKey);

    /// <summary>
    /// The random name keeps tests that run side by side out of each other's settings. The caller
    /// deletes the folder.
    /// </summary>
    private static string NewDataFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ecgtrainer-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(405, 720)]
    public void FirstStartShowsTheDisclaimerOverTheWholeAppUntilAcceptedWhichStoresOne(int width, int height)
    {
        using var app = new AppHarness(width, height).Settle();
        Assert.True(app.Shown(Panel));
        Assert.StartsWith("<b>", app.Text("Canvas_Overlay/Disclaimer/Card/NoticeScroll/Notice"));
        // MissingText would mean that the button's key was not found in the language file.
        Assert.NotEqual(LocalizationManager.MissingText, app.Text(Accept + "/Label"));
        // The scrim takes every tap meant for the layout below, including the corners.
        foreach (var p in new[] { new System.Numerics.Vector2(5, 5), new(width - 5, height - 5), new(width / 2f, 30) })
            Assert.StartsWith("Canvas_Overlay/", HitTester.Hit(app.Scene, p)!.Path);

        app.Tap(Accept);
        Assert.False(app.Shown(Panel));
        // The acceptance is on disk as soon as the tap returns; the app need not be closed first.
        Assert.Equal(1, Stored(app.DataFolder));
        // Turning the device and changing sections never brings it back.
        app.Turn().Settle();
        EcgTrainer.Core.AppManager.instance.changeSection(EcgTrainer.Core.Section.about);
        app.Frames(3);
        Assert.False(app.Shown(Panel));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void TheDisclaimerShowsInWhicheverLayoutIsUpAndAcceptsAfterATurn()
    {
        using var app = new AppHarness(405, 720).Settle();
        Assert.True(app.Shown("Canvas_Vertical"));
        Assert.True(app.Shown(Panel));
        // The turn comes before the acceptance, so the panel must survive a change of layout and
        // its button must still work afterwards.
        app.Turn().Settle();
        Assert.True(app.Shown("Canvas_Horizontal"));
        Assert.True(app.Shown(Panel));
        app.Tap(Accept);
        Assert.False(app.Shown(Panel));
    }

    [Fact]
    public void ASecondRunOnTheSameDataFolderHidesItAsSoonAsTheComponentStarts()
    {
        using var first = new AppHarness().Settle();
        first.Tap(Accept);

        // No Settle here: the test needs the moment before the first frame, when the component
        // exists but has not started.
        using var second = new AppHarness(dataFolder: first.DataFolder);
        var component = second.Get<Button_AcceptDisclaimer>(Accept);
        Assert.False(component.IsStarted);
        // One frame is enough to start the component and hide the panel, so a user who has
        // accepted does not see it linger.
        second.Frames(1);
        Assert.True(component.IsStarted);
        Assert.False(second.Shown(Panel));
        Assert.Empty(second.Errors);
    }

    [Theory]
    [InlineData("{\"disclaimer_confirmed\": 2}", false)]
    [InlineData("{\"disclaimer_confirmed\": -1}", false)]
    [InlineData("{\"disclaimer_confirmed\": 0}", false)]
    [InlineData("{\"other\": 1}", false)]
    [InlineData("{\"disclaimer_confirmed\": 1}", true)]
    public void OnlyAStoredOneCountsAsAccepted(string settings, bool accepted)
    {
        var dir = NewDataFolder();
        try
        {
            // The file must be in place before the harness starts, as the stored value decides
            // whether the panel shows at start.
            File.WriteAllText(SettingsFile(dir), settings);
            using var app = new AppHarness(dataFolder: dir).Settle();
            // A stored 2, for example, is given with accepted false, so the panel must be up; the
            // tap below then replaces the 2 with 1.
            Assert.Equal(!accepted, app.Shown(Panel));
            if (!accepted)
            {
                app.Tap(Accept);
                Assert.False(app.Shown(Panel));
                Assert.Equal(1, Stored(dir));
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void ASettingsFileCutOffMidWriteReadsAsNotAcceptedAndTheNextAcceptanceRepairsIt()
    {
        var dir = NewDataFolder();
        try
        {
            // The closing brace is missing. The key and the 1 can still be read by eye, but the
            // text is not valid JSON, so it must not count as accepted.
            File.WriteAllText(SettingsFile(dir), "{\n  \"disclaimer_confirmed\": 1");
            // The block disposes the first app before the file is read and the next run starts.
            using (var app = new AppHarness(dataFolder: dir).Settle())
            {
                Assert.True(app.Shown(Panel));
                Assert.Contains(app.Errors, e => e.Contains(SettingsFile(dir), StringComparison.Ordinal));
                app.Tap(Accept);
            }
            // Parsing fails on a file that is still cut off, so getting past this line shows that
            // the acceptance wrote a whole one.
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(SettingsFile(dir)));
            Assert.Equal(1, doc.RootElement.GetProperty("disclaimer_confirmed").GetInt32());
            using var next = new AppHarness(dataFolder: dir).Settle();
            Assert.False(next.Shown(Panel));
            Assert.Empty(next.Errors);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(1280, 720, 640)]
    [InlineData(405, 720, 373)]
    [InlineData(720, 1280, 373)]
    public void TheCardIsAtMost640UnitsWideAndKeepsItsMarginsOnANarrowWindow(int width, int height, float expectedUnits)
    {
        using var app = new AppHarness(width, height).Settle();
        var card = app.Obj("Canvas_Overlay/Disclaimer/Card").Rect.ScreenRect;
        // One unit is a 720th of the window height. At 720 by 1280 a unit is about 1.78 pixels, so
        // the window is 405 units wide, and 16 off each side leaves 373. At 1280 by 720 the limit
        // of 640 applies.
        float unit = height / 720f;
        Assert.Equal(expectedUnits, card.Width / unit, 1);
        // The margin is 16 units; 15.9 leaves room for rounding.
        Assert.InRange(card.X, 15.9f * unit, width);
        Assert.InRange(card.Y, 15.9f * unit, height);
        Assert.True(card.X + card.Width <= width - 15.9f * unit && card.Y + card.Height <= height - 15.9f * unit);
        // The accept button stays inside the card.
        var button = app.Obj(Accept).Rect.ScreenRect;
        Assert.True(button.X >= card.X && button.X + button.Width <= card.X + card.Width && button.Y + button.Height <= card.Y + card.Height);
    }

    // A record that cannot be opened at a first start says so while the disclaimer is still up.
    [Theory]
    [InlineData(1366, 768)]
    [InlineData(1024, 768)]
    [InlineData(360, 800)]
    public void AMessageShownOverTheDisclaimerLeavesItsAcceptButtonInSight(int width, int height)
    {
        using var app = new AppHarness(width, height).Settle();
        app.Messages.Show("ui_shop_failed", "/tmp/a rather long path/to/a record.hea: line 2: bad sampling frequency 'abc'", 10);
        app.Frames(2);
        Assert.NotNull(app.Message());
        var message = app.Obj("Canvas_Overlay/Messages/MessageCard").Rect.ScreenRect;
        var button = app.Obj(Accept).Rect.ScreenRect;
        var overlap = message.Intersect(button);
        // An area under one square pixel counts as no overlap, which allows for rounding where the
        // two edges meet.
        Assert.True(overlap.Width * overlap.Height < 1, $"the message {message} lies over the accept button {button}");

        app.Tap(Accept).Frames(2);
        // With the disclaimer gone the message must move to the lower half: at a height of 768,
        // its top edge lies below 384.
        Assert.True(app.Obj("Canvas_Overlay/Messages/MessageCard").Rect.ScreenRect.Y > height / 2f, "the message goes back to the foot");
    }
}
