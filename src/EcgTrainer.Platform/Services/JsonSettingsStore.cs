using System.Text.Json;

namespace EcgTrainer.Platform.Services;

/// <summary>
/// Settings as one JSON object of integers in a file, written durably through <see cref="AtomicFile"/>, so
/// neither a crash mid-write nor a power cut after it leaves a torn or lost file behind. A file that cannot be
/// read or parsed is logged once, moved aside to <c>name.damaged</c> and read as empty (<see cref="JsonDataFile"/>). A
/// byte-order mark, as some editors write, is accepted; a temporary file left by a crash is removed at the next start.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore
{
    private readonly string path;
    private readonly ILog log;
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    // The store may be asked from a worker while the window writes it; a Dictionary takes one at a time.
    private readonly Lock gate = new();

    public JsonSettingsStore(string path, ILog log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public string FilePath => path;

    public int GetInt(string key)
    {
        lock (gate) return values.TryGetValue(key, out var v) ? v : 0;
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    /// <summary>
    /// Sets the key and writes the file: the file as it is now (another instance of the app may have changed other
    /// keys since this one read it) with this one key changed. False (with an error line) if it could not be written.
    /// </summary>
    public bool SetInt(string key, int value)
    {
        lock (gate)
        {
            values[key] = value;
            var onDisk = new Dictionary<string, int>(StringComparer.Ordinal);
            if (ReadInto(onDisk, again: true))
                foreach (var (k, v) in onDisk)
                    if (k != key) values[k] = v;
            return Save();
        }
    }

    private void Load()
    {
        if (!ReadInto(values, again: false)) values.Clear();
    }

    private bool ReadInto(Dictionary<string, int> into, bool again) =>
        JsonDataFile.Load(path, "Settings file", "starting with empty settings", log, root =>
        {
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it is not a JSON object");
            foreach (var p in root.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) into[p.Name] = v;
                else if (!again) log.Error($"Settings file {path}: \"{p.Name}\" is not an integer; ignored");
            }
        }, again);

    private bool Save()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            AtomicFile.Write(path, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                writer.WriteStartObject();
                foreach (var (k, v) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal)) writer.WriteNumber(k, v);
                writer.WriteEndObject();
            }, durable: true, shared: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings file {path} cannot be written ({e.Message})");
            return false;
        }
    }
}
