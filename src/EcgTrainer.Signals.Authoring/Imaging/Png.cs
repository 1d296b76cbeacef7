using StbImageSharp;
using StbImageWriteSharp;

namespace EcgTrainer.Signals.Imaging;

/// <summary>PNG files of 8-bit RGB images: writing the pictures, and reading them back in tests.</summary>
public static class Png
{
    public static byte[] Encode(RgbImage image)
    {
        using var png = new MemoryStream();
        // The writer's settings are process-wide statics: whoever writes holds the writer's type as the lock.
        lock (typeof(ImageWriter))
        {
            // The pictures ship with the app and are written once: the best filter per row and the longest search.
            StbImageWrite.stbi_write_force_png_filter = -1;
            StbImageWrite.stbi_write_png_compression_level = 8;
            new ImageWriter().WritePng(image.Pixels, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, png);
        }
        return png.ToArray();
    }

    public static RgbImage Decode(byte[] png)
    {
        ImageResult result;
        try { result = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlue); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException($"not a readable PNG file: {e.Message}", e); }
        var image = new RgbImage(result.Width, result.Height);
        result.Data.AsSpan(0, image.Pixels.Length).CopyTo(image.Pixels);
        return image;
    }
}
