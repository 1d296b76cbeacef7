/*
 * Opens a file of fixed-length data records by checking its headers and leaving the samples on
 * disk. Open parses the fixed and per-signal headers into EdfSignal objects, derives the record
 * layout, rate, gain and baseline, and creates an EdfSampleSource that holds the file handle. If
 * there is an annotation signal, its bytes are read through that source at once and ParseTals
 * turns them into events. Later calls to Read take frames from cached blocks, which GetBlock and
 * Decode fill under a lock. The handle stays open until the source is disposed, which Open does
 * itself when reading annotations fails.
 */
using System.Globalization;
using System.Text;
using EcgTrainer.Signals.Wfdb;
using Microsoft.Win32.SafeHandles;

namespace EcgTrainer.Signals.Formats;

/// <summary>
/// Reads EDF, EDF+ and BDF files: the fixed header, one header per signal, then data records holding every signal's
/// samples for a fixed duration. Samples are read by data record as a view asks for them, so a 24-hour recording
/// opens without being read; only the annotation signal of EDF+ is read whole when the file opens.
/// </summary>
public static class EdfReader
{
    private const int FixedHeader = 256, PerSignal = 256;
    private const int MaxSignals = 4096;
    // An annotation signal beyond this is not a teaching recording's.
    private const long MaxAnnotationBytes = 64L << 20;
    private const int MaxSamplesPerRecord = 1 << 20;

    /// <summary>True when <paramref name="start"/> opens as EDF ("0" and seven spaces) or BDF (0xFF "BIOSEMI").</summary>
    public static bool Sniff(ReadOnlySpan<byte> start) =>
        start.Length >= 8 && (start[..8].SequenceEqual("0       "u8) || (start[0] == 0xFF && start[1..8].SequenceEqual("BIOSEMI"u8)));

    public static OpenedRecord Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        long length = FileBytes.LengthOf(path);
        if (length < FixedHeader) throw new WfdbException($"{path}: header: file of {length} bytes is shorter than the 256-byte EDF header", WfdbFault.Truncated, path);
        byte[] head = WfdbReader.ReadBytes(path, 0, FixedHeader, "file");
        bool bdf = head[0] == 0xFF;
        string Field(int offset, int count) => Encoding.Latin1.GetString(head, offset, count).Trim();
        int ns = Int(path, Field(252, 4), "number of signals", 1, MaxSignals);
        int headerBytes = Int(path, Field(184, 8), "header bytes", 0, int.MaxValue);
        // The layout is fixed by the signal count: 12 signals need 256 + 12 * 256 = 3328 bytes.
        // With a mismatch, the sample offsets worked out from it would be wrong.
        if (headerBytes != FixedHeader + PerSignal * ns)
            throw new WfdbException($"{path}: header bytes: {headerBytes} does not match {ns} signals ({FixedHeader + PerSignal * ns})");
        if (length < headerBytes) throw new WfdbException($"{path}: header: file of {length} bytes ends inside the header of {headerBytes} bytes", WfdbFault.Truncated, path);
        string reserved = Field(192, 44);
        // Without this mark the file counts as plain EDF or BDF, and a signal labelled as
        // annotations is treated like any other.
        bool plus = reserved.StartsWith("EDF+", StringComparison.Ordinal) || reserved.StartsWith("BDF+", StringComparison.Ordinal);
        // Samples are located by record number alone, which would place those after a gap at the
        // wrong time.
        if (plus && reserved.Length >= 5 && reserved[4] == 'D')
            throw new WfdbException($"{path}: reserved field: discontinuous EDF+D recordings (with gaps between data records) cannot be opened; convert it to a continuous EDF+C file", WfdbFault.Unsupported, path);
        double duration = Number(path, Field(244, 8), "duration of a data record");
        if (!(duration > 0) || duration > 86400) throw new WfdbException($"{path}: duration of a data record: {Field(244, 8)} s is not a usable duration");
        // -1 stands for an unknown count, which is then worked out from the file length.
        long announced = Int(path, Field(236, 8), "number of data records", -1, int.MaxValue);

        byte[] sig = WfdbReader.ReadBytes(path, FixedHeader, PerSignal * ns, "file");
        // The header stores one field for all signals before the next field, so before is the
        // width of the preceding fields per signal. With 3 signals, the dimension of signal 1
        // starts at 96 * 3 + 1 * 8 = 296.
        string S(int width, int i, int before) => Encoding.Latin1.GetString(sig, before * ns + i * width, width).Trim();
        // Field offsets in units of ns: label 16, transducer 80, dimension 8, pmin 8, pmax 8, dmin 8, dmax 8, prefilter 80, samples 8, reserved 32.
        var signals = new List<EdfSignal>();
        int bytesPerSample = bdf ? 3 : 2;
        int digitalLow = bdf ? -(1 << 23) : short.MinValue, digitalHigh = bdf ? (1 << 23) - 1 : short.MaxValue;
        long recordBytes = 0;
        // recordBytes is a running sum: a signal's ByteInRecord is the total before it, and after
        // the loop it is the length of a data record. Two signals of 256 two-byte samples start at
        // 0 and 512 in a record of 1024 bytes.
        for (int i = 0; i < ns; i++)
        {
            string label = S(16, i, 0);
            string name = $"signal {i} ({label})";
            int samples = Int(path, S(8, i, 216), name + ": samples per data record", 0, MaxSamplesPerRecord);
            var s = new EdfSignal
            {
                Label = label,
                Transducer = S(80, i, 16),
                Dimension = S(8, i, 96),
                PhysicalMin = Number(path, S(8, i, 104), name + ": physical minimum"),
                PhysicalMax = Number(path, S(8, i, 112), name + ": physical maximum"),
                DigitalMin = Int(path, S(8, i, 120), name + ": digital minimum", digitalLow, digitalHigh),
                DigitalMax = Int(path, S(8, i, 128), name + ": digital maximum", digitalLow, digitalHigh),
                Prefilter = S(80, i, 136),
                SamplesPerRecord = samples,
                ByteInRecord = recordBytes,
            };
            s.IsAnnotation = plus && (label == "EDF Annotations" || label == "BDF Annotations");
            // Gain and baseline divide by the physical range, so it must not be zero. It may be
            // negative, which gives a negative gain. Annotation signals have no scale and skip
            // these checks.
            if (!s.IsAnnotation)
            {
                if (s.DigitalMax <= s.DigitalMin) throw new WfdbException($"{path}: {name}: digital maximum {s.DigitalMax} is not above the minimum {s.DigitalMin}");
                if (s.PhysicalMax == s.PhysicalMin) throw new WfdbException($"{path}: {name}: physical minimum and maximum are both {s.PhysicalMin}");
                if (samples == 0) throw new WfdbException($"{path}: {name}: samples per data record is 0");
            }
            recordBytes += (long)samples * bytesPerSample;
            signals.Add(s);
        }
        // Annotation signals may declare 0 samples, so the sum can still be zero here, and the
        // next line divides by it.
        if (recordBytes == 0) throw new WfdbException($"{path}: samples per data record: the data records hold no samples");
        long held = (length - headerBytes) / recordBytes;
        if (announced >= 0 && held < announced)
            throw new WfdbException($"{path}: number of data records: the header says {announced}, the file holds {held}", WfdbFault.Truncated, path);
        long records = announced >= 0 ? announced : held;

        var ecg = signals.Where(s => !s.IsAnnotation).ToList();
        if (ecg.Count == 0) throw new WfdbException($"{path}: number of signals: the file has annotations only, no signal to show");
        // The fastest signal sets the frame count; slower ones are stretched to it when decoded.
        // 256 samples in a record of 1 s give 256 Hz.
        int perFrame = ecg.Max(s => s.SamplesPerRecord);
        double fs = perFrame / duration;
        if (records * perFrame > int.MaxValue) throw new WfdbException($"{path}: number of data records: {records} records of {perFrame} samples are more than this reader accepts");

        var record = new WfdbRecord
        {
            Name = System.IO.Path.GetFileNameWithoutExtension(path),
            SamplingFrequency = fs,
            SampleCount = (int)(records * perFrame),
        };
        string date = Field(168, 8), time = Field(176, 8);
        if (DateOf(date) is { } d) record.BaseDate = d;
        if (time.Length == 8 && time[2] == '.' && time[5] == '.') record.BaseTime = time.Replace('.', ':');
        foreach (EdfSignal s in ecg)
        {
            // Digital steps per physical unit: 65535 / 6553.5 = 10 per microvolt for a 16-bit
            // range over -3276.8 to 3276.7 microvolts. Dividing by a factor of 0.001 makes that
            // 10,000 per millivolt.
            double gain = (s.DigitalMax - s.DigitalMin) / (s.PhysicalMax - s.PhysicalMin);
            string units = s.Dimension;
            double toMv = Units.MillivoltsPer(units);
            if (toMv > 0)
            {
                gain /= toMv;
                units = "mV";
            }
            // The digital value at physical zero; with the same numbers, -32768 + 3276.8 * 10 = 0.
            // Unit conversion does not move it, so toMv plays no part.
            double baseline = s.DigitalMin - s.PhysicalMin * (s.DigitalMax - s.DigitalMin) / (s.PhysicalMax - s.PhysicalMin);
            if (!double.IsFinite(gain) || !double.IsFinite(baseline) || Math.Abs(baseline) > int.MaxValue / 2.0)
                throw new WfdbException($"{path}: signal {signals.IndexOf(s)} ({s.Label}): physical range {s.PhysicalMin} to {s.PhysicalMax} gives no usable scale");
            record.Signals.Add(new WfdbSignal
            {
                FileName = System.IO.Path.GetFileName(path),
                Format = bdf ? 24 : 16,
                Gain = gain,
                // Within half a digital step of the exact offset: the format's own resolution.
                Baseline = (int)Math.Round(baseline),
                AdcZero = (int)Math.Round(baseline),
                Units = units,
                AdcResolution = bdf ? 24 : 16,
                Description = LeadNames.Normalize(s.Label),
            });
        }

        var details = new List<RecordDetail>();
        if (Field(8, 80) is { Length: > 0 } patient) details.Add(new RecordDetail(DetailKind.Patient, patient));
        if (Field(88, 80) is { Length: > 0 } recording) details.Add(new RecordDetail(DetailKind.Recording, recording));
        if (record.BaseDate is not null) details.Add(new RecordDetail(DetailKind.Date, record.BaseDate + (record.BaseTime is null ? "" : " " + record.BaseTime)));
        string? device = ecg.Select(s => s.Transducer).FirstOrDefault(t => t.Length > 0);
        if (device is not null) details.Add(new RecordDetail(DetailKind.Device, device));

        // The array keeps the order of record.Signals, because the signal index passed to Read
        // counts in that order. From here on a file handle is open.
        var source = new EdfSampleSource(record, path, headerBytes, recordBytes, bytesPerSample, records, perFrame, [.. ecg]);
        try
        {
            var events = new List<RecordEvent>();
            EdfSignal? annotations = signals.FirstOrDefault(s => s.IsAnnotation);
            if (annotations is not null) events = ReadAnnotations(source, annotations, records, fs, path);
            return new OpenedRecord(path, bdf ? RecordFormat.Bdf : plus ? RecordFormat.EdfPlus : RecordFormat.Edf, source, details, events);
        }
        catch
        {
            // No OpenedRecord exists yet to own the source, so its handle must be released here.
            source.Dispose();
            throw;
        }
    }

    private static List<RecordEvent> ReadAnnotations(EdfSampleSource source, EdfSignal signal, long records, double fs, string path)
    {
        int bytesPerSample = source.BytesPerSample;
        long width = (long)signal.SamplesPerRecord * bytesPerSample;
        if (width * records > MaxAnnotationBytes)
            throw new WfdbException($"{path}: signal {signal.Label}: {width * records} bytes of annotations are more than this reader accepts");
        var events = new List<RecordEvent>();
        var buffer = new byte[width];
        // Each data record is parsed by itself, since an annotation list must end within its
        // record; the buffer is reused from one to the next.
        for (long r = 0; r < records; r++)
        {
            source.ReadRaw(source.HeaderBytes + r * source.RecordBytes + signal.ByteInRecord, buffer);
            ParseTals(buffer, fs, events, r == 0, path, r);
        }
        return events;
    }

    // A data record's annotations are TALs: "+onset[\x15duration]\x14text\x14...\x14\0". Its first TAL keeps time only.
    private static void ParseTals(byte[] data, double fs, List<RecordEvent> events, bool firstRecord, string path, long record)
    {
        int i = 0;
        bool first = true;
        while (i < data.Length && data[i] != 0)
        {
            int end = Array.IndexOf(data, (byte)0, i);
            if (end < 0) throw new WfdbException($"{path}: annotations of data record {record}: a time-stamped annotation list is not ended");
            string tal = Encoding.UTF8.GetString(data, i, end - i);
            i = end + 1;
            while (i < data.Length && data[i] == 0) i++;
            // With 0x14 and 0x15 as separators, "+12.5", 0x15, "0.3", 0x14, "Beat", 0x14 splits
            // into an onset of 12.5, a duration of 0.3 and the text "Beat". At 256 Hz that event
            // falls on frame 3200.
            string[] parts = tal.Split('\x14');
            string[] time = parts[0].Split('\x15');
            if (time[0].Length < 2 || (time[0][0] != '+' && time[0][0] != '-') ||
                !double.TryParse(time[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double onset))
                throw new WfdbException($"{path}: annotations of data record {record}: onset '{time[0]}' is not a signed number of seconds");
            double durationSeconds = 0;
            if (time.Length > 1 && !double.TryParse(time[1], NumberStyles.Float, CultureInfo.InvariantCulture, out durationSeconds))
                throw new WfdbException($"{path}: annotations of data record {record}: duration '{time[1]}' is not a number");
            // The first list of a data record keeps its time. In records after the first, the text
            // right after its onset is therefore not taken as an event, while later texts in the
            // same list are.
            bool keeper = first;
            first = false;
            for (int k = 1; k < parts.Length; k++)
            {
                string text = parts[k].Trim();
                if (text.Length == 0) continue;
                if (keeper && k == 1 && !firstRecord) continue;
                events.Add(new RecordEvent((long)Math.Round(onset * fs), text, durationSeconds));
            }
        }
    }

    private static string? DateOf(string date)
    {
        // dd.mm.yy; the two-digit year is 1985-2084 by the format's own rule.
        if (date.Length != 8 || date[2] != '.' || date[5] != '.') return null;
        // The year alone is parsed; day and month are copied as text. 87 becomes 1987 and 24
        // becomes 2024. On null, Open leaves the base date unset.
        if (!int.TryParse(date[6..], NumberStyles.None, CultureInfo.InvariantCulture, out int yy)) return null;
        return $"{date[..2]}/{date[3..5]}/{(yy >= 85 ? 1900 + yy : 2000 + yy)}";
    }

    private static int Int(string path, string text, string field, int min, int max)
    {
        // Parsed as long, so a number somewhat too large for int is reported as out of range; the
        // inclusive check then makes the cast exact.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out long v))
            throw new WfdbException($"{path}: {field}: '{text}' is not a whole number");
        if (v < min || v > max) throw new WfdbException($"{path}: {field}: {v} is outside {min} to {max}");
        return (int)v;
    }

    private static double Number(string path, string text, string field)
    {
        // TryParse accepts NaN and infinity, which would pass into gains and offsets, so they are
        // refused here.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw new WfdbException($"{path}: {field}: '{text}' is not a number");
        return v;
    }

    internal sealed class EdfSignal
    {
        public string Label = "", Transducer = "", Dimension = "", Prefilter = "";
        public double PhysicalMin, PhysicalMax;
        public int DigitalMin, DigitalMax, SamplesPerRecord;
        public long ByteInRecord;
        public bool IsAnnotation;
    }

    /// <summary>
    /// The samples of an EDF file, decoded a block of data records at a time and cached. A signal stored at a lower
    /// rate than the fastest one holds each sample over the frames it spans.
    /// </summary>
    private sealed class EdfSampleSource : SampleSource, IDisposable
    {
        private const int CachedBlocks = 48;
        private readonly SafeFileHandle file;
        private readonly string path;
        private readonly EdfSignal[] signals;
        private readonly int perFrame, recordsPerBlock;
        private readonly long records;
        private readonly Dictionary<long, Block> cache = [];
        /// <summary>
        /// Guards cache, clock, bytes and the contents of cached blocks, so that Read can be called
        /// from several threads.
        /// </summary>
        private readonly object gate = new();
        private byte[] bytes = [];
        private long clock;

        public EdfSampleSource(WfdbRecord record, string path, long headerBytes, long recordBytes, int bytesPerSample, long records, int perFrame, EdfSignal[] signals)
            : base(record)
        {
            this.path = path;
            HeaderBytes = headerBytes;
            RecordBytes = recordBytes;
            BytesPerSample = bytesPerSample;
            this.records = records;
            this.perFrame = perFrame;
            this.signals = signals;
            // Blocks consist of whole data records: 4096 / 256 = 16 for records of 256 frames, and
            // at least 1 when a record has more than 4096.
            recordsPerBlock = Math.Max(1, 4096 / perFrame);
            try
            {
                file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new WfdbException($"{path}: cannot read file ({e.Message})");
            }
        }

        public long HeaderBytes { get; }
        public long RecordBytes { get; }
        public int BytesPerSample { get; }

        /// <summary>
        /// Fills destination with frames from first on, as raw digital values at the fastest
        /// signal's rate. Frames outside the recording become Invalid, so a caller may ask beyond
        /// either end.
        /// </summary>
        public override void Read(int signal, long first, Span<int> destination)
        {
            long blockFrames = (long)recordsPerBlock * perFrame;
            int i = 0;
            while (i < destination.Length)
            {
                long frame = first + i;
                if (frame < 0 || frame >= FrameCount)
                {
                    destination[i++] = Invalid;
                    continue;
                }
                long block = frame / blockFrames;
                int offset = (int)(frame - block * blockFrames);
                // Stops at the end of the block, the destination or the recording. With blocks of
                // 4096 frames, 200 frames from 4000 on are copied as 96 from block 0 and 104 from
                // block 1.
                int n = (int)Math.Min(Math.Min(blockFrames - offset, destination.Length - i), FrameCount - frame);
                // The copy stays inside the lock because GetBlock on another thread could reuse
                // this block's arrays for other data.
                lock (gate) GetBlock(block).Samples[signal].AsSpan(offset, n).CopyTo(destination.Slice(i, n));
                i += n;
            }
        }

        /// <summary>
        /// Fills the whole buffer or throws, unlike ReadAvailable; the loop is needed because a
        /// read may return fewer bytes than asked for.
        /// </summary>
        internal void ReadRaw(long position, Span<byte> buffer)
        {
            try
            {
                while (buffer.Length > 0)
                {
                    int n = RandomAccess.Read(file, buffer, position);
                    if (n <= 0) throw new WfdbException($"{path}: file ended early (it changed since it was opened)");
                    buffer = buffer[n..];
                    position += n;
                }
            }
            catch (IOException e)
            {
                throw new WfdbException($"{path}: cannot read file ({e.Message})");
            }
        }

        /// <summary>
        /// Returns how many bytes it got; a short file or an IOException is noted in ReadFault
        /// instead of thrown, and a note already there is kept.
        /// </summary>
        private int ReadAvailable(long position, Span<byte> buffer)
        {
            int filled = 0;
            try
            {
                while (filled < buffer.Length)
                {
                    int n = RandomAccess.Read(file, buffer[filled..], position + filled);
                    if (n <= 0)
                    {
                        ReadFault ??= $"{path}: file ended early (it changed since it was opened)";
                        break;
                    }
                    filled += n;
                }
            }
            catch (IOException e)
            {
                ReadFault ??= $"{path}: cannot read file ({e.Message})";
            }
            return filled;
        }

        /// <summary>
        /// The caller must hold gate. clock rises with each call, so the smallest Used marks the
        /// block left unused the longest.
        /// </summary>
        private Block GetBlock(long index)
        {
            clock++;
            if (cache.TryGetValue(index, out Block? block))
            {
                block.Used = clock;
                return block;
            }
            if (cache.Count >= CachedBlocks)
            {
                block = cache.Values.MinBy(b => b.Used)!;
                // Removed under its old index before Index is overwritten. Its arrays are then
                // reused: blocks have one size, and Decode sets each frame anew.
                cache.Remove(block.Index);
            }
            else block = new Block(signals.Length, recordsPerBlock * perFrame);
            block.Index = index;
            block.Used = clock;
            Decode(block);
            cache[index] = block;
            return block;
        }

        private void Decode(Block block)
        {
            long firstRecord = block.Index * recordsPerBlock;
            int count = (int)Math.Min(recordsPerBlock, records - firstRecord);
            int byteCount = (int)(count * RecordBytes);
            if (bytes.Length < byteCount) bytes = new byte[byteCount];
            // A file that shrank since it was opened leaves a gap where its records were, and says so once.
            count = (int)(ReadAvailable(HeaderBytes + firstRecord * RecordBytes, bytes.AsSpan(0, byteCount)) / RecordBytes);
            for (int s = 0; s < signals.Length; s++)
            {
                EdfSignal sig = signals[s];
                int n = sig.SamplesPerRecord;
                int[] dst = block.Samples[s];
                for (int r = 0; r < count; r++)
                {
                    int at = (int)(r * RecordBytes + sig.ByteInRecord);
                    for (int f = 0; f < perFrame; f++)
                    {
                        // Holds a slower signal's sample over several frames: with n = 64 and
                        // perFrame = 256, frames 0 to 3 use sample 0 and frame 4 uses sample 1.
                        // The long cast keeps f * n from overflowing.
                        int k = n == perFrame ? f : (int)((long)f * n / perFrame);
                        int p = at + k * BytesPerSample;
                        // Samples are little-endian. For three bytes the last one is cast to sbyte
                        // so that its sign fills the upper bits: FF FF FF becomes -1.
                        dst[r * perFrame + f] = BytesPerSample == 2
                            ? (short)(bytes[p] | bytes[p + 1] << 8)
                            : (bytes[p] | bytes[p + 1] << 8 | (sbyte)bytes[p + 2] << 16);
                    }
                }
                // Covers both the short last block and records the file no longer holds, and
                // clears what a reused block held before.
                dst.AsSpan(count * perFrame).Fill(Invalid);
            }
        }

        public void Dispose() => file.Dispose();

        private sealed class Block(int signals, int frames)
        {
            public long Index;
            public long Used;
            public int[][] Samples { get; } = [.. Enumerable.Range(0, signals).Select(_ => new int[frames])];
        }
    }
}
