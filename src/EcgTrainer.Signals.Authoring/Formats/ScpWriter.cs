/*
 * Builds an SCP-ECG file as one byte array. Encode checks that the leads share one scale,
 * optionally subtracts a median beat around the detected QRS complexes, builds the section bodies,
 * wraps them through Section and places them behind section 0, the directory. DataSection serves
 * both the reference beat and the remaining signal, passing each lead through Difference and then
 * Encode or EncodeOwn. Lengths and checksums depend on the bytes they cover, so bodies come first,
 * then section headers and pointers, and the file's own length and CRC last.
 */
using System.Buffers.Binary;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Formats;

/// <summary>
/// Writes a record as SCP-ECG (version 2.x layout): uncompressed, with the default Huffman table or with tables of
/// its own in section 2 (<see cref="OwnTables"/>), first or second differences, and optionally with a reference beat
/// subtracted at each QRS (the median beat of the record).
/// </summary>
public static class ScpWriter
{
    /// <summary>
    /// OwnTables takes effect only together with Huffman. ReferenceBeat has no effect on the output
    /// when no beat qualifies. Differences of 1 or 2 select the order; another value leaves the
    /// samples as they are but is still written into the data sections.
    /// </summary>
    public sealed record Options(bool Huffman = true, int Differences = 2, bool ReferenceBeat = true, bool OwnTables = false);

    /// <summary>
    /// The tables written with <see cref="Options.OwnTables"/> (prefix bits, total bits, mode, base value, code as sent):
    /// table 1 holds small values and an 8- and a 16-bit escape unlike the default table's, and switches to table 2
    /// (mode 0) for a value past 8 bits; table 2 holds that value and switches back.
    /// </summary>
    public static readonly (int Prefix, int Total, int Mode, int Value, uint Code)[][] OwnTables =
    [
        [(1, 1, 1, 0, 0b0), (2, 2, 1, 1, 0b10), (3, 3, 1, -1, 0b110), (4, 12, 1, 0, 0b1110), (5, 5, 0, 2, 0b11111), (5, 21, 1, 0, 0b11110)],
        [(1, 17, 1, 0, 0b0), (1, 1, 0, 1, 0b1)],
    ];

    /// <summary>
    /// Milliseconds. The zone is the stretch around a beat's fiducial point where the reference is
    /// subtracted; it must lie inside the reference window, which starts a third of its length
    /// before that point.
    /// </summary>
    private const int ZoneBeforeMs = 60, ZoneAfterMs = 80, ReferenceMs = 1000;

    public static byte[] Encode(WfdbRecord record, Options? options = null)
    {
        ArgumentNullException.ThrowIfNull(record);
        options ??= new Options();
        double fs = record.SamplingFrequency;
        // Microseconds between samples, 2000 at 500 Hz. The next value is the size of an ADC step
        // in nanovolts, 5000 for a gain of 200 per millivolt.
        int interval = (int)Math.Round(1e6 / fs);
        int avm = (int)Math.Round(1e6 / record.Signals[0].Gain);
        // A data section has one field for the step and none for a baseline, so all leads must
        // agree with the first and be centred on 0.
        foreach (WfdbSignal s in record.Signals)
            if (Math.Abs(1e6 / s.Gain - avm) > 1e-6 || s.Baseline != 0) throw new WfdbException($"{record.Name}: SCP-ECG needs one step for every lead and a baseline of 0");
        int n = record.SampleCount;
        int leads = record.Signals.Count;
        // Cloned because the reference beat is subtracted in place, and the caller's record must
        // keep its samples.
        var residual = record.Signals.Select(s => (int[])s.Samples.Clone()).ToArray();
        int[][] reference = [];
        var qrs = new List<(int Start, int Fiducial, int End)>();
        // At 500 Hz the window is 500 samples long with the fiducial point at index 166.
        int refLength = ReferenceMs * 1000 / interval, refFiducial = refLength / 3;
        if (options.ReferenceBeat)
        {
            // Beats are sought in lead II, or in the first signal when there is no II, since
            // FindIndex then returns -1.
            int ii = Math.Max(0, record.Signals.FindIndex(s => s.Description == "II"));
            int[] beats = BeatDetector.Detect(record.Signals[ii].Physical(), fs);
            int before = (int)(ZoneBeforeMs * fs / 1000), after = (int)(ZoneAfterMs * fs / 1000);
            // A beat counts only if its whole reference window and its whole zone lie inside the
            // record; the indexing below relies on this without further checks. Beats near either
            // end thus keep their samples unsubtracted.
            foreach (int b in beats)
                if (b - refFiducial >= 0 && b - refFiducial + refLength <= n && b - before >= 0 && b + after < n) qrs.Add((b - before, b, b + after));
            reference = new int[leads][];
            for (int l = 0; l < leads; l++)
            {
                reference[l] = new int[refLength];
                for (int k = 0; k < refLength; k++)
                {
                    // The median is taken per position over all kept beats, so a single odd beat
                    // hardly shifts it. For an even count it is the upper of the two middle
                    // values: of 4 sorted values, index 2.
                    var around = qrs.Select(q => record.Signals[l].Samples[q.Fiducial - refFiducial + k]).Order().ToArray();
                    reference[l][k] = around.Length == 0 ? 0 : around[around.Length / 2];
                }
                // Both ends of the zone are included, as in the positions QrsSection writes. A
                // reader adds the same reference back there, so the two must stay in step.
                foreach (var q in qrs)
                    for (int sample = q.Start; sample <= q.End; sample++) residual[l][sample] -= reference[l][sample - q.Fiducial + refFiducial];
            }
        }

        // Keyed by section number. The flag in section 3 uses the same condition as sections 4 and
        // 5 below, so a file does not announce a subtraction without the data to undo it.
        var bodies = new Dictionary<int, byte[]>
        {
            [1] = PatientSection(record),
            [3] = LeadSection(record, options.ReferenceBeat && qrs.Count > 0),
            [6] = DataSection(residual, avm, interval, options, 6),
        };
        if (options.Huffman) bodies[2] = options.OwnTables ? TableSection() : [0x1F, 0x4E]; // 19999: the default table
        if (options.ReferenceBeat && qrs.Count > 0)
        {
            // Positions in the file count from 1, hence the added 1.
            bodies[4] = QrsSection(qrs, refFiducial + 1);
            bodies[5] = DataSection(reference, avm, interval, options, 5);
        }

        // Section 0 points at sections 0 to 11 (absent ones with no length), then the others follow in order.
        int[] ids = [.. Enumerable.Range(0, 12)];
        // A 16-byte section header and 10 bytes for each of the 12 pointers: 136 bytes.
        int zeroLength = 16 + 10 * ids.Length;
        var placed = new List<(int Id, byte[] Section, long Index)>();
        // Indexes count bytes from 1 and include the 6-byte file header, so the first section
        // after section 0 starts at 6 + 136 + 1 = 143.
        long index = 6 + zeroLength + 1;
        foreach (int id in ids.Skip(1))
        {
            // A section without a body takes no room; its pointer keeps its number, with length
            // and index left at zero.
            if (!bodies.TryGetValue(id, out byte[]? body)) continue;
            byte[] section = Section(id, body);
            placed.Add((id, section, index));
            index += section.Length;
        }
        var zero = new byte[10 * ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            var p = zero.AsSpan(10 * i);
            BinaryPrimitives.WriteUInt16LittleEndian(p, (ushort)ids[i]);
            if (ids[i] == 0)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(p[2..], (uint)zeroLength);
                // Section 0 points at itself: byte 7, counted from 1, is the first one after the
                // file header.
                BinaryPrimitives.WriteUInt32LittleEndian(p[6..], 7);
            }
            else if (placed.FirstOrDefault(x => x.Id == ids[i]) is { Section: not null } hit)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(p[2..], (uint)hit.Section.Length);
                BinaryPrimitives.WriteUInt32LittleEndian(p[6..], (uint)hit.Index);
            }
        }
        using var output = new MemoryStream();
        // Holds the place of the file's CRC and length, which are known only once all sections are
        // written.
        output.Write(new byte[6]);
        output.Write(Section(0, zero));
        foreach (var p in placed) output.Write(p.Section);
        byte[] file = output.ToArray();
        // The length goes in before the checksum, because the CRC covers everything after its own
        // two bytes, length included.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(2), (uint)file.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(file, Crc.Ccitt(file.AsSpan(2)));
        return file;
    }

    /// <summary>
    /// Puts the 16-byte header in front of a body and pads to an even length: a body of 3 bytes
    /// gives 20. The stated length includes header and padding, and the CRC is computed last
    /// because it covers all but itself.
    /// </summary>
    private static byte[] Section(int id, byte[] body)
    {
        int length = 16 + body.Length + (body.Length % 2);
        var s = new byte[length];
        BinaryPrimitives.WriteUInt16LittleEndian(s.AsSpan(2), (ushort)id);
        BinaryPrimitives.WriteUInt32LittleEndian(s.AsSpan(4), (uint)length);
        s[8] = 20;
        s[9] = 20;
        "SCPECG"u8.CopyTo(s.AsSpan(10));
        body.CopyTo(s, 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s, Crc.Ccitt(s.AsSpan(2)));
        return s;
    }

    /// <summary>
    /// A list of entries, each a tag byte, a 16-bit little-endian length and the value. The name
    /// ends in a zero byte that its length counts, and the empty tag 255 closes the list. Tags 25
    /// and 26 hold constants, not values from the record.
    /// </summary>
    private static byte[] PatientSection(WfdbRecord record)
    {
        var s = new List<byte>();
        void Tag(int tag, byte[] value)
        {
            s.Add((byte)tag);
            s.Add((byte)value.Length);
            s.Add((byte)(value.Length >> 8));
            s.AddRange(value);
        }
        Tag(2, [.. System.Text.Encoding.ASCII.GetBytes(record.Name), 0]);
        Tag(25, [0xEB, 0x07, 1, 4]);
        Tag(26, [10, 0, 0]);
        Tag(255, []);
        return [.. s];
    }

    private static byte[] LeadSection(WfdbRecord record, bool subtracted)
    {
        int count = record.Signals.Count;
        var s = new byte[2 + 9 * count];
        s[0] = (byte)count;
        // Bit 0 tells that a reference beat was subtracted, bit 2 is always set, and the count
        // sits from bit 3 up, capped at 31 to fit five bits. Twelve leads with subtraction give 1
        // + 4 + 96 = 101.
        s[1] = (byte)((subtracted ? 1 : 0) | 4 | (Math.Min(count, 31) << 3));
        for (int i = 0; i < count; i++)
        {
            // Nine bytes per lead: first sample, last sample and lead code. The first is 1, so the
            // last equals the sample count.
            var e = s.AsSpan(2 + 9 * i);
            BinaryPrimitives.WriteUInt32LittleEndian(e, 1);
            BinaryPrimitives.WriteUInt32LittleEndian(e[4..], (uint)record.SampleCount);
            e[8] = LeadCode(record.Signals[i].Description, record.Name);
        }
        return s;
    }

    /// <summary>
    /// Names must match exactly, case included; an unknown one throws, so no lead is written
    /// without its identity.
    /// </summary>
    private static byte LeadCode(string lead, string name) => lead switch
    {
        "I" => 1,
        "II" => 2,
        "V1" => 3,
        "V2" => 4,
        "V3" => 5,
        "V4" => 6,
        "V5" => 7,
        "V6" => 8,
        "III" => 61,
        "aVR" => 62,
        "aVL" => 63,
        "aVF" => 64,
        _ => throw new WfdbException($"{name}: lead {lead} has no SCP-ECG code here"),
    };

    /// <summary>
    /// Two tables follow the 6-byte head: 14 bytes per beat with start, fiducial point and end,
    /// then 8 bytes per beat with the same start and end. The first two bytes of each 14-byte entry
    /// stay zero. Sample positions are turned from 0-based to 1-based here, while refFiducial
    /// arrives already 1-based.
    /// </summary>
    private static byte[] QrsSection(List<(int Start, int Fiducial, int End)> qrs, int refFiducial)
    {
        var s = new byte[6 + 14 * qrs.Count + 8 * qrs.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(s, ReferenceMs);
        BinaryPrimitives.WriteUInt16LittleEndian(s.AsSpan(2), (ushort)refFiducial);
        BinaryPrimitives.WriteUInt16LittleEndian(s.AsSpan(4), (ushort)qrs.Count);
        for (int i = 0; i < qrs.Count; i++)
        {
            var e = s.AsSpan(6 + 14 * i);
            BinaryPrimitives.WriteUInt32LittleEndian(e[2..], (uint)qrs[i].Start + 1);
            BinaryPrimitives.WriteUInt32LittleEndian(e[6..], (uint)qrs[i].Fiducial + 1);
            BinaryPrimitives.WriteUInt32LittleEndian(e[10..], (uint)qrs[i].End + 1);
            var z = s.AsSpan(6 + 14 * qrs.Count + 8 * i);
            BinaryPrimitives.WriteUInt32LittleEndian(z, (uint)qrs[i].Start + 1);
            BinaryPrimitives.WriteUInt32LittleEndian(z[4..], (uint)qrs[i].End + 1);
        }
        return s;
    }

    /// <summary>
    /// Layout: step, sample interval, order of difference, a zero byte, the byte length of each
    /// lead, then the leads' bytes in the same order. All leads are encoded first because their
    /// lengths precede the data.
    /// </summary>
    private static byte[] DataSection(int[][] leads, int avm, int interval, Options o, int section)
    {
        var encoded = leads.Select(l => o.OwnTables && o.Huffman ? EncodeOwn(Difference(l, o.Differences)) : Encode(Difference(l, o.Differences), o.Huffman)).ToArray();
        var s = new List<byte>();
        void U16(int v)
        {
            s.Add((byte)v);
            s.Add((byte)(v >> 8));
        }
        U16(avm);
        U16(interval);
        s.Add((byte)o.Differences);
        s.Add(0);
        foreach (byte[] e in encoded)
        {
            // The length field has 16 bits. Without Huffman coding a sample takes 2 bytes, so a
            // lead can have at most 32767 samples.
            if (e.Length > ushort.MaxValue) throw new WfdbException($"section {section}: a lead of {e.Length} bytes is more than SCP-ECG can hold");
            U16(e.Length);
        }
        foreach (byte[] e in encoded) s.AddRange(e);
        return [.. s];
    }

    // Each code's bits are stored in reverse order, the first one sent in the lowest bit.
    private static byte[] TableSection()
    {
        var s = new List<byte>();
        void U16(int v)
        {
            s.Add((byte)v);
            s.Add((byte)(v >> 8));
        }
        U16(OwnTables.Length);
        foreach (var table in OwnTables)
        {
            U16(table.Length);
            foreach (var (prefix, total, mode, value, code) in table)
            {
                s.Add((byte)prefix);
                s.Add((byte)total);
                s.Add((byte)mode);
                U16(value);
                uint stored = 0;
                // Bit k of the stored code is bit k of the sent code counted from its front: 110
                // is stored as binary 011, the number 3.
                for (int k = 0; k < prefix; k++) stored |= ((code >> (prefix - 1 - k)) & 1) << k;
                s.AddRange(BitConverter.GetBytes(stored));
            }
        }
        return [.. s];
    }

    /// <summary>
    /// The codes written here must agree with OwnTables, since a reader decodes with the tables
    /// from section 2. A change to one needs the same change to the other.
    /// </summary>
    private static byte[] EncodeOwn(int[] values)
    {
        var bits = new List<bool>();
        void Put(uint code, int n)
        {
            for (int k = n - 1; k >= 0; k--) bits.Add(((code >> k) & 1) != 0);
        }
        foreach (int v in values)
        {
            if (v == 0) Put(0b0, 1);
            else if (v == 1) Put(0b10, 2);
            else if (v == -1) Put(0b110, 3);
            else if (v is >= sbyte.MinValue and <= sbyte.MaxValue)
            {
                // The 4-bit prefix and 8 raw bits make the total of 12 that table 1 gives for this
                // code; the value is in two's complement.
                Put(0b1110, 4);
                Put((uint)(v & 0xFF), 8);
            }
            else
            {
                // Through table 2 and back, so that both switches are used.
                Put(0b11111, 5);
                // Table 2 is in force now: its code 0 carries 16 raw bits, and its code 1 returns
                // to table 1 for the next value. A value of 200 costs 5 + 1 + 16 + 1 = 23 bits.
                Put(0b0, 1);
                Put((uint)(checked((short)v) & 0xFFFF), 16);
                Put(0b1, 1);
            }
        }
        // The first bit sent becomes the highest bit of the first byte, and spare bits at the end
        // stay zero.
        var bytes = new byte[(bits.Count + 7) / 8];
        for (int i = 0; i < bits.Count; i++)
            if (bits[i]) bytes[i >> 3] |= (byte)(0x80 >> (i & 7));
        return bytes;
    }

    /// <summary>
    /// The first value (order 1) or first two (order 2) stay as they are, giving the reader a start
    /// for its sums. At order 2, the samples 10, 12, 15 become 10, 12, 1. Differences come from x
    /// and go into a copy, so no result feeds the next one.
    /// </summary>
    private static int[] Difference(int[] x, int order)
    {
        var d = (int[])x.Clone();
        for (int i = x.Length - 1; i >= 0; i--)
        {
            if (order == 1 && i >= 1) d[i] = x[i] - x[i - 1];
            if (order == 2 && i >= 2) d[i] = x[i] - 2 * x[i - 1] + x[i - 2];
        }
        return d;
    }

    private static byte[] Encode(int[] values, bool huffman)
    {
        if (!huffman)
        {
            var raw = new byte[2 * values.Length];
            // Without Huffman coding each value is a plain 16-bit word, and one beyond that range
            // throws.
            for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(raw.AsSpan(2 * i), checked((short)values[i]));
            return raw;
        }
        var bits = new List<bool>();
        void Put(uint code, int n)
        {
            for (int k = n - 1; k >= 0; k--) bits.Add(((code >> k) & 1) != 0);
        }
        foreach (int v in values)
        {
            int m = Math.Abs(v);
            // Zero is a single 0 bit. Magnitudes 1 to 8 are that many ones, a zero and a sign bit:
            // 3 is 11100 and -3 is 11101. The longest of these has ten bits and a zero in ninth
            // place, so it cannot be mistaken for the two escapes below, which start with nine
            // ones.
            if (v == 0) Put(0, 1);
            else if (m <= 8) Put((((1u << m) - 1) << 2) | (v < 0 ? 1u : 0u), m + 2);
            else if (v is >= sbyte.MinValue and <= sbyte.MaxValue)
            {
                Put(0b1111111110, 10);
                Put((uint)(v & 0xFF), 8);
            }
            else
            {
                // The 16-bit escape: a value of 200 does not fit a signed byte and costs 10 + 16 =
                // 26 bits. A value beyond 16 bits throws.
                Put(0b1111111111, 10);
                Put((uint)(checked((short)v) & 0xFFFF), 16);
            }
        }
        var bytes = new byte[(bits.Count + 7) / 8];
        for (int i = 0; i < bits.Count; i++)
            if (bits[i]) bytes[i >> 3] |= (byte)(0x80 >> (i & 7));
        return bytes;
    }
}
