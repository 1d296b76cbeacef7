using EcgTrainer.Platform.Media;
using EcgTrainer.Signals.Trace;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace EcgTrainer.Desktop;

/// <summary>Draws frame k of a clip into a render target: an ECG sweep for a trace layout, colour bars otherwise.</summary>
internal sealed class ClipRenderer(GraphicsDevice device, SpriteBatch batch, ShapeTextures shapes, DesktopFonts fonts) : IDisposable
{
    private static readonly Color[] Bars =
    [
        Color.White, new(255, 255, 0), new(0, 255, 255), new(0, 255, 0), new(255, 0, 255), new(255, 0, 0), new(0, 0, 255),
    ];

    private TraceRenderer? traces;
    private Platform.UI.Palette palette = Platform.UI.Palette.Identity;

    /// <summary>The theme the paper, grid and trace are drawn in.</summary>
    public Platform.UI.Palette Palette
    {
        get => palette;
        set
        {
            palette = value;
            if (traces is not null) traces.Palette = value;
        }
    }

    private TraceRenderer Traces => traces ??= new TraceRenderer(device, batch, shapes, fonts) { Palette = palette };

    /// <summary>
    /// Draws a 12-lead sweep's paper once into a scratch target of that size, so the driver's first-use work (a
    /// target of that size, the trace effect) and the paper grid are not made at the first ECG.
    /// </summary>
    public void WarmUp(int width, int height)
    {
        using var target = new RenderTarget2D(device, Math.Max(1, width), Math.Max(1, height), false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        var (w, h) = TraceLayout.PaperSizeMm(4);
        Traces.WarmUp(w, h, target);
        device.SetRenderTarget(null);
    }

    /// <summary>
    /// Draws the frame; while the clip's record is still being read on a worker it draws nothing and gives false
    /// (<paramref name="ready"/> then runs on that worker once it is read). <paramref name="changed"/> is the part of
    /// the target drawn again: a sweep that only moved on is drawn only where it changed.
    /// </summary>
    public bool Draw(VideoClip clip, long frame, RenderTarget2D target, Action? ready, object? view, out Rectangle changed)
    {
        changed = Rectangle.Empty;
        if (!clip.TryGetContent(out var content, ready)) return false;
        device.SetRenderTarget(target);
        device.Viewport = new Viewport(0, 0, target.Width, target.Height);
        if (content is TraceLayout layout)
            changed = Traces.Draw(layout, clip.FrameRate > 0 ? frame / clip.FrameRate : 0, target, view as TraceView);
        else
        {
            traces?.Forget(target);
            DrawTestPattern(frame, clip.FrameCount, target.Width, target.Height);
            changed = new Rectangle(0, 0, target.Width, target.Height);
        }
        device.SetRenderTarget(null);
        return true;
    }

    /// <summary>The next frame of every target is drawn whole.</summary>
    public void ForgetAll() => traces?.ForgetAll();

    /// <summary>Seven bars and a black marker that crosses the picture once per clip.</summary>
    private void DrawTestPattern(long frame, ulong frameCount, int w, int h)
    {
        device.Clear(Color.Black);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = 0; i < Bars.Length; i++)
        {
            int x0 = i * w / Bars.Length, x1 = (i + 1) * w / Bars.Length;
            batch.Draw(shapes.Pixel, new Rectangle(x0, 0, x1 - x0, h * 3 / 4), Bars[i]);
        }
        int markerW = Math.Max(2, w / 100);
        int x = frameCount == 0 ? 0 : (int)(frame * (w - markerW) / (double)Math.Max(1, frameCount - 1));
        batch.Draw(shapes.Pixel, new Rectangle(x, 0, markerW, h), Color.Black);
        batch.End();
    }

    public void Dispose() => traces?.Dispose();
}
