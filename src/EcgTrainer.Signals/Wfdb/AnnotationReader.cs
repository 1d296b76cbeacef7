using System.Text;

namespace EcgTrainer.Signals.Wfdb;

/// <summary>Reads MIT-format annotation files (.atr and the like).</summary>
public static class AnnotationReader
{
    private const int Skip = 59, Num = 60, Sub = 61, Chn = 62, Aux = 63;

    // Two bytes a beat: a week of beats at 200/min fits many times over.
    private const long MaxBytes = 64 << 20;

    /// <summary>
    /// Reads an annotation file; a pipe or device, or a file over 64 MB, is refused unread like a data file, and one of
    /// more than <paramref name="maxCount"/> annotations is refused once it has that many.
    /// </summary>
    public static List<WfdbAnnotation> Read(string path, long maxCount = long.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(path);
        long length = WfdbReader.LengthOf(path, "annotation file");
        if (length > MaxBytes) throw new WfdbException($"{path}: annotation file of {length} bytes is longer than this reader accepts");
        return Parse(WfdbReader.ReadBytes(path, 0, length, "annotation file"), path, maxCount);
    }

    /// <summary>At most as many annotations as a record of this length can use: far more beats, rhythms and notes than any heart gives it.</summary>
    public static long MaxCountFor(double durationSeconds) => (long)Math.Min(1e9, Math.Max(0, durationSeconds) * 20) + 100_000;

    // A heart beats at most about 300 times a minute; two beats closer than 20 ms are one beat written twice.
    private const double MaxBeatsPerSecond = 5, SameBeatSeconds = 0.02;

    /// <summary>
    /// Why annotations do not belong to a record of <paramref name="sampleCount"/> samples at <paramref name="fs"/>
    /// Hz, or null: most beats past its end (the file of another record), more beats than its length can hold, or
    /// most beats on top of each other. <paramref name="outside"/> counts the annotations past its end.
    /// </summary>
    public static string? WhyNotFor(IReadOnlyList<WfdbAnnotation> annotations, long sampleCount, double fs, out int outside)
    {
        ArgumentNullException.ThrowIfNull(annotations);
        outside = 0;
        int beats = 0, beatsOutside = 0, stacked = 0;
        long previous = long.MinValue;
        foreach (var a in annotations)
        {
            bool past = a.Sample >= sampleCount;
            if (past) outside++;
            if (!a.IsBeat) continue;
            beats++;
            if (past) beatsOutside++;
            if (a.Sample - previous < SameBeatSeconds * fs) stacked++;
            previous = a.Sample;
        }
        if (beats == 0) return null;
        double seconds = sampleCount / fs;
        if (beatsOutside * 2L > beats)
            return $"{beatsOutside} of {beats} beats lie past the end of the record; the file may belong to another record";
        if (beats - beatsOutside > seconds * MaxBeatsPerSecond + 10)
            return $"{beats - beatsOutside} beats in {(long)Math.Ceiling(seconds)} s are more than a heart beats";
        if (beats > 10 && stacked * 2L > beats)
            return $"{stacked} of {beats} beats lie on top of another one";
        return null;
    }

    /// <summary>Decodes annotation bytes; <paramref name="fileName"/> only names the file in error messages.</summary>
    public static List<WfdbAnnotation> Parse(ReadOnlySpan<byte> bytes, string fileName, long maxCount = long.MaxValue)
    {
        var result = new List<WfdbAnnotation>();
        long time = 0;
        int num = 0, chan = 0;
        // The annotation being built; modifier words that follow it (SUB, CHN, NUM, AUX) amend it.
        bool pending = false;
        int code = 0, sub = 0, annNum = 0, annChan = 0;
        string aux = "";
        int p = 0;
        bool terminated = false;

        void Flush()
        {
            if (!pending) return;
            if (time > int.MaxValue) throw new WfdbException($"{fileName}: annotation time {time} is out of range");
            if (result.Count >= maxCount) throw new WfdbException($"{fileName}: more than {maxCount} annotations, more than the record's length can use");
            result.Add(new WfdbAnnotation((int)time, code, sub, annChan, annNum, aux));
            pending = false;
        }

        while (p + 1 < bytes.Length)
        {
            int word = bytes[p] | bytes[p + 1] << 8;
            p += 2;
            int a = word >> 10, interval = word & 0x3FF;
            if (a == 0 && interval == 0) { terminated = true; break; }
            switch (a)
            {
                case Skip:
                    if (p + 4 > bytes.Length) throw new WfdbException($"{fileName}: file ends inside a SKIP at byte {p - 2}");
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
        if (!terminated && p < bytes.Length)
            throw new WfdbException($"{fileName}: file ends in the middle of a word");
        Flush();
        return result;
    }
}
