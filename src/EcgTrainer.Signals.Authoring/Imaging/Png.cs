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

    /// <summary>The PNG with a pHYs chunk after its header, so that viewers and printers know its size on paper.</summary>
    public static byte[] WithResolution(byte[] png, double dpi)
    {
        const int afterHeader = 8 + 25;
        uint perMetre = (uint)Math.Round(dpi / 0.0254);
        var chunk = new byte[4 + 4 + 9 + 4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(chunk, 9);
        "pHYs"u8.CopyTo(chunk.AsSpan(4));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8), perMetre);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(12), perMetre);
        chunk[16] = 1;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(17), EcgTrainer.Signals.Formats.Crc.Crc32(chunk.AsSpan(4, 13)));
        return [.. png.AsSpan(0, afterHeader), .. chunk, .. png.AsSpan(afterHeader)];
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
