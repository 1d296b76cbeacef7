namespace EcgTrainer.Signals.Wfdb;

/// <summary>Reads a WFDB record: its header and the data files it names.</summary>
public static class WfdbReader
{
    // Refuse records that would need more memory than a teaching app should ever spend on one ECG.
    private const long MaxSamplesPerFile = 1L << 28;
    // 4096 signal lines and generous comments fit well within this.
    private const long MaxHeaderBytes = 4 << 20;

    /// <summary>
    /// Reads <c>path.hea</c> and its data files (relative to the header's folder). Every checksum and initial value is
    /// verified and reported on the signals; with <paramref name="strict"/> a mismatch throws. Every failure is a
    /// <see cref="WfdbException"/> whose message names the file and the fault.
    /// </summary>
    public static WfdbRecord Read(string pathWithoutExtension, bool strict = true)
    {
        WfdbRecord record = ParseHeaderFile(pathWithoutExtension);
        ReadData(record, pathWithoutExtension, strict);
        CheckSkew(record, pathWithoutExtension + ".hea");
        return record;
    }

    /// <summary>
    /// Reads <c>path.hea</c> without its samples, and checks that every data file it names exists and holds the
    /// samples the header announces (a record of unstated length gets the whole frames its files hold). The same
    /// faults as <see cref="Read"/> throw here, except checksums and initial values, which need the samples:
    /// <see cref="ReadData"/> reads and checks those later. With <paramref name="paged"/> (the samples are read page by
    /// page, never all at once) a record may be longer than a full read accepts.
    /// </summary>
    public static WfdbRecord ReadHeader(string pathWithoutExtension, bool paged = false)
    {
        WfdbRecord record = ParseHeaderFile(pathWithoutExtension);
        string folder = FolderOf(pathWithoutExtension);
        var signals = record.Signals;
        long frames = record.SampleCountGiven ? record.SampleCount : long.MaxValue;
        string? firstPath = null;
        int i = 0;
        while (i < signals.Count)
        {
            int end = GroupEnd(signals, i);
            string path = DataPath(folder, signals[i].FileName);
            firstPath ??= path;
            long length = LengthOf(path, "data file");
            long offset = signals[i].ByteOffset;
            if (offset > length) throw new WfdbException($"{path}: byte offset {offset} is past the end of the file", WfdbFault.Truncated, path);
            long perFrame = 0;
            for (int s = i; s < end; s++) perFrame += signals[s].SamplesPerFrame;
            long available = WfdbSampleCodec.SamplesIn(signals[i].Format, length - offset);
            if (record.SampleCountGiven)
            {
                if (!paged && frames * perFrame > MaxSamplesPerFile) throw new WfdbException($"{path}: {frames * perFrame} samples are more than this reader accepts", WfdbFault.Unsupported, path);
                if (available < frames * perFrame)
                    throw new WfdbException($"{path}: data file is shorter than the header says ({available / perFrame} of {frames} frames)", WfdbFault.Truncated, path);
            }
            else frames = Math.Min(frames, available / perFrame);
            i = end;
        }
        if (!record.SampleCountGiven)
        {
            if (firstPath is null) frames = 0;
            if (frames > int.MaxValue) throw new WfdbException($"{firstPath}: too many samples", WfdbFault.Unsupported, firstPath);
            record.SampleCount = (int)frames;
        }
        CheckSkew(record, pathWithoutExtension + ".hea");
        return record;
    }

    // A skew is a delay of a few samples between signals; one longer than the record would show nothing but a gap.
    private static void CheckSkew(WfdbRecord record, string headerPath)
    {
        for (int i = 0; i < record.Signals.Count; i++)
        {
            long skew = record.Signals[i].Skew;
            if (record.SampleCount > 0 && Math.Abs(skew) >= record.SampleCount)
                throw new WfdbException($"{headerPath}: signal {i} ({record.Signals[i].Description}): skew of {skew} samples is longer than the record ({record.SampleCount} samples)", WfdbFault.Unsupported, headerPath);
        }
    }

    /// <summary>
    /// Reads the samples of a record from <see cref="ReadHeader"/> (or a parsed header of that path) and verifies
    /// them as <see cref="Read"/> does; with <paramref name="strict"/> a checksum or initial value mismatch throws.
    /// </summary>
    public static void ReadData(WfdbRecord record, string pathWithoutExtension, bool strict = true)
    {
        ArgumentNullException.ThrowIfNull(record);
        ReadSamples(record, FolderOf(pathWithoutExtension));
        Verify(record);
        if (strict) ThrowOnMismatch(record, pathWithoutExtension + ".hea");
    }

    private static WfdbRecord ParseHeaderFile(string pathWithoutExtension)
    {
        ArgumentNullException.ThrowIfNull(pathWithoutExtension);
        string headerPath = pathWithoutExtension + ".hea";
        long length = LengthOf(headerPath, "header");
        if (length > MaxHeaderBytes) throw new WfdbException($"{headerPath}: header of {length} bytes is longer than this reader accepts", WfdbFault.Unsupported, headerPath);
        byte[] bytes = ReadBytes(headerPath, 0, length, "header");
        return WfdbHeader.Parse(System.Text.Encoding.UTF8.GetString(bytes), headerPath);
    }

    private static string FolderOf(string pathWithoutExtension) =>
        Path.GetDirectoryName(Path.GetFullPath(pathWithoutExtension + ".hea")) ?? ".";

    // Consecutive signals stored in one file form a group.
    private static int GroupEnd(List<WfdbSignal> signals, int first)
    {
        int end = first + 1;
        while (end < signals.Count && signals[end].FileName == signals[first].FileName) end++;
        return end;
    }

    /// <summary>The data file a header names, which must lie in its folder or below (see <see cref="RecordFiles"/>).</summary>
    internal static string DataPath(string folder, string fileName)
    {
        try
        {
            return RecordFiles.Inside(folder, fileName);
        }
        catch (InvalidDataException e)
        {
            throw new WfdbException($"{folder}: data file \"{fileName}\" named by the header: {e.Message}", WfdbFault.Outside, folder);
        }
    }

    /// <summary>Decodes the samples of every signal from the data files of a parsed header.</summary>
    public static void ReadSamples(WfdbRecord record, string folder)
    {
        var signals = record.Signals;
        var groups = new List<(int First, int End, byte[] Data, string Path, long PerFrame)>();
        int i = 0;
        while (i < signals.Count)
        {
            int end = GroupEnd(signals, i);
            string path = DataPath(folder, signals[i].FileName);
            long perFrame = 0;
            for (int s = i; s < end; s++) perFrame += signals[s].SamplesPerFrame;
            groups.Add((i, end, ReadData(path, signals[i].ByteOffset, signals[i].Format, record.SampleCountGiven ? record.SampleCount * perFrame : -1), path, perFrame));
            i = end;
        }

        long frames = record.SampleCount;
        if (!record.SampleCountGiven)
        {
            // Length unspecified: take the whole frames that every data file holds.
            frames = groups.Count == 0 ? 0 : long.MaxValue;
            foreach (var g in groups)
                frames = Math.Min(frames, WfdbSampleCodec.SamplesIn(signals[g.First].Format, g.Data.Length) / g.PerFrame);
            if (frames > int.MaxValue) throw new WfdbException($"{groups[0].Path}: too many samples", WfdbFault.Unsupported, groups[0].Path);
            record.SampleCount = (int)frames;
        }
        foreach (var g in groups) DecodeGroup(record, g.First, g.End, g.Data, g.Path, g.PerFrame, frames);
    }

    /// <summary>Sets each signal's computed checksum and its ChecksumOk / InitialValueOk flags.</summary>
    public static void Verify(WfdbRecord record)
    {
        foreach (WfdbSignal s in record.Signals)
        {
            // Checksums run over every stored sample, including the extra ones of multi-sample frames.
            s.ChecksumOk = !s.HasChecksum || !record.SampleCountGiven || (ushort)s.ComputedChecksum == (ushort)s.Checksum;
            s.InitialValueOk = !s.HasInitialValue || s.Format == 8 || s.Samples.Length == 0 ||
                               s.Samples[0] == s.InitialValue || s.SamplesPerFrame > 1;
        }
    }

    private static void ThrowOnMismatch(WfdbRecord record, string headerPath)
    {
        for (int i = 0; i < record.Signals.Count; i++)
        {
            WfdbSignal s = record.Signals[i];
            if (!s.ChecksumOk)
                throw new WfdbException($"{headerPath}: signal {i} ({s.Description}): checksum mismatch (header {s.Checksum}, data {s.ComputedChecksum})", WfdbFault.Checksum, headerPath);
            if (!s.InitialValueOk)
                throw new WfdbException($"{headerPath}: signal {i} ({s.Description}): initial value mismatch (header {s.InitialValue}, data {s.Samples[0]})", WfdbFault.Checksum, headerPath);
        }
    }

    /// <summary>
    /// The length of a file that can be read without waiting: a pipe or device reports no length (and may block or
    /// never end when opened), so an empty file is refused before it is opened.
    /// </summary>
    internal static long LengthOf(string path, string what)
    {
        try
        {
            long length = RecordFiles.LengthOf(path);
            if (length == 0) throw new WfdbException($"{path}: {what} is empty or not a regular file", WfdbFault.NotAFile, path);
            return length;
        }
        catch (Exception e) when (IsIoFault(e))
        {
            throw new WfdbException($"{path}: cannot read {what} ({Describe(e)})", Directory.Exists(path) ? WfdbFault.NotAFile : FaultOf(e), path);
        }
    }

    /// <summary>The bytes of a data file from <paramref name="offset"/> on, no more than <paramref name="samples"/> samples need (all if negative).</summary>
    private static byte[] ReadData(string path, long offset, int format, long samples)
    {
        long length = LengthOf(path, "data file");
        if (offset > length) throw new WfdbException($"{path}: byte offset {offset} is past the end of the file", WfdbFault.Truncated, path);
        long count = length - offset;
        if (samples >= 0) count = Math.Min(count, WfdbSampleCodec.RequiredBytes(format, Math.Min(samples, MaxSamplesPerFile + 1)));
        else if (WfdbSampleCodec.SamplesIn(format, count) > MaxSamplesPerFile)
            throw new WfdbException($"{path}: {WfdbSampleCodec.SamplesIn(format, count)} samples are more than this reader accepts", WfdbFault.Unsupported, path);
        return ReadBytes(path, offset, count, "data file");
    }

    /// <summary>At most <paramref name="count"/> bytes from <paramref name="offset"/>; fewer if the file ends first.</summary>
    internal static byte[] ReadBytes(string path, long offset, long count, string what)
    {
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[count];
            int filled = 0;
            while (filled < buffer.Length)
            {
                int n = RandomAccess.Read(handle, buffer.AsSpan(filled), offset + filled);
                if (n <= 0) break;
                filled += n;
            }
            return filled == buffer.Length ? buffer : buffer[..filled];
        }
        catch (Exception e) when (IsIoFault(e))
        {
            throw new WfdbException($"{path}: cannot read {what} ({Describe(e)})", FaultOf(e), path);
        }
    }

    private static void DecodeGroup(WfdbRecord record, int first, int end, byte[] data, string path, long perFrame, long frames)
    {
        var signals = record.Signals;
        int format = signals[first].Format;
        long available = WfdbSampleCodec.SamplesIn(format, data.Length);
        long total = frames * perFrame;
        if (total > MaxSamplesPerFile) throw new WfdbException($"{path}: {total} samples are more than this reader accepts", WfdbFault.Unsupported, path);
        if (available < total)
            throw new WfdbException($"{path}: data file is shorter than the header says ({available / perFrame} of {frames} frames)", WfdbFault.Truncated, path);

        var stream = new int[total];
        WfdbSampleCodec.Decode(format, data, stream);

        int offset = 0;
        for (int s = first; s < end; s++)
        {
            WfdbSignal sig = signals[s];
            int spf = sig.SamplesPerFrame;
            var samples = new int[frames];
            int checksum = 0;
            int running = sig.InitialValue;
            for (long f = 0; f < frames; f++)
            {
                long baseIndex = f * perFrame + offset;
                long sum = 0;
                for (int k = 0; k < spf; k++)
                {
                    int v = stream[baseIndex + k];
                    if (format == 8) v = running = unchecked(running + v);
                    checksum = unchecked(checksum + v);
                    sum += v;
                }
                samples[f] = spf == 1 ? (int)sum : (int)Math.Floor(sum / (double)spf);
            }
            sig.Samples = samples;
            sig.ComputedChecksum = (short)checksum;
            offset += spf;
        }
    }

    private static bool IsIoFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;

    /// <summary>Not found for a missing file or folder on its path, else unreadable.</summary>
    internal static WfdbFault FaultOf(Exception e) =>
        e is FileNotFoundException or DirectoryNotFoundException ? WfdbFault.NotFound : WfdbFault.Unreadable;

    private static string Describe(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => "file not found",
        UnauthorizedAccessException => "access denied",
        _ => e.Message,
    };
}
