/*
 * Turns delimited text into an in-memory record whose samples are whole numbers, 1000 to the
 * millivolt. Sniff is a quick guess from the first bytes of a file, while Open reads the text
 * whole. Open goes through comments and blanks up to the header, takes names, units and scales
 * from it, parses the rows, and last settles the sampling rate from the times or from a comment.
 * No state is kept between calls. Content that breaks the format throws a WfdbException, which
 * names the line where one is known.
 */
using System.Globalization;
using System.Text;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Formats;

/// <summary>
/// Reads a table of samples: a header naming the columns (a lead each, with its units in brackets or parentheses,
/// millivolts where none are given), an optional first column of times, and one row per sample. Without a time
/// column a comment line before the header states the rate ("# rate: 500 Hz"). Comma, semicolon or tab separate.
/// </summary>
public static class CsvReader
{
    // Read whole as text: some minutes of 12 leads; a Holter recording belongs in EDF.
    private const long MaxBytes = 64L << 20;
    // Samples are kept to the microvolt, finer than any cart digitises.
    private const double Gain = 1000;

    /// <summary>True for text whose first line that is no comment has two or more fields and is followed by a row of numbers.</summary>
    public static bool Sniff(ReadOnlySpan<byte> start)
    {
        if (start.Contains((byte)0)) return false;
        string text = Encoding.UTF8.GetString(start);
        string[] lines = text.Split('\n');
        int i = 0;
        while (i < lines.Length && (lines[i].Trim().Length == 0 || lines[i].TrimStart().StartsWith('#'))) i++;
        if (i + 1 >= lines.Length) return false;
        char sep = SeparatorOf(lines[i]);
        if (sep == '\0') return false;
        string next = lines[i + 1].Trim();
        // The row's first character decides, because the rest of the row may be cut off by the end
        // of the window.
        return next.Length > 0 && (char.IsAsciiDigit(next[0]) || next[0] is '-' or '+' or '.');
    }

    public static OpenedRecord Open(string path)
    {
        byte[] bytes = FileBytes.ReadAll(path, MaxBytes);
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new WfdbException($"{path}: not UTF-8 text");
        }
        // GetString keeps the byte order mark, which would otherwise hide a leading '#' or become
        // part of the first column's name.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var lines = text.Split('\n');
        double statedRate = double.NaN;
        int row = 0;
        // Leaves row at the zero-based index of the header; messages add one. If several comments
        // state a rate, the last one before the header wins.
        for (; row < lines.Length; row++)
        {
            string line = lines[row].Trim();
            if (line.Length == 0) continue;
            if (line[0] != '#') break;
            if (RateIn(line) is { } r) statedRate = r;
        }
        if (row >= lines.Length) throw new WfdbException($"{path}: header: no header line naming the columns");
        string headerLine = lines[row].TrimEnd('\r');
        char sep = SeparatorOf(headerLine);
        if (sep == '\0') throw new WfdbException($"{path}: line {row + 1}: header: no comma, semicolon or tab between column names");
        string[] names = headerLine.Split(sep).Select(n => n.Trim().Trim('"')).ToArray();
        bool hasTime = IsTimeColumn(names[0], out double timeScale);
        int first = hasTime ? 1 : 0;
        if (names.Length - first < 1) throw new WfdbException($"{path}: line {row + 1}: header: no lead column");
        // With ';' between fields, ',' may be the decimal mark.
        bool commaDecimal = sep == ';';

        var columns = new List<int>[names.Length - first];
        for (int c = 0; c < columns.Length; c++) columns[c] = [];
        var times = new List<double>();
        var scales = new double[columns.Length];
        var units = new string[columns.Length];
        var leads = new string[columns.Length];
        for (int c = 0; c < columns.Length; c++)
        {
            (leads[c], units[c]) = SplitUnits(names[first + c]);
            if (leads[c].Length == 0) throw new WfdbException($"{path}: line {row + 1}: column {first + c + 1}: no name");
            // No units count as millivolts. Units without a positive factor keep their name, and
            // their values stay unscaled. With a factor of 0.001, a field of 250 becomes 250 *
            // 0.001 * 1000 = 250 steps, or 0.25 mV.
            double mv = units[c].Length == 0 ? 1 : Units.MillivoltsPer(units[c]);
            scales[c] = mv > 0 ? mv : 1;
            if (mv > 0 || units[c].Length == 0) units[c] = "mV";
        }
        for (int l = row + 1; l < lines.Length; l++)
        {
            string line = lines[l].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string[] fields = line.Split(sep);
            if (fields.Length != names.Length)
                throw new WfdbException($"{path}: line {l + 1}: {fields.Length} fields, the header names {names.Length}");
            if (hasTime) times.Add(Parse(fields[0], path, l, names[0], commaDecimal) * timeScale);
            for (int c = 0; c < columns.Length; c++)
            {
                double v = Parse(fields[first + c], path, l, names[first + c], commaDecimal) * scales[c] * Gain;
                if (Math.Abs(v) > int.MaxValue / 2.0) throw new WfdbException($"{path}: line {l + 1}: column {names[first + c]}: value {fields[first + c].Trim()} is out of any ECG's range");
                columns[c].Add((int)Math.Round(v));
            }
        }
        int n = columns[0].Count;
        if (n == 0) throw new WfdbException($"{path}: line {row + 2}: no rows of samples after the header");
        double fs;
        if (hasTime)
        {
            if (n < 2) throw new WfdbException($"{path}: column {names[0]}: one row gives no sampling rate");
            // The mean over the whole file evens out the rounding of single times: 0, 0.002 and
            // 0.004 give 0.004 / 2 = 0.002 s.
            double step = (times[^1] - times[0]) / (n - 1);
            if (!(step > 0)) throw new WfdbException($"{path}: column {names[0]}: times do not increase");
            for (int k = 1; k < n; k++)
            {
                double d = times[k] - times[k - 1];
                // Half a step of slack lets rounded times pass but catches a lost row: at 0.002 s,
                // gaps from 0.001 to 0.003 s are accepted and one of 0.004 s is not.
                if (Math.Abs(d - step) > 0.5 * step)
                    throw new WfdbException($"{path}: line {RowLine(lines, row, k)}: column {names[0]}: the time step {Fmt(d)} s is not the file's {Fmt(step)} s (samples must be evenly spaced)");
            }
            // Snapping tolerates 0.1 percent: 499.99 becomes 500, while 360.5 is 0.5 from a whole
            // number, more than 0.36, and stays. Above 500 Hz the tolerance exceeds a half, so the
            // rate comes out whole.
            fs = 1 / step;
            // A rate written as times to a few digits: 0.002 s is 500 Hz, not 499.99.
            if (Math.Abs(fs - Math.Round(fs)) < 1e-3 * fs) fs = Math.Round(fs);
        }
        else if (double.IsFinite(statedRate)) fs = statedRate;
        else throw new WfdbException($"{path}: header: no time column and no stated rate (add a line '# rate: 500 Hz' before the header)");

        var record = new WfdbRecord { Name = System.IO.Path.GetFileNameWithoutExtension(path), SamplingFrequency = fs, SampleCount = n };
        for (int c = 0; c < columns.Length; c++)
            record.Signals.Add(new WfdbSignal
            {
                FileName = System.IO.Path.GetFileName(path), Gain = Gain, Units = units[c], Description = LeadNames.Normalize(leads[c]),
                Samples = [.. columns[c]], AdcResolution = 32, Format = 32,
            });
        return new OpenedRecord(path, RecordFormat.Csv, SampleSource.Of(record));
    }

    /// <summary>
    /// Finds the file line, counted from one, of sample row k, counted from zero. It must skip the
    /// same blank and comment lines as the row loop in Open, or the message would point at the
    /// wrong line.
    /// </summary>
    private static int RowLine(string[] lines, int header, int k)
    {
        int seen = -1;
        for (int l = header + 1; l < lines.Length; l++)
        {
            string t = lines[l].Trim();
            if (t.Length == 0 || t[0] == '#') continue;
            if (++seen == k) return l + 1;
        }
        return lines.Length;
    }

    private static string Fmt(double v) => v.ToString("G4", CultureInfo.InvariantCulture);

    private static char SeparatorOf(string line)
    {
        // Order matters: a tab or semicolon wins over a comma, which may sit inside a column name
        // or serve as decimal mark.
        foreach (char c in new[] { '\t', ';', ',' })
            if (line.Contains(c)) return c;
        return '\0';
    }

    private static double? RateIn(string comment)
    {
        string lower = comment.ToLowerInvariant();
        int at = new[] { "rate", "fs", "frequency" }.Select(k => lower.IndexOf(k, StringComparison.Ordinal)).Where(x => x >= 0).DefaultIfEmpty(-1).Min();
        if (at < 0) return null;
        // Takes the first run of digits and dots after the keyword, so "# rate: 500 Hz" gives 500;
        // a run that is no positive number gives null.
        int i = at;
        while (i < lower.Length && !char.IsAsciiDigit(lower[i])) i++;
        int j = i;
        while (j < lower.Length && (char.IsAsciiDigit(lower[j]) || lower[j] == '.')) j++;
        return i < j && double.TryParse(lower[i..j], NumberStyles.Float, CultureInfo.InvariantCulture, out double r) && r > 0 && double.IsFinite(r) ? r : null;
    }

    private static bool IsTimeColumn(string name, out double scale)
    {
        var (bare, unit) = SplitUnits(name);
        string b = bare.ToLowerInvariant();
        // A suffix overrides units in brackets: "time_ms" becomes "time" with a scale of 0.001.
        // The scale is set even when the answer is false.
        if (b.EndsWith("_ms", StringComparison.Ordinal)) (b, unit) = (b[..^3], "ms");
        else if (b.EndsWith("_s", StringComparison.Ordinal)) (b, unit) = (b[..^2], "s");
        scale = unit.ToLowerInvariant() switch { "ms" => 0.001, "us" or "\u00b5s" => 1e-6, _ => 1 };
        if (b == "ms") scale = 0.001;
        return b is "time" or "t" or "sec" or "seconds" or "ms" or "elapsed time";
    }

    /// <summary>"V1 (uV)", "V1 [uV]" and "V1_uV" name lead V1 in microvolts.</summary>
    private static (string Name, string Units) SplitUnits(string column)
    {
        string c = column.Trim();
        // The last bracket counts, so "Lead (a) [uV]" gives "Lead (a)" and "uV". A bracket at the
        // very start has no name before it, and the whole text is then kept as the name.
        int open = c.LastIndexOfAny(['(', '[']);
        if (open > 0 && c[^1] is ')' or ']') return (c[..open].Trim(), c[(open + 1)..^1].Trim());
        return (c, "");
    }

    private static double Parse(string field, string path, int line, string column, bool commaDecimal)
    {
        // Quotes around a field are dropped, and an empty field fails to parse, so a gap in the
        // data is an error and not a zero.
        string f = field.Trim().Trim('"');
        if (commaDecimal) f = f.Replace(',', '.');
        if (!double.TryParse(f, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw new WfdbException($"{path}: line {line + 1}: column {column}: '{field.Trim()}' is not a number");
        return v;
    }
}
