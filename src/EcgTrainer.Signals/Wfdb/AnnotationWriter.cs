namespace EcgTrainer.Signals.Wfdb;

/// <summary>Writes MIT-format annotation files, which standard tools and <see cref="AnnotationReader"/> read.</summary>
public static class AnnotationWriter
{
    private const int Skip = 59, MaxInterval = 1023;

    /// <summary>The bytes of an annotation file holding <paramref name="annotations"/> (ascending sample times, codes 1 to 49).</summary>
    public static byte[] Encode(IEnumerable<WfdbAnnotation> annotations)
    {
        ArgumentNullException.ThrowIfNull(annotations);
        var bytes = new List<byte>();
        void Word(int w)
        {
            bytes.Add((byte)w);
            bytes.Add((byte)(w >> 8));
        }
        long time = 0;
        foreach (var a in annotations)
        {
            if (a.Code is < 1 or > 49) throw new ArgumentException($"annotation code {a.Code} cannot be written", nameof(annotations));
            long interval = a.Sample - time;
            if (interval < 0) throw new ArgumentException($"annotation at sample {a.Sample} comes before the one at {time}", nameof(annotations));
            if (interval > MaxInterval)
            {
                // A SKIP carries the interval as a 32-bit number, its high half first.
                Word(Skip << 10);
                Word((int)(interval >> 16) & 0xFFFF);
                Word((int)interval & 0xFFFF);
                interval = 0;
            }
            Word(a.Code << 10 | (int)interval);
            time = a.Sample;
        }
        Word(0);
        return [.. bytes];
    }

    /// <summary>Writes the file through a temporary one renamed over it, so a failed write leaves no torn file.</summary>
    /// <exception cref="WfdbException">The file cannot be written.</exception>
    public static void Write(string path, IEnumerable<WfdbAnnotation> annotations)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] data = Encode(annotations);
        string temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, data);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
            throw new WfdbException($"{path}: cannot write annotation file ({e.Message})");
        }
    }
}
