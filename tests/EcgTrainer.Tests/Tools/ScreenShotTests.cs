/*
 * Drives the camera's screenshot component through a running app: a test sets
 * takeScreenshotOnNextFrame, advances frames, then reads the numbered PNG files, the log and the
 * camera's state. App starts the harness with an emptied log, Shot gives the path a capture is
 * expected at, and AssertBackOnScreen checks that the capture has let go of the camera. A request
 * has to be set before the Frames call that is to serve it; LateRequest breaks that order on
 * purpose. Obstacles such as old files, folders and links are planted in the data folder before
 * the request, and those to /dev/full need a system that has that device.
 */
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;
using EcgTrainer.Tools;

namespace EcgTrainer.Tests.Tools;

public class ScreenShotTests
{
    private const string CameraPath = "Main Camera";

    /// <summary>
    /// The window is 1280 x 720, unlike the 1920 x 1080 of a capture, so a picture of the right
    /// size cannot have taken its size from the window. Passing another app's data folder lets a
    /// second run meet the files of the first.
    /// </summary>
    private static AppHarness App(bool screensFolder = true, string? dataFolder = null)
    {
        var app = new AppHarness(1280, 720, dataFolder).Settle();
        if (screensFolder) Directory.CreateDirectory(Path.Combine(app.DataFolder, "screens"));
        // Start-up lines would break the exact comparisons of Infos and the single-error checks.
        app.LogSink.Clear();
        return app;
    }

    private static string Shot(AppHarness app, int n) => Path.Combine(app.DataFolder, "screens", $"CameraScreenshot{n}.png");

    /// <summary>
    /// Holds after a failed capture as well as a saved one: the camera has no target, no graphics
    /// resource is still counted as live, and the request flag is down, so the next frame takes no
    /// second picture.
    /// </summary>
    private static void AssertBackOnScreen(AppHarness app)
    {
        Assert.Null(app.Get<Camera>(CameraPath).Target);
        Assert.Equal(0, app.Graphics.Live);
        Assert.False(app.Get<ScreenShot>(CameraPath).takeScreenshotOnNextFrame);
    }

    [Fact]
    public void OneRequestGivesOneFileAtTheSetSizeWhateverTheWindowAndTheScreenDrawsAgain()
    {
        using var app = App();
        var shot = app.Get<ScreenShot>(CameraPath);
        Assert.Equal((1920, 1080), (shot.width, shot.height));

        shot.takeScreenshotOnNextFrame = true;
        app.Frames(1);
        Assert.Equal((1920, 1080), PngHeader.ReadSize(Shot(app, 1)));
        Assert.Equal(["Saved Screenshot"], app.Infos);
        AssertBackOnScreen(app);
        // The captured frame went to the file, so the next one is drawn for the screen.
        Assert.True(app.Engine.RedrawPending);
        int drawn = app.Renderer.Frames;
        app.Frames(3);
        Assert.True(app.Renderer.Frames > drawn);
        // Four frames have run since the request, so a flag that stayed up would have left more
        // files than one.
        Assert.Single(Directory.GetFiles(Path.Combine(app.DataFolder, "screens")));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void RequestsInTwoSuccessiveFramesAreNumberedOneAndTwo()
    {
        using var app = App();
        var shot = app.Get<ScreenShot>(CameraPath);
        shot.takeScreenshotOnNextFrame = true;
        app.Frames(1);
        shot.takeScreenshotOnNextFrame = true;
        app.Frames(1);
        Assert.True(File.Exists(Shot(app, 1)));
        Assert.True(File.Exists(Shot(app, 2)));
        Assert.Equal(["Saved Screenshot", "Saved Screenshot"], app.Infos);
        AssertBackOnScreen(app);
    }

    [Fact]
    public void F12TakesAScreenshot()
    {
        using var app = App();
        app.Press(Key.F12);
        Assert.True(File.Exists(Shot(app, 1)));
        AssertBackOnScreen(app);
    }

    [Fact]
    public void AnIdleAppStillDrawsTheFrameThatACaptureAsksFor()
    {
        using var app = App();
        // Waits at most 120 frames for the start-up redraws to end; the check below then proves
        // the app idle, since otherwise a frame drawn anyway would hide a request that asks for
        // none.
        for (int i = 0; i < 120 && app.Engine.RedrawPending; i++) app.Frames(1);
        int drawn = app.Renderer.Frames;
        app.Frames(5);
        Assert.True(app.Renderer.Frames == drawn, $"the app is not idle: it drew {app.Renderer.Frames - drawn} of 5 frames");

        app.Get<ScreenShot>(CameraPath).takeScreenshotOnNextFrame = true;
        app.Frames(1);
        Assert.True(File.Exists(Shot(app, 1)), "an idle app drew no capture");
    }

    [Fact]
    public void ANewRunStartsAgainAtOneAndReplacesTheOldFile()
    {
        using var first = App();
        File.WriteAllText(Shot(first, 1), "not a picture");
        File.WriteAllText(Shot(first, 2), "left alone");
        // The first app stays open, so its folder and the two planted files are still there when
        // the second starts its own count at 1.
        using var second = App(dataFolder: first.DataFolder);
        second.Get<ScreenShot>(CameraPath).takeScreenshotOnNextFrame = true;
        second.Frames(1);
        Assert.Equal((1920, 1080), PngHeader.ReadSize(Shot(second, 1)));
        Assert.Equal("left alone", File.ReadAllText(Shot(second, 2)));
    }

    [Fact]
    public void AMissingScreensFolderGivesOneErrorNamingThePathAndStillReleasesTheTarget()
    {
        using var app = App(screensFolder: false);
        var shot = app.Get<ScreenShot>(CameraPath);
        shot.takeScreenshotOnNextFrame = true;
        // Three frames for one request: a capture retried after its failure would log a second
        // error and fail Assert.Single.
        app.Frames(3);
        var error = Assert.Single(app.Errors);
        Assert.Contains(app.DataFolder + "/screens/CameraScreenshot1.png", error);
        Assert.DoesNotContain("Saved Screenshot", app.Infos);
        // The window says so too: the key press gives no other sign that nothing was saved.
        Assert.Equal(ScreenShot.FailedKey, app.Messages.Shown);
        Assert.EndsWith(" " + app.DataFolder + "/screens", app.Message());
        AssertBackOnScreen(app);

        // Once the folder exists the next request works, still as the first file of the run.
        Directory.CreateDirectory(Path.Combine(app.DataFolder, "screens"));
        shot.takeScreenshotOnNextFrame = true;
        app.Frames(1);
        Assert.True(File.Exists(Shot(app, 1)));
        AssertBackOnScreen(app);
    }

    [Fact]
    public void ANameTakenByAFolderIsSkippedAndTheFileIsNeverWrittenInPlace()
    {
        using var app = App();
        var shot = app.Get<ScreenShot>(CameraPath);
        Directory.CreateDirectory(Shot(app, 1));
        // A name whose file takes no bytes, as on a full disk: written in place it would be left empty.
        File.CreateSymbolicLink(Shot(app, 2), "/dev/full");
        // Number 1 is a folder, so this request lands on 2 and the following one on 3. File 2 ends
        // as a regular file with no link target, which shows that the link was replaced and not
        // written through.
        shot.takeScreenshotOnNextFrame = true;
        app.Frames(1);
        shot.takeScreenshotOnNextFrame = true;
        app.Frames(1);
        Assert.Equal((1920, 1080), PngHeader.ReadSize(Shot(app, 2)));
        Assert.Null(new FileInfo(Shot(app, 2)).LinkTarget);
        Assert.Equal((1920, 1080), PngHeader.ReadSize(Shot(app, 3)));
        Assert.Empty(app.Errors);

        // A write that fails is one error line and leaves neither the picture nor its temporary file.
        File.CreateSymbolicLink(Shot(app, 4) + ".tmp", "/dev/full");
        // The next number is 4, and its bytes go first to the .tmp name, here a link to a device
        // that refuses every write as if the disk were full.
        shot.takeScreenshotOnNextFrame = true;
        app.Frames(1);
        Assert.Contains(Shot(app, 4), Assert.Single(app.Errors));
        Assert.False(File.Exists(Shot(app, 4)));
        Assert.False(File.Exists(Shot(app, 4) + ".tmp"));
        AssertBackOnScreen(app);
    }

    /// <summary>Sets the request after the screenshot's frame tick of the same frame (it starts later, so it updates later).</summary>
    private sealed class LateRequest : Component
    {
        public ScreenShot? shot;
        public bool fire;

        protected override void OnUpdate(float deltaTime)
        {
            // Fires once per arming; without the reset it would ask for a picture in every frame.
            if (!fire || shot is null) return;
            fire = false;
            shot.takeScreenshotOnNextFrame = true;
            // Setting the flag this late does not itself get a frame drawn in an idle app, so the
            // redraw is asked for here.
            Engine.RequestRedraw();
        }
    }

    [Fact]
    public void ARequestMadeAfterTheFrameTickWaitsForTheNextFrame()
    {
        using var app = App();
        var shot = app.Get<ScreenShot>(CameraPath);
        var late = new LateRequest { shot = shot };
        app.Obj(CameraPath).AddComponent(late);
        // Lets the added component start before it is armed, so that its update runs in the very
        // next frame.
        app.Frames(1);
        late.fire = true;
        app.Frames(1);
        // The frame was drawn to the screen, not into a capture target: nothing to save yet.
        Assert.False(File.Exists(Shot(app, 1)));
        // The request is kept, not dropped: the flag stays up until the tick of the following
        // frame takes it.
        Assert.True(shot.takeScreenshotOnNextFrame);
        Assert.Null(app.Get<Camera>(CameraPath).Target);
        app.Frames(1);
        Assert.Equal((1920, 1080), PngHeader.ReadSize(Shot(app, 1)));
        AssertBackOnScreen(app);
        Assert.Empty(app.Errors);
    }
}
