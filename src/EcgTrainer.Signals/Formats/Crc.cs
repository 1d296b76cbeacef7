namespace EcgTrainer.Signals.Formats;

/// <summary>The checksums the formats carry.</summary>
public static class Crc
{
    private static readonly uint[] Table32 = MakeTable32();

    /// <summary>CRC-32 (IEEE 802.3, reflected, as zip and PNG use).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data) c = Table32[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>CRC-CCITT (polynomial 0x1021, start 0xFFFF, not reflected), as SCP-ECG's record and sections use.</summary>
    public static ushort Ccitt(ReadOnlySpan<byte> data)
    {
        ushort c = 0xFFFF;
        foreach (byte b in data)
        {
            c ^= (ushort)(b << 8);
            for (int k = 0; k < 8; k++) c = (ushort)((c & 0x8000) != 0 ? (c << 1) ^ 0x1021 : c << 1);
        }
        return c;
    }

    private static uint[] MakeTable32()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
