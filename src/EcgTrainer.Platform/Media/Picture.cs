namespace EcgTrainer.Platform.Media;

/// <summary>
/// A picture to show in an image element: a PNG file, a glyph of the icon font, or a plain shape the
/// renderer draws itself. Headless code only needs its name and size; the backend makes its textures when it is drawn.
/// </summary>
public sealed class Picture
{
    private Picture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The PNG file, for a picture loaded from disk.</summary>
    public string? FilePath { get; private init; }

    /// <summary>The icon-font code point, for an icon picture.</summary>
    public int Glyph { get; private init; }

    /// <summary>Rounded-rectangle corner radius in layout units, for a shape picture (0: square corners).</summary>
    public float CornerRadius { get; private init; }

    public PictureKind Kind { get; private init; }

    public float AspectRatio => Height == 0 ? 1 : (float)Width / Height;

    public static Picture FromFile(string name, string path, int width, int height) =>
        new(name, width, height) { FilePath = path, Kind = PictureKind.File };

    /// <summary>Loads the size from the PNG header; throws IOException or InvalidDataException naming the file.</summary>
    public static Picture LoadPng(string path, string? name = null)
    {
        var (w, h) = PngHeader.ReadSize(path);
        return FromFile(name ?? System.IO.Path.GetFileNameWithoutExtension(path), path, w, h);
    }

    public static Picture Icon(string name, int glyph) => new(name, 64, 64) { Glyph = glyph, Kind = PictureKind.Glyph };

    public static Picture Shape(string name, float cornerRadius = 0) => new(name, 64, 64) { CornerRadius = cornerRadius, Kind = PictureKind.Shape };

    public override string ToString() => Name;
}

public enum PictureKind { Shape, File, Glyph }
