namespace EcgTrainer.Platform.Media;

/// <summary>
/// Shrinks a picture to a given size by area averaging: every output pixel is the mean of the source area it
/// covers, partly covered source pixels by the part they cover. Thin lines (the paper grid of an ECG print) stay
/// as faint lines instead of breaking up the way plain texture sampling breaks them up.
/// </summary>
public static class BoxFilter
{
    /// <summary>
    /// <paramref name="source"/>: <paramref name="width"/> x <paramref name="height"/> pixels of
    /// <paramref name="channels"/> bytes (1 grey, 2 grey and alpha, 3 RGB, 4 RGBA), top row first. Returns
    /// premultiplied RGBA of <paramref name="outWidth"/> x <paramref name="outHeight"/>; each output size is at
    /// most the source's.
    /// </summary>
    public static byte[] ToPremultipliedRgba(ReadOnlySpan<byte> source, int width, int height, int channels, int outWidth, int outHeight)
    {
        if (channels is < 1 or > 4) throw new ArgumentOutOfRangeException(nameof(channels), channels, "1 to 4 channels");
        if (width <= 0 || height <= 0 || source.Length < (long)width * height * channels)
            throw new ArgumentException($"{source.Length} bytes do not hold {width} x {height} pixels of {channels} channels", nameof(source));
        if (outWidth < 1 || outWidth > width || outHeight < 1 || outHeight > height)
            throw new ArgumentOutOfRangeException(nameof(outWidth), $"{outWidth} x {outHeight} is not a reduction of {width} x {height}");

        var xs = Spans(width, outWidth);
        var ys = Spans(height, outHeight);
        // Rows first: each source row shrunk to the output width, premultiplied, in floats.
        var rows = new float[height * outWidth * 4];
        Span<float> px = stackalloc float[4];
        for (int y = 0; y < height; y++)
        {
            int rowStart = y * width * channels;
            for (int ox = 0; ox < outWidth; ox++)
            {
                var (first, last, firstWeight, lastWeight) = xs[ox];
                float r = 0, g = 0, b = 0, a = 0;
                for (int x = first; x <= last; x++)
                {
                    float w = x == first ? firstWeight : x == last ? lastWeight : 1;
                    Read(source, rowStart + x * channels, channels, px);
                    float alpha = px[3] * w;
                    r += px[0] * alpha; g += px[1] * alpha; b += px[2] * alpha; a += alpha;
                }
                int o = (y * outWidth + ox) * 4;
                rows[o] = r; rows[o + 1] = g; rows[o + 2] = b; rows[o + 3] = a;
            }
        }
        var result = new byte[outWidth * outHeight * 4];
        float area = (float)width / outWidth * ((float)height / outHeight);
        for (int oy = 0; oy < outHeight; oy++)
        {
            var (first, last, firstWeight, lastWeight) = ys[oy];
            for (int ox = 0; ox < outWidth; ox++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int y = first; y <= last; y++)
                {
                    float w = y == first ? firstWeight : y == last ? lastWeight : 1;
                    int i = (y * outWidth + ox) * 4;
                    r += rows[i] * w; g += rows[i + 1] * w; b += rows[i + 2] * w; a += rows[i + 3] * w;
                }
                int o = (oy * outWidth + ox) * 4;
                // Colours are in 0..255 times alpha in 0..1, so premultiplied values come out in bytes.
                result[o] = ToByte(r / area);
                result[o + 1] = ToByte(g / area);
                result[o + 2] = ToByte(b / area);
                result[o + 3] = ToByte(a * 255 / area);
            }
        }
        return result;
    }

    /// <summary>The size to make a copy at for drawing at <paramref name="drawnWidth"/> x <paramref name="drawnHeight"/>: never larger than the source.</summary>
    public static (int Width, int Height) CopySize(int width, int height, float drawnWidth, float drawnHeight)
    {
        int w = Math.Clamp((int)MathF.Round(drawnWidth), 1, Math.Max(1, width));
        int h = Math.Clamp((int)MathF.Round(drawnHeight), 1, Math.Max(1, height));
        return (w, h);
    }

    private static void Read(ReadOnlySpan<byte> s, int i, int channels, Span<float> px)
    {
        switch (channels)
        {
            case 1: px[0] = px[1] = px[2] = s[i]; px[3] = 1; break;
            case 2: px[0] = px[1] = px[2] = s[i]; px[3] = s[i + 1] / 255f; break;
            case 3: px[0] = s[i]; px[1] = s[i + 1]; px[2] = s[i + 2]; px[3] = 1; break;
            default: px[0] = s[i]; px[1] = s[i + 1]; px[2] = s[i + 2]; px[3] = s[i + 3] / 255f; break;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    // Output pixel k covers source [k * n / m, (k + 1) * n / m): its first and last source pixels and how much of them.
    private static (int First, int Last, float FirstWeight, float LastWeight)[] Spans(int n, int m)
    {
        var spans = new (int, int, float, float)[m];
        double step = (double)n / m;
        for (int k = 0; k < m; k++)
        {
            double start = k * step, end = Math.Min(n, (k + 1) * step);
            int first = (int)Math.Floor(start), last = Math.Min(n - 1, (int)Math.Ceiling(end) - 1);
            float fw = (float)(Math.Min(end, first + 1) - start);
            float lw = first == last ? fw : (float)(end - last);
            spans[k] = (first, last, fw, lw);
        }
        return spans;
    }
}
