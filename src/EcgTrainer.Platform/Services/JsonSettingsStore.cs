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

    public JsonSettingsStore(string path, ILog log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public string FilePath => path;

    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Save();
    }

    private void Load()
    {
        const string fallback = "starting with empty settings";
        bool read = JsonDataFile.Load(path, "Settings file", fallback, log, root =>
        {
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it is not a JSON object");
            foreach (var p in root.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) values[p.Name] = v;
                else log.Error($"Settings file {path}: \"{p.Name}\" is not an integer; ignored");
            }
        });
        if (!read) values.Clear();
    }

    private void Save()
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
            }, durable: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings file {path} cannot be written ({e.Message})");
        }
    }
}
