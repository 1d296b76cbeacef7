/*
 * Covers video playback, PNG reading and writing, image downscaling and the loading of clip
 * content. Playback tests drive a VideoPlayer with frames of 1/30 second, so that engine frames
 * and clip frames match one to one. The clip tests at the end follow content from its factory to
 * its release: made once off the calling thread, shared between players, and dropped when the last
 * of them lets go.
 */
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Platform;

public class MediaTests
{
    /// <summary>
    /// Runs one frame before returning, so the tests set clips on a player that has already
    /// started.
    /// </summary>
    private static (MiniEngine, VideoPlayer) Player()
    {
        var mini = new MiniEngine();
        VideoPlayer p = null!;
        mini.Load(g =>
        {
            var o = new SceneObject("Player");
            p = o.AddComponent(new VideoPlayer());
            g.AddRoot(o);
        });
        mini.Frames();
        return (mini, p);
    }

    [Fact]
    public void SettingAClipRewindsAndStopsUntilPlayAndPlaybackLoops()
    {
        var (mini, p) = Player();
        p.Clip = TestPattern.Clip("a", frames: 30, fps: 30);
        // Time passes without Play, and the clip must still stand at its first frame.
        mini.Frames(10);
        Assert.Equal(0, p.Frame);
        Assert.Equal(30UL, p.FrameCount);
        p.Play();
        mini.Frames(15, 1.0 / 30);
        Assert.Equal(15, p.Frame);
        // 15 + 20 = 35 frames into a clip of 30 wraps round to frame 5.
        mini.Frames(20, 1.0 / 30);
        Assert.Equal(5, p.Frame);
        Assert.True(p.IsPlaying);
        p.Clip = TestPattern.Clip("b", frames: 300);
        Assert.False(p.IsPlaying);
        Assert.Equal(0, p.Frame);
    }

    [Fact]
    public void ASeekIsReportedAsSetAndPlaybackGoesOnFromThere()
    {
        var (mini, p) = Player();
        p.Clip = TestPattern.Clip("a", frames: 300, fps: 30);
        p.Frame = 150;
        Assert.Equal(150, p.Frame);
        // A seek is not clamped: the number written is the number read back, even below zero.
        p.Frame = -3;
        Assert.Equal(-3, p.Frame);
        p.Frame = 100;
        p.Play();
        mini.Frames(3, 1.0 / 30);
        Assert.Equal(103, p.Frame);
        p.Clip = null;
        Assert.Equal(0UL, p.FrameCount);
    }

    [Fact]
    public void PngEncoderWritesAFileThePictureLoaderReads()
    {
        var rgba = new byte[3 * 2 * 4];
        rgba[0] = 255;
        var path = Path.Combine(Path.GetTempPath(), "ecgtrainer-png-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(path, PngEncoder.Encode(3, 2, rgba));
        try
        {
            var pic = Picture.LoadPng(path);
            Assert.Equal((3, 2), (pic.Width, pic.Height));
        }
        finally { File.Delete(path); }
        Assert.Throws<InvalidDataException>(() => PngHeader.ReadSize(new byte[24], "junk"));
    }

    // A transparent pixel adds no colour (premultiplied), and a source pixel split between two outputs
    // counts in each by the part it covers.
    [Theory]
    [InlineData(4, new byte[] { 255, 0, 0, 255, 0, 0, 255, 0 }, 1, new byte[] { 128, 0, 0, 128 })]
    [InlineData(1, new byte[] { 0, 255, 30 }, 3, new byte[] { 0, 0, 0, 255, 255, 255, 255, 255, 30, 30, 30, 255 })]
    [InlineData(1, new byte[] { 0, 90, 255 }, 2, new byte[] { 30, 30, 30, 255, 200, 200, 200, 255 })]
    [InlineData(2, new byte[] { 200, 255, 100, 0 }, 1, new byte[] { 100, 100, 100, 128 })]
    public void BoxFilterAveragesWhatEachOutputPixelCovers(int channels, byte[] row, int outWidth, byte[] expected)
    {
        // The input is a single row, so its width is its length over the channels. Three grey
        // pixels 0, 90, 255 going to two means each output covers one and a half: (0 + 45) / 1.5 =
        // 30 and (45 + 255) / 1.5 = 200. Half coverage by an opaque pixel gives alpha 127.5,
        // written as 128.
        int width = row.Length / channels;
        Assert.Equal(expected, BoxFilter.ToPremultipliedRgba(row, width, 1, channels, outWidth, 1));
    }

    [Fact]
    public void ClipContentIsMadeOnceOnAWorkerAndItsFaultReachesTheNextCaller()
    {
        // Holds the factory back until both requests below have been made, so that they are sure
        // to find the content unfinished.
        using var gate = new ManualResetEventSlim();
        int uiThread = Environment.CurrentManagedThreadId, loaderThread = 0, loads = 0;
        var clip = new VideoClip("c", 30, 300, () =>
        {
            loaderThread = Environment.CurrentManagedThreadId;
            Interlocked.Increment(ref loads);
            gate.Wait();
            return "trace";
        });
        using var ready = new ManualResetEventSlim();
        Assert.False(clip.TryGetContent(out _, ready.Set));
        // A second request during the load must join it, not start another; the count of loads
        // checked below shows this.
        Assert.False(clip.TryGetContent(out _, ready.Set));
        Assert.False(clip.IsContentLoaded);
        gate.Set();
        // The time limit turns a callback that never comes into a failed test instead of a hung
        // one.
        Assert.True(ready.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(clip.TryGetContent(out var content));
        Assert.Equal("trace", content);
        Assert.Equal(1, loads);
        Assert.NotEqual(uiThread, loaderThread);
        // The renderer asks at every frame it draws.
        Action wake = ready.Set;
        // The delegate is made before counting starts, because turning ready.Set into an Action
        // allocates and would spoil the zero expected here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) clip.TryGetContent(out _, wake);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var broken = new VideoClip("b", 30, 300, () => throw new InvalidDataException("damaged"));
        using var failed = new ManualResetEventSlim();
        Assert.False(broken.TryGetContent(out _, failed.Set));
        Assert.True(failed.Wait(TimeSpan.FromSeconds(10)));
        // The fault is handed over once, as an exception to the next caller. After that the clip
        // counts as loaded with null content, so a caller asking at each frame is not thrown at
        // again.
        Assert.Equal("damaged", Assert.Throws<InvalidDataException>(() => broken.TryGetContent(out _)).Message);
        Assert.True(broken.TryGetContent(out var none));
        Assert.Null(none);
    }

    [Fact]
    public void AClipNoPlayerShowsAnyMoreLetsItsContentGoAndMakesItAgainOnUse()
    {
        var mini = new MiniEngine();
        VideoPlayer a = null!, b = null!;
        mini.Load(g =>
        {
            var o = new SceneObject("Players");
            a = o.AddComponent(new VideoPlayer());
            b = o.AddComponent(new VideoPlayer());
            g.AddRoot(o);
        });
        mini.Frames();
        int loads = 0;
        // The content is the running count of loads, so its value tells whether it was kept or
        // made anew.
        var shared = new VideoClip("shared", 30, 300, () => ++loads);
        var given = new VideoClip("given", 30, 300, content: "fixed");
        a.Clip = shared;
        b.Clip = shared;
        Assert.Equal(1, shared.Content);
        a.Clip = given;
        // b still shows it.
        Assert.True(shared.IsContentLoaded);
        // The last player lets go here, which releases the content; the read below has to run the
        // factory a second time and gives 2.
        b.Clip = null;
        Assert.False(shared.IsContentLoaded);
        Assert.Equal(2, shared.Content);
        // This clip was built from a ready value and has no factory to make it again, so being
        // released by its last player must not lose the content.
        a.Clip = null;
        Assert.Equal("fixed", given.Content);
    }
}
