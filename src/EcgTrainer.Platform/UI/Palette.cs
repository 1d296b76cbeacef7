namespace EcgTrainer.Platform.UI;

/// <summary>
/// A colour theme as the renderer applies it: each colour of the app's own table is drawn as its replacement,
/// found by its red, green and blue, with the alpha it is drawn with kept. Components keep the colours they were
/// given, so a change of theme needs no rebuild and reaches colours a component sets later too.
/// </summary>
public sealed class Palette
{
    /// <summary>Draws every colour as it is.</summary>
    public static readonly Palette Identity = new("normal", []);

    private readonly Dictionary<int, Color> replacements = [];

    public Palette(string name, IEnumerable<(Color From, Color To)> replacements)
    {
        Name = name;
        foreach (var (from, to) in replacements) this.replacements[Key(from)] = to;
    }

    public string Name { get; }

    /// <summary>The colour drawn for <paramref name="color"/>: its replacement, if any, at its own alpha times the replacement's.</summary>
    public Color Map(Color color) =>
        replacements.Count > 0 && replacements.TryGetValue(Key(color), out var to) ? to with { a = to.a * color.a } : color;

    // By the bytes a colour is written with, so "#C62828" and the same colour computed in floats are one.
    private static int Key(Color c) => (Byte(c.r) << 16) | (Byte(c.g) << 8) | Byte(c.b);

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    public override string ToString() => Name;
}
