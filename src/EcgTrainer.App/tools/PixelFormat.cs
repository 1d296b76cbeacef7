namespace EcgTrainer.Tools;

/// <summary>Pixel format of a screenshot's picture buffer.</summary>
public enum PixelFormat
{
    /// <summary>Red, green, blue and alpha as read back.</summary>
    RGBA32,

    /// <summary>Opaque: the alpha of every pixel is set to full.</summary>
    RGB24,
}
