/*
 * Reads the three reference records and compares them with known facts: single samples, header
 * fields, comments and annotation counts. It shows that the reader agrees with real data, which a
 * round trip through our own encoder could not, as both sides might share a mistake. The tests
 * keep no state and only read, taking their paths from ReferenceRecords.
 */
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Wfdb;

public class RealRecordTests
{
    // Expected raw values were decoded by hand from the data bytes, e.g. 100.dat starts e3 33 f3:
    // s0 = 0x3e3 = 995, s1 = 0xf3 | 0x3 << 8 = 1011 (format 212), both matching the header's initial values.
    [Theory]
    [InlineData("100", 0, 0, 995, -0.145)]
    [InlineData("100", 1, 0, 1011, -0.065)]
    [InlineData("100", 0, 1000, 945, -0.395)]
    [InlineData("100", 1, 1000, 970, -0.27)]
    [InlineData("100", 0, 649999, 768, -1.28)]
    [InlineData("s0010_re", 0, 0, -489, -0.2445)]
    [InlineData("s0010_re", 1, 5000, -302, -0.151)]
    [InlineData("s0010_re", 6, 38399, -184, -0.092)]
    [InlineData("test01_00s", 0, 0, 10, 0.1)]
    [InlineData("test01_00s", 3, 3999, 16, 0.16)]
    [InlineData("test01_00s", 1, 2000, -16, -0.16)]
    public void KnownSamplesHaveTheirRawAndPhysicalValues(string name, int signal, int sample, int raw, double mv)
    {
        WfdbRecord r = WfdbReader.Read(ReferenceRecords.Path(name));
        Assert.Equal(raw, r.Signals[signal].Samples[sample]);
        // The physical value is (raw - baseline) / gain, compared to nine decimals: for the first
        // row (995 - 1024) / 200 = -0.145.
        Assert.Equal(mv, r.Signals[signal].ToPhysical(sample), 9);
    }

    [Theory]
    [InlineData("100", 2, 360, 650000, 212, 200, 1024, "MLII")]
    [InlineData("s0010_re", 15, 1000, 38400, 16, 2000, 0, "i")]
    [InlineData("test01_00s", 4, 500, 4000, 16, 100, 0, "ECG 1")]
    public void HeadersParseAndEveryChecksumAndInitialValueMatches(
        string name, int nsig, double fs, int n, int format, double gain, int baseline, string firstDescription)
    {
        WfdbRecord r = WfdbReader.Read(ReferenceRecords.Path(name));
        Assert.Equal(name, r.Name);
        Assert.Equal(nsig, r.Signals.Count);
        Assert.Equal(fs, r.SamplingFrequency);
        Assert.Equal(n, r.SampleCount);
        Assert.Equal(firstDescription, r.Signals[0].Description);
        Assert.All(r.Signals, s =>
        {
            Assert.Equal(format, s.Format);
            Assert.Equal(gain, s.Gain);
            Assert.Equal(baseline, s.Baseline);
            Assert.Equal("mV", s.Units);
            Assert.Equal(n, s.Samples.Length);
            // The Has flags are required as well, so a header that states no checksum or initial
            // value cannot count as a match.
            Assert.True(s.HasChecksum && s.ChecksumOk, $"{s.Description}: {s.ComputedChecksum} vs {s.Checksum}");
            Assert.True(s.HasInitialValue && s.InitialValueOk);
        });
    }

    [Fact]
    public void CommentsAreKeptAndSignalsSplitOverTwoFiles()
    {
        WfdbRecord r = WfdbReader.Read(ReferenceRecords.Path("s0010_re"));
        Assert.Contains("sex: female", r.Comments);
        // Signals 0 to 11 come from the .dat file; 12 is the first of the three in the .xyz file
        // and so shows that the second file starts at its own first sample.
        Assert.Equal("s0010_re.xyz", r.Signals[12].FileName);
        Assert.Equal(-3, r.Signals[12].Samples[0]);
        Assert.Equal("Aldomet, Inderal", WfdbReader.Read(ReferenceRecords.Path("100")).Comments[^1]);
    }

    [Fact]
    public void Record100AnnotationsHold2273Beats()
    {
        List<WfdbAnnotation> atr = AnnotationReader.Read(ReferenceRecords.Path("100") + ".atr");
        // One rhythm annotation and 2273 beats; the beats are made up of the 2239 N, 33 A and 1 V
        // counted below.
        Assert.Equal(2274, atr.Count);
        Assert.Equal(2273, atr.Count(a => a.IsBeat));
        Assert.Equal("+", atr[0].Symbol);
        Assert.Equal("(N", atr[0].Aux);
        Assert.Equal(2239, atr.Count(a => a.Symbol == "N"));
        Assert.Equal(33, atr.Count(a => a.Symbol == "A"));
        Assert.Equal(1, atr.Count(a => a.Symbol == "V"));
        // Equal sample numbers are allowed; only a step backwards fails.
        Assert.True(atr.Zip(atr.Skip(1)).All(p => p.First.Sample <= p.Second.Sample));
        Assert.InRange(atr[^1].Sample, 640000, 649999);
    }
}
