namespace EcgTrainer.Platform.Services;

public static class Utf8Text
{
    /// <summary>The offset of the first byte that is not part of well-formed UTF-8, or null.</summary>
    public static long? InvalidAt(ReadOnlySpan<byte> bytes)
    {
        Span<char> chars = stackalloc char[1024];
        long offset = 0;
        while (!bytes.IsEmpty)
        {
            var status = System.Text.Unicode.Utf8.ToUtf16(bytes, chars, out int read, out _, replaceInvalidSequences: false);
            if (status == System.Buffers.OperationStatus.InvalidData || status == System.Buffers.OperationStatus.NeedMoreData) return offset + read;
            offset += read;
            bytes = bytes[read..];
        }
        return null;
    }
}
