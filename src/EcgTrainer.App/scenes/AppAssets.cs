using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.Scenes;

/// <summary>The files the scene hands to its components: language files, pictures, icons.</summary>
public sealed class AppAssets(AppServices services)
{
    private readonly Dictionary<int, Picture> icons = [];

    public string Folder => services.AssetsFolder;

    public TextResource Language(string fileName) =>
        new(System.IO.Path.GetFileNameWithoutExtension(fileName), System.IO.Path.Combine(Folder, "languages", fileName));

    /// <summary>One picture per icon, shared by every image that shows it.</summary>
    public Picture Icon(int glyph)
    {
        if (!icons.TryGetValue(glyph, out var p)) icons[glyph] = p = Picture.Icon("icon_" + glyph.ToString("X", System.Globalization.CultureInfo.InvariantCulture), glyph);
        return p;
    }

    /// <summary>A picture from the assets folder, or null (with one error line naming the file) if it cannot be read.</summary>
    public Picture? Png(string relativePath, string? name = null)
    {
        var path = System.IO.Path.Combine(Folder, relativePath);
        try
        {
            return Picture.LoadPng(path, name);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            services.Log.Error($"Picture {path} cannot be loaded: {e.Message}");
            return null;
        }
    }
}
