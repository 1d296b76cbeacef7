/*
 * Reads a picture's pixel size from the first 24 bytes of a PNG file, without decoding it: the
 * path overload fetches those bytes and the span overload checks and parses them.
 */
using System.Buffers.Binary;

namespace EcgTrainer.Platform.Media;

public static class PngHeader
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Width and height from the IHDR chunk.</summary>
    public static (int Width, int Height) ReadSize(string path)
    {
        // A pipe or a device under the name is never opened: it may block the start.
        if (Services.BoundedFile.LengthOf(path) < 24) throw new InvalidDataException($"{path}: too short for a PNG file, or no regular file");
        var head = new byte[24];
        using (var f = File.OpenRead(path))
        {
            // The file can shrink after the length check, so a short read is tested again here.
            if (f.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24) throw new InvalidDataException($"{path}: too short for a PNG file");
        }
        return ReadSize(head, path);
    }

    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> head, string what)
    {
        // The length test comes first, which keeps the slices and indexes after it in range.
        if (head.Length < 24 || !head[..8].SequenceEqual(Signature) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R')
            throw new InvalidDataException($"{what}: not a PNG file");
        // PNG stores sizes big-endian: bytes 0, 0, 2, 128 give 640. A set top bit reads as
        // negative and is rejected below.
        int w = BinaryPrimitives.ReadInt32BigEndian(head[16..]), h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        if (w <= 0 || h <= 0) throw new InvalidDataException($"{what}: PNG size {w} x {h} is invalid");
        return (w, h);
    }
}
