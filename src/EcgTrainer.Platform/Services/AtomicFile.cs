using System.Runtime.InteropServices;

namespace EcgTrainer.Platform.Services;

/// <summary>
/// Files written whole or not at all: the bytes go to <c>name.tmp</c>, which is renamed over the file, so a crash
/// or a full disk never leaves a torn or empty file under the name. A durable write also flushes the file before
/// the rename and the folder after it, so the new file survives a power cut. A failed write removes its temporary
/// file; <see cref="RemoveLeftover"/> removes one that a crash left.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes the file through <paramref name="write"/>; throws IOException (or UnauthorizedAccessException) if it cannot.</summary>
    public static void Write(string path, Action<Stream> write, bool durable)
    {
        ArgumentNullException.ThrowIfNull(write);
        string temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: durable);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                RemoveLeftover(path);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The write's own fault is the one to report.
            }
            throw;
        }
        if (durable) FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    public static void Write(string path, byte[] bytes, bool durable) => Write(path, s => s.Write(bytes), durable);

    /// <summary>Removes the temporary file of an earlier write of <paramref name="path"/>, if there is one.</summary>
    public static void RemoveLeftover(string path)
    {
        if (File.Exists(path + ".tmp")) File.Delete(path + ".tmp");
    }

    /// <summary>
    /// Moves a damaged file to <c>name.damaged</c> (then <c>.damaged2</c>, ...), so the next write does not overwrite
    /// what the user may still recover; the new name, or null (with the reason) if it cannot be moved.
    /// </summary>
    public static string? MoveAside(string path, out string? failure)
    {
        failure = null;
        string aside = path + ".damaged";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = path + ".damaged" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    /// <summary>How a damaged file was kept, for the end of its error line.</summary>
    public static string KeptAs(string path)
    {
        if (new FileInfo(path) is { Exists: true, Length: 0 }) return "is empty and is replaced by the next change";
        var aside = MoveAside(path, out var failure);
        return aside is not null ? $"is kept as {aside}" : $"cannot be moved aside ({failure}) and is overwritten by the next change";
    }

    /// <summary>The bytes without a UTF-8 byte-order mark, as some editors write one before JSON.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.AsMemory(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0);

    // The rename is only durable once the folder's entry is on disk. Windows journals it; elsewhere the folder
    // is opened and synced (a file system that cannot sync a folder is left as it is).
    private static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Posix.open(folder, 0);
            if (fd < 0) return;
            Posix.fsync(fd);
            Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static class Posix
    {
        [DllImport("libc", SetLastError = true)]
        internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        internal static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        internal static extern int close(int fd);
    }
}
