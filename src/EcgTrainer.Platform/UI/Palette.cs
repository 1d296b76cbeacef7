using EcgTrainer.Platform.Media;

namespace EcgTrainer.Platform.UI;

/// <summary>
/// A colour theme as the renderer applies it: each colour of the app's own table is drawn as its replacement,
/// found by its red, green and blue, with the alpha it is drawn with kept. Components keep the colours they were
/// given, so a change of theme needs no rebuild and reaches colours a component sets later too. A theme may bring
/// its own versions of file pictures whose colours it changes, in a folder of that name beside them.
/// </summary>
public sealed class Palette
{
    /// <summary>Draws every colour as it is.</summary>
    public static readonly Palette Identity = new("normal", []);

    private readonly Dictionary<int, Color> replacements = [];
    private readonly string? pictureFolder;
    // Looked up once per picture: the renderer asks every frame.
    private readonly Dictionary<Picture, Picture> pictures = [];

    public Palette(string name, IEnumerable<(Color From, Color To)> replacements, string? pictureFolder = null)
    {
        Name = name;
        this.pictureFolder = pictureFolder;
        foreach (var (from, to) in replacements) this.replacements[Key(from)] = to;
    }

    public string Name { get; }

    /// <summary>The picture drawn for <paramref name="picture"/>: the theme's own version of a file picture if there is one.</summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(picture))]
    public Picture? Map(Picture? picture)
    {
        if (pictureFolder is null || picture?.FilePath is not { } path) return picture;
        lock (pictures)
        {
            if (pictures.TryGetValue(picture, out var mapped)) return mapped;
            var own = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? "", pictureFolder, System.IO.Path.GetFileName(path));
            mapped = picture;
            if (File.Exists(own))
                try { mapped = Picture.LoadPng(own, picture.Name); }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { }
            return pictures[picture] = mapped;
        }
    }

    /// <summary>The colour drawn for <paramref name="color"/>: its replacement, if any, at its own alpha times the replacement's.</summary>
    public Color Map(Color color) =>
        replacements.Count > 0 && replacements.TryGetValue(Key(color), out var to) ? to with { a = to.a * color.a } : color;

    // By the bytes a colour is written with, so "#C62828" and the same colour computed in floats are one.
    private static int Key(Color c) => (Byte(c.r) << 16) | (Byte(c.g) << 8) | Byte(c.b);

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    public override string ToString() => Name;
}
