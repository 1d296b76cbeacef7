using System.Buffers.Binary;
using System.IO.Compression;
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

    /// <summary>
    /// For a picture made while the user waits (a printed page at 300 dpi): each row as its difference from the one
    /// above and the runtime's own deflate. Encode's search takes half a second over such a page; this a few
    /// hundredths, for about the same bytes (paper repeats row after row).
    /// </summary>
    public static byte[] EncodeQuick(RgbImage image)
    {
        int stride = 3 * image.Width;
        byte[] px = image.Pixels;
        using var deflated = new MemoryStream();
        using (var z = new ZLibStream(deflated, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + stride];
            row[0] = 2; // "up"
            for (int y = 0; y < image.Height; y++)
            {
                var line = px.AsSpan(y * stride, stride);
                if (y == 0) line.CopyTo(row.AsSpan(1));
                else
                {
                    var above = px.AsSpan((y - 1) * stride, stride);
                    for (int i = 0; i < stride; i++) row[1 + i] = (byte)(line[i] - above[i]);
                }
                z.Write(row);
            }
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR"u8, header);
        Chunk(png, "IDAT"u8, deflated.GetBuffer().AsSpan(0, (int)deflated.Length));
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        var typed = new byte[4 + data.Length];
        type.CopyTo(typed);
        data.CopyTo(typed.AsSpan(4));
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, EcgTrainer.Signals.Formats.Crc.Crc32(typed));
        png.Write(number);
    }

    /// <summary>The PNG with a pHYs chunk after its header, so that viewers and printers know its size on paper.</summary>
    public static byte[] WithResolution(byte[] png, double dpi)
    {
        const int afterHeader = 8 + 25;
        uint perMetre = (uint)Math.Round(dpi / 0.0254);
        var chunk = new byte[4 + 4 + 9 + 4];
        BinaryPrimitives.WriteUInt32BigEndian(chunk, 9);
        "pHYs"u8.CopyTo(chunk.AsSpan(4));
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8), perMetre);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(12), perMetre);
        chunk[16] = 1;
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(17), EcgTrainer.Signals.Formats.Crc.Crc32(chunk.AsSpan(4, 13)));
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
