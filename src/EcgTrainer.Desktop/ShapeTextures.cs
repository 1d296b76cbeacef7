using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace EcgTrainer.Desktop;

/// <summary>
/// White, premultiplied textures for rounded rectangles (filled or outlined), drawn as nine slices so one
/// texture per corner radius and outline width serves every size. Also a 1 x 1 pixel and a soft line profile.
/// </summary>
internal sealed class ShapeTextures(GraphicsDevice device) : IDisposable
{
    private readonly Dictionary<(int Radius, int Outline), Texture2D> cache = [];

    public Texture2D Pixel { get; } = MakePixel(device);

    private Texture2D? lineProfile;

    /// <summary>A 1 x 8 alpha profile across a line's width, transparent at both edges, for soft trace lines (made on first use).</summary>
    public Texture2D LineProfile => lineProfile ??= MakeProfile(device);

    /// <summary>The corner size in pixels of the slices of <see cref="RoundedRect"/>.</summary>
    public static int CornerSize(int radius, int outline) => Math.Max(1, Math.Max(radius, outline));

    public Texture2D RoundedRect(int radius, int outline)
    {
        if (cache.TryGetValue((radius, outline), out var t)) return t;
        int c = CornerSize(radius, outline), n = 2 * c + 1;
        var data = new Color[n * n];
        float half = n / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float px = x + 0.5f - half, py = y + 0.5f - half;
                float a = Coverage(px, py, half, radius);
                if (outline > 0) a -= Coverage(px, py, half - outline, Math.Max(0, radius - outline));
                a = Math.Clamp(a, 0, 1);
                data[y * n + x] = new Color(a, a, a, a);
            }
        t = new Texture2D(device, n, n);
        t.SetData(data);
        cache[(radius, outline)] = t;
        return t;
    }

    // Pixel coverage of a rounded box from its signed distance (about one pixel of soft edge).
    private static float Coverage(float px, float py, float halfSize, float radius)
    {
        if (halfSize <= 0) return 0;
        radius = Math.Min(radius, halfSize);
        float qx = Math.Abs(px) - (halfSize - radius), qy = Math.Abs(py) - (halfSize - radius);
        float outside = new Vector2(Math.Max(qx, 0), Math.Max(qy, 0)).Length();
        float sd = outside + Math.Min(Math.Max(qx, qy), 0) - radius;
        return Math.Clamp(0.5f - sd, 0, 1);
    }

    private static Texture2D MakePixel(GraphicsDevice device)
    {
        var t = new Texture2D(device, 1, 1);
        t.SetData([Color.White]);
        return t;
    }

    private static Texture2D MakeProfile(GraphicsDevice device)
    {
        var t = new Texture2D(device, 8, 1);
        float[] alpha = [0f, 0.55f, 1f, 1f, 1f, 1f, 0.55f, 0f];
        var data = new Color[8];
        for (int i = 0; i < 8; i++) data[i] = new Color(alpha[i], alpha[i], alpha[i], alpha[i]);
        t.SetData(data);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in cache.Values) t.Dispose();
        cache.Clear();
        Pixel.Dispose();
        lineProfile?.Dispose();
    }
}
