namespace EcgTrainer.Platform.Services;

/// <summary>A text file shipped with the app; read afresh on every <see cref="ReadBytes"/>.</summary>
public sealed class TextResource(string name, string path)
{
    public string Name { get; } = name;
    public string FilePath { get; } = path;

    /// <summary>
    /// The whole file as it is stored: its reader checks the encoding, so a file that is not UTF-8 is refused rather
    /// than shown with replacement characters. Throws IOException (or UnauthorizedAccessException) if it cannot be read.
    /// </summary>
    public byte[] ReadBytes() => File.ReadAllBytes(FilePath);

    public override string ToString() => Name;
}
