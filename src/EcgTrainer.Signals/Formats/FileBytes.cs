using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Formats;

/// <summary>Bounded reads of regular files, every fault a <see cref="WfdbException"/> naming the file.</summary>
internal static class FileBytes
{
    /// <summary>The length of a regular, non-empty file (a pipe or device reports none and may never end).</summary>
    public static long LengthOf(string path) => WfdbReader.LengthOf(path, "file");

    /// <summary>The whole file, refused above <paramref name="limit"/> bytes.</summary>
    public static byte[] ReadAll(string path, long limit)
    {
        long length = LengthOf(path);
        if (length > limit) throw new WfdbException($"{path}: file of {length} bytes is larger than this reader accepts ({limit >> 20} MB)");
        byte[] bytes = WfdbReader.ReadBytes(path, 0, length, "file");
        if (bytes.Length != length) throw new WfdbException($"{path}: file ended early (it changed while it was read)");
        return bytes;
    }

    /// <summary>At most <paramref name="count"/> bytes from the start.</summary>
    public static byte[] ReadStart(string path, int count)
    {
        long length = LengthOf(path);
        return WfdbReader.ReadBytes(path, 0, Math.Min(length, count), "file");
    }
}
