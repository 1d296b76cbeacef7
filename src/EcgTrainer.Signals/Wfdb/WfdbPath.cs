namespace EcgTrainer.Signals.Wfdb;

/// <summary>Turns what a user names (a header with or without .hea, or one of the record's data or annotation files) into the record's path.</summary>
public static class WfdbPath
{
    /// <summary>
    /// The full path of the record without extension. A name whose header exists as given plus ".hea" is taken as
    /// is; a ".hea" file loses its extension; another file (100.dat, 100.atr) names the header beside it of the same
    /// base name, whether it exists or not. Throws <see cref="WfdbException"/> for an empty path, a folder, or a name the system refuses.
    /// </summary>
    public static string RecordOf(string userPath)
    {
        ArgumentNullException.ThrowIfNull(userPath);
        string given = userPath.Trim();
        if (given.Length == 0) throw new WfdbException("no record given", WfdbFault.NotFound);
        string full;
        try
        {
            full = Path.GetFullPath(given);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            throw new WfdbException($"{given}: not a usable file name ({e.Message})", WfdbFault.NotFound, given);
        }
        if (Directory.Exists(full)) throw new WfdbException($"{full}: is a folder, not a record (name its .hea file)", WfdbFault.NotAFile, full);
        if (full.EndsWith(".hea", StringComparison.OrdinalIgnoreCase)) return full[..^4];
        if (File.Exists(full + ".hea")) return full;
        string extension = Path.GetExtension(full);
        if (extension.Length > 0)
        {
            // A record's name has no extension: a data file without its header names the header it lacks.
            return full[..^extension.Length];
        }
        return full;
    }
}
