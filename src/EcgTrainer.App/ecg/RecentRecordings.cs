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

    /// <summary>
    /// Puts the record first (once), drops the oldest beyond the capacity, and writes the list: the records another
    /// instance of the app opened meanwhile stay in it, after this one. False (with an error line) if it could not be
    /// written.
    /// </summary>
    public bool Add(string recordPath)
    {
        var onDisk = new List<string>();
        if (ReadInto(onDisk, again: true, out _))
            foreach (var p in onDisk)
                if (!paths.Contains(p)) paths.Add(p);
        paths.Remove(recordPath);
        paths.Insert(0, recordPath);
        if (paths.Count > Capacity) paths.RemoveRange(Capacity, paths.Count - Capacity);
        return Save();
    }

    private void Load()
    {
        if (!ReadInto(paths, again: false, out bool dropped)) paths.Clear();
        else if (dropped) Save();
    }

    private bool ReadInto(List<string> into, bool again, out bool dropped)
    {
        bool gone = false;
        bool read = JsonDataFile.Load(file, "Recent recordings", "starting with none", log, root =>
        {
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("recordings", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("no \"recordings\" list");
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || item.GetString() is not { Length: > 0 } path || into.Contains(path)) continue;
                if (into.Count >= Capacity) break;
                if (File.Exists(path + ".hea") || File.Exists(path)) into.Add(path);
                else
                {
                    if (!again) log.Info($"Recent recording {path} is gone; dropped from the list");
                    gone = true;
                }
            }
        }, again);
        dropped = gone;
        return read;
    }

    private bool Save()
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
            }, durable: true, shared: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Recent recordings {file} cannot be written ({e.Message})");
            return false;
        }
    }
}
