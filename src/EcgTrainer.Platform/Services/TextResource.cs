namespace EcgTrainer.Platform.Services;

/// <summary>A text file shipped with the app; read afresh on every <see cref="ReadBytes"/>.</summary>
public sealed class TextResource(string name, string path)
{
    public string Name { get; } = name;
    public string FilePath { get; } = path;

    /// <summary>
    /// The whole file as it is stored: its reader checks the encoding, so a file that is not UTF-8 is refused rather
    /// than shown with replacement characters. Bounded as <see cref="BoundedFile"/> reads; throws IOException (or
    /// UnauthorizedAccessException) if it cannot be read or is larger than <paramref name="maxBytes"/>.
    /// </summary>
    public byte[] ReadBytes(long maxBytes) => BoundedFile.ReadAll(FilePath, maxBytes);

    public override string ToString() => Name;
}
