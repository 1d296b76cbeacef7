/*
 * Walks header text line by line: Parse keeps each # line as a comment, gives the first other line
 * to ParseRecordLine and the later ones to ParseSignalLine, which fill the WfdbRecord and its
 * signals. Both cut their line with SplitFields, let the Match methods take compound fields apart,
 * and pass the pieces to the number parsers. CheckGroups comes last because it compares signals
 * with one another. No file is opened and no state outlives a call: WfdbReader supplies the text
 * and later decodes samples by the formats, offsets and counts set here. Text that does not fit
 * ends in a WfdbException, not a half-filled record.
 */
using System.Globalization;

namespace EcgTrainer.Signals.Wfdb;

/// <summary>Parses the text of a WFDB header (.hea) into a record without samples.</summary>
/// <remarks>
/// A catalogue reads every header at start, so the fields are matched on spans by hand: strings are made only for
/// what the record keeps (names, descriptions, units, comments) and for error messages.
/// </remarks>
public static class WfdbHeader
{
    /// <summary>
    /// Bounds the signal list and, with the cap on samples per frame, the size of a frame: 4096
    /// signals of 65536 samples make 2^28, so WfdbReader's product of frames (an int) and samples
    /// per frame fits a long.
    /// </summary>
    private const int MaxSignals = 4096;

    /// <summary>Parses header text; <paramref name="fileName"/> only names the file in error messages.</summary>
    public static WfdbRecord Parse(string text, string fileName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var record = new WfdbRecord();
        bool haveRecordLine = false;
        int expectedSignals = 0;
        int lineNumber = 0;
        var rest = text.AsSpan();
        while (true)
        {
            // Blank and comment lines are counted too, so the number in an error message is the
            // one a text editor shows.
            lineNumber++;
            int end = rest.IndexOf('\n');
            // Trim also removes the '\r' of Windows line ends; a last line without '\n' is taken
            // whole.
            var line = (end < 0 ? rest : rest[..end]).Trim();
            if (line.Length > 0)
            {
                if (line[0] == '#') record.Comments.Add(line[1..].Trim().ToString());
                else if (!haveRecordLine)
                {
                    expectedSignals = ParseRecordLine(record, line, fileName, lineNumber);
                    haveRecordLine = true;
                }
                else
                {
                    // Checked before the line is parsed, so an extra line is reported as such and
                    // not as a badly formed signal. A record line announcing 0 signals allows
                    // none.
                    if (record.Signals.Count >= expectedSignals)
                        throw Fault(fileName, lineNumber, $"more signal lines than the {expectedSignals} the record line announces");
                    var previous = record.Signals.Count > 0 ? record.Signals[^1] : null;
                    record.Signals.Add(ParseSignalLine(line, previous, fileName, lineNumber));
                }
            }
            if (end < 0) break;
            rest = rest[(end + 1)..];
        }
        if (!haveRecordLine) throw new WfdbException($"{fileName}: no record line", WfdbFault.Damaged, fileName);
        // Surplus lines have already thrown in the loop, so only missing ones are caught here.
        if (record.Signals.Count != expectedSignals)
            throw new WfdbException($"{fileName}: the record line announces {expectedSignals} signals, {record.Signals.Count} signal lines follow", WfdbFault.Damaged, fileName);
        CheckGroups(record, fileName);
        return record;
    }

    // Splits the line at white space into up to fields.Length fields, with where the text after them starts; fields
    // not on the line are empty. One loop for all of them: the field reader inlined once per field made the runtime's
    // optimising recompile of the signal line's parser take seconds and gigabytes.
    private static void SplitFields(ReadOnlySpan<char> line, Span<Range> fields, out int rest)
    {
        int pos = 0;
        for (int n = 0; n < fields.Length; n++)
        {
            while (pos < line.Length && char.IsWhiteSpace(line[pos])) pos++;
            int start = pos;
            while (pos < line.Length && !char.IsWhiteSpace(line[pos])) pos++;
            // Past the end of the line start equals pos, which gives an empty range: "100 2" cut
            // into six fields leaves the last four empty, and callers test IsEmpty to apply a
            // default.
            fields[n] = new Range(start, pos);
        }
        rest = pos;
    }

    /// <summary>
    /// Fills the record's own fields and returns the number of signal lines that must follow. The
    /// name and the signal count are required; the frequency, sample count, time and date may be
    /// left off from the right, since fields are told apart by position alone.
    /// </summary>
    private static int ParseRecordLine(WfdbRecord record, ReadOnlySpan<char> line, string fileName, int lineNumber)
    {
        Span<Range> fields = stackalloc Range[6];
        SplitFields(line, fields, out _);
        var name = line[fields[0]];
        if (name.Contains('/')) throw Fault(fileName, lineNumber, $"multi-segment record '{name}' is not supported");
        record.Name = name.ToString();
        var count = line[fields[1]];
        if (count.IsEmpty) throw Fault(fileName, lineNumber, "record line has no number of signals");
        int nsig = ParseInt(count, "number of signals", fileName, lineNumber);
        if (nsig < 0 || nsig > MaxSignals) throw Fault(fileName, lineNumber, $"bad number of signals {nsig}");
        var frequency = line[fields[2]];
        if (!frequency.IsEmpty)
        {
            if (!MatchFrequency(frequency, out var value)) throw Fault(fileName, lineNumber, $"bad sampling frequency '{frequency}'");
            // Only the part before any '/' is parsed; a counter frequency and base counter value
            // are matched for their shape and then dropped.
            double fs = ParseDouble(value, "sampling frequency", fileName, lineNumber);
            // Written as !(fs > 0) so that NaN would fail as well as zero and negatives. A huge
            // exponent such as 1e999 parses to infinity, hence the second test.
            if (!(fs > 0) || double.IsInfinity(fs)) throw Fault(fileName, lineNumber, $"bad sampling frequency '{frequency}'");
            record.SamplingFrequency = fs;
        }
        else record.SamplingFrequency = 250;
        var samples = line[fields[3]];
        if (!samples.IsEmpty)
        {
            long n = ParseLong(samples, "number of samples", fileName, lineNumber);
            if (n < 0 || n > int.MaxValue) throw Fault(fileName, lineNumber, $"bad number of samples {samples}");
            record.SampleCount = (int)n;
        }
        // A count of 0 means the same as no count: the length is unstated, and WfdbReader works it
        // out from the size of the data files.
        record.SampleCountGiven = record.SampleCount > 0;
        var time = line[fields[4]];
        if (!time.IsEmpty) record.BaseTime = time.ToString();
        var date = line[fields[5]];
        if (!date.IsEmpty) record.BaseDate = date.ToString();
        return nsig;
    }

    /// <summary>
    /// Reads one signal line by field position. "100.dat 212 200 11 1024 995 -22131 0 MLII" gives
    /// format 212, gain 200, resolution 11, ADC zero 1024, initial value 995, checksum -22131,
    /// block size 0 and description MLII; the baseline, not written in the gain field, becomes
    /// 1024. A description is found only after all eight fields, as a shorter line's words fill the
    /// fields first.
    /// </summary>
    private static WfdbSignal ParseSignalLine(ReadOnlySpan<char> line, WfdbSignal? previous, string fileName, int lineNumber)
    {
        // Eight fields, then the description, which may contain spaces.
        Span<Range> fields = stackalloc Range[8];
        SplitFields(line, fields, out int pos);
        var file = line[fields[0]];
        var formatField = line[fields[1]];
        if (formatField.IsEmpty) throw Fault(fileName, lineNumber, "signal line has no format");
        var gainField = line[fields[2]];
        var resolution = line[fields[3]];
        var zero = line[fields[4]];
        var initial = line[fields[5]];
        var checksum = line[fields[6]];
        var block = line[fields[7]];
        var description = pos < line.Length ? line[pos..].Trim() : default;

        // The signals of one file name it on every line: one string serves them all.
        var s = new WfdbSignal { FileName = previous is not null && file.SequenceEqual(previous.FileName) ? previous.FileName : file.ToString() };
        if (!MatchFormat(formatField, out var format, out var perFrame, out var skew, out var offset))
            throw Fault(fileName, lineNumber, $"bad signal format '{formatField}'");
        s.Format = ParseInt(format, "format", fileName, lineNumber);
        if (!WfdbSampleCodec.IsSupported(s.Format))
            throw Fault(fileName, lineNumber, $"sample format {s.Format} is not supported");
        s.SamplesPerFrame = perFrame.IsEmpty ? 1 : ParseInt(perFrame, "samples per frame", fileName, lineNumber);
        // At least 1, because WfdbReader divides by the sum of these over a file's signals.
        if (s.SamplesPerFrame < 1 || s.SamplesPerFrame > 1 << 16)
            throw Fault(fileName, lineNumber, $"bad samples per frame in '{formatField}'");
        // The sign is part of the skew and may be negative. Its size is checked against the
        // record's length by WfdbReader, once that length is known.
        s.Skew = skew.IsEmpty ? 0 : ParseInt(skew, "skew", fileName, lineNumber);
        s.ByteOffset = offset.IsEmpty ? 0 : ParseLong(offset, "byte offset", fileName, lineNumber);

        // A flag and not a test for 0, since "200(0)" states a baseline of 0 that the ADC zero
        // must not replace.
        bool haveBaseline = false;
        s.Gain = 200;
        s.Units = "mV";
        if (!gainField.IsEmpty)
        {
            if (!MatchGain(gainField, out var gainText, out var baseline, out var units)) throw Fault(fileName, lineNumber, $"bad gain '{gainField}'");
            double gain = ParseDouble(gainText, "gain", fileName, lineNumber);
            if (double.IsNaN(gain) || double.IsInfinity(gain)) throw Fault(fileName, lineNumber, $"bad gain '{gainField}'");
            // A gain of 0 stands for an uncalibrated signal and takes the same default as a
            // missing one.
            s.Gain = gain == 0 ? 200 : gain;
            if (!baseline.IsEmpty)
            {
                s.Baseline = ParseInt(baseline, "baseline", fileName, lineNumber);
                haveBaseline = true;
            }
            if (!units.IsEmpty) s.Units = units.SequenceEqual("mV") ? "mV" : units.ToString();
        }
        s.AdcResolution = !resolution.IsEmpty
            ? ParseInt(resolution, "ADC resolution", fileName, lineNumber)
            : s.Format == 8 ? 10 : 12;
        s.AdcZero = !zero.IsEmpty ? ParseInt(zero, "ADC zero", fileName, lineNumber) : 0;
        // Must follow the ADC zero, which is the baseline when the gain field gives none.
        if (!haveBaseline) s.Baseline = s.AdcZero;
        s.HasInitialValue = !initial.IsEmpty;
        // Format 8 stores differences, and WfdbReader starts its running sum from this value, so
        // it needs one even when the header gives none. HasInitialValue keeps the default from
        // being verified as if it had been stated.
        s.InitialValue = s.HasInitialValue ? ParseInt(initial, "initial value", fileName, lineNumber) : s.AdcZero;
        s.HasChecksum = !checksum.IsEmpty;
        // Kept as written: WfdbReader compares only the low 16 bits, so -22131 and 43405 are the
        // same checksum.
        s.Checksum = s.HasChecksum ? ParseInt(checksum, "checksum", fileName, lineNumber) : 0;
        s.BlockSize = !block.IsEmpty ? ParseInt(block, "block size", fileName, lineNumber) : 0;
        s.Description = description.IsEmpty ? "" : description.ToString();
        return s;
    }

    // "360", "360/1000" or "360/1000(0)": the frequency, an optional counter frequency and base counter value.
    private static bool MatchFrequency(ReadOnlySpan<char> field, out ReadOnlySpan<char> frequency)
    {
        int n = NumberCharsAt(field, 0);
        frequency = field[..n];
        if (n == 0) return false;
        if (n == field.Length) return true;
        if (field[n] != '/') return false;
        int counter = NumberCharsAt(field, n + 1);
        if (counter == 0) return false;
        int i = n + 1 + counter;
        if (i == field.Length) return true;
        if (field[i] != '(') return false;
        int start = NumberCharsAt(field, i + 1);
        // The closing parenthesis must be the last character. In "360/1000(0)" i is 8 and start is
        // 1, so 8 + 1 + 1 = 10, the last index of 11 characters.
        return start > 0 && i + 1 + start == field.Length - 1 && field[^1] == ')';
    }

    // "212", with optional "x<samples per frame>", ":<skew>" and "+<byte offset>" in that order.
    private static bool MatchFormat(ReadOnlySpan<char> field, out ReadOnlySpan<char> format, out ReadOnlySpan<char> perFrame, out ReadOnlySpan<char> skew, out ReadOnlySpan<char> offset)
    {
        // Absent parts stay empty, which the caller reads as "use the default". For "16x2:-3+512"
        // i moves from 2 to 4, 7 and 11, giving 2, "-3" and 512.
        perFrame = skew = offset = default;
        int i = DigitsAt(field, 0);
        format = field[..i];
        if (i == 0) return false;
        if (i < field.Length && field[i] == 'x')
        {
            int n = DigitsAt(field, i + 1);
            if (n == 0) return false;
            perFrame = field.Slice(i + 1, n);
            i += 1 + n;
        }
        if (i < field.Length && field[i] == ':')
        {
            int j = i + 1 < field.Length && field[i + 1] == '-' ? i + 2 : i + 1;
            int n = DigitsAt(field, j);
            if (n == 0) return false;
            skew = field[(i + 1)..(j + n)];
            i = j + n;
        }
        if (i < field.Length && field[i] == '+')
        {
            int n = DigitsAt(field, i + 1);
            if (n == 0) return false;
            offset = field.Slice(i + 1, n);
            i += 1 + n;
        }
        // Anything left over, such as an unknown suffix or parts in another order, makes the whole
        // field invalid.
        return i == field.Length;
    }

    // "200", with an optional "(<baseline>)" and "/<units>" in that order.
    private static bool MatchGain(ReadOnlySpan<char> field, out ReadOnlySpan<char> gain, out ReadOnlySpan<char> baseline, out ReadOnlySpan<char> units)
    {
        baseline = units = default;
        int i = NumberCharsAt(field, 0);
        gain = field[..i];
        if (i == 0) return false;
        if (i < field.Length && field[i] == '(')
        {
            int j = i + 1 < field.Length && field[i + 1] is '+' or '-' ? i + 2 : i + 1;
            int n = DigitsAt(field, j);
            // Needs at least one digit and a closing parenthesis. In "200(1024)/mV" j is 4 and n
            // is 4, so field[8] must be ')', and the units start after the '/' at 9.
            if (n == 0 || j + n >= field.Length || field[j + n] != ')') return false;
            baseline = field[(i + 1)..(j + n)];
            i = j + n + 1;
        }
        if (i < field.Length && field[i] == '/')
        {
            if (i + 1 == field.Length) return false;
            // Units run to the end of the field, so they may contain a further '/'.
            units = field[(i + 1)..];
            i = field.Length;
        }
        return i == field.Length;
    }

    // Decimal digits of any script, as a format or baseline may be written; the number parser then refuses all but ASCII.
    private static int DigitsAt(ReadOnlySpan<char> s, int start)
    {
        int i = start;
        while (i < s.Length && char.IsDigit(s[i])) i++;
        return i - start;
    }

    // The characters a number in a frequency or gain field may be made of.
    private static int NumberCharsAt(ReadOnlySpan<char> s, int start)
    {
        // Only gathers characters: "1-2" passes here and is refused when ParseDouble reads it.
        int i = start;
        while (i < s.Length && (char.IsAsciiDigit(s[i]) || s[i] is '.' or 'e' or 'E' or '+' or '-')) i++;
        return i - start;
    }

    /// <summary>
    /// WfdbReader treats neighbouring signals with one file name as a group and decodes it with the
    /// first signal's format. So a file's signals must stand together and agree on the format:
    /// files a, a, b, a fail at the last one, whose name is already in the set.
    /// </summary>
    private static void CheckGroups(WfdbRecord record, string fileName)
    {
        HashSet<string>? seen = null;
        for (int i = 0; i < record.Signals.Count; i++)
        {
            WfdbSignal s = record.Signals[i];
            bool continues = i > 0 && record.Signals[i - 1].FileName == s.FileName;
            if (continues)
            {
                if (record.Signals[i - 1].Format != s.Format)
                    throw new WfdbException($"{fileName}: signals {i - 1} and {i} share {s.FileName} but not its format", WfdbFault.Damaged, fileName);
            }
            else if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(s.FileName))
                throw new WfdbException($"{fileName}: the signals of {s.FileName} are not consecutive", WfdbFault.Damaged, fileName);
        }
    }

    /// <summary>
    /// Takes an optional sign and digits only; text that is malformed or outside the int range
    /// becomes a fault naming the field.
    /// </summary>
    private static int ParseInt(ReadOnlySpan<char> text, string what, string fileName, int lineNumber) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw Fault(fileName, lineNumber, $"bad {what} '{text}'");

    private static long ParseLong(ReadOnlySpan<char> text, string what, string fileName, int lineNumber) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)
            ? v
            : throw Fault(fileName, lineNumber, $"bad {what} '{text}'");

    /// <summary>
    /// The invariant culture keeps '.' as the decimal point whatever the user's settings. Values
    /// too large come back as infinity, not as a failure, so callers check for that.
    /// </summary>
    private static double ParseDouble(ReadOnlySpan<char> text, string what, string fileName, int lineNumber) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v)
            ? v
            : throw Fault(fileName, lineNumber, $"bad {what} '{text}'");

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand in a conditional
    /// expression and shows the compiler that the path ends there.
    /// </summary>
    private static WfdbException Fault(string fileName, int lineNumber, string fault) =>
        new($"{fileName}: line {lineNumber}: {fault}", WfdbFault.Damaged, fileName);
}
