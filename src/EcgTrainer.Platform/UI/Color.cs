/*
 * Holds an immutable colour and derives others from hex text, a replaced alpha or a product,
 * without clamping channels.
 */
namespace EcgTrainer.Platform.UI;

/// <summary>Red, green, blue and alpha in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8)) throw new FormatException($"Not a colour: {hex}");
        // Two hex digits scale from 0..255 to 0..1, so "80" gives 128 / 255, about 0.502.
        float C(int i) => Convert.ToInt32(s.Substring(i, 2), 16) / 255f;
        return new Color(C(0), C(2), C(4), s.Length == 8 ? C(6) : 1f);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>
    /// Works per channel, alpha included, so White leaves the other colour unchanged.
    /// </summary>
    public Color Multiply(Color o) => new(r * o.r, g * o.g, b * o.b, a * o.a);
}
