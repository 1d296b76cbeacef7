using System.Buffers.Binary;
using System.Runtime.InteropServices;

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

    /// <summary>
    /// Whether the file (or a link's target) is a regular file that holds nothing: unlike a pipe or a device, which
    /// report no length either, it can be opened safely. False where that cannot be told.
    /// </summary>
    public static bool IsEmptyRegularFile(string path)
    {
        try
        {
            if (LengthOf(path) != 0) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (OperatingSystem.IsWindows()) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // statx's layout is the same on every architecture, unlike stat's; the file type is in stx_mode.
            Span<byte> buffer = stackalloc byte[256];
            if (Posix.statx(AtFdCwd, path, 0, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0) return false;
            return (BinaryPrimitives.ReadUInt16LittleEndian(buffer[StatxModeOffset..]) & FileTypeMask) == RegularFileType;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const int StatxModeOffset = 28;
    private const int FileTypeMask = 0xF000;
    private const int RegularFileType = 0x8000;

    private static class Posix
    {
        [DllImport("libc", SetLastError = true)]
        internal static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);
    }
}
