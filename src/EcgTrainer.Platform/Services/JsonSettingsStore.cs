using System.Text.Json;

namespace EcgTrainer.Platform.Services;

/// <summary>
/// Settings as one JSON object of integers in a file, written durably through <see cref="AtomicFile"/>, so
/// neither a crash mid-write nor a power cut after it leaves a torn or lost file behind. A file that cannot be
/// parsed is logged once, moved aside to <c>name.damaged</c> and read as empty; one that cannot be read is logged and
/// read as empty. A byte-order mark, as some
/// editors write, is accepted; a temporary file left by a crash is removed at the next start.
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
        RemoveTemporary();
        if (Directory.Exists(path))
        {
            log.Error($"Settings file {path} is a folder; starting with empty settings, which are not kept");
            return;
        }
        if (!File.Exists(path)) return;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(AtomicFile.WithoutBom(bytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Settings file {path} is not a JSON object; starting with empty settings, the file {AtomicFile.KeptAs(path)}");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) values[p.Name] = v;
                else log.Error($"Settings file {path}: \"{p.Name}\" is not an integer; ignored");
            }
        }
        catch (JsonException e)
        {
            values.Clear();
            log.Error($"Settings file {path} is damaged ({e.Message}); starting with empty settings, the file {AtomicFile.KeptAs(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings file {path} cannot be read ({e.Message}); starting with empty settings");
        }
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

    // A full disk or a crash mid-write leaves the temporary file; it holds nothing the settings file does not.
    private void RemoveTemporary()
    {
        try
        {
            AtomicFile.RemoveLeftover(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings file {path}.tmp cannot be removed ({e.Message})");
        }
    }
}
