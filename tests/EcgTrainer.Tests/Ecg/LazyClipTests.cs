/*
 * Checks when a clip touches its record and what happens if that fails. LoadClip returns a clip
 * with a known frame count, and reading Content then yields a TraceLayout or, after a fault, a
 * TestPattern with one logged error. The fault tests write small records to a temporary folder and
 * collect the log in a MemoryLogSink.
 */
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Ecg;

/// <summary>Clips read their samples on first use; a fault found only then still gives its one error line.</summary>
public class LazyClipTests
{
    [Fact]
    public void StartReadsNoSamplesYetEveryClipKnowsItsFrameCount()
    {
        using var app = new AppHarness().Settle();
        var videos = VideoData.instance.videos;
        // These flags have to be checked before the first access to Content below, which is what
        // loads a clip.
        Assert.All(videos, v => Assert.False(v.IsContentLoaded, v.Name));
        Assert.All(videos, v => Assert.Equal(300ul, v.FrameCount));
        Assert.IsType<TraceLayout>(videos[3].Content);
        Assert.True(videos[3].IsContentLoaded);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void ChecksumFaultIsOneErrorAtFirstUseAndTheClipDrawsTheTestPattern()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ecgtrainer-lazy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var source = Path.Combine(AppHarness.RepoAssets, "ecg", "ecg01_normal_sinus_rhythm");
            // The header names its record and data file, so the name inside has to change along
            // with the file names.
            File.WriteAllText(Path.Combine(dir, "flipped.hea"), File.ReadAllText(source + ".hea").Replace("ecg01_normal_sinus_rhythm", "flipped", StringComparison.Ordinal));
            var data = File.ReadAllBytes(source + ".dat");
            // One flipped bit leaves the file's length as it was, so only the checksum can reveal
            // the change.
            data[1001] ^= 0x40;
            File.WriteAllBytes(Path.Combine(dir, "flipped.dat"), data);
            var sink = new MemoryLogSink();

            var clip = EcgLibrary.LoadClip(Path.Combine(dir, "flipped"), "flipped", new Log(sink));
            Assert.Empty(sink.Errors);
            Assert.Equal(300ul, clip.FrameCount);

            Assert.IsType<TestPattern>(clip.Content);
            // The second read has to return the pattern again without logging the fault again.
            Assert.IsType<TestPattern>(clip.Content);
            var error = Assert.Single(sink.Errors);
            Assert.StartsWith("ECG clip flipped not available: " + Path.Combine(dir, "flipped.hea"), error);
            Assert.Contains("checksum mismatch", error);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("1e-300", "sampling frequency 1E-300 Hz")] // overflowed the layout on first draw
    [InlineData("1e-5", "sampling frequency 1E-05 Hz")]    // 800 MB of empty windows on first draw
    [InlineData("0/1000", "bad sampling frequency '0/1000'")]
    public void RecordThatCannotBeShownIsOneErrorLineNamingTheFileAndTheField(string frequency, string fault)
    {
        var dir = Directory.CreateTempSubdirectory("ecgtrainer-fs-").FullName;
        try
        {
            // 5000 samples of 16 bits make the 10000 bytes written below, and zeros add up to the
            // checksum of 0, which leaves the frequency as the only fault.
            File.WriteAllText(Path.Combine(dir, "slow.hea"), $"slow 1 {frequency} 5000\nslow.dat 16 200 16 0 0 0 0 II\n");
            File.WriteAllBytes(Path.Combine(dir, "slow.dat"), new byte[10000]);
            var sink = new MemoryLogSink();

            var clip = EcgLibrary.LoadClip(Path.Combine(dir, "slow"), "slow", new Log(sink));
            // Errors are counted only after this read, so the test accepts a fault reported on
            // loading as well as one on first use.
            Assert.IsType<TestPattern>(clip.Content);
            var error = Assert.Single(sink.Errors);
            Assert.StartsWith("ECG clip slow not available: " + Path.Combine(dir, "slow.hea") + ": ", error);
            Assert.Contains(fault, error);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
