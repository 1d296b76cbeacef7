namespace EcgTrainer.RenderTests;

/// <summary>An RGBA picture read back from the GPU, top row first.</summary>
public sealed class Pixels(byte[] rgba, int width, int height)
{
    public byte[] Rgba { get; } = rgba;
    public int Width { get; } = width;
    public int Height { get; } = height;

    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public string Hex(int x, int y)
    {
        var (r, g, b, _) = At(x, y);
        return $"#{r:X2}{g:X2}{b:X2}";
    }

    /// <summary>True when the pixel is within <paramref name="tolerance"/> of the colour in every channel.</summary>
    public bool Near(int x, int y, string hex, int tolerance = 12)
    {
        var (r, g, b, _) = At(x, y);
        var c = Convert.FromHexString(hex.TrimStart('#'));
        return Math.Abs(r - c[0]) <= tolerance && Math.Abs(g - c[1]) <= tolerance && Math.Abs(b - c[2]) <= tolerance;
    }

    /// <summary>How many pixels of a rectangle are darker than the given grey level (ink of text or a trace).</summary>
    public int DarkCount(int x0, int y0, int x1, int y1, int below = 128)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var (r, g, b, _) = At(x, y);
                if ((r + g + b) / 3 < below) n++;
            }
        return n;
    }
}
