using System.Globalization;
using System.Text.RegularExpressions;

namespace EcgTrainer.Signals.Wfdb;

/// <summary>Parses the text of a WFDB header (.hea) into a record without samples.</summary>
public static partial class WfdbHeader
{
    private const int MaxSignals = 4096;

    /// <summary>Parses header text; <paramref name="fileName"/> only names the file in error messages.</summary>
    public static WfdbRecord Parse(string text, string fileName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var record = new WfdbRecord();
        bool haveRecordLine = false;
        int expectedSignals = 0;
        int lineNumber = 0;
        foreach (string rawLine in text.Split('\n'))
        {
            lineNumber++;
            string line = rawLine.TrimEnd('\r');
            string trimmed = line.Trim();
            if (trimmed.Length == 0) continue;
            if (trimmed[0] == '#')
            {
                record.Comments.Add(trimmed[1..].Trim());
                continue;
            }
            if (!haveRecordLine)
            {
                expectedSignals = ParseRecordLine(record, trimmed, fileName, lineNumber);
                haveRecordLine = true;
                continue;
            }
            if (record.Signals.Count >= expectedSignals)
                throw Fault(fileName, lineNumber, $"more signal lines than the {expectedSignals} the record line announces");
            record.Signals.Add(ParseSignalLine(trimmed, fileName, lineNumber));
        }
        if (!haveRecordLine) throw new WfdbException($"{fileName}: no record line");
        if (record.Signals.Count != expectedSignals)
            throw new WfdbException($"{fileName}: the record line announces {expectedSignals} signals, {record.Signals.Count} signal lines follow");
        CheckGroups(record, fileName);
        return record;
    }

    private static int ParseRecordLine(WfdbRecord record, string line, string fileName, int lineNumber)
    {
        string[] f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string name = f[0];
        if (name.Contains('/')) throw Fault(fileName, lineNumber, $"multi-segment record '{name}' is not supported");
        record.Name = name;
        if (f.Length < 2) throw Fault(fileName, lineNumber, "record line has no number of signals");
        int nsig = ParseInt(f[1], "number of signals", fileName, lineNumber);
        if (nsig < 0 || nsig > MaxSignals) throw Fault(fileName, lineNumber, $"bad number of signals {nsig}");
        if (f.Length > 2)
        {
            Match m = FrequencyPattern().Match(f[2]);
            if (!m.Success) throw Fault(fileName, lineNumber, $"bad sampling frequency '{f[2]}'");
            double fs = ParseDouble(m.Groups[1].Value, "sampling frequency", fileName, lineNumber);
            if (!(fs > 0) || double.IsInfinity(fs)) throw Fault(fileName, lineNumber, $"bad sampling frequency '{f[2]}'");
            record.SamplingFrequency = fs;
        }
        else record.SamplingFrequency = 250;
        if (f.Length > 3)
        {
            long n = ParseLong(f[3], "number of samples", fileName, lineNumber);
            if (n < 0 || n > int.MaxValue) throw Fault(fileName, lineNumber, $"bad number of samples {f[3]}");
            record.SampleCount = (int)n;
        }
        record.SampleCountGiven = record.SampleCount > 0;
        if (f.Length > 4) record.BaseTime = f[4];
        if (f.Length > 5) record.BaseDate = f[5];
        return nsig;
    }

    private static WfdbSignal ParseSignalLine(string line, string fileName, int lineNumber)
    {
        // Eight fields, then the description, which may contain spaces.
        var fields = new List<string>(8);
        int pos = 0;
        while (fields.Count < 8)
        {
            while (pos < line.Length && char.IsWhiteSpace(line[pos])) pos++;
            if (pos >= line.Length) break;
            int start = pos;
            while (pos < line.Length && !char.IsWhiteSpace(line[pos])) pos++;
            fields.Add(line[start..pos]);
        }
        string description = pos < line.Length ? line[pos..].Trim() : "";
        if (fields.Count < 2) throw Fault(fileName, lineNumber, "signal line has no format");

        var s = new WfdbSignal { FileName = fields[0] };
        Match fm = FormatPattern().Match(fields[1]);
        if (!fm.Success) throw Fault(fileName, lineNumber, $"bad signal format '{fields[1]}'");
        s.Format = ParseInt(fm.Groups[1].Value, "format", fileName, lineNumber);
        if (!WfdbSampleCodec.IsSupported(s.Format))
            throw Fault(fileName, lineNumber, $"sample format {s.Format} is not supported");
        s.SamplesPerFrame = fm.Groups[2].Success ? ParseInt(fm.Groups[2].Value, "samples per frame", fileName, lineNumber) : 1;
        if (s.SamplesPerFrame < 1 || s.SamplesPerFrame > 1 << 16)
            throw Fault(fileName, lineNumber, $"bad samples per frame in '{fields[1]}'");
        s.Skew = fm.Groups[3].Success ? ParseInt(fm.Groups[3].Value, "skew", fileName, lineNumber) : 0;
        s.ByteOffset = fm.Groups[4].Success ? ParseLong(fm.Groups[4].Value, "byte offset", fileName, lineNumber) : 0;

        bool haveBaseline = false;
        s.Gain = 200;
        s.Units = "mV";
        if (fields.Count > 2)
        {
            Match gm = GainPattern().Match(fields[2]);
            if (!gm.Success) throw Fault(fileName, lineNumber, $"bad gain '{fields[2]}'");
            double gain = ParseDouble(gm.Groups[1].Value, "gain", fileName, lineNumber);
            if (double.IsNaN(gain) || double.IsInfinity(gain)) throw Fault(fileName, lineNumber, $"bad gain '{fields[2]}'");
            s.Gain = gain == 0 ? 200 : gain;
            if (gm.Groups[2].Success)
            {
                s.Baseline = ParseInt(gm.Groups[2].Value, "baseline", fileName, lineNumber);
                haveBaseline = true;
            }
            if (gm.Groups[3].Success) s.Units = gm.Groups[3].Value;
        }
        s.AdcResolution = fields.Count > 3
            ? ParseInt(fields[3], "ADC resolution", fileName, lineNumber)
            : s.Format == 8 ? 10 : 12;
        s.AdcZero = fields.Count > 4 ? ParseInt(fields[4], "ADC zero", fileName, lineNumber) : 0;
        if (!haveBaseline) s.Baseline = s.AdcZero;
        s.HasInitialValue = fields.Count > 5;
        s.InitialValue = s.HasInitialValue ? ParseInt(fields[5], "initial value", fileName, lineNumber) : s.AdcZero;
        s.HasChecksum = fields.Count > 6;
        s.Checksum = s.HasChecksum ? ParseInt(fields[6], "checksum", fileName, lineNumber) : 0;
        s.BlockSize = fields.Count > 7 ? ParseInt(fields[7], "block size", fileName, lineNumber) : 0;
        s.Description = description;
        return s;
    }

    private static void CheckGroups(WfdbRecord record, string fileName)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < record.Signals.Count; i++)
        {
            WfdbSignal s = record.Signals[i];
            bool continues = i > 0 && record.Signals[i - 1].FileName == s.FileName;
            if (continues)
            {
                if (record.Signals[i - 1].Format != s.Format)
                    throw new WfdbException($"{fileName}: signals {i - 1} and {i} share {s.FileName} but not its format");
            }
            else if (!seen.Add(s.FileName))
                throw new WfdbException($"{fileName}: the signals of {s.FileName} are not consecutive");
        }
    }

    private static int ParseInt(string text, string what, string fileName, int lineNumber) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw Fault(fileName, lineNumber, $"bad {what} '{text}'");

    private static long ParseLong(string text, string what, string fileName, int lineNumber) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)
            ? v
            : throw Fault(fileName, lineNumber, $"bad {what} '{text}'");

    private static double ParseDouble(string text, string what, string fileName, int lineNumber) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v)
            ? v
            : throw Fault(fileName, lineNumber, $"bad {what} '{text}'");

    private static WfdbException Fault(string fileName, int lineNumber, string fault) =>
        new($"{fileName}: line {lineNumber}: {fault}");

    [GeneratedRegex(@"^([0-9.eE+-]+)(?:/[0-9.eE+-]+(?:\([0-9.eE+-]+\))?)?$")]
    private static partial Regex FrequencyPattern();

    [GeneratedRegex(@"^(\d+)(?:x(\d+))?(?::(-?\d+))?(?:\+(\d+))?$")]
    private static partial Regex FormatPattern();

    [GeneratedRegex(@"^([0-9.eE+-]+)(?:\(([+-]?\d+)\))?(?:/(\S+))?$")]
    private static partial Regex GainPattern();
}
