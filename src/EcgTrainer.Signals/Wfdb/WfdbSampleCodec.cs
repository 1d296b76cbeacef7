/*
 * Converts between packed bytes and integer samples for ten storage formats, keeping no state
 * between calls. Decode and Encode first size the byte side with RequiredBytes, then run one loop
 * per format; SamplesIn is the reverse size calculation and also supplies the count in Decode's
 * error message. In 212, 310 and 311, samples share bytes, so their position within a group of two
 * or three decides which bits are used. A new format has to be added to both lists of supported
 * numbers and to each switch, with the sizes matching the bytes the loops touch.
 */
namespace EcgTrainer.Signals.Wfdb;

/// <summary>
/// Packs and unpacks the sample stream of one WFDB data file. The stream is the interleaved samples of all signals
/// in that file, frame by frame. For format 8 the stream values are the signed 8-bit first differences; turning them
/// into samples needs each signal's initial value and is done by the reader.
/// </summary>
public static class WfdbSampleCodec
{
    /// <summary>
    /// Must name the same formats as IsSupported and the switches below, since nothing derives one
    /// from the other.
    /// </summary>
    public static readonly IReadOnlyList<int> Formats = [8, 16, 24, 32, 61, 80, 160, 212, 310, 311];

    public static bool IsSupported(int format) => format is 8 or 16 or 24 or 32 or 61 or 80 or 160 or 212 or 310 or 311;

    /// <summary>Bytes needed to hold <paramref name="count"/> samples, including a short final group.</summary>
    public static long RequiredBytes(int format, long count) => format switch
    {
        8 or 80 => count,
        16 or 61 or 160 => 2 * count,
        24 => 3 * count,
        32 => 4 * count,
        212 => 3 * (count / 2) + (count % 2 == 1 ? 2 : 0),
        310 => 4 * (count / 3) + (count % 3) * 2,
        311 => 4 * (count / 3) + ((count % 3) switch { 1 => 2, 2 => 3, _ => 0 }),
        _ => throw new WfdbException($"sample format {format} is not supported", WfdbFault.Unsupported),
    };

    /// <summary>How many whole samples <paramref name="byteCount"/> bytes hold.</summary>
    public static long SamplesIn(int format, long byteCount)
    {
        // Returns before the format is looked at, so an unsupported format throws only when there
        // are bytes to count.
        if (byteCount <= 0) return 0;
        // Leftover bytes count only if they complete another sample. In 212, 5 bytes are one full
        // group (2 samples) plus 2 bytes that hold a third, giving 3; 4 bytes give 2.
        return format switch
        {
            8 or 80 => byteCount,
            16 or 61 or 160 => byteCount / 2,
            24 => byteCount / 3,
            32 => byteCount / 4,
            212 => 2 * (byteCount / 3) + (byteCount % 3 == 2 ? 1 : 0),
            310 => 3 * (byteCount / 4) + (byteCount % 4) / 2,
            311 => 3 * (byteCount / 4) + ((byteCount % 4) switch { 2 => 1, 3 => 2, _ => 0 }),
            _ => throw new WfdbException($"sample format {format} is not supported", WfdbFault.Unsupported),
        };
    }

    /// <summary>Unpacks <paramref name="destination"/>.Length samples; throws <see cref="WfdbException"/> if the data is too short.</summary>
    public static void Decode(int format, ReadOnlySpan<byte> data, Span<int> destination)
    {
        int count = destination.Length;
        // An unsupported format already throws here, before any data is read.
        long need = RequiredBytes(format, count);
        // Checked once up front so the loops can index without their own length tests. Surplus
        // bytes are ignored, and an empty destination needs none.
        if (data.Length < need)
            throw new WfdbException($"format {format} data holds {SamplesIn(format, data.Length)} samples, {count} needed", WfdbFault.Truncated);
        switch (format)
        {
            // The cast through sbyte restores the sign: byte 0xFF becomes -1. The results are
            // still differences, not yet summed.
            case 8:
                for (int i = 0; i < count; i++) destination[i] = (sbyte)data[i];
                break;
            // Offset binary: byte 0 is -128, 128 is 0 and 255 is 127.
            case 80:
                for (int i = 0; i < count; i++) destination[i] = data[i] - 128;
                break;
            // Low byte first; the cast to short turns 0xFFFF into -1 rather than 65535.
            case 16:
                for (int i = 0; i < count; i++) destination[i] = (short)(data[2 * i] | data[2 * i + 1] << 8);
                break;
            // Same values as format 16 but with the high byte first.
            case 61:
                for (int i = 0; i < count; i++) destination[i] = (short)(data[2 * i] << 8 | data[2 * i + 1]);
                break;
            // Unsigned low-byte-first word with an offset, so 0 is -32768 and 32768 is 0. There is
            // no cast to short here, as it would wrap the upper half before the subtraction.
            case 160:
                for (int i = 0; i < count; i++) destination[i] = (data[2 * i] | data[2 * i + 1] << 8) - 32768;
                break;
            // Shifting left then right by 8 copies bit 23 into the top byte, so 0xFFFFFF becomes
            // -1.
            case 24:
                for (int i = 0; i < count; i++)
                    destination[i] = (data[3 * i] | data[3 * i + 1] << 8 | data[3 * i + 2] << 16) << 8 >> 8;
                break;
            case 32:
                for (int i = 0; i < count; i++)
                    destination[i] = data[4 * i] | data[4 * i + 1] << 8 | data[4 * i + 2] << 16 | data[4 * i + 3] << 24;
                break;
            // Two 12-bit samples in three bytes: the middle byte lends its low four bits to the
            // first sample and its high four to the second. Bytes 34 12 56 (hex) give 0x234 and
            // 0x156.
            case 212:
                for (int i = 0; i < count; i++)
                {
                    int p = 3 * (i / 2);
                    int v = (i & 1) == 0
                        ? data[p] | (data[p + 1] & 0x0F) << 8
                        : data[p + 2] | (data[p + 1] & 0xF0) << 4;
                    destination[i] = SignExtend(v, 12);
                }
                break;
            // Three 10-bit samples in two low-byte-first words. The first two sit in bits 1 to 10
            // of their own word; the third is split, its low five bits in bits 11 to 15 of the
            // first word and its high five in the same bits of the second. The mask below removes
            // the third sample's bits from the other two.
            case 310:
                for (int i = 0; i < count; i++)
                {
                    int p = 4 * (i / 3);
                    int v = (i % 3) switch
                    {
                        0 => Word(data, p) >> 1,
                        1 => Word(data, p + 2) >> 1,
                        _ => Word(data, p) >> 11 | (Word(data, p + 2) >> 11) << 5,
                    };
                    destination[i] = SignExtend(v & 0x3FF, 10);
                }
                break;
            // Three 10-bit samples run end to end from the lowest bit of four bytes: bits 0 to 9,
            // 10 to 19 and 20 to 29. A final group of one or two samples reads only its first two
            // or three bytes, which is what RequiredBytes allows for.
            case 311:
                for (int i = 0; i < count; i++)
                {
                    int p = 4 * (i / 3);
                    int v = (i % 3) switch
                    {
                        0 => data[p] | data[p + 1] << 8,
                        1 => data[p + 1] >> 2 | data[p + 2] << 6,
                        _ => data[p + 2] >> 4 | data[p + 3] << 4,
                    };
                    destination[i] = SignExtend(v & 0x3FF, 10);
                }
                break;
            default:
                throw new WfdbException($"sample format {format} is not supported", WfdbFault.Unsupported);
        }
    }

    /// <summary>Packs samples; values are masked to the format's width (callers check the range).</summary>
    public static byte[] Encode(int format, ReadOnlySpan<int> samples)
    {
        int count = samples.Length;
        // The array starts zeroed, which the formats that share bytes rely on because they OR
        // their bits in.
        var data = new byte[RequiredBytes(format, count)];
        switch (format)
        {
            case 8:
                for (int i = 0; i < count; i++) data[i] = (byte)samples[i];
                break;
            case 80:
                for (int i = 0; i < count; i++) data[i] = (byte)(samples[i] + 128);
                break;
            case 16:
            case 160:
                for (int i = 0; i < count; i++)
                {
                    // Format 160 differs from 16 only by this offset, so -32768 is stored as 0 and
                    // 0 as 32768.
                    int v = format == 160 ? samples[i] + 32768 : samples[i];
                    data[2 * i] = (byte)v;
                    data[2 * i + 1] = (byte)(v >> 8);
                }
                break;
            case 61:
                for (int i = 0; i < count; i++)
                {
                    data[2 * i] = (byte)(samples[i] >> 8);
                    data[2 * i + 1] = (byte)samples[i];
                }
                break;
            // Low byte first; bits above the 24th are dropped, so a value outside Range wraps
            // silently.
            case 24:
                for (int i = 0; i < count; i++)
                    for (int b = 0; b < 3; b++) data[3 * i + b] = (byte)(samples[i] >> 8 * b);
                break;
            case 32:
                for (int i = 0; i < count; i++)
                    for (int b = 0; b < 4; b++) data[4 * i + b] = (byte)(samples[i] >> 8 * b);
                break;
            case 212:
                for (int i = 0; i < count; i++)
                {
                    // The mask cuts a negative value to its 12-bit two's complement form: -1
                    // becomes 0xFFF. Without it, sign bits would spill into the neighbour's half
                    // of the middle byte.
                    int p = 3 * (i / 2), v = samples[i] & 0xFFF;
                    if ((i & 1) == 0) { data[p] = (byte)v; data[p + 1] |= (byte)(v >> 8); }
                    else { data[p + 2] = (byte)v; data[p + 1] |= (byte)(v >> 8 << 4); }
                }
                break;
            case 310:
                for (int i = 0; i < count; i++)
                {
                    int p = 4 * (i / 3), v = samples[i] & 0x3FF;
                    switch (i % 3)
                    {
                        case 0: OrWord(data, p, v << 1); break;
                        case 1: OrWord(data, p + 2, v << 1); break;
                        // The third sample is split across the top five bits of both words, the
                        // mirror of Decode.
                        default: OrWord(data, p, (v & 0x1F) << 11); OrWord(data, p + 2, (v >> 5) << 11); break;
                    }
                }
                break;
            case 311:
                for (int i = 0; i < count; i++)
                {
                    int p = 4 * (i / 3), v = samples[i] & 0x3FF, shift = 10 * (i % 3);
                    long bits = (long)v << shift;
                    // A short final group has only two or three bytes in the array, so the length
                    // test stops the loop before it runs past the end.
                    for (int b = 0; b < 4 && p + b < data.Length; b++) data[p + b] |= (byte)(bits >> 8 * b);
                }
                break;
            default:
                throw new WfdbException($"sample format {format} is not supported", WfdbFault.Unsupported);
        }
        return data;
    }

    /// <summary>The smallest and largest value a format can store (format 8: the difference range).</summary>
    public static (int Min, int Max) Range(int format) => format switch
    {
        8 or 80 => (-128, 127),
        16 or 61 or 160 => (-32768, 32767),
        24 => (-(1 << 23), (1 << 23) - 1),
        32 => (int.MinValue, int.MaxValue),
        212 => (-2048, 2047),
        310 or 311 => (-512, 511),
        _ => throw new WfdbException($"sample format {format} is not supported", WfdbFault.Unsupported),
    };

    /// <summary>
    /// The result is unsigned, 0 to 65535, so right shifts bring in zeros and the sign is left to
    /// SignExtend.
    /// </summary>
    private static int Word(ReadOnlySpan<byte> data, int p) => data[p] | data[p + 1] << 8;

    /// <summary>
    /// Only sets bits, leaving those of samples already packed in the same word; the target bits
    /// must still be zero.
    /// </summary>
    private static void OrWord(byte[] data, int p, int v)
    {
        data[p] |= (byte)v;
        data[p + 1] |= (byte)(v >> 8);
    }

    /// <summary>
    /// Moves the field's top bit to bit 31, then shifts back arithmetically to copy it downwards.
    /// With 12 bits, 0xFFF becomes -1 and 0x7FF stays 2047; bits above the width are lost.
    /// </summary>
    private static int SignExtend(int v, int bits) => v << (32 - bits) >> (32 - bits);
}
