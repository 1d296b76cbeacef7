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
            File.WriteAllText(Path.Combine(dir, "flipped.hea"), File.ReadAllText(source + ".hea").Replace("ecg01_normal_sinus_rhythm", "flipped", StringComparison.Ordinal));
            var data = File.ReadAllBytes(source + ".dat");
            data[1001] ^= 0x40;
            File.WriteAllBytes(Path.Combine(dir, "flipped.dat"), data);
            var sink = new MemoryLogSink();

            var clip = EcgLibrary.LoadClip(Path.Combine(dir, "flipped"), "flipped", new Log(sink));
            Assert.Empty(sink.Errors);
            Assert.Equal(300ul, clip.FrameCount);

            Assert.IsType<TestPattern>(clip.Content);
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
}
