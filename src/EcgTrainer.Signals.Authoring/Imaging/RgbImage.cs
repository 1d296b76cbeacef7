/*
 * Stores the picture in one array where pixel (x, y) starts at (y * Width + x) * 3; drawing code
 * writes to Pixels directly, as the indexer only reads.
 */
namespace EcgTrainer.Signals.Imaging;

/// <summary>An 8-bit RGB image, rows top to bottom, three bytes per pixel.</summary>
public sealed class RgbImage(int width, int height)
{
    public int Width { get; } = width > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width));
    public int Height { get; } = height > 0 ? height : throw new ArgumentOutOfRangeException(nameof(height));
    /// <summary>
    /// Sizes too large for an int throw here instead of wrapping.
    /// </summary>
    public byte[] Pixels { get; } = new byte[checked(width * height * 3)];

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 3;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
        }
    }
}
