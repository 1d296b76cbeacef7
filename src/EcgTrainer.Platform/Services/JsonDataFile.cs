using System.Text.Json;

namespace EcgTrainer.Platform.Services;

/// <summary>
/// Reads one of the app's small JSON files from its data folder (settings, the recent list). Whatever is wrong with
/// it, from a pipe or a link to a device under its name to a stray byte that is not UTF-8, gives one error line naming
/// the file, moves the file aside so that nothing the user might recover is overwritten, and leaves the caller on
/// its defaults. A temporary file left by a failed write is removed first.
/// </summary>
public static class JsonDataFile
{
    /// <summary>Far more than the app ever writes into one of them.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>
    /// Hands the file's root element to <paramref name="read"/>, which throws <see cref="InvalidDataException"/> for
    /// content it cannot use; false (logged, as <paramref name="what"/> and the <paramref name="fallback"/> the caller
    /// starts from) when the file is missing or could not be used. Read <paramref name="again"/> (to merge another
    /// instance's changes before a write) it leaves temporary files alone, as that instance may be writing one.
    /// </summary>
    public static bool Load(string path, string what, string fallback, ILog log, Action<JsonElement> read, bool again = false)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(read);
        if (Directory.Exists(path))
        {
            if (!again) log.Error($"{what} {path} is a folder; {fallback}, which are not kept");
            return false;
        }
        try
        {
            if (!again) AtomicFile.RemoveLeftover(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{what} {path}.tmp cannot be removed ({e.Message})");
        }
        if (!File.Exists(path) && new FileInfo(path).LinkTarget is null) return false;
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAll(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{what} {path} cannot be read ({e.Message}); {fallback}, the file {AtomicFile.KeptAs(path)}");
            return false;
        }
        // Empty, it holds nothing to merge, and the write replaces it.
        if (again && bytes.Length == 0) return false;
        try
        {
            if (bytes.Length == 0) throw new InvalidDataException("it is empty or no regular file");
            var text = AtomicFile.WithoutBom(bytes);
            if (Utf8Text.InvalidAt(text.Span) is long bad) throw new InvalidDataException($"the text is not UTF-8 (byte offset {bad})");
            using var doc = JsonDocument.Parse(text);
            read(doc.RootElement);
            return true;
        }
        // A string's escape that is no character (a lone surrogate) only fails when the string is taken.
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException)
        {
            log.Error($"{what} {path} is damaged ({e.Message}); {fallback}, the file {AtomicFile.KeptAs(path)}");
            return false;
        }
    }
}
