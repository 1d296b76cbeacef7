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
        public long Draws = -1, Pass;
    }

    private readonly Dictionary<TextureView, Copy> copies = [];
    private readonly BasicEffect effect = new(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[6 * MaxTaps];
    private readonly VertexPositionColorTexture[] blank = new VertexPositionColorTexture[6];
    private readonly RasterizerState scissored = new() { ScissorTestEnable = true, CullMode = CullMode.None };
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
    /// Brings the copy of <paramref name="source"/> for <paramref name="view"/> up to date at w x h pixels and gives the
    /// part of the copy made again. <paramref name="draws"/> counts the renderer's drawings into a player's target
    /// (-1 for another target: then its version tells) and <paramref name="last"/> is the part the last one drew.
    /// Sets render targets: call it before the frame's own target is set.
    /// </summary>
    public Rectangle Prepare(TextureView view, RenderTarget source, RenderTarget2D gpuSource, int w, int h, long draws, Rectangle last)
    {
        if (!copies.TryGetValue(view, out var copy)) copies[view] = copy = new Copy();
        copy.Pass = pass;
        bool sameCopy = copy.Gpu is { IsDisposed: false } g && g.Width == w && g.Height == h && copy.Source == source && (draws >= 0) == (copy.Draws >= 0);
        if (sameCopy && (draws >= 0 ? copy.Draws == draws : copy.Version == source.Version)) return Rectangle.Empty;
        // Only the one drawing since the copy was made can be told apart from the rest.
        Rectangle? region = sameCopy && draws >= 0 && copy.Draws == draws - 1 ? CopyRegion(last, gpuSource, w, h) : null;
        if (copy.Gpu is null || copy.Gpu.IsDisposed || copy.Gpu.Width != w || copy.Gpu.Height != h)
        {
            copy.Gpu?.Dispose();
            copy.Gpu = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        copy.Source = source;
        copy.Version = source.Version;
        copy.Draws = draws;
        if (region is { IsEmpty: true }) return Rectangle.Empty;
        Filter(gpuSource, copy.Gpu, region);
        return region ?? new Rectangle(0, 0, w, h);
    }

    // The copy's pixels whose taps reach into the source's changed part: a pixel's footprint and a texel of each tap's
    // bilinear reach either side.
    private static Rectangle CopyRegion(Rectangle changed, RenderTarget2D source, int w, int h)
    {
        if (changed.IsEmpty) return Rectangle.Empty;
        float mx = (float)source.Width / w, my = (float)source.Height / h;
        int x0 = Math.Max(0, (int)MathF.Floor(changed.Left / mx) - 2), x1 = Math.Min(w, (int)MathF.Ceiling(changed.Right / mx) + 2);
        int y0 = Math.Max(0, (int)MathF.Floor(changed.Top / my) - 2), y1 = Math.Min(h, (int)MathF.Ceiling(changed.Bottom / my) + 2);
        return x1 <= x0 || y1 <= y0 ? Rectangle.Empty : new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The view's copy if it is current for <paramref name="source"/> at w x h, else null.</summary>
    public RenderTarget2D? Current(TextureView view, RenderTarget source, int w, int h) =>
        copies.TryGetValue(view, out var copy) && copy.Pass == pass && copy.Source == source &&
        copy.Gpu is { IsDisposed: false } g && g.Width == w && g.Height == h ? g : null;

    // Bilinear taps spread over each pixel's footprint, summed with weights that add up to exactly one; within
    // region only, when given, over the rest of the copy as it was.
    private void Filter(RenderTarget2D source, RenderTarget2D copy, Rectangle? region)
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
        device.DepthStencilState = DepthStencilState.None;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, w, h, 0, 0, 1);
        if (region is { } r)
        {
            // The sum starts from nothing: the region is emptied first (a clear would empty the whole copy).
            device.ScissorRectangle = r;
            device.RasterizerState = scissored;
            device.BlendState = BlendState.Opaque;
            effect.TextureEnabled = false;
            var clear = Color.Transparent;
            blank[0] = new(new Vector3(r.Left, r.Top, 0), clear, Vector2.Zero);
            blank[1] = new(new Vector3(r.Right, r.Top, 0), clear, Vector2.Zero);
            blank[2] = new(new Vector3(r.Left, r.Bottom, 0), clear, Vector2.Zero);
            blank[3] = blank[1];
            blank[4] = new(new Vector3(r.Right, r.Bottom, 0), clear, Vector2.Zero);
            blank[5] = blank[2];
            effect.CurrentTechnique.Passes[0].Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, blank, 0, 2);
            effect.TextureEnabled = true;
        }
        else
        {
            device.Clear(Color.Transparent);
            device.RasterizerState = RasterizerState.CullNone;
        }
        device.BlendState = sum;
        effect.Texture = source;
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
        scissored.Dispose();
    }
}
