using System.Buffers.Binary;
using System.IO.Compression;

namespace EcgTrainer.Signals.Imaging;

/// <summary>A minimal PNG codec for 8-bit RGB images: enough to write the pictures and to read them back in tests.</summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(RgbImage image)
    {
        int stride = image.Width * 3;
        var raw = new byte[(stride + 1) * image.Height];
        for (int y = 0; y < image.Height; y++)
        {
            // "Up" filtering turns the repeated grid rows into zeros, which compress to almost nothing.
            int o = y * (stride + 1), p = y * stride;
            raw[o] = 2;
            for (int i = 0; i < stride; i++)
                raw[o + 1 + i] = (byte)(image.Pixels[p + i] - (y > 0 ? image.Pixels[p - stride + i] : 0));
        }
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), image.Height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 2; // colour type RGB
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Decodes a non-interlaced 8-bit RGB PNG; checks every chunk's CRC.</summary>
    public static RgbImage Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int p = 8, width = 0, height = 0;
        using var idat = new MemoryStream();
        while (true)
        {
            if (p + 12 > png.Length) throw new InvalidDataException("PNG ends inside a chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(png[p..]);
            if (length < 0 || p + 12 + length > png.Length) throw new InvalidDataException("bad chunk length");
            ReadOnlySpan<byte> typeAndData = png.Slice(p + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(p + 8 + length)..]);
            if (Crc(typeAndData) != crc) throw new InvalidDataException("bad chunk CRC");
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            ReadOnlySpan<byte> data = typeAndData[4..];
            p += 12 + length;
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 2 || data[12] != 0) throw new InvalidDataException("only 8-bit RGB, non-interlaced");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
        }
        var image = new RgbImage(width, height);
        int stride = width * 3;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);
        byte[] px = image.Pixels;
        for (int y = 0; y < height; y++)
        {
            int o = y * (stride + 1) + 1, q = y * stride;
            byte filter = raw[o - 1];
            for (int i = 0; i < stride; i++)
            {
                int a = i >= 3 ? px[q + i - 3] : 0, b = y > 0 ? px[q - stride + i] : 0, c = i >= 3 && y > 0 ? px[q - stride + i - 3] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad filter {filter}"),
                };
                px[q + i] = (byte)(raw[o + i] + predictor);
            }
        }
        return image;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(data);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, Crc(head[4..], data));
        s.Write(tail);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>CRC-32 (ISO 3309, as PNG uses) over the concatenation of the parts.</summary>
    public static uint Crc(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second = default)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in first) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (byte b in second) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
