using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Wfdb;

public class SampleCodecTests
{
    // Hand-packed bytes for each format, including negative values, the extremes and short final groups.
    public static TheoryData<int, byte[], int[]> Fixtures => new()
    {
        { 8, [0x05, 0xFB, 0x80, 0x7F], [5, -5, -128, 127] },
        { 16, [0x01, 0x00, 0xFF, 0xFF, 0x00, 0x80, 0xFF, 0x7F], [1, -1, -32768, 32767] },
        { 61, [0x00, 0x01, 0xFF, 0xFE, 0x80, 0x00], [1, -2, -32768] },
        { 80, [0x80, 0x00, 0xFF, 0x81], [0, -128, 127, 1] },
        { 160, [0x00, 0x80, 0x00, 0x00, 0xFF, 0xFF], [0, -32768, 32767] },
        { 24, [0x01, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F, 0x00, 0x00, 0x80], [1, -1, 8388607, -8388608] },
        { 32, [0xFE, 0xFF, 0xFF, 0xFF, 0x78, 0x56, 0x34, 0x12], [-2, 0x12345678] },
        // 212: s0 = low 12 bits of the first byte pair, s1 = high nibble of byte 1 and byte 2.
        { 212, [0xE3, 0x33, 0xF3, 0xFF, 0x87, 0x00, 0x01, 0x08], [995, 1011, 2047, -2048, -2047] },
        // 310: two 16-bit words, s0 and s1 in bits 1..10, s2 split over bits 11..15 of both (low part in word 0).
        { 310, [0x02, 0xF8, 0xFE, 0x0F, 0x04, 0x00], [1, -1, 63, 2] },
        // 311: three 10-bit fields of a little-endian 32-bit word.
        { 311, [0xFF, 0x05, 0x20, 0x20, 0x00, 0x02], [511, 1, -510, -512] },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void DecodesHandPackedBytes(int format, byte[] bytes, int[] expected)
    {
        var got = new int[expected.Length];
        WfdbSampleCodec.Decode(format, bytes, got);
        Assert.Equal(expected, got);
        Assert.Equal(bytes.Length, WfdbSampleCodec.RequiredBytes(format, expected.Length));
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void EncodesToTheSameBytes(int format, byte[] bytes, int[] samples)
    {
        Assert.Equal(bytes, WfdbSampleCodec.Encode(format, samples));
    }

    [Fact]
    public void EveryFormatRoundTripsRandomValuesAtEveryLength()
    {
        var rng = new Random(7);
        foreach (int format in WfdbSampleCodec.Formats)
        {
            (int min, int max) = WfdbSampleCodec.Range(format);
            for (int n = 0; n <= 13; n++)
            {
                int[] samples = Enumerable.Range(0, n).Select(i => i == 0 ? min : i == 1 ? max : (int)rng.NextInt64(min, (long)max + 1)).ToArray();
                byte[] bytes = WfdbSampleCodec.Encode(format, samples);
                // A short 310 group of two samples takes the 4 bytes of a full one.
                Assert.InRange(WfdbSampleCodec.SamplesIn(format, bytes.Length), n, n + 1);
                var back = new int[n];
                WfdbSampleCodec.Decode(format, bytes, back);
                Assert.Equal(samples, back);
            }
        }
    }

    [Fact]
    public void ShortDataIsAWfdbError()
    {
        var e = Assert.Throws<WfdbException>(() => WfdbSampleCodec.Decode(212, new byte[4], new int[3]));
        Assert.Contains("212", e.Message);
    }
}
