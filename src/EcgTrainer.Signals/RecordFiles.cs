namespace EcgTrainer.Signals;

/// <summary>
/// The files a record names, kept inside its folder: a recording from a download names its own data and annotation
/// files, and must not reach any other file the user can read. A name may lead into subfolders, as databases lay
/// their records out, but is never absolute and never climbs out with "..". A link is fine wherever it leads (the
/// rule is on the name the record gives) and is measured by its target; a name that reports no length (a pipe, a
/// device) is not to be opened, since opening or reading one may block or never end.
/// </summary>
public static class RecordFiles
{
    /// <summary>Why a file name taken from a record may not be opened, or null.</summary>
    public static string? WhyRefused(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0) return "the file name is empty";
        if (name.Contains('\0')) return "the file name holds a NUL character";
        // Drive letters and backslashes too: a header written on Windows means the same there.
        if (Path.IsPathRooted(name) || name[0] is '/' or '\\' || (name.Length >= 2 && name[1] == ':'))
            return "an absolute path, outside the record's folder, is refused";
        foreach (var part in name.Split('/', '\\'))
            if (part == "..") return "a name that leads out of the record's folder (\"..\") is refused";
        return null;
    }

    /// <summary>
    /// The full path of <paramref name="name"/> inside <paramref name="folder"/>; throws
    /// <see cref="InvalidDataException"/> with the reason for a name that would lead outside it.
    /// </summary>
    public static string Inside(string folder, string name)
    {
        if (WhyRefused(name) is { } why) throw new InvalidDataException(why);
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(root, name));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new InvalidDataException("not a usable file name (" + e.Message + ")");
        }
        if (!full.StartsWith(root, StringComparison.Ordinal)) throw new InvalidDataException("the name leads out of the record's folder");
        return full;
    }

    /// <summary>
    /// The length of the file, or of the file a link leads to; 0 for one that is no regular file (or is empty). Throws
    /// <see cref="FileNotFoundException"/> for a missing file or target and IOException for a folder or a link loop.
    /// </summary>
    public static long LengthOf(string path)
    {
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget is not null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
        if (Directory.Exists(info.FullName)) throw new IOException("a folder");
        if (!info.Exists) throw new FileNotFoundException("file not found", path);
        return ((FileInfo)info).Length;
    }
}
