/*
 * Converts colours between the platform, trace and XNA types, scaling between 0-1 floats and 0-255
 * bytes.
 */
using XnaColor = Microsoft.Xna.Framework.Color;

namespace EcgTrainer.Desktop;

internal static class ColorExtensions
{
    /// <summary>The platform's straight-alpha colour as the premultiplied colour sprite batches blend with.</summary>
    public static XnaColor ToXna(this Platform.UI.Color c)
    {
        // Clamped before multiplying, so no channel exceeds alpha: red 1 at alpha 0.5 becomes 0.5.
        float a = Math.Clamp(c.a, 0, 1);
        return new XnaColor(Math.Clamp(c.r, 0, 1) * a, Math.Clamp(c.g, 0, 1) * a, Math.Clamp(c.b, 0, 1) * a, a);
    }

    public static XnaColor ToXna(this Signals.Trace.Rgb c) => new(c.R, c.G, c.B, (byte)255);

    public static Platform.UI.Color ToColor(this Signals.Trace.Rgb c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>
    /// Channels are not divided by alpha, so a premultiplied colour stays premultiplied.
    /// </summary>
    public static Platform.UI.Color ToColor(this XnaColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
