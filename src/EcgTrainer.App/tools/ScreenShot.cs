using System.Globalization;
using EcgTrainer.Core;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Tools;

/// <summary>
/// Captures one frame of the camera on its object into a numbered PNG file under the data folder's
/// "screens" folder, at <see cref="width"/> x <see cref="height"/> whatever the window's size (a window of another
/// shape is drawn whole at one scale, centred on the background). A request is
/// <see cref="takeScreenshotOnNextFrame"/> (F12 sets it): the frame tick points the camera at a temporary
/// target, and after that frame has rendered the pixels are read back, encoded, written, and the camera
/// draws to the screen again.
/// </summary>
public sealed class ScreenShot : Component
{
    public const string FailedKey = "ui_screenshot_failed";
    // Long enough to read the folder's name.
    private const float MessageSeconds = 8;

    private Camera? myCamera;

    [SetInScene] public int width;
    [SetInScene] public int height;
    [SetInScene] public PixelFormat format = PixelFormat.RGB24;
    [SetInScene] public AppModel model = null!;

    private int imageCounter = 1;

    public bool takeScreenshotOnNextFrame;

    // The target this component's frame tick handed to the camera, until the post-render step takes it.
    private RenderTarget? capturing;

    protected override void OnCreate()
    {
        myCamera = GetComponent<Camera>();
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (Engine.Input.WasPressed(Key.F12)) takeScreenshotOnNextFrame = true;
        if (takeScreenshotOnNextFrame) TakeScreenshot(width, height);
    }

    private void TakeScreenshot(int width, int height)
    {
        takeScreenshotOnNextFrame = false;
        if (myCamera is null)
        {
            Log.Error($"ScreenShot: no camera on {Owner.Path}");
            return;
        }
        if (width <= 0 || height <= 0)
        {
            Log.Error($"ScreenShot: a capture of {width} x {height} pixels is empty");
            return;
        }
        // A request seen again before its frame was drawn (the camera was hidden) keeps its target.
        if (capturing is null)
        {
            capturing = Services.Graphics.GetTemporary(width, height, 16);
            myCamera.Target = capturing;
        }
        takeScreenshotOnNextFrame = true;
        // An idle app draws no frame; the capture needs this one drawn.
        Engine.RequestRedraw();
    }

    private string PathOf(int number) => Services.DataFolder + "/screens/CameraScreenshot" + number.ToString(CultureInfo.InvariantCulture) + ".png";

    protected override void OnPostRender()
    {
        if (!takeScreenshotOnNextFrame || myCamera is null) return;
        var target = myCamera.Target;
        // Set after this frame's tick: nothing was drawn into a target of ours, so the next tick takes it.
        if (capturing is null || target != capturing) return;
        takeScreenshotOnNextFrame = false;
        capturing = null;
        // A folder that holds a number's name would fail every capture of the run on it: take the next number.
        while (Directory.Exists(PathOf(imageCounter)) && imageCounter < int.MaxValue) imageCounter++;
        var path = PathOf(imageCounter);
        try
        {
            int w = target.Width, h = target.Height;
            var pixels = Services.Graphics.ReadPixels(target);
            if (format == PixelFormat.RGB24)
                for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            var png = Services.Graphics.EncodePng(w, h, pixels);
            // A failed write (a full disk) must not leave a torn or empty picture under the name.
            AtomicFile.Write(path, png, durable: false);
            imageCounter++;
            Log.Info("Saved Screenshot");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot {path} cannot be written: {e.Message}");
            // The key gives no other sign that nothing was saved.
            model.Messages?.Show(FailedKey, Services.DataFolder + "/screens", MessageSeconds);
        }
        finally
        {
            Services.Graphics.Release(target);
            myCamera.Target = null;
            // The captured frame never reached the screen; draw the next one there.
            Engine.RequestRedraw();
        }
    }
}
