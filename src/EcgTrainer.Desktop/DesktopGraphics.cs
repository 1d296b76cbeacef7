using EcgTrainer.Platform.Media;
using Microsoft.Xna.Framework.Graphics;

namespace EcgTrainer.Desktop;

/// <summary>
/// Render targets on the GPU, read back as RGBA rows top first, and PNG encoding. Made before the GPU is up (the
/// host builds the app meanwhile), it gets its device when the GPU is ready; until then only PNG encoding works.
/// </summary>
public sealed class DesktopGraphics(GraphicsDevice? device = null) : IGraphics
{
    private GraphicsDevice? device = device;

    public GraphicsDevice Device
    {
        get => device ?? throw new InvalidOperationException("the GPU is not up yet");
        internal set => device = value;
    }

    /// <summary>Temporary targets handed out and not yet released.</summary>
    public int Live { get; private set; }

    public RenderTarget GetTemporary(int width, int height, int depthBits)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a render target of {width} x {height} is empty");
        var target = new RenderTarget("temporary", width, height, depthBits);
        GpuTarget(target);
        Live++;
        return target;
    }

    public void Release(RenderTarget target)
    {
        if (target.IsReleased) return;
        target.IsReleased = true;
        target.BackendTarget?.Dispose();
        target.BackendTarget = null;
        if (target.Name == "temporary") Live--;
    }

    public byte[] ReadPixels(RenderTarget target)
    {
        var pixels = new byte[target.Width * target.Height * 4];
        if (target.BackendTarget is RenderTarget2D gpu && !gpu.IsDisposed) gpu.GetData(pixels);
        return pixels;
    }

    public byte[] EncodePng(int width, int height, byte[] rgba) => PngEncoder.Encode(width, height, rgba);

    /// <summary>The GPU target of a platform target, created on first use (16-bit depth when asked for).</summary>
    public RenderTarget2D GpuTarget(RenderTarget target)
    {
        if (target.BackendTarget is RenderTarget2D existing && !existing.IsDisposed) return existing;
        if (target.IsReleased) throw new InvalidOperationException($"{target} was released");
        var depth = target.DepthBits switch { 0 => DepthFormat.None, <= 16 => DepthFormat.Depth16, _ => DepthFormat.Depth24Stencil8 };
        // No mip levels: the driver would make them again at every frame drawn into it. A view that shows a target
        // smaller draws a filtered copy of it instead.
        var gpu = new RenderTarget2D(Device, Math.Max(1, target.Width), Math.Max(1, target.Height), false, SurfaceFormat.Color, depth, 0, RenderTargetUsage.PreserveContents);
        target.BackendTarget = gpu;
        return gpu;
    }
}
