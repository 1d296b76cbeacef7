using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace EcgTrainer.Platform.Services;

/// <summary>
/// Files written whole or not at all: the bytes go to <c>name.tmp</c>, which is renamed over the file, so a crash
/// or a full disk never leaves a torn or empty file under the name. A durable write also flushes the file before
/// the rename and the folder after it, so the new file survives a power cut. A failed write removes its temporary
/// file; <see cref="RemoveLeftover"/> removes one that a crash left. A file that other instances of the app rewrite too
/// (the settings, the recent list) is written through a temporary name of its writer's own, so that two writes at the
/// same moment each replace the file whole instead of one failing on the other's temporary file.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes the file through <paramref name="write"/>, <paramref name="shared"/> with other processes (then through a
    /// temporary name of this writer's own); throws IOException (or UnauthorizedAccessException) if it cannot.
    /// </summary>
    public static void Write(string path, Action<Stream> write, bool durable, bool shared = false)
    {
        ArgumentNullException.ThrowIfNull(write);
        string temp = shared ? $"{path}.{Environment.ProcessId}-{RandomNumberGenerator.GetHexString(8, lowercase: true)}.tmp" : path + ".tmp";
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
                if (File.Exists(temp)) File.Delete(temp);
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

    /// <summary>
    /// Removes the temporary files that earlier writes of <paramref name="path"/> left: its own <c>.tmp</c>, and a shared
    /// writer's of a process that no longer runs (one that runs may be writing it now).
    /// </summary>
    public static void RemoveLeftover(string path)
    {
        if (File.Exists(path + ".tmp")) File.Delete(path + ".tmp");
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is null || !Directory.Exists(folder)) return;
        string name = Path.GetFileName(path);
        foreach (string temp in Directory.EnumerateFiles(folder, name + ".*-*.tmp"))
        {
            string writer = Path.GetFileName(temp)[(name.Length + 1)..];
            if (int.TryParse(writer.AsSpan(0, writer.IndexOf('-')), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && !Runs(pid))
                File.Delete(temp);
        }
    }

    private static bool Runs(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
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
