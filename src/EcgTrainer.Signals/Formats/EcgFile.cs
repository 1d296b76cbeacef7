using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Formats;

/// <summary>
/// The one way a recording is opened, whatever its format: the format is told from the file's content, never its
/// name, and every reader gives the same record type. A file that cannot be read throws a <see cref="WfdbException"/>
/// naming the file and the field at fault, and nothing stays open.
/// </summary>
public static class EcgFile
{
    private const int SniffBytes = 4096;
    private static readonly string[] WfdbExtensions = [".dat", ".hea", ".atr", ".qrs", ".ecg", ".xyz", ""];

    /// <summary>
    /// The format of the file <paramref name="path"/> names, or <see cref="RecordFormat.Wfdb"/> when it is none of the
    /// others (a WFDB header, one of its data files, or a record named without extension).
    /// </summary>
    public static RecordFormat Detect(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path)) return RecordFormat.Wfdb;
        byte[] start = FileBytes.ReadStart(path, SniffBytes);
        return Detect(start);
    }

    /// <summary>The format the first bytes of a file show (the first 4 KB are enough for every format).</summary>
    public static RecordFormat Detect(ReadOnlySpan<byte> start)
    {
        if (start.Length >= 132 && start.Slice(128, 4).SequenceEqual("DICM"u8)) return RecordFormat.Dicom;
        if (EdfReader.Sniff(start)) return start[0] == 0xFF ? RecordFormat.Bdf : RecordFormat.Edf;
        if (ScpReader.Sniff(start)) return RecordFormat.ScpEcg;
        if (XmlRoot(start) is { } root)
        {
            if (root == "AnnotatedECG") return RecordFormat.Hl7Aecg;
            if (root == "RestingECG") return RecordFormat.CartXml;
        }
        if (CsvReader.Sniff(start)) return RecordFormat.Csv;
        return RecordFormat.Wfdb;
    }

    /// <summary>
    /// Opens what a user named: any supported file, or a WFDB record by its header, data file or name. With
    /// <paramref name="checkLater"/> a WFDB record's checksums are checked on a worker (<see cref="PagedSampleSource.Check"/>).
    /// </summary>
    public static OpenedRecord Open(string userPath, bool checkLater = false)
    {
        ArgumentNullException.ThrowIfNull(userPath);
        string given = userPath.Trim();
        if (given.Length == 0) throw new WfdbException("no record given");
        string full;
        try
        {
            full = Path.GetFullPath(given);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new WfdbException($"{given}: not a usable file name ({e.Message})");
        }
        RecordFormat format = Directory.Exists(full) ? RecordFormat.Wfdb : Detect(full);
        switch (format)
        {
            case RecordFormat.Edf or RecordFormat.EdfPlus or RecordFormat.Bdf: return EdfReader.Open(full);
            case RecordFormat.Csv: return CsvReader.Open(full);
            case RecordFormat.Hl7Aecg: return AecgReader.Open(full);
            case RecordFormat.CartXml: return CartXmlReader.Open(full);
            case RecordFormat.ScpEcg: return ScpReader.Open(full);
            case RecordFormat.Dicom: return DicomEcgReader.Open(full);
        }
        if (IsForeign(full))
            throw new WfdbException($"{full}: not a recording this app reads (EDF, BDF, HL7 aECG, XML, SCP-ECG, DICOM, CSV or a WFDB record)", WfdbFault.Unsupported, full);
        string record = WfdbPath.RecordOf(full);
        return new OpenedRecord(record, RecordFormat.Wfdb, PagedSampleSource.Open(record, checkLater));
    }

    /// <summary>
    /// The key under which a named file is known: a WFDB record's path without extension (so its header and data
    /// file are one record), any other file's full path.
    /// </summary>
    public static string KeyOf(string userPath)
    {
        string full = Path.GetFullPath(userPath.Trim());
        return !Directory.Exists(full) && (Detect(full) != RecordFormat.Wfdb || IsForeign(full)) ? full : WfdbPath.RecordOf(full);
    }

    /// <summary>
    /// True for an existing file in none of the formats that is no part of a WFDB record either (no header beside
    /// it, no data or annotation file's extension): a WFDB data file without its header is told so by the WFDB reader.
    /// </summary>
    public static bool IsForeign(string path)
    {
        string full = Path.GetFullPath(path);
        if (!File.Exists(full) || Detect(full) != RecordFormat.Wfdb) return false;
        if (WfdbExtensions.Contains(Path.GetExtension(full).ToLowerInvariant())) return false;
        return !File.Exists(WfdbPath.RecordOf(full) + ".hea");
    }

    private static string? XmlRoot(ReadOnlySpan<byte> start)
    {
        string text = System.Text.Encoding.UTF8.GetString(start);
        int i = 0;
        while (true)
        {
            while (i < text.Length && (char.IsWhiteSpace(text[i]) || text[i] == '\uFEFF')) i++;
            if (i >= text.Length || text[i] != '<') return null;
            if (text.AsSpan(i).StartsWith("<?") || text.AsSpan(i).StartsWith("<!"))
            {
                int bracket = text.IndexOf('[', i), close = text.IndexOf('>', i);
                // A document type with an internal subset ends at "]>".
                int end = text.AsSpan(i).StartsWith("<!--") ? text.IndexOf("-->", i, StringComparison.Ordinal)
                    : bracket >= 0 && bracket < close ? text.IndexOf("]>", i, StringComparison.Ordinal) + 1 : close;
                if (end < 0) return null;
                i = end + 1;
                continue;
            }
            int j = i + 1;
            while (j < text.Length && !char.IsWhiteSpace(text[j]) && text[j] is not '>' and not '/') j++;
            string name = text[(i + 1)..j];
            int colon = name.IndexOf(':', StringComparison.Ordinal);
            return colon >= 0 ? name[(colon + 1)..] : name;
        }
    }
}
