/*
 * Turns the 16-bit little-endian words of an annotation file into a list of WfdbAnnotation. Read
 * checks the size and hands the bytes to Parse, which walks them once with a running time and one
 * pending annotation. An annotation word opens the pending entry, modifier words after it amend
 * it, and Flush adds it to the list when the next annotation, a SKIP or the end of the data
 * arrives. Malformed data ends in a WfdbException.
 */
using System.Text;

namespace EcgTrainer.Signals.Wfdb;

/// <summary>Reads MIT-format annotation files (.atr and the like).</summary>
public static class AnnotationReader
{
    private const int Skip = 59, Num = 60, Sub = 61, Chn = 62, Aux = 63;

    // Two bytes a beat: a week of beats at 200/min fits many times over.
    private const long MaxBytes = 64 << 20;

    /// <summary>Reads an annotation file; a pipe or device, or a file over 64 MB, is refused unread like a data file.</summary>
    public static List<WfdbAnnotation> Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        long length = WfdbReader.LengthOf(path, "annotation file");
        if (length > MaxBytes) throw new WfdbException($"{path}: annotation file of {length} bytes is longer than this reader accepts");
        return Parse(WfdbReader.ReadBytes(path, 0, length, "annotation file"), path);
    }

    /// <summary>Decodes annotation bytes; <paramref name="fileName"/> only names the file in error messages.</summary>
    public static List<WfdbAnnotation> Parse(ReadOnlySpan<byte> bytes, string fileName)
    {
        var result = new List<WfdbAnnotation>();
        long time = 0;
        // A NUM or CHN value carries over to later annotations until another replaces it; sub and
        // aux start afresh with each annotation.
        int num = 0, chan = 0;
        // The annotation being built; modifier words that follow it (SUB, CHN, NUM, AUX) amend it.
        bool pending = false;
        int code = 0, sub = 0, annNum = 0, annChan = 0;
        string aux = "";
        int p = 0;
        bool terminated = false;

        // Takes time as it stands, so it must run before time moves on, or the pending annotation
        // would get its successor's position.
        void Flush()
        {
            if (!pending) return;
            if (time > int.MaxValue) throw new WfdbException($"{fileName}: annotation time {time} is out of range");
            result.Add(new WfdbAnnotation((int)time, code, sub, annChan, annNum, aux));
            pending = false;
        }

        while (p + 1 < bytes.Length)
        {
            int word = bytes[p] | bytes[p + 1] << 8;
            p += 2;
            // The top six bits are the code, the low ten the interval: bytes 12 04 (hex) make
            // 0x0412, code 1 and interval 18.
            int a = word >> 10, interval = word & 0x3FF;
            if (a == 0 && interval == 0) { terminated = true; break; }
            switch (a)
            {
                case Skip:
                    if (p + 4 > bytes.Length) throw new WfdbException($"{fileName}: file ends inside a SKIP at byte {p - 2}");
                    // The high half comes first, each half little-endian: 01 00 02 00 moves time
                    // by 65538. The sum is signed, so a SKIP can go backwards.
                    int high = bytes[p] | bytes[p + 1] << 8, low = bytes[p + 2] | bytes[p + 3] << 8;
                    p += 4;
                    Flush();
                    time += (int)((uint)high << 16 | (uint)low);
                    if (time < 0) throw new WfdbException($"{fileName}: SKIP at byte {p - 6} goes before the start");
                    break;
                case Num:
                    num = interval;
                    if (pending) annNum = num;
                    break;
                case Sub:
                    if (pending) sub = interval;
                    break;
                case Chn:
                    chan = interval;
                    if (pending) annChan = chan;
                    break;
                case Aux:
                    // Text is padded to an even length to keep words aligned: 5 characters take 6
                    // bytes.
                    int length = interval, padded = length + (length & 1);
                    if (p + padded > bytes.Length) throw new WfdbException($"{fileName}: file ends inside an AUX string at byte {p - 2}");
                    if (pending) aux = Encoding.Latin1.GetString(bytes.Slice(p, length)).TrimEnd('\0');
                    p += padded;
                    break;
                default:
                    Flush();
                    time += interval;
                    pending = true;
                    code = a;
                    sub = 0;
                    annNum = num;
                    annChan = chan;
                    aux = "";
                    break;
            }
        }
        // Data may end without the zero word, but not with a single byte left over.
        if (!terminated && p < bytes.Length)
            throw new WfdbException($"{fileName}: file ends in the middle of a word");
        Flush();
        return result;
    }
}
