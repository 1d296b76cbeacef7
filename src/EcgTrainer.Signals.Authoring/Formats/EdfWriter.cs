/*
 * Streams a record out as a fixed-width text header followed by one-second blocks of samples. The
 * stream overload of Write does the work: it settles the record count, the annotation size and
 * each signal's range first, because the header states them and is written before the data.
 * RangeOf picks the ranges, Num fits them into their fields, and Tals prepares the annotation
 * bytes per block. Only one block of samples is held here at a time. Samples outside the range
 * declared for their signal throw, by which time the header and earlier blocks are already in the
 * stream.
 */
using System.Globalization;
using System.Text;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Formats;

/// <summary>
/// Writes a record as EDF (or BDF, or EDF+ with an annotation signal when there are events), one-second data
/// records, streaming from a sample source so a day-long recording never sits in memory. Digital values are the
/// record's own ADC values; the physical range is what they span at the signal's gain and baseline.
/// </summary>
public static class EdfWriter
{
    public static void Write(string path, SampleSource source, bool bdf = false, IReadOnlyList<RecordEvent>? events = null, string patient = "", string recording = "")
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(source);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        Write(stream, source, bdf, events, patient, recording);
    }

    /// <summary>
    /// Writes forward without seeking and leaves the stream open for the caller. With no events, or
    /// an empty list, no annotation signal is added and the plain variant is written.
    /// </summary>
    public static void Write(Stream stream, SampleSource source, bool bdf = false, IReadOnlyList<RecordEvent>? events = null, string patient = "", string recording = "")
    {
        WfdbRecord record = source.Record;
        double fs = record.SamplingFrequency;
        int perRecord = (int)Math.Round(fs);
        // Each block lasts one second and holds a whole number of samples, so 360 Hz passes and
        // 360.5 Hz is refused.
        if (Math.Abs(perRecord - fs) > 1e-9 || perRecord <= 0) throw new WfdbException($"{record.Name}: EDF needs a whole sampling frequency, not {fs} Hz");
        // Rounds up so that a partial last second gets its own block: 2500 samples at 1000 Hz make
        // 3.
        long records = (record.SampleCount + perRecord - 1) / perRecord;
        bool plus = events is { Count: > 0 };
        var tals = plus ? Tals(events!, records, fs) : [];
        // The longest annotation block in bytes, rounded up to whole samples, plus one sample of
        // zeros. For 20 bytes that is 11 samples of 2 bytes in EDF or 8 samples of 3 bytes in BDF.
        int annotationSamples = plus ? (tals.Max(t => t.Length) + (bdf ? 2 : 1)) / (bdf ? 3 : 2) + 1 : 0;
        int ns = record.Signals.Count + (plus ? 1 : 0);
        int width = bdf ? 3 : 2;
        int limit = bdf ? (1 << 23) - 1 : short.MaxValue;
        var ranges = record.Signals.Select(s => RangeOf(s, limit, record.Name)).ToArray();

        var h = new StringBuilder();
        // Pads or cuts to the exact width, since readers find header fields by position; one field
        // of the wrong length would shift all that follow.
        void F(string text, int n) => h.Append(text.Length > n ? text[..n] : text.PadRight(n));
        F(bdf ? "\u00FFBIOSEMI" : "0", 8);
        F(plus && patient.Length == 0 ? "X X X X" : patient, 80);
        F(plus && recording.Length == 0 ? "Startdate X X X X" : recording, 80);
        var (date, time) = DateTimeOf(record);
        F(date, 8);
        F(time, 8);
        // Header size in bytes: 256 for the general part and 256 per signal, so 8 signals and an
        // annotation signal give 2560.
        F((256 * (ns + 1)).ToString(CultureInfo.InvariantCulture), 8);
        F(plus ? (bdf ? "BDF+C" : "EDF+C") : bdf ? "24BIT" : "", 44);
        F(records.ToString(CultureInfo.InvariantCulture), 8);
        F("1", 8);
        F(ns.ToString(CultureInfo.InvariantCulture), 4);
        // The widths add up to the 256 bytes per signal counted above. The loop below writes one
        // field for all signals before the next field, so the order of this table is the file's
        // layout. The index past the record's signals is the annotation signal.
        var fields = new (Func<int, string> Value, int Width)[]
        {
            (i => i < record.Signals.Count ? record.Signals[i].Description : bdf ? "BDF Annotations" : "EDF Annotations", 16),
            (i => "", 80),
            (i => i < record.Signals.Count ? record.Signals[i].Units : "", 8),
            (i => i < record.Signals.Count ? Num(-ranges[i].Physical) : "-1", 8),
            (i => i < record.Signals.Count ? Num(ranges[i].Physical) : "1", 8),
            (i => (i < record.Signals.Count ? record.Signals[i].Baseline - ranges[i].Digital : -limit - 1).ToString(CultureInfo.InvariantCulture), 8),
            (i => (i < record.Signals.Count ? record.Signals[i].Baseline + ranges[i].Digital : limit).ToString(CultureInfo.InvariantCulture), 8),
            (i => "", 80),
            (i => (i < record.Signals.Count ? perRecord : annotationSamples).ToString(CultureInfo.InvariantCulture), 8),
            (i => "", 32),
        };
        foreach (var (value, w) in fields)
            for (int i = 0; i < ns; i++) F(value(i), w);
        byte[] header = Encoding.Latin1.GetBytes(h.ToString());
        stream.Write(header);

        var samples = new int[perRecord];
        var buffer = new byte[(record.Signals.Count * perRecord + annotationSamples) * width];
        for (long r = 0; r < records; r++)
        {
            int p = 0;
            for (int s = 0; s < record.Signals.Count; s++)
            {
                source.Read(s, r * perRecord, samples);
                foreach (int raw in samples)
                {
                    // Past the record's end (a last, partial second) the signal holds its baseline.
                    int v = raw == SampleSource.Invalid ? record.Signals[s].Baseline : raw;
                    // The header has already promised this range, so a sample outside it cannot be
                    // stored truthfully. The cast to long keeps the subtraction from overflowing.
                    if (Math.Abs((long)v - record.Signals[s].Baseline) > ranges[s].Digital) throw new WfdbException($"{record.Name}: signal {s} sample {v} does not fit {(bdf ? "BDF" : "EDF")}");
                    buffer[p++] = (byte)v;
                    buffer[p++] = (byte)(v >> 8);
                    if (bdf) buffer[p++] = (byte)(v >> 16);
                }
            }
            if (plus)
            {
                // The buffer is reused, so what a longer annotation left from the previous second
                // must be zeroed before the new one is copied in.
                Array.Clear(buffer, p, buffer.Length - p);
                tals[r].CopyTo(buffer, p);
            }
            stream.Write(buffer);
        }
    }

    /// <summary>
    /// Returns one byte block per data record. Each starts with the record's own start time and an
    /// empty annotation, the time-keeping entry of EDF+, and the events follow in list order.
    /// </summary>
    private static byte[][] Tals(IReadOnlyList<RecordEvent> events, long records, double fs)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder[records];
        for (long r = 0; r < records; r++) text[r] = new StringBuilder().Append('+').Append(r.ToString(inv)).Append("\x14\x14\0");
        foreach (RecordEvent e in events)
        {
            // An event belongs to the second it starts in: frame 900 at 360 Hz goes into record 2
            // with onset +2.5. One outside the recording is put in the first or last record but
            // keeps its computed onset.
            long r = Math.Clamp((long)(e.Frame / fs), 0, records - 1);
            string onset = "+" + (e.Frame / fs).ToString("0.###", inv);
            if (e.DurationSeconds > 0) onset += "\x15" + e.DurationSeconds.ToString("0.###", inv);
            text[r].Append(onset).Append('\x14').Append(e.Text).Append("\x14\0");
        }
        return [.. text.Select(t => Encoding.UTF8.GetBytes(t.ToString()))];
    }

    /// <summary>
    /// The defaults stand when the record has no date or time, or one of another shape. The date
    /// loses its century and the time its fraction of a second: 9:05:07.5 becomes 09.05.07.
    /// </summary>
    private static (string Date, string Time) DateTimeOf(WfdbRecord record)
    {
        string date = "01.01.00", time = "00.00.00";
        if (record.BaseDate is { Length: 10 } d && d[2] == '/' && d[5] == '/') date = $"{d[..2]}.{d[3..5]}.{d[8..10]}";
        if (record.BaseTime is { } t && t.Split(':') is { Length: 3 } parts)
            time = string.Join('.', parts.Select(x => ((int)double.Parse(x, CultureInfo.InvariantCulture)).ToString("00", CultureInfo.InvariantCulture)));
        return (date, time);
    }

    // A range symmetric about the baseline whose physical end has four significant digits, so the 8-character
    // fields give back the signal's gain and baseline exactly.
    private static (long Digital, double Physical) RangeOf(WfdbSignal s, int limit, string name)
    {
        double room = (limit - Math.Abs((double)s.Baseline)) / Math.Abs(s.Gain);
        // Written as a negated comparison so that NaN is refused too, along with a baseline at or
        // beyond the limit.
        if (!(room > 0)) throw new WfdbException($"{name}: signal {s.Description}: baseline {s.Baseline} leaves no range");
        // With gain 200, baseline 0 and the 16-bit limit, room is 163.835, step 0.1, physical
        // 163.8 and digital 32760, and 32760 / 163.8 gives back 200. A negative gain is carried by
        // the sign of the physical end alone.
        double step = Math.Pow(10, Math.Floor(Math.Log10(room)) - 3);
        double physical = Math.Floor(room / step) * step;
        long digital = (long)Math.Round(physical * Math.Abs(s.Gain));
        return (digital, s.Gain < 0 ? -physical : physical);
    }

    /// <summary>A number in the 8 characters a field has, as precise as they allow.</summary>
    internal static string Num(double v)
    {
        // Drops one significant digit at a time until the text fits: -163.8349 has 9 characters,
        // and at six digits becomes -163.835. Exponent forms are skipped, so a value such as
        // 123456789 ends in the exception.
        for (int digits = 8; digits > 0; digits--)
        {
            string s = v.ToString("G" + digits.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
            if (s.Contains('E', StringComparison.Ordinal)) continue;
            if (s.Length <= 8) return s;
        }
        throw new WfdbException($"physical value {v} does not fit an 8-character EDF field");
    }
}
