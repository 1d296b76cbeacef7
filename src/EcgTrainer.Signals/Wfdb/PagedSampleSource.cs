using Microsoft.Win32.SafeHandles;

namespace EcgTrainer.Signals.Wfdb;

/// <summary>
/// A record read from its data files page by page, as a view asks for it: memory stays bounded by the page cache
/// whatever the record's length. Opening reads the header, checks the data files' sizes and streams every file
/// once to verify the header's checksums and initial values (or leaves that to a worker, see <see cref="Check"/>). Skew, byte offsets, several samples per frame (averaged
/// into one per frame, as <see cref="WfdbReader"/> does) and records spread over several files are applied here.
/// Reads are serialised, so a detector on another thread may share the source with the view.
/// </summary>
public sealed class PagedSampleSource : SampleSource, IDisposable
{
    public const int PageFrames = 4096;
    private const int CachedPages = 64, MinCachedPages = 4;
    // 64 pages of 16 signals.
    private const long CachedSamples = 64L * PageFrames * 16;
    private const int VerifyFrames = 1 << 16;

    private readonly Group[] groups;
    private readonly (Group Group, int Local)[] bySignal;
    private readonly Dictionary<(Group, long), Page> cache = [];
    private long cachedSamples;
    private readonly object gate = new();
    private readonly Buffers pageBuffers = new();
    private readonly CancellationTokenSource closing = new();

    // What a decode reads the file into; the check on a worker has its own.
    private sealed class Buffers
    {
        public byte[] Bytes = [];
        public int[] Stream = [];
    }
    private long clock;

    private PagedSampleSource(WfdbRecord record, Group[] groups) : base(record)
    {
        this.groups = groups;
        bySignal = new (Group, int)[record.Signals.Count];
        foreach (Group g in groups)
            for (int s = g.First; s < g.End; s++) bySignal[s] = (g, s - g.First);
    }

    /// <summary>
    /// Opens <c>path.hea</c> and its data files. Every fault (unreadable or short files, a checksum or initial value
    /// that does not match the data) is a <see cref="WfdbException"/> naming the file and the fault.
    /// </summary>
    public static PagedSampleSource Open(string pathWithoutExtension) => Open(pathWithoutExtension, checkLater: false);

    /// <summary>Data files up to this many bytes in all are checked at opening even when the check may come later: it
    /// takes a few milliseconds, and a fault is then told at once.</summary>
    public const long CheckAtOnceBytes = 4L << 20;

    /// <summary>
    /// Opens <c>path.hea</c> and its data files as <see cref="Open(string)"/> does; with <paramref name="checkLater"/>
    /// the checksums and initial values of more than <see cref="CheckAtOnceBytes"/> of data are checked on a worker
    /// instead (<see cref="Check"/>), so the first page can be shown at once whatever the record's length.
    /// </summary>
    public static PagedSampleSource Open(string pathWithoutExtension, bool checkLater)
    {
        WfdbRecord record = WfdbReader.ReadHeader(pathWithoutExtension, paged: true);
        string folder = Path.GetDirectoryName(Path.GetFullPath(pathWithoutExtension + ".hea")) ?? ".";
        var groups = new List<Group>();
        try
        {
            int i = 0;
            var signals = record.Signals;
            while (i < signals.Count)
            {
                int end = i + 1;
                while (end < signals.Count && signals[end].FileName == signals[i].FileName) end++;
                groups.Add(Group.Open(WfdbReader.DataPath(folder, signals[i].FileName), signals, i, end));
                i = end;
            }
            var source = new PagedSampleSource(record, [.. groups]);
            string header = pathWithoutExtension + ".hea";
            if (checkLater && groups.Sum(g => g.Length) > CheckAtOnceBytes)
            {
                source.CheckLater(header);
                return source;
            }
            source.Verify(header, new Buffers(), CancellationToken.None);
            if (source.ReadFault is { } fault) throw new WfdbException(fault);
            return source;
        }
        catch
        {
            foreach (Group g in groups) g.File.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The check of the checksums and initial values when it runs on a worker: null when they match (or the source
    /// was closed first), else the fault <see cref="Open(string)"/> would have thrown. Done at once when checked at opening.
    /// </summary>
    public Task<WfdbException?> Check { get; private set; } = Task.FromResult<WfdbException?>(null);

    private void CheckLater(string header)
    {
        var token = closing.Token;
        // Taken now: pages read meanwhile add to the running sums' table.
        var starts = groups.Select(g => g.Format == 8 ? (int[])g.Format8Start[0].Clone() : []).ToArray();
        Check = Task.Run(() =>
        {
            try
            {
                Verify(header, new Buffers(), token, starts);
                return null;
            }
            catch (WfdbException e) when (!token.IsCancellationRequested)
            {
                return e;
            }
            catch (Exception) when (token.IsCancellationRequested)
            {
                return (WfdbException?)null;
            }
        }, CancellationToken.None);
    }

    public override void Read(int signal, long first, Span<int> destination)
    {
        var (g, local) = bySignal[signal];
        long skew = Record.Signals[signal].Skew;
        int i = 0;
        while (i < destination.Length)
        {
            // Skew shifts where a signal is stored: with a skew of 3, frame 10 comes from stored
            // frame 13. Both numbers are checked, since a frame inside the record may still fall
            // outside the file.
            long frame = first + i, stored = frame + skew;
            if (frame < 0 || frame >= FrameCount || stored < 0 || stored >= g.StoredFrames)
            {
                destination[i++] = Invalid;
                continue;
            }
            long page = stored / PageFrames;
            int offset = (int)(stored - page * PageFrames);
            // Stops at the nearest of page end, destination end and record end. Stored frame 5000
            // lies at offset 904 of page 1, so at most 3192 frames are copied in this round.
            int n = (int)Math.Min(Math.Min(PageFrames - offset, destination.Length - i), FrameCount - frame);
            // Page by page, so a long read on another thread (the detector) keeps the view waiting one page at most.
            lock (gate) GetPage(g, page).Samples[local].AsSpan(offset, n).CopyTo(destination.Slice(i, n));
            i += n;
        }
    }

    public void Dispose()
    {
        closing.Cancel();
        try
        {
            Check.Wait();
        }
        catch (AggregateException)
        {
        }
        foreach (Group g in groups) g.File.Dispose();
        closing.Dispose();
    }

    private Page GetPage(Group g, long index)
    {
        clock++;
        if (cache.TryGetValue((g, index), out Page? page))
        {
            page.Used = clock;
            return page;
        }
        // Pages of a file of thousands of signals are large: the cache keeps to its samples' budget, but always holds
        // the few pages two windows of the sweep span.
        long need = (long)(g.End - g.First) * PageFrames;
        Page? reuse = null;
        while (cache.Count >= CachedPages || (cache.Count >= MinCachedPages && cachedSamples + need > CachedSamples))
        {
            reuse = cache.Values.MinBy(p => p.Used)!;
            cache.Remove((reuse.Group, reuse.Index));
            cachedSamples -= (long)reuse.Samples.Length * PageFrames;
        }
        if (reuse is not null)
        {
            page = reuse;
            page.Rebind(g, index);
        }
        else page = new Page(g, index);
        cachedSamples += need;
        page.Used = clock;
        int[] running = g.Format == 8 ? RunningAt(g, index) : [];
        Decode(g, index * PageFrames, PageFrames, page.Samples, running, null, pageBuffers);
        cache[(g, index)] = page;
        return page;
    }

    // Format 8 stores first differences: a page's values need the running sums at its start, found by decoding forward.
    private int[] RunningAt(Group g, long page)
    {
        long known = page;
        while (!g.Format8Start.ContainsKey(known)) known--;
        int[] running = (int[])g.Format8Start[known].Clone();
        int[][] scratch = [.. Enumerable.Range(0, g.End - g.First).Select(_ => new int[PageFrames])];
        while (known < page)
        {
            Decode(g, known * PageFrames, PageFrames, scratch, running, null, pageBuffers);
            known++;
            g.Format8Start[known] = (int[])running.Clone();
        }
        return running;
    }

    /// <summary>
    /// Decodes <paramref name="frames"/> stored frames of a group from <paramref name="first"/>; frames past the file
    /// are <see cref="SampleSource.Invalid"/>. With <paramref name="checksums"/>, adds every sample of the record's
    /// frames to its signal's sum.
    /// </summary>
    private void Decode(Group g, long first, int frames, int[][] destination, int[] running, int[]? checksums, Buffers buffers)
    {
        int align = g.Format switch { 212 => 2, 310 or 311 => 3, _ => 1 };
        long k = first * g.PerFrame, k0 = k - k % align;
        int whole = (int)Math.Clamp(g.StoredFrames - first, 0, frames);
        int lead = (int)(k - k0);
        int count = lead + whole * g.PerFrame;
        int byteCount = (int)WfdbSampleCodec.RequiredBytes(g.Format, count);
        if (buffers.Bytes.Length < byteCount) buffers.Bytes = new byte[byteCount];
        if (buffers.Stream.Length < count) buffers.Stream = new int[count];
        byte[] bytes = buffers.Bytes;
        int[] stream = buffers.Stream;
        int got = ReadAvailable(g, g.ByteOffset + WfdbSampleCodec.RequiredBytes(g.Format, k0), bytes.AsSpan(0, byteCount));
        if (got < byteCount)
        {
            // What could be read is shown, the rest is a gap.
            whole = (int)Math.Clamp((WfdbSampleCodec.SamplesIn(g.Format, got) - lead) / g.PerFrame, 0, whole);
            count = lead + whole * g.PerFrame;
            byteCount = (int)WfdbSampleCodec.RequiredBytes(g.Format, count);
        }
        WfdbSampleCodec.Decode(g.Format, bytes.AsSpan(0, byteCount), stream.AsSpan(0, count));
        int invalidRaw = InvalidRaw(g.Format);
        long checkedFrames = checksums is null ? 0 : Math.Clamp(FrameCount - first, 0, whole);
        for (int s = 0; s < g.End - g.First; s++)
        {
            int spf = g.Spf[s], at = lead + g.Offset[s];
            int[] dst = destination[s];
            for (int f = 0; f < whole; f++, at += g.PerFrame)
            {
                long sum = 0;
                bool invalid = false;
                for (int j = 0; j < spf; j++)
                {
                    int v = stream[at + j];
                    if (g.Format == 8) v = running[s] = unchecked(running[s] + v);
                    else if (v == invalidRaw) invalid = true;
                    if (f < checkedFrames) checksums![s] = unchecked(checksums[s] + v);
                    sum += v;
                }
                dst[f] = invalid ? Invalid : spf == 1 ? (int)sum : (int)Math.Floor(sum / (double)spf);
            }
            dst.AsSpan(whole, frames - whole).Fill(Invalid);
        }
    }

    /// <summary>The bytes read into <paramref name="buffer"/>: fewer when the file shrank or failed since it was opened, which <see cref="ReadFault"/> then says.</summary>
    private int ReadAvailable(Group g, long position, Span<byte> buffer)
    {
        int filled = 0;
        try
        {
            while (filled < buffer.Length)
            {
                int n = RandomAccess.Read(g.File, buffer[filled..], position + filled);
                if (n <= 0)
                {
                    ReadFault ??= $"{g.Path}: data file ended early (it changed since it was opened)";
                    break;
                }
                filled += n;
            }
        }
        catch (IOException e)
        {
            ReadFault ??= $"{g.Path}: cannot read data file ({e.Message})";
        }
        return filled;
    }

    // The value each format reserves for a missing sample; format 8 has none.
    private static int InvalidRaw(int format) => format switch
    {
        212 => -2048,
        16 or 61 or 160 => short.MinValue,
        24 => -(1 << 23),
        32 => int.MinValue,
        310 or 311 => -512,
        80 => -128,
        _ => 0x7FFFFFFF,
    };

    private void Verify(string headerPath, Buffers buffers, CancellationToken token, int[][]? format8Starts = null)
    {
        var signals = Record.Signals;
        for (int gi = 0; gi < groups.Length; gi++)
        {
            Group g = groups[gi];
            int n = g.End - g.First;
            var sums = new int[n];
            // A chunk of a million samples at most, however many signals the file holds.
            int frames = Math.Clamp((1 << 20) / n, 1, VerifyFrames);
            int[][] chunk = [.. Enumerable.Range(0, n).Select(_ => new int[frames])];
            int[] running = format8Starts?[gi] ?? (g.Format == 8 ? (int[])g.Format8Start[0].Clone() : []);
            int[] firstRaw = new int[n];
            for (long f = 0; f < FrameCount; f += frames)
            {
                token.ThrowIfCancellationRequested();
                Decode(g, f, frames, chunk, running, sums, buffers);
                if (f == 0)
                    for (int s = 0; s < n; s++) firstRaw[s] = buffers.Stream[g.Offset[s]];
            }
            for (int s = 0; s < n; s++)
            {
                WfdbSignal sig = signals[g.First + s];
                sig.ComputedChecksum = (short)sums[s];
                sig.ChecksumOk = !sig.HasChecksum || !Record.SampleCountGiven || (ushort)sig.ComputedChecksum == (ushort)sig.Checksum;
                sig.InitialValueOk = !sig.HasInitialValue || sig.Format == 8 || FrameCount == 0 || sig.SamplesPerFrame > 1 ||
                                     firstRaw[s] == sig.InitialValue;
                int index = g.First + s;
                if (!sig.ChecksumOk)
                    throw new WfdbException($"{headerPath}: signal {index} ({sig.Description}): checksum mismatch (header {sig.Checksum}, data {sig.ComputedChecksum})", WfdbFault.Checksum, headerPath);
                if (!sig.InitialValueOk)
                    throw new WfdbException($"{headerPath}: signal {index} ({sig.Description}): initial value mismatch (header {sig.InitialValue}, data {firstRaw[s]})", WfdbFault.Checksum, headerPath);
            }
        }
    }

    private sealed class Group
    {
        public required string Path { get; init; }
        public required SafeFileHandle File { get; init; }
        public int Format { get; init; }
        public long ByteOffset { get; init; }
        public int First { get; init; }
        public int End { get; init; }
        public int PerFrame { get; init; }
        public long StoredFrames { get; init; }
        public long Length { get; init; }
        public required int[] Spf { get; init; }
        public required int[] Offset { get; init; }
        /// <summary>Format 8 only: running sums of the group's signals at the start of each decoded page.</summary>
        public Dictionary<long, int[]> Format8Start { get; } = [];

        public static Group Open(string path, List<WfdbSignal> signals, int first, int end)
        {
            SafeFileHandle file;
            try
            {
                file = System.IO.File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new WfdbException($"{path}: cannot read data file ({(e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e is UnauthorizedAccessException ? "access denied" : e.Message)})", WfdbReader.FaultOf(e), path);
            }
            int n = end - first;
            var spf = new int[n];
            var offset = new int[n];
            int perFrame = 0;
            for (int s = 0; s < n; s++)
            {
                offset[s] = perFrame;
                spf[s] = signals[first + s].SamplesPerFrame;
                perFrame += spf[s];
            }
            long length = RandomAccess.GetLength(file);
            WfdbSignal head = signals[first];
            var group = new Group
            {
                Path = path, File = file, Format = head.Format, ByteOffset = head.ByteOffset, First = first, End = end,
                PerFrame = perFrame, Spf = spf, Offset = offset, Length = length,
                StoredFrames = WfdbSampleCodec.SamplesIn(head.Format, length - head.ByteOffset) / perFrame,
            };
            if (head.Format == 8) group.Format8Start[0] = [.. Enumerable.Range(first, n).Select(s => signals[s].InitialValue)];
            return group;
        }
    }

    private sealed class Page(Group group, long index)
    {
        public Group Group { get; private set; } = group;
        public long Index { get; private set; } = index;
        public int[][] Samples { get; private set; } = [.. Enumerable.Range(0, group.End - group.First).Select(_ => new int[PageFrames])];
        public long Used { get; set; }

        /// <summary>
        /// Keeps the sample arrays when the signal counts match. They still hold the old page's
        /// data until Decode overwrites all PageFrames entries.
        /// </summary>
        public void Rebind(Group g, long index)
        {
            if (g.End - g.First != Samples.Length) Samples = [.. Enumerable.Range(0, g.End - g.First).Select(_ => new int[PageFrames])];
            Group = g;
            Index = index;
        }
    }
}
