/*
 * Turns a record into WFDB header text and 16-bit sample data, then stores both under the record's
 * name. Write lets Encode validate and build everything in memory before it touches the disk, so a
 * rejected record leaves no files. Encode first interleaves the samples while summing a checksum
 * per signal, then prints those sums into the header, so the data has to be built before the text.
 */
using System.Globalization;
using System.Text;

namespace EcgTrainer.Signals.Wfdb;

/// <summary>Writes a record as &lt;name&gt;.hea and &lt;name&gt;.dat (format 16, all signals interleaved).</summary>
public static class WfdbWriter
{
    /// <summary>Writes the record into <paramref name="directory"/>; the bytes depend only on the record.</summary>
    public static void Write(WfdbRecord record, string directory)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(directory);
        (string header, byte[] data) = Encode(record);
        try
        {
            Directory.CreateDirectory(directory);
            File.WriteAllBytes(Path.Combine(directory, record.Name + ".dat"), data);
            // The header goes last, so a failed data write never gets as far as writing one.
            File.WriteAllBytes(Path.Combine(directory, record.Name + ".hea"), Encoding.UTF8.GetBytes(header));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new WfdbException($"{Path.Combine(directory, record.Name)}: cannot write record ({e.Message})");
        }
    }

    /// <summary>The header text and the data bytes that <see cref="Write"/> puts on disk.</summary>
    public static (string Header, byte[] Data) Encode(WfdbRecord record)
    {
        string name = record.Name;
        // All is true for an empty string, hence the separate length test.
        if (name.Length == 0 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            throw new WfdbException($"record name '{name}' must be letters, digits and '_'");
        // The negated comparison also rejects NaN, for which every ordering test is false.
        if (!(record.SamplingFrequency > 0) || double.IsInfinity(record.SamplingFrequency))
            throw new WfdbException($"{name}: bad sampling frequency {record.SamplingFrequency}");
        int n = record.SampleCount;
        int nsig = record.Signals.Count;
        for (int s = 0; s < nsig; s++)
        {
            WfdbSignal sig = record.Signals[s];
            if (sig.Samples.Length != n)
                throw new WfdbException($"{name}: signal {s} has {sig.Samples.Length} samples, the record {n}");
            // The description ends its header line, so blanks may stay in it, but a break would
            // start a new line.
            if (sig.Description.Contains('\n') || sig.Description.Contains('\r'))
                throw new WfdbException($"{name}: signal {s} description contains a line break");
            if (sig.Units.Length == 0 || sig.Units.Any(char.IsWhiteSpace))
                throw new WfdbException($"{name}: signal {s} units '{sig.Units}' must be one word");
            if (!(sig.Gain != 0) || double.IsNaN(sig.Gain) || double.IsInfinity(sig.Gain))
                throw new WfdbException($"{name}: signal {s} has bad gain {sig.Gain}");
        }

        // 2L makes the whole product a long, so a large record cannot wrap around int here.
        var data = new byte[2L * n * nsig];
        var checksums = new int[nsig];
        int p = 0;
        for (int i = 0; i < n; i++)
        {
            for (int s = 0; s < nsig; s++)
            {
                int v = record.Signals[s].Samples[i];
                // -32768 is the invalid-sample marker of format 16.
                if (v < -32768 || v > 32767)
                    throw new WfdbException($"{name}: signal {s} sample {i} ({v}) does not fit format 16");
                // Only the low 16 bits reach the header: samples 32767 and 1 sum to 32768, printed
                // as -32768.
                checksums[s] = unchecked(checksums[s] + v);
                // Low byte first, in two's complement: 300 (0x012C) becomes 2C 01, and -2 becomes
                // FE FF.
                data[p++] = (byte)v;
                data[p++] = (byte)(v >> 8);
            }
        }

        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.Append(inv, $"{name} {nsig} {record.SamplingFrequency.ToString("R", inv)} {n}");
        if (record.BaseTime is { Length: > 0 } time)
        {
            text.Append(' ').Append(time);
            // Header fields go by position, so a date is written only behind a time.
            if (record.BaseDate is { Length: > 0 } date) text.Append(' ').Append(date);
        }
        text.Append('\n');
        for (int s = 0; s < nsig; s++)
        {
            WfdbSignal sig = record.Signals[s];
            int initial = n > 0 ? sig.Samples[0] : sig.AdcZero;
            string gain = sig.Gain.ToString("R", inv);
            // The baseline is spelled out only where it differs from AdcZero: gain 200, baseline
            // 1024 and zero 0 give 200(1024).
            if (sig.Baseline != sig.AdcZero) gain += "(" + sig.Baseline.ToString(inv) + ")";
            int adcres = sig.AdcResolution is > 0 and <= 16 ? sig.AdcResolution : 16;
            text.Append(inv, $"{name}.dat 16 {gain}/{sig.Units} {adcres} {sig.AdcZero} {initial} {(short)checksums[s]} 0");
            if (sig.Description.Length > 0) text.Append(' ').Append(sig.Description);
            text.Append('\n');
        }
        // Each line of a comment needs its own marker, so a comment with one line break yields two
        // header lines.
        foreach (string comment in record.Comments)
            foreach (string line in comment.Split('\n'))
                text.Append("# ").Append(line.TrimEnd('\r')).Append('\n');
        return (text.ToString(), data);
    }
}
