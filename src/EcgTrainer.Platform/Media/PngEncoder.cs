using StbImageWriteSharp;

namespace EcgTrainer.Platform.Media;

/// <summary>Encodes RGBA8 pixels (top row first) as a standard PNG file.</summary>
public static class PngEncoder
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"an image of {width} x {height} is empty");
        if (rgba.Length < width * height * 4) throw new ArgumentException("pixel buffer smaller than width x height x 4");
        using var output = new MemoryStream();
        // The writer's settings are process-wide statics: whoever writes holds the writer's type as the lock.
        lock (typeof(ImageWriter))
        {
            // Screenshots are taken inside a frame: no filter search and a short match search keep a full-HD capture
            // near 0.1 s, at about a quarter more bytes than the slowest setting.
            StbImageWrite.stbi_write_force_png_filter = 0;
            StbImageWrite.stbi_write_png_compression_level = 1;
            new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, output);
        }
        return output.ToArray();
    }
}
