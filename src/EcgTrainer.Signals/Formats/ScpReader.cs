/*
 * Turns the bytes of one SCP-ECG file into an OpenedRecord whose samples are all held in memory.
 * Open reads the file whole, checks the record's length and CRC, and has Sections build a
 * dictionary of checked section bodies that the other methods parse. From there a record with
 * section 12 and no section 6 goes through LongTermRhythm, and other records through
 * LeadDefinition, HuffmanTables and Decode, whose output is then merged with the reference beat if
 * it was subtracted. The order matters: section 3 gives the sample counts Decode needs, and
 * differences are undone before the beat is added. Faults in the signal sections throw
 * WfdbException, while unreadable patient data only shortens the details.
 */
using System.Buffers.Binary;
using System.Text;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Formats;

/// <summary>
/// Reads SCP-ECG (EN 1064): the record's and every section's CRC are checked; the rhythm data of section 6 are
/// decoded through section 2's Huffman tables (the default table or the file's own), first or second differences,
/// and, where section 3 says so, the reference beat of section 5 added back at each QRS of section 4.
/// Bimodal (decimated) compression is refused with a message.
/// </summary>
public static class ScpReader
{
    private const long MaxBytes = 64L << 20;
    /// <summary>
    /// Caps samples per lead on the section 6 path, but samples times leads on the section 12 path.
    /// Lead ends above it are refused too, so sample numbers from section 3 fit an int.
    /// </summary>
    private const int MaxSamples = 1 << 24;

    /// <summary>Section 0 follows the record's CRC and length, and its header says "SCPECG" (versions 2 and 3).</summary>
    public static bool Sniff(ReadOnlySpan<byte> start) =>
        start.Length >= 22 && BinaryPrimitives.ReadUInt16LittleEndian(start[8..]) == 0 && start.Slice(16, 6).SequenceEqual("SCPECG"u8);

    /// <summary>
    /// Integer samples stay in the file's own units throughout; the scale is applied only through
    /// the Gain given to each signal. Sections 1 and 2 may be absent, whereas 3 and 6 are required
    /// once the section 12 route is ruled out, and 4 and 5 only when the reference beat was
    /// subtracted.
    /// </summary>
    public static OpenedRecord Open(string path)
    {
        byte[] b = FileBytes.ReadAll(path, MaxBytes);
        // 6 bytes of record CRC and length plus the 16-byte header of section 0 are the least that
        // the reads below touch.
        if (b.Length < 6 + 16) throw new WfdbException($"{path}: record: {b.Length} bytes are too few for an SCP-ECG record");
        long size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(2));
        // Compared before the CRC, so a file cut short is reported as truncated and not as a
        // checksum fault. A file longer than its stated length counts as damaged.
        if (size != b.Length) throw new WfdbException($"{path}: record length: the record says {size} bytes, the file has {b.Length}", size > b.Length ? WfdbFault.Truncated : WfdbFault.Damaged, path);
        ushort crc = BinaryPrimitives.ReadUInt16LittleEndian(b);
        // The CRC covers everything after its own two bytes, the length field included.
        if (Crc.Ccitt(b.AsSpan(2)) != crc) throw new WfdbException($"{path}: record CRC: does not match the record's bytes", WfdbFault.Checksum, path);
        var sections = Sections(path, b);
        // Fetches a section the current path cannot do without, so a missing one ends in a message
        // with its number and not in a KeyNotFoundException.
        Span<byte> Need(int id) => sections.TryGetValue(id, out var s) ? s : throw new WfdbException($"{path}: section {id}: missing");

        var details = sections.TryGetValue(1, out var s1) ? PatientData(s1) : [];
        // Version 3 keeps long recordings in section 12, uncompressed and multiplexed, with no section 3 or 6.
        if (!sections.ContainsKey(6) && sections.TryGetValue(12, out var s12))
            return new OpenedRecord(path, RecordFormat.ScpEcg, SampleSource.Of(LongTermRhythm(path, s12)), details);
        var leads = LeadDefinition(path, Need(3), out bool subtracted);
        // Null here means there is no section 2, which makes Decode read plain 16-bit samples.
        var tables = sections.TryGetValue(2, out var s2) ? HuffmanTables(path, s2) : null;
        ReadOnlySpan<byte> s6 = Need(6);
        if (s6.Length < 6) throw new WfdbException($"{path}: section 6: too short");
        int avm = BinaryPrimitives.ReadUInt16LittleEndian(s6);
        int intervalUs = BinaryPrimitives.ReadUInt16LittleEndian(s6[2..]);
        int differences = s6[4], bimodal = s6[5];
        if (avm == 0) throw new WfdbException($"{path}: section 6: amplitude value multiplier is 0");
        if (intervalUs == 0) throw new WfdbException($"{path}: section 6: sample time interval is 0");
        if (differences > 2) throw new WfdbException($"{path}: section 6: difference encoding {differences} is not 0, 1 or 2");
        if (bimodal != 0) throw new WfdbException($"{path}: section 6: bimodal compression (decimated samples) cannot be read", WfdbFault.Unsupported, path);
        // The span from the earliest start to the latest end, both inclusive. Leads covering 1 to
        // 5000 and 101 to 4000 give n = 5000, and the shorter lead is padded further down.
        int n = leads.Max(l => l.End) - leads.Min(l => l.Start) + 1;
        if (n <= 0 || n > MaxSamples) throw new WfdbException($"{path}: section 3: lead ranges give {n} samples");
        int first = leads.Min(l => l.Start);
        // The first 6 bytes are the header read above; the per-lead byte counts follow. Each lead
        // has its own count, since ranges in section 3 may differ.
        var data = Decode(path, 6, s6[6..], leads.Count, leads.Select(l => l.End - l.Start + 1).ToArray(), tables, differences);

        // The rhythm holds only what was left after the reference beat was taken out, so the beat
        // is decoded as well and added in place to data.
        if (subtracted)
        {
            ReadOnlySpan<byte> s5 = Need(5);
            if (s5.Length < 6) throw new WfdbException($"{path}: section 5: too short");
            int avm5 = BinaryPrimitives.ReadUInt16LittleEndian(s5);
            int interval5 = BinaryPrimitives.ReadUInt16LittleEndian(s5[2..]);
            // The beat is added integer to integer and index to index, with no rescaling or
            // resampling, so both sections must share one scale and one interval.
            if (avm5 != avm || interval5 != intervalUs)
                throw new WfdbException($"{path}: section 5: the reference beat's scale or sample interval ({avm5} nV, {interval5} us) differs from the rhythm's ({avm} nV, {intervalUs} us)");
            var qrs = QrsLocations(path, Need(4), out int refMs, out int refFiducial);
            // Milliseconds to samples: 600 ms at 2000 us gives 600 * 1000 / 2000 = 300. Every
            // lead's reference beat has this same length.
            int refLength = (int)((long)refMs * 1000 / interval5);
            if (refLength <= 0 || refLength > 1 << 16) throw new WfdbException($"{path}: section 4: a reference beat of {refMs} ms");
            if (s5[4] > 2) throw new WfdbException($"{path}: section 5: difference encoding {s5[4]} is not 0, 1 or 2");
            var reference = Decode(path, 5, s5[6..], leads.Count, [.. Enumerable.Repeat(refLength, leads.Count)], tables, s5[4]);
            for (int l = 0; l < leads.Count; l++)
                foreach (var (type, start, fiducial, end) in qrs)
                {
                    // Only complexes of type 0 take the reference beat; other types are left as
                    // decoded.
                    if (type != 0) continue;
                    for (int sample = start; sample <= end; sample++)
                    {
                        // Aligns the two fiducial points, both counted from 1. With fiducial 500,
                        // refFiducial 100 and a lead starting at 1, sample 500 gives at = 499 and
                        // k = 99. The next line drops positions outside the lead or the beat, so a
                        // QRS may overlap either edge.
                        int at = sample - leads[l].Start, k = sample - fiducial + refFiducial - 1;
                        if (at >= 0 && at < data[l].Length && k >= 0 && k < refLength) data[l][at] += reference[l][k];
                    }
                }
        }

        // The interval is in microseconds, so 2000 us gives 500 Hz.
        double fs = 1e6 / intervalUs;
        var record = new WfdbRecord { Name = Path.GetFileNameWithoutExtension(path), SamplingFrequency = fs, SampleCount = n };
        for (int l = 0; l < leads.Count; l++)
        {
            var samples = new int[n];
            // Frames before a lead's start or after its end stay Invalid, so a gap is not mistaken
            // for a zero voltage.
            Array.Fill(samples, SampleSource.Invalid);
            // Shifts the lead to its place on the common time axis: with first = 1, a lead
            // starting at 101 is copied to index 100.
            data[l].AsSpan(0, Math.Min(data[l].Length, n - (leads[l].Start - first))).CopyTo(samples.AsSpan(leads[l].Start - first));
            // The multiplier is in nanovolts per unit and Gain in units per millivolt, hence 1e6 /
            // avm: 5000 nV gives a gain of 200.
            record.Signals.Add(new WfdbSignal
            {
                FileName = Path.GetFileName(path), Format = 16, Gain = 1e6 / avm, Units = "mV", Description = LeadName(leads[l].Id), Samples = samples,
            });
        }
        return new OpenedRecord(path, RecordFormat.ScpEcg, SampleSource.Of(record), details);
    }

    /// <summary>
    /// Section 12: rate (4 bytes), lead count (1), samples per lead (4), bytes per sample (1), the start time, then
    /// after two variable blocks (their lengths at bytes 62 and 66) a lead table of 4 bytes each (code, nV per unit)
    /// and the samples, lead after lead within each sample time.
    /// </summary>
    private static WfdbRecord LongTermRhythm(string path, byte[] s)
    {
        if (s.Length < 70) throw new WfdbException($"{path}: section 12: {s.Length} bytes are too few for its header");
        long rate = BinaryPrimitives.ReadUInt32LittleEndian(s);
        int leads = s[4];
        long samples = BinaryPrimitives.ReadUInt32LittleEndian(s.AsSpan(5));
        int width = s[9];
        // Offset of the lead table. The 70L makes the sum 64-bit, because two 32-bit lengths from
        // the file could overflow an int.
        long skip = 70L + BinaryPrimitives.ReadUInt32LittleEndian(s.AsSpan(62)) + BinaryPrimitives.ReadUInt32LittleEndian(s.AsSpan(66));
        if (rate is 0 or > 100_000) throw new WfdbException($"{path}: section 12: sampling rate {rate} Hz");
        if (leads == 0) throw new WfdbException($"{path}: section 12: no leads");
        if (width is < 1 or > 4) throw new WfdbException($"{path}: section 12: {width} bytes per sample");
        if (samples == 0 || samples * leads > MaxSamples) throw new WfdbException($"{path}: section 12: {samples} samples per lead");
        // Covers the lead table and all the samples at once. The casts to int and the unchecked
        // indexing below depend on this test having passed.
        if (skip + 4L * leads + samples * leads * width > s.Length)
            throw new WfdbException($"{path}: section 12: {leads} leads of {samples} samples need more than the section's {s.Length} bytes", WfdbFault.Truncated, path);
        var record = new WfdbRecord { Name = Path.GetFileNameWithoutExtension(path), SamplingFrequency = rate, SampleCount = (int)samples };
        int data = (int)(skip + 4 * leads);
        for (int l = 0; l < leads; l++)
        {
            int at = (int)skip + 4 * l;
            int code = s[at], nv = BinaryPrimitives.ReadUInt16LittleEndian(s.AsSpan(at + 1));
            if (code is 0 or > 185) throw new WfdbException($"{path}: section 12: lead {l + 1}: lead code {code} is not an SCP-ECG lead");
            if (nv == 0) throw new WfdbException($"{path}: section 12: lead {l + 1}: amplitude value multiplier is 0");
            var v = new int[samples];
            for (long i = 0; i < samples; i++)
            {
                // Samples are interleaved, so one lead's values lie leads * width bytes apart.
                // With 3 leads of 2 bytes, sample 4 of lead index 1 starts (4 * 3 + 1) * 2 = 26
                // bytes into the data.
                int p = (int)(data + (i * leads + l) * width);
                int x = 0;
                // Goes from the last byte to the first because the value is little-endian.
                for (int k = width - 1; k >= 0; k--) x = (x << 8) | s[p + k];
                // Sign-extends from width bytes by moving the sign bit to bit 31 and shifting back
                // arithmetically: for 2 bytes, 0xFFFF becomes 0xFFFF0000 and then -1.
                v[i] = (x << (32 - 8 * width)) >> (32 - 8 * width);
            }
            record.Signals.Add(new WfdbSignal { FileName = Path.GetFileName(path), Format = 16, Gain = 1e6 / nv, Units = "mV", Description = LeadName(code), Samples = v });
        }
        return record;
    }

    /// <summary>
    /// Maps section id to body, without the 16-byte header. Section 0 sits right after the record's
    /// 6 leading bytes and holds 10-byte pointers: id (2), length (4), index (4). If an id is
    /// listed twice, the later pointer wins.
    /// </summary>
    private static Dictionary<int, byte[]> Sections(string path, byte[] b)
    {
        var sections = new Dictionary<int, byte[]>();
        byte[] zero = Section(path, b, 6, 0);
        sections[0] = zero;
        for (int p = 0; p + 10 <= zero.Length; p += 10)
        {
            int id = BinaryPrimitives.ReadUInt16LittleEndian(zero.AsSpan(p));
            long length = BinaryPrimitives.ReadUInt32LittleEndian(zero.AsSpan(p + 2));
            long index = BinaryPrimitives.ReadUInt32LittleEndian(zero.AsSpan(p + 6));
            // A pointer of zero length leaves its section out of the dictionary, so callers see it
            // as absent. Section 0 itself is already stored.
            if (id == 0 || length == 0) continue;
            // The index counts from 1 at the record's first byte, so index 7 means offset 6. Both
            // numbers are held as long, which keeps their sum from wrapping.
            if (index < 1 || index - 1 + length > b.Length)
                throw new WfdbException($"{path}: section 0: the pointer to section {id} (byte {index}, {length} bytes) is outside the record");
            byte[] body = Section(path, b, index - 1, id);
            // The pointer's length includes the 16-byte header that Section strips, and must agree
            // with the length in the section's own header.
            if (body.Length + 16 != length) throw new WfdbException($"{path}: section {id}: length {body.Length + 16} differs from section 0's pointer ({length})");
            sections[id] = body;
        }
        return sections;
    }

    /// <summary>The body of the section at <paramref name="at"/> after its CRC, id and length are checked.</summary>
    private static byte[] Section(string path, byte[] b, long at, int id)
    {
        if (at + 16 > b.Length) throw new WfdbException($"{path}: section {id}: its header is past the record's end");
        var span = b.AsSpan((int)at);
        int found = BinaryPrimitives.ReadUInt16LittleEndian(span[2..]);
        long length = BinaryPrimitives.ReadUInt32LittleEndian(span[4..]);
        if (found != id) throw new WfdbException($"{path}: section {id}: the section there says it is section {found}");
        // A length below 16 would make the slice that strips the header invalid.
        if (length < 16 || at + length > b.Length) throw new WfdbException($"{path}: section {id}: length {length} runs past the record's end");
        // As with the record, the CRC starts after its own two bytes and so covers the id, the
        // length and the rest of the header.
        if (Crc.Ccitt(span[2..(int)length]) != BinaryPrimitives.ReadUInt16LittleEndian(span))
            throw new WfdbException($"{path}: section {id}: CRC does not match the section's bytes", WfdbFault.Checksum, path);
        return span[16..(int)length].ToArray();
    }

    /// <summary>
    /// Reads 9-byte entries: start (4), end (4), lead code (1). Start and End count from 1 and are
    /// both inclusive, so a lead has End - Start + 1 samples. Bit 0 of the second byte tells Open
    /// whether a reference beat was subtracted.
    /// </summary>
    private static List<(int Start, int End, int Id)> LeadDefinition(string path, ReadOnlySpan<byte> s, out bool subtracted)
    {
        if (s.Length < 2) throw new WfdbException($"{path}: section 3: too short");
        int count = s[0];
        subtracted = (s[1] & 1) != 0;
        if (count == 0) throw new WfdbException($"{path}: section 3: no leads");
        if (s.Length < 2 + 9 * count) throw new WfdbException($"{path}: section 3: {count} leads need {2 + 9 * count} bytes, the section has {s.Length}");
        var leads = new List<(int, int, int)>();
        for (int i = 0; i < count; i++)
        {
            var e = s[(2 + 9 * i)..];
            long start = BinaryPrimitives.ReadUInt32LittleEndian(e), end = BinaryPrimitives.ReadUInt32LittleEndian(e[4..]);
            if (start < 1 || end < start || end > MaxSamples)
                throw new WfdbException($"{path}: section 3: lead {i + 1}: samples {start} to {end} are no range");
            if (e[8] is 0 or > 185) throw new WfdbException($"{path}: section 3: lead {i + 1}: lead code {e[8]} is not an SCP-ECG lead");
            leads.Add(((int)start, (int)end, e[8]));
        }
        return leads;
    }

    /// <summary>
    /// The twelve standard leads get the same spelling as LeadNames.Standard. Codes without a name
    /// here still open, so 70 becomes "lead 70".
    /// </summary>
    private static string LeadName(int code) => code switch
    {
        1 => "I",
        2 => "II",
        3 => "V1",
        4 => "V2",
        5 => "V3",
        6 => "V4",
        7 => "V5",
        8 => "V6",
        61 => "III",
        62 => "aVR",
        63 => "aVL",
        64 => "aVF",
        9 => "V7",
        10 => "V2R",
        11 => "V3R",
        12 => "V4R",
        13 => "V5R",
        14 => "V6R",
        15 => "V7R",
        16 => "X",
        17 => "Y",
        18 => "Z",
        _ => "lead " + code,
    };

    /// <summary>
    /// Each entry takes 14 bytes: type (2), then start, fiducial and end (4 each), in sample
    /// numbers. The beat's length is returned in milliseconds, and Open converts it with section
    /// 5's interval. A count of 0 gives an empty list, so no beat is added.
    /// </summary>
    private static List<(int Type, int Start, int Fiducial, int End)> QrsLocations(string path, ReadOnlySpan<byte> s, out int length, out int fiducial)
    {
        if (s.Length < 6) throw new WfdbException($"{path}: section 4: too short");
        int lengthMs = BinaryPrimitives.ReadUInt16LittleEndian(s);
        fiducial = BinaryPrimitives.ReadUInt16LittleEndian(s[2..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(s[4..]);
        if (s.Length < 6 + 14 * count) throw new WfdbException($"{path}: section 4: {count} QRS complexes need {6 + 14 * count} bytes, the section has {s.Length}");
        length = lengthMs;
        var list = new List<(int, int, int, int)>();
        for (int i = 0; i < count; i++)
        {
            var e = s[(6 + 14 * i)..];
            list.Add((BinaryPrimitives.ReadUInt16LittleEndian(e), (int)BinaryPrimitives.ReadUInt32LittleEndian(e[2..]),
                (int)BinaryPrimitives.ReadUInt32LittleEndian(e[6..]), (int)BinaryPrimitives.ReadUInt32LittleEndian(e[10..])));
        }
        return list;
    }

    /// <summary>The samples of every lead of section 5 or 6, <paramref name="counts"/> of each.</summary>
    private static int[][] Decode(string path, int section, ReadOnlySpan<byte> s, int leads, int[] counts, List<HuffmanCode[]>? tables, int differences)
    {
        if (s.Length < 2 * leads) throw new WfdbException($"{path}: section {section}: no room for the {leads} leads' byte counts");
        var result = new int[leads][];
        // A table of 16-bit byte counts, one per lead, comes first; the leads' data follow back to
        // back in the same order.
        int at = 2 * leads;
        for (int l = 0; l < leads; l++)
        {
            int bytes = BinaryPrimitives.ReadUInt16LittleEndian(s[(2 * l)..]);
            if (at + bytes > s.Length) throw new WfdbException($"{path}: section {section}: lead {l + 1}: {bytes} bytes run past the section's end");
            var data = s.Slice(at, bytes);
            at += bytes;
            // Huffman stops at the requested count, but Raw returns everything the bytes hold, so
            // a surplus is possible and is cut off below.
            int[] values = tables is null ? Raw(path, section, l, data) : Huffman(path, section, l, data.ToArray(), tables, counts[l]);
            // Too few samples is an error and not padded. The message points to the section the
            // count came from: 3 for the rhythm, 4 for the reference beat.
            if (values.Length < counts[l])
                throw new WfdbException($"{path}: section {section}: lead {l + 1}: {values.Length} samples, section {(section == 6 ? 3 : 4)} says {counts[l]}");
            Undifference(values, differences);
            result[l] = values[..counts[l]];
        }
        return result;
    }

    private static int[] Raw(string path, int section, int lead, ReadOnlySpan<byte> data)
    {
        if (data.Length % 2 != 0) throw new WfdbException($"{path}: section {section}: lead {lead + 1}: an odd number of bytes of 16-bit samples");
        var v = new int[data.Length / 2];
        for (int i = 0; i < v.Length; i++) v[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]);
        return v;
    }

    /// <summary>
    /// Works in place and forwards, since each step needs the restored values before it. The first
    /// value (order 1) or first two (order 2) are stored as they are. For order 2, 5, 7, 1 becomes
    /// 5, 7, 1 + 2 * 7 - 5 = 10.
    /// </summary>
    private static void Undifference(int[] v, int differences)
    {
        if (differences == 1)
            for (int i = 1; i < v.Length; i++) v[i] += v[i - 1];
        else if (differences == 2)
            for (int i = 2; i < v.Length; i++) v[i] += 2 * v[i - 1] - v[i - 2];
    }

    /// <summary>
    /// Prefix is the code's length in bits, and Total adds any value bits that follow it. Switch 0
    /// makes Value the number, from 1, of the table to use next; otherwise Value is the sample,
    /// unless extra bits carry it. Code is right-aligned with the first transmitted bit highest.
    /// </summary>
    internal readonly record struct HuffmanCode(int Prefix, int Total, int Switch, int Value, uint Code);

    /// <summary>The standard's default table: 0 for 0, ±1 to ±8 in 3 to 10 bits, then 8- or 16-bit values after a 10-bit escape.</summary>
    internal static readonly HuffmanCode[] DefaultTable = MakeDefault();

    private static HuffmanCode[] MakeDefault()
    {
        var t = new List<HuffmanCode> { new(1, 1, 1, 0, 0) };
        for (int m = 1; m <= 8; m++)
        {
            int bits = m + 2;
            // m ones, a 0, then the sign: 100 is +1, 101 is -1, 1100 is +2.
            uint ones = ((1u << m) - 1) << 2;
            t.Add(new(bits, bits, 1, m, ones));
            t.Add(new(bits, bits, 1, -m, ones | 1));
        }
        // The escapes use the two 10-bit patterns left over after +8 (1111111100) and -8
        // (1111111101). Total minus Prefix gives 8 or 16 value bits, and the 0 in Value is not
        // used.
        t.Add(new(10, 18, 1, 0, 0b1111111110));
        t.Add(new(10, 26, 1, 0, 0b1111111111));
        return [.. t];
    }

    private static List<HuffmanCode[]> HuffmanTables(string path, ReadOnlySpan<byte> s)
    {
        if (s.Length < 2) throw new WfdbException($"{path}: section 2: too short");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(s);
        // This count stands for the default table, and nothing further is read from the section.
        if (count == 19999) return [DefaultTable];
        if (count == 0 || count > 256) throw new WfdbException($"{path}: section 2: {count} Huffman tables");
        var tables = new List<HuffmanCode[]>();
        int at = 2;
        for (int t = 0; t < count; t++)
        {
            if (at + 2 > s.Length) throw new WfdbException($"{path}: section 2: table {t + 1} is past the section's end");
            int codes = BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
            at += 2;
            if (codes == 0 || at + 9 * codes > s.Length) throw new WfdbException($"{path}: section 2: table {t + 1}: {codes} codes do not fit the section");
            var table = new HuffmanCode[codes];
            // An entry takes 9 bytes: prefix bits, total bits and switch (1 each), value (2), code
            // (4).
            for (int c = 0; c < codes; c++, at += 9)
            {
                int prefix = s[at], total = s[at + 1];
                // Keeps both the prefix and the extra bits within 32, the width of the uint that
                // collects them.
                if (prefix is 0 or > 32 || total < prefix || total > prefix + 32) throw new WfdbException($"{path}: section 2: table {t + 1} code {c + 1}: {prefix} prefix and {total} total bits");
                // The code is stored with its bits in reverse order.
                uint stored = BinaryPrimitives.ReadUInt32LittleEndian(s[(at + 5)..]), code = 0;
                // Reverses the bits so the code compares directly with one read from the data:
                // stored 001 with a prefix of 3 becomes 100.
                for (int k = 0; k < prefix; k++) code = (code << 1) | ((stored >> k) & 1);
                table[c] = new HuffmanCode(prefix, total, s[at + 2], BinaryPrimitives.ReadInt16LittleEndian(s[(at + 3)..]), code);
            }
            tables.Add(table);
        }
        return tables;
    }

    /// <summary>
    /// Decodes one lead, stopping at limit values or at the end of the data. With the default table
    /// the byte 10001010 splits into 100, 0, 101, 0, which is 1, 0, -1, 0.
    /// </summary>
    private static int[] Huffman(string path, int section, int lead, byte[] data, List<HuffmanCode[]> tables, int limit)
    {
        var values = new List<int>();
        // Each lead starts again with the first table, so a switch made in one lead does not carry
        // over to the next.
        HuffmanCode[] table = tables[0];
        long bits = (long)data.Length * 8, pos = 0;
        // Reads n bits, highest bit of each byte first, and advances pos. It does no bounds check,
        // so callers compare pos with bits beforehand.
        uint Bits(int n)
        {
            uint v = 0;
            for (int k = 0; k < n; k++, pos++) v = (v << 1) | (uint)((data[(int)(pos >> 3)] >> (7 - (int)(pos & 7))) & 1);
            return v;
        }
        while (values.Count < limit && pos < bits)
        {
            uint code = 0;
            int length = 0;
            HuffmanCode? hit = null;
            // Grows the code one bit at a time until it matches. Length must match as well as
            // value, since 0 and 00 are the same number. If a file's table holds duplicates, the
            // first entry wins.
            while (hit is null && pos < bits && length < 32)
            {
                code = (code << 1) | Bits(1);
                length++;
                foreach (HuffmanCode c in table)
                    if (c.Prefix == length && c.Code == code)
                    {
                        hit = c;
                        break;
                    }
            }
            // Trailing pad bits that make no code end the data.
            if (hit is not { } h) break;
            if (h.Switch == 0)
            {
                if (h.Value < 1 || h.Value > tables.Count) throw new WfdbException($"{path}: section {section}: lead {lead + 1}: switch to Huffman table {h.Value}, of {tables.Count}");
                // Value counts tables from 1. The switch yields no sample, and the next code is
                // looked up in the new table.
                table = tables[h.Value - 1];
                continue;
            }
            if (h.Total == h.Prefix) values.Add(h.Value);
            else
            {
                int extra = h.Total - h.Prefix;
                if (pos + extra > bits) throw new WfdbException($"{path}: section {section}: lead {lead + 1}: data end inside a value");
                uint raw = Bits(extra);
                // The extra bits are a two's complement number, so the sign is extended from their
                // top bit: 8 bits of 0xF6 give -10.
                values.Add(extra >= 32 ? (int)raw : (int)(raw << (32 - extra)) >> (32 - extra));
            }
        }
        return [.. values];
    }

    /// <summary>
    /// Walks fields of tag (1), length (2) and value. Fields that are unknown or too short for
    /// their case are skipped, and nothing here throws for bad content, so damaged metadata does
    /// not stop the signals from opening.
    /// </summary>
    private static List<RecordDetail> PatientData(ReadOnlySpan<byte> s)
    {
        var details = new List<RecordDetail>();
        var patient = new List<string>();
        string? device = null, date = null, time = null;
        int at = 0;
        while (at + 3 <= s.Length)
        {
            int tag = s[at], length = BinaryPrimitives.ReadUInt16LittleEndian(s[(at + 1)..]);
            // Tag 255 ends the list. A field running past the section also ends it, and what was
            // gathered so far is kept.
            if (tag == 255 || at + 3 + length > s.Length) break;
            var v = s.Slice(at + 3, length);
            string text = Encoding.Latin1.GetString(v).TrimEnd('\0').Trim();
            switch (tag)
            {
                case 0 or 1 or 2: if (text.Length > 0) patient.Add(text); break;
                case 5 when length >= 4: patient.Add($"{BinaryPrimitives.ReadUInt16LittleEndian(v):0000}-{v[2]:00}-{v[3]:00}"); break;
                // Other values add an empty string, which is filtered out when the patient text is
                // joined.
                case 8 when length >= 1: patient.Add(v[0] switch { 1 => "M", 2 => "F", _ => "" }); break;
                // The text is taken from byte 36 on. Inner NULs become spaces so that neighbouring
                // strings do not run together.
                case 14 when length > 36: device = Encoding.Latin1.GetString(v[36..]).Replace('\0', ' ').Trim(); break;
                case 25 when length >= 4: date = $"{BinaryPrimitives.ReadUInt16LittleEndian(v):0000}-{v[2]:00}-{v[3]:00}"; break;
                case 26 when length >= 3: time = $"{v[0]:00}:{v[1]:00}:{v[2]:00}"; break;
            }
            at += 3 + length;
        }
        if (patient.Any(p => p.Length > 0)) details.Add(new RecordDetail(DetailKind.Patient, string.Join(" ", patient.Where(p => p.Length > 0))));
        if (device is { Length: > 0 }) details.Add(new RecordDetail(DetailKind.Device, device));
        // A time without a date is dropped; a date without a time is shown alone.
        if (date is not null) details.Add(new RecordDetail(DetailKind.Date, time is null ? date : date + " " + time));
        return details;
    }
}
