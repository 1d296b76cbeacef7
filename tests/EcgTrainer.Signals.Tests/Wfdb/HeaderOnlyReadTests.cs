/*
 * Checks the two-step read, ReadHeader first and ReadData later into the same record, against a
 * single Read. The first test compares both ways on the reference records; the others write small
 * or damaged records into a temporary directory that Dispose removes. Together they fix which
 * faults show at the header step (missing or short data) and which need the samples (a wrong
 * checksum).
 */
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Wfdb;

/// <summary>Reading a header alone (samples later) must agree with a full read and find missing or short data at once.</summary>
public sealed class HeaderOnlyReadTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wfdb-header-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("100")]
    [InlineData("s0010_re")]
    [InlineData("test01_00s")]
    public void HeaderThenDataEqualsAFullRead(string name)
    {
        string path = ReferenceRecords.Path(name);
        WfdbRecord full = WfdbReader.Read(path);
        WfdbRecord lazy = WfdbReader.ReadHeader(path);
        Assert.Equal((full.SampleCount, full.SamplingFrequency, full.Signals.Count), (lazy.SampleCount, lazy.SamplingFrequency, lazy.Signals.Count));
        Assert.All(lazy.Signals, s => Assert.Empty(s.Samples));

        // ReadData fills the record it is given, so the signals that were empty above now hold the
        // samples.
        WfdbReader.ReadData(lazy, path);
        for (int s = 0; s < full.Signals.Count; s++) Assert.Equal(full.Signals[s].Samples, lazy.Signals[s].Samples);
    }

    [Fact]
    public void RecordOfUnstatedLengthGetsTheWholeFramesOfItsFile()
    {
        File.WriteAllText(Path.Combine(_dir, "open.hea"), "open 2 500\nopen.dat 16 200 16 0 0 0 0 I\nopen.dat 16 200 16 0 0 0 0 II\n");
        // One frame is two signals of 2 bytes, so this is 1000 frames and 3 bytes over, too few
        // for another frame.
        File.WriteAllBytes(Path.Combine(_dir, "open.dat"), new byte[2 * 2 * 1000 + 3]);
        Assert.Equal(1000, WfdbReader.ReadHeader(Path.Combine(_dir, "open")).SampleCount);
    }

    [Fact]
    public void MissingOrShortDataFailsAtTheHeaderAndABadChecksumOnlyWithTheData()
    {
        string source = ReferenceRecords.Path("test01_00s");
        string header = File.ReadAllText(source + ".hea");
        byte[] data = File.ReadAllBytes(source + ".dat");
        foreach (var name in new[] { "short", "gone", "sum" })
            File.WriteAllText(Path.Combine(_dir, name + ".hea"), header.Replace("test01_00s", name, StringComparison.Ordinal));
        File.WriteAllBytes(Path.Combine(_dir, "short.dat"), data[..(data.Length - 2)]);
        // Flipped only after short.dat is written, so that file is wrong in length alone. Byte 100
        // is the low byte of a 16-bit sample: its value moves by 16 and the sum no longer matches.
        data[100] ^= 0x10;
        File.WriteAllBytes(Path.Combine(_dir, "sum.dat"), data);

        var shortFault = Assert.Throws<WfdbException>(() => WfdbReader.ReadHeader(Path.Combine(_dir, "short")));
        Assert.Contains(Path.Combine(_dir, "short.dat") + ": data file is shorter than the header says", shortFault.Message);
        var gone = Assert.Throws<WfdbException>(() => WfdbReader.ReadHeader(Path.Combine(_dir, "gone")));
        Assert.Equal(Path.Combine(_dir, "gone.dat") + ": cannot read data file (file not found)", gone.Message);

        WfdbRecord sum = WfdbReader.ReadHeader(Path.Combine(_dir, "sum"));
        var mismatch = Assert.Throws<WfdbException>(() => WfdbReader.ReadData(sum, Path.Combine(_dir, "sum")));
        Assert.Contains("checksum mismatch", mismatch.Message);
        // The message names the header, which holds the expected checksum, while the length faults
        // above name the data file.
        Assert.StartsWith(Path.Combine(_dir, "sum.hea"), mismatch.Message);
    }
}
