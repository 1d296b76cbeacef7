/*
 * Tests WfdbWriter, the header parser, the reader and the annotation parser on small records whose
 * results can be worked out by hand. Writer output is compared as exact text and then read back,
 * and a real record goes through the writer and reader and is encoded again. The other tests write
 * header text and bytes directly, to reach defaults, format 8, open lengths and damage that the
 * writer would not produce. Files go into a temporary directory that Dispose removes after each
 * test.
 */
using System.Text;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Wfdb;

public sealed class WriterAndHeaderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wfdb-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Builds a new record on each call, so the expected values do not depend on what the writer
    /// does to the one it was given. The first signal holds both 16-bit extremes, and its samples
    /// add up to 4, the second's to 5: the checksums in the expected header.
    /// </summary>
    private static WfdbRecord Sample()
    {
        var r = new WfdbRecord { Name = "rt_1", SamplingFrequency = 500, SampleCount = 5 };
        r.Signals.Add(new WfdbSignal { Gain = 1000, Description = "I", Samples = [0, -32768, 32767, 12, -7] });
        r.Signals.Add(new WfdbSignal { Gain = 1000, Baseline = 5, Description = "aVR", Samples = [3, 2, 1, 0, -1] });
        r.Comments.Add("stage 2500 30 min");
        return r;
    }

    [Fact]
    public void WriterOutputIsExactAndReadsBack()
    {
        WfdbWriter.Write(Sample(), _dir);
        string header = File.ReadAllText(Path.Combine(_dir, "rt_1.hea"));
        Assert.Equal(
            "rt_1 2 500 5\n" +
            "rt_1.dat 16 1000/mV 16 0 0 4 0 I\n" +
            "rt_1.dat 16 1000(5)/mV 16 0 3 5 0 aVR\n" +
            "# stage 2500 30 min\n", header);
        // Five frames of two signals at 2 bytes each.
        Assert.Equal(20, new FileInfo(Path.Combine(_dir, "rt_1.dat")).Length);

        WfdbRecord back = WfdbReader.Read(Path.Combine(_dir, "rt_1"));
        Assert.Equal(Sample().Signals[0].Samples, back.Signals[0].Samples);
        Assert.Equal(Sample().Signals[1].Samples, back.Signals[1].Samples);
        // (-1 - 5) / 1000: the baseline of 5 has to survive the trip for this to hold.
        Assert.Equal(-0.006, back.Signals[1].ToPhysical(4), 12);
        Assert.Equal(["stage 2500 30 min"], back.Comments);
        Assert.All(back.Signals, s => Assert.True(s.ChecksumOk && s.InitialValueOk));
    }

    [Fact]
    public void RealRecordRoundTripsByteForByteThroughTheWriter()
    {
        WfdbRecord r = WfdbReader.Read(ReferenceRecords.Path("s0010_re"));
        // The record name becomes the file name and is written into the header, so the new files
        // are copy.hea and copy.dat.
        r.Name = "copy";
        WfdbWriter.Write(r, _dir);
        WfdbRecord back = WfdbReader.Read(Path.Combine(_dir, "copy"));
        for (int s = 0; s < r.Signals.Count; s++)
        {
            Assert.Equal(r.Signals[s].Samples, back.Signals[s].Samples);
            Assert.Equal(r.Signals[s].Checksum, back.Signals[s].Checksum);
        }
        // Twelve leads of the .dat file and three of the .xyz file end up interleaved in one file.
        Assert.Equal(2L * 15 * 38400, new FileInfo(Path.Combine(_dir, "copy.dat")).Length);
        (string h1, byte[] d1) = WfdbWriter.Encode(r);
        (string h2, byte[] d2) = WfdbWriter.Encode(back);
        // Both records are now called copy, and the writer sets file names and format itself, so
        // the second encoding must repeat the first exactly.
        Assert.Equal(h1, h2);
        Assert.Equal(d1, d2);
    }

    [Fact]
    public void HeaderDefaultsAndSuffixesFollowWfdb()
    {
        // The first signal has a gain of 0, which means the default of 200, and no baseline, so
        // the ADC zero of 1024 is used. The second has only file and format. The third gives a
        // baseline of -12, which wins over its ADC zero of 7. The sample count of 0 in the record
        // line counts as not given.
        WfdbRecord r = WfdbHeader.Parse(
            "# before\nrec 3 360/1000(0) 0 12:00:00 01/02/2003\n" +
            "a.dat 212x1:0+0 0 12 1024 995 -22131 0 ML II\n" +
            "a.dat 212\n" +
            "b.dat 16 200(-12)/uV 16 7\n", "rec.hea");
        Assert.Equal(360, r.SamplingFrequency);
        Assert.False(r.SampleCountGiven);
        Assert.Equal("12:00:00", r.BaseTime);
        Assert.Equal("01/02/2003", r.BaseDate);
        Assert.Equal("ML II", r.Signals[0].Description);
        Assert.Equal(200, r.Signals[0].Gain);
        Assert.Equal(1024, r.Signals[0].Baseline);
        Assert.Equal(200, r.Signals[1].Gain);
        Assert.Equal(12, r.Signals[1].AdcResolution);
        Assert.Equal(-12, r.Signals[2].Baseline);
        Assert.Equal(7, r.Signals[2].AdcZero);
        Assert.Equal("uV", r.Signals[2].Units);
        Assert.Equal(["before"], r.Comments);
        // A record line without a frequency gets 250 Hz.
        Assert.Equal(250, WfdbHeader.Parse("x 0", "x.hea").SamplingFrequency);
    }

    [Fact]
    public void Format8AccumulatesDifferencesFromTheInitialValue()
    {
        File.WriteAllText(Path.Combine(_dir, "d8.hea"), "d8 2 100 3\nd8.dat 8 100 10 0 50 154 0 A\nd8.dat 8 100 10 0 -5 -25 0 B\n");
        // The bytes alternate between A and B. A has differences 1, 2, -3 from 50, giving 51, 53,
        // 50 with the sum 154; B has -1, -2, -3 from -5, giving -6, -8, -11 with the sum -25.
        File.WriteAllBytes(Path.Combine(_dir, "d8.dat"), [1, 0xFF, 2, 0xFE, 0xFD, 0xFD]);
        WfdbRecord r = WfdbReader.Read(Path.Combine(_dir, "d8"));
        Assert.Equal([51, 53, 50], r.Signals[0].Samples);
        Assert.Equal([-6, -8, -11], r.Signals[1].Samples);
        Assert.All(r.Signals, s => Assert.True(s.ChecksumOk));
    }

    [Fact]
    public void UnspecifiedLengthTakesEveryWholeFrameAndSkipsTheChecksum()
    {
        File.WriteAllText(Path.Combine(_dir, "u.hea"), "u 1 100\nu.dat 16 100 16 0 1 999 0 A\n");
        // Two whole samples and one odd byte, which is dropped.
        File.WriteAllBytes(Path.Combine(_dir, "u.dat"), [1, 0, 2, 0, 3]);
        WfdbRecord r = WfdbReader.Read(Path.Combine(_dir, "u"));
        Assert.Equal(2, r.SampleCount);
        // The samples add up to 3, not 999, but without a stated length the sum is not held
        // against the signal.
        Assert.True(r.Signals[0].ChecksumOk);
    }

    // Each damaged record must give a WfdbException naming the file and the fault.
    [Theory]
    [InlineData("r 1 100 4\nr.dat 16 100 16 0 1 10 0 A\n", "1,0,2,0,3,0,4,0", "r.hea", "")]
    [InlineData("r 1 100 4\nr.dat 16 100 16 0 1 999 0 A\n", "1,0,2,0,3,0,4,0", "r.hea", "checksum mismatch")]
    [InlineData("r 1 100 4\nr.dat 16 100 16 0 7 10 0 A\n", "1,0,2,0,3,0,4,0", "r.hea", "initial value mismatch")]
    [InlineData("r 1 100 5\nr.dat 16 100 16 0 1 10 0 A\n", "1,0,2,0,3,0,4,0", "r.dat", "shorter than the header says")]
    [InlineData("r 1 100 4\nmissing.dat 16\n", "", "missing.dat", "not found")]
    [InlineData("r 2 100 4\nr.dat 16\n", "", "r.hea", "announces 2 signals")]
    [InlineData("r 1 100 4\nr.dat 16 abc\n", "", "r.hea", "bad gain")]
    [InlineData("r 1 100 4\nr.dat 999\n", "", "r.hea", "format 999")]
    [InlineData("r/3 1 100 4\n", "", "r.hea", "multi-segment")]
    [InlineData("r 1 -5 4\nr.dat 16\n", "", "r.hea", "sampling frequency")]
    [InlineData("r 1 100 4x\nr.dat 16\n", "", "r.hea", "number of samples")]
    [InlineData("# only a comment\n", "", "r.hea", "no record line")]
    [InlineData("r 3 100 1\na.dat 16\nb.dat 16\na.dat 16\n", "", "r.hea", "not consecutive")]
    public void DamagedRecordsFailWithAMessageNamingFileAndFault(string header, string bytes, string file, string fault)
    {
        File.WriteAllText(Path.Combine(_dir, "r.hea"), header);
        // Rows without bytes write no data file; apart from the row on the missing file, they must
        // fail in the header already.
        if (bytes.Length > 0) File.WriteAllBytes(Path.Combine(_dir, "r.dat"), bytes.Split(',').Select(byte.Parse).ToArray());
        // An empty fault marks the sound record, which shows that the rows after it fail because
        // of their one change and not because of the set-up.
        if (fault.Length == 0)
        {
            Assert.Equal([1, 2, 3, 4], WfdbReader.Read(Path.Combine(_dir, "r")).Signals[0].Samples);
            return;
        }
        var e = Assert.Throws<WfdbException>(() => WfdbReader.Read(Path.Combine(_dir, "r")));
        Assert.Contains(file, e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void NonStrictReadReportsABadChecksumInsteadOfThrowing()
    {
        // Both stated values are wrong: the first sample is 1, not 9, and the sum is 3, not 999.
        // Non-strict reading leaves it to the caller to look at the flags.
        File.WriteAllText(Path.Combine(_dir, "c.hea"), "c 1 100 2\nc.dat 16 100 16 0 9 999 0 A\n");
        File.WriteAllBytes(Path.Combine(_dir, "c.dat"), [1, 0, 2, 0]);
        WfdbRecord r = WfdbReader.Read(Path.Combine(_dir, "c"), strict: false);
        Assert.False(r.Signals[0].ChecksumOk);
        Assert.False(r.Signals[0].InitialValueOk);
        Assert.Equal(3, r.Signals[0].ComputedChecksum);
    }

    [Fact]
    public void AnnotationsHandleSkipNumSubChnAndAux()
    {
        var b = new List<byte>();
        // Packs a 6-bit code above a 10-bit value and writes the low byte first. For codes that
        // are annotations the value is the distance in samples from the one before.
        void Word(int a, int i) { int w = a << 10 | i; b.Add((byte)w); b.Add((byte)(w >> 8)); }
        Word(1, 100);                       // N at 100
        Word(59, 0); b.AddRange(new byte[] { 0x01, 0x00, 0x00, 0x00 }); // SKIP 65536 (high word first)
        Word(5, 4);                         // V at 100 + 65536 + 4
        // These three come after the V they describe and set its subtype 3, channel 2 and number
        // 9.
        Word(61, 3); Word(62, 2); Word(60, 9);
        // The text has 5 bytes, so a zero follows to bring the next word back to an even position;
        // the stated length stays 5.
        Word(28, 10); Word(63, 5); b.AddRange(Encoding.ASCII.GetBytes("(AFIB")); b.Add(0); // + with aux, padded
        Word(1, 1);                         // N inherits chan 2 and num 9
        Word(0, 0);
        List<WfdbAnnotation> a = AnnotationReader.Parse(b.ToArray(), "t.atr");
        // 100, then 100 + 65536 + 4 = 65640, then steps of 10 and 1.
        Assert.Equal([100, 65640, 65650, 65651], a.Select(x => x.Sample));
        Assert.Equal(["N", "V", "+", "N"], a.Select(x => x.Symbol));
        Assert.Equal((3, 2, 9), (a[1].SubType, a[1].Channel, a[1].Number));
        Assert.Equal("(AFIB", a[2].Aux);
        // The subtype falls back to 0 with each annotation, while channel and number stay until
        // changed.
        Assert.Equal((0, 2, 9), (a[3].SubType, a[3].Channel, a[3].Number));
        Assert.Equal([true, true, false, true], a.Select(x => x.IsBeat));
        // Five bytes end inside the four-byte distance that follows the SKIP word.
        Assert.Throws<WfdbException>(() => AnnotationReader.Parse(b.Take(5).ToArray(), "t.atr"));
    }
}
