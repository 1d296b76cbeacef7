namespace EcgTrainer.Platform.Services;

/// <summary>A text file shipped with the app; read afresh on every <see cref="ReadText"/>.</summary>
public sealed class TextResource(string name, string path)
{
    public string Name { get; } = name;
    public string FilePath { get; } = path;

    /// <summary>The whole file as UTF-8 text. Throws IOException (or UnauthorizedAccessException) if it cannot be read.</summary>
    public string ReadText() => File.ReadAllText(FilePath, System.Text.Encoding.UTF8);

    public override string ToString() => Name;
}
