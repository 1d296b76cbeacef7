using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace EcgTrainer.Desktop;

/// <summary>
/// Textures of file pictures, each a copy box-filtered to the pixel size it is drawn at. Copies are decoded and
/// shrunk on workers; the UI thread only uploads the small result, and meanwhile draws the copy it has (or nothing
/// on first use). Once the copies pass <see cref="KeepBytes"/>, those not drawn for <see cref="ReleaseAfterSeconds"/>
/// are released, the longest unseen first.
/// </summary>
internal sealed class PictureTextures(GraphicsDevice device) : IDisposable
{
    public const double ReleaseAfterSeconds = 20;
    // A 12-lead print is a few hundred kilobytes; far more is no picture of ours.
    private const long MaxPictureBytes = 64 << 20;

    // A list's thumbnails together take a few MB; released after 20 s out of sight, a slow scroll through the list
    // decoded every full-size file again (megabytes each, in full collections).
    public const long KeepBytes = 32L << 20;

    // The decoder's thread safety is not documented; decodes take turns, shrinking runs beside them.
    private static readonly object DecodeLock = new();

    private readonly Dictionary<Picture, Entry> entries = [];

    // Copies replaced while a frame is drawn: its batch may still hold them, so they go only after it ends.
    private readonly List<Texture2D> replaced = [];

    /// <summary>Where load failures go (one line per picture).</summary>
    public ILog? Log { get; set; }

    /// <summary>Runs on a worker when a copy is ready, to get the next frame drawn.</summary>
    public Action? CopyReady { get; set; }

    /// <summary>Copies being made now.</summary>
    public int Pending { get; private set; }

    /// <summary>Bytes of the copies uploaded and not released.</summary>
    public long Bytes { get; private set; }

    /// <summary>The texture to draw <paramref name="picture"/> with at that size in pixels, or null while none is ready.</summary>
    public Texture2D? Get(Picture picture, float drawnWidth, float drawnHeight, double now)
    {
        if (!entries.TryGetValue(picture, out var e)) entries[picture] = e = new Entry();
        e.LastDrawn = now;
        if (e.Job is { IsCompleted: true } done) Adopt(picture, e, done);
        if (e.Failed) return null;
        var (w, h) = BoxFilter.CopySize(picture.Width, picture.Height, drawnWidth, drawnHeight);
        bool fits = e.Texture is { } t && t.Width == w && t.Height == h;
        if (!fits && e.Job is null && picture.FilePath is { } path) Start(e, path, w, h);
        return e.Texture;
    }

    // Apart from Get, whose every call would otherwise make this closure.
    private void Start(Entry e, string path, int w, int h)
    {
        Pending++;
        e.Job = Task.Run(() => Make(path, w, h));
        e.Job.ContinueWith(_ => CopyReady?.Invoke(), TaskScheduler.Default);
    }

    /// <summary>Waits for the copies being made and uploads them (a capture of the screen wants them in place).</summary>
    public void Complete()
    {
        foreach (var (picture, e) in entries)
        {
            if (e.Job is not { } job) continue;
            ((IAsyncResult)job).AsyncWaitHandle.WaitOne();
            Adopt(picture, e, job);
        }
    }

    /// <summary>
    /// After a frame is drawn: releases the copies replaced during it and, while the copies pass
    /// <see cref="KeepBytes"/>, the longest unseen of those not drawn in the last <see cref="ReleaseAfterSeconds"/>.
    /// </summary>
    public void Sweep(double now)
    {
        foreach (var t in replaced) t.Dispose();
        replaced.Clear();
        while (Bytes > KeepBytes)
        {
            Entry? oldest = null;
            foreach (var e in entries.Values)
                if (e.Texture is not null && now - e.LastDrawn > ReleaseAfterSeconds && (oldest is null || e.LastDrawn < oldest.LastDrawn)) oldest = e;
            if (oldest is null) break;
            Release(oldest, oldest.Texture!);
        }
    }

    private void Adopt(Picture picture, Entry e, Task<Copy> job)
    {
        e.Job = null;
        Pending--;
        var copy = job.Result;
        if (copy.Error is { } error)
        {
            e.Failed = true;
            Log?.Error($"{picture.FilePath}: cannot load the picture ({error})");
            return;
        }
        if (e.Texture is { } old)
        {
            Bytes -= (long)old.Width * old.Height * 4;
            replaced.Add(old);
        }
        var t = new Texture2D(device, copy.Width, copy.Height, false, SurfaceFormat.Color);
        t.SetData(copy.Rgba);
        e.Texture = t;
        Bytes += copy.Rgba.Length;
    }

    private void Release(Entry e, Texture2D t)
    {
        Bytes -= (long)t.Width * t.Height * 4;
        t.Dispose();
        e.Texture = null;
    }

    private static Copy Make(string path, int w, int h)
    {
        try
        {
            var bytes = BoundedFile.ReadAll(path, MaxPictureBytes);
            ImageResult image;
            lock (DecodeLock) image = ImageResult.FromMemory(bytes, ColorComponents.Default);
            int channels = image.Comp switch
            {
                ColorComponents.Grey => 1,
                ColorComponents.GreyAlpha => 2,
                ColorComponents.RedGreenBlue => 3,
                _ => 4,
            };
            // The file may differ from the size its header gave at start (replaced since): fit the copy to the file.
            int cw = Math.Min(w, image.Width), ch = Math.Min(h, image.Height);
            return new Copy(cw, ch, BoxFilter.ToPremultipliedRgba(image.Data, image.Width, image.Height, channels, cw, ch), null);
        }
        // A worker has no one to throw to: whatever went wrong becomes the picture's one error line.
        catch (Exception e)
        {
            return new Copy(0, 0, [], e.Message);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.Texture is { } t) Release(e, t);
        foreach (var t in replaced) t.Dispose();
        replaced.Clear();
    }

    private sealed class Entry
    {
        public Texture2D? Texture;
        public Task<Copy>? Job;
        public double LastDrawn;
        public bool Failed;
    }

    private sealed record Copy(int Width, int Height, byte[] Rgba, string? Error);
}
