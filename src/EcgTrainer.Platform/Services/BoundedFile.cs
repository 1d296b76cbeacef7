namespace EcgTrainer.Platform.Services;

/// <summary>
/// Reads a file without trusting what lies under its name: a link is measured by its target, a name that reports no
/// length (a pipe, a device, an empty file) is never opened, since opening or reading one may block or never end, and
/// no more than the length measured, at most a bound, is read.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The whole file (empty for one that reports no length). Throws IOException (or UnauthorizedAccessException) whose
    /// message says why: a folder, a file larger than <paramref name="maxBytes"/>, or what the system reported.
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        long length = LengthOf(path);
        if (length > maxBytes) throw new IOException($"it holds {length} bytes, more than the {maxBytes} such a file may have");
        if (length == 0) return [];
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[length];
        int filled = 0;
        while (filled < buffer.Length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(filled), filled);
            if (n <= 0) break;
            filled += n;
        }
        return filled == buffer.Length ? buffer : buffer[..filled];
    }

    /// <summary>The length of the file, or of the file a link leads to; 0 for one that is no regular file. Throws as <see cref="ReadAll"/>.</summary>
    public static long LengthOf(string path)
    {
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget is not null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
        if (Directory.Exists(info.FullName)) throw new IOException("it is a folder");
        if (!info.Exists) throw new FileNotFoundException($"Could not find file '{path}'", path);
        return ((FileInfo)info).Length;
    }
}
