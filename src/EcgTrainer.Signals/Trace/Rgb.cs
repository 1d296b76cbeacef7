/*
 * Holds a colour that can be unpacked from 0xRRGGBB.
 */
namespace EcgTrainer.Signals.Trace;

/// <summary>An opaque 8-bit colour.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    /// <summary>
    /// Casts keep the low byte: 0xFF102030 gives (16, 32, 48).
    /// </summary>
    public static Rgb FromHex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
