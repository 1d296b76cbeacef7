using System.Text.Json;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.Ecg;

/// <summary>
/// The recordings opened last, newest first, at most <see cref="Capacity"/>, kept in <c>recent_recordings.json</c>
/// in the data folder (the settings store holds integers only). Records whose header is gone are dropped when the
/// list is read, with an info line each. Written durably through <see cref="AtomicFile"/>; a damaged file is logged,
/// moved aside to <c>name.damaged</c> and read as empty, a byte-order mark is accepted.
/// </summary>
public sealed class RecentRecordings
{
    public const int Capacity = 20;
    public const string FileName = "recent_recordings.json";

    private readonly string file;
    private readonly ILog log;
    private readonly List<string> paths = [];

    public RecentRecordings(string dataFolder, ILog log)
    {
        file = Path.Combine(dataFolder, FileName);
        this.log = log;
        Load();
    }

    /// <summary>Record paths without extension, newest first.</summary>
    public IReadOnlyList<string> Paths => paths;

    /// <summary>Puts the record first (once), drops the oldest beyond the capacity, and writes the list.</summary>
    public void Add(string recordPath)
    {
        paths.Remove(recordPath);
        paths.Insert(0, recordPath);
        if (paths.Count > Capacity) paths.RemoveRange(Capacity, paths.Count - Capacity);
        Save();
    }

    private void Load()
    {
        bool dropped = false;
        bool read = JsonDataFile.Load(file, "Recent recordings", "starting with none", log, root =>
        {
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("recordings", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("no \"recordings\" list");
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || item.GetString() is not { Length: > 0 } path || paths.Contains(path)) continue;
                if (paths.Count >= Capacity) break;
                if (File.Exists(path + ".hea") || File.Exists(path)) paths.Add(path);
                else
                {
                    log.Info($"Recent recording {path} is gone; dropped from the list");
                    dropped = true;
                }
            }
        });
        if (!read) paths.Clear();
        else if (dropped) Save();
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            AtomicFile.Write(file, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                writer.WriteStartObject();
                writer.WriteStartArray("recordings");
                foreach (var p in paths) writer.WriteStringValue(p);
                writer.WriteEndArray();
                writer.WriteEndObject();
            }, durable: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Recent recordings {file} cannot be written ({e.Message})");
        }
    }
}
