using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;
using Color = Microsoft.Xna.Framework.Color;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace EcgTrainer.Desktop;

/// <summary>
/// Copies of render targets for the views that show them smaller than they are drawn, filtered to the pixel size
/// shown. A target drawn straight is sampled bilinearly: shrunk, the thin lines of the paper grid would beat, and
/// below half size flicker in and out. A copy is remade only when its target's content or the size shown changes,
/// and is the size shown, far less work than the mip levels a mipmapped target makes at every frame drawn into it.
/// </summary>
internal sealed class ShrunkTargets(GraphicsDevice device) : IDisposable
{
    /// <summary>Up to this many texels per pixel a target is drawn straight.</summary>
    public const float StraightUpTo = 1.25f;

    // Bilinear taps (each a tent two texels wide) at most a texel apart each way add up to an even box over each
    // pixel. They sit as rooks on a chessboard, one per row and column, so k taps give k offsets each way (k x k
    // taps would cost k times more for no gain on the grid's lines, which run along the axes).
    private const int MaxTaps = 6;
    private static readonly int[][] Rooks = [[0], [0, 1], [0, 2, 1], [1, 3, 0, 2], [0, 2, 4, 1, 3], [2, 5, 1, 4, 0, 3]];
    // A copy no view drew for this many passes is let go (a player of the other layout).
    private const int KeepPasses = 120;

    private readonly BlendState sum = new()
    {
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.One,
    };

    private sealed class Copy
    {
        public RenderTarget2D? Gpu;
        public RenderTarget? Source;
        public int Version;
        public long Pass;
    }

    private readonly Dictionary<TextureView, Copy> copies = [];
    private readonly BasicEffect effect = new(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[6 * MaxTaps];
    private long pass;

    /// <summary>Starts a pass over the views of one frame.</summary>
    public void BeginPass() => pass++;

    /// <summary>Lets go of the copies no view asked for lately.</summary>
    public void EndPass()
    {
        foreach (var (view, copy) in copies)
            if (pass - copy.Pass > KeepPasses)
            {
                copy.Gpu?.Dispose();
                copies.Remove(view);
            }
    }

    /// <summary>
    /// Brings the copy of <paramref name="source"/> for <paramref name="view"/> up to date at w x h pixels. Sets
    /// render targets: call it before the frame's own target is set.
    /// </summary>
    public void Prepare(TextureView view, RenderTarget source, RenderTarget2D gpuSource, int w, int h)
    {
        if (!copies.TryGetValue(view, out var copy)) copies[view] = copy = new Copy();
        copy.Pass = pass;
        if (copy.Gpu is { IsDisposed: false } g && g.Width == w && g.Height == h && copy.Source == source && copy.Version == source.Version) return;
        if (copy.Gpu is null || copy.Gpu.IsDisposed || copy.Gpu.Width != w || copy.Gpu.Height != h)
        {
            copy.Gpu?.Dispose();
            copy.Gpu = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        copy.Source = source;
        copy.Version = source.Version;
        Filter(gpuSource, copy.Gpu);
    }

    /// <summary>The view's copy if it is current for <paramref name="source"/> at w x h, else null.</summary>
    public RenderTarget2D? Current(TextureView view, RenderTarget source, int w, int h) =>
        copies.TryGetValue(view, out var copy) && copy.Pass == pass && copy.Source == source && copy.Version == source.Version &&
        copy.Gpu is { IsDisposed: false } g && g.Width == w && g.Height == h ? g : null;

    // Bilinear taps spread over each pixel's footprint, summed with weights that add up to exactly one.
    private void Filter(RenderTarget2D source, RenderTarget2D copy)
    {
        int w = copy.Width, h = copy.Height;
        float mx = (float)source.Width / w, my = (float)source.Height / h;
        int taps = Math.Clamp((int)MathF.Ceiling(Math.Max(mx, my)), 1, MaxTaps);
        int share = 255 / taps, extra = 255 % taps, n = 0;
        var rows = Rooks[taps - 1];
        for (int i = 0; i < taps; i++)
        {
            int j = rows[i];
            byte weight = (byte)(share + (i < extra ? 1 : 0));
            var color = new Color(weight, weight, weight, weight);
            // The tap's offset from the pixel's centre, in texture coordinates.
            float du = mx * ((i + 0.5f) / taps - 0.5f) / source.Width, dv = my * ((j + 0.5f) / taps - 0.5f) / source.Height;
            vertices[n++] = new(new Vector3(0, 0, 0), color, new Vector2(du, dv));
            vertices[n++] = new(new Vector3(w, 0, 0), color, new Vector2(1 + du, dv));
            vertices[n++] = new(new Vector3(0, h, 0), color, new Vector2(du, 1 + dv));
            vertices[n++] = new(new Vector3(w, 0, 0), color, new Vector2(1 + du, dv));
            vertices[n++] = new(new Vector3(w, h, 0), color, new Vector2(1 + du, 1 + dv));
            vertices[n++] = new(new Vector3(0, h, 0), color, new Vector2(du, 1 + dv));
        }
        device.SetRenderTarget(copy);
        device.Viewport = new Viewport(0, 0, w, h);
        device.Clear(Color.Transparent);
        device.BlendState = sum;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        effect.Texture = source;
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, w, h, 0, 0, 1);
        effect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, n / 3);
        device.SetRenderTarget(null);
    }

    /// <summary>Lets go of every copy (the views of another scene).</summary>
    public void Clear()
    {
        foreach (var copy in copies.Values) copy.Gpu?.Dispose();
        copies.Clear();
    }

    public void Dispose()
    {
        Clear();
        effect.Dispose();
        sum.Dispose();
    }
}
