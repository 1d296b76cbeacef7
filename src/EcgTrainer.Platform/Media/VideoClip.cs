using System.Runtime.ExceptionServices;

namespace EcgTrainer.Platform.Media;

/// <summary>
/// A named clip: frame rate, frame count, and what draws frame k. <see cref="Content"/> is handed to the
/// backend's clip drawer (an ECG record's trace layout, or a test pattern). Content may be made on first use
/// (the record's samples are read only when the clip is first drawn or asked for its content), on the caller's
/// thread (<see cref="Content"/>) or on a worker (<see cref="TryGetContent"/>, which the renderer uses so the UI never
/// waits for a record).
/// </summary>
public sealed class VideoClip
{
    private readonly object gate = new();
    private object? content;
    private Func<object?>? loadContent;
    private readonly Func<object?>? reload;
    private Task? loading;
    private ExceptionDispatchInfo? fault;

    public VideoClip(string name, double frameRate, ulong frameCount, object? content = null)
    {
        Name = name;
        FrameRate = frameRate;
        FrameCount = frameCount;
        this.content = content;
    }

    /// <summary>A clip whose content <paramref name="loadContent"/> makes once, on the first read of <see cref="Content"/>.</summary>
    public VideoClip(string name, double frameRate, ulong frameCount, Func<object?> loadContent)
        : this(name, frameRate, frameCount)
    {
        this.loadContent = loadContent;
        reload = loadContent;
    }

    public string Name { get; }
    public double FrameRate { get; }
    public ulong FrameCount { get; }

    /// <summary>The content, made now on this thread if need be (or waited for, if a worker is making it).</summary>
    public object? Content
    {
        get
        {
            Task? running;
            Func<object?>? load;
            lock (gate)
            {
                Rethrow();
                if (loadContent is null) return content;
                running = loading;
                load = running is null ? loadContent : null;
                if (load is not null) loadContent = null;
            }
            if (running is not null)
            {
                ((IAsyncResult)running).AsyncWaitHandle.WaitOne();
                lock (gate)
                {
                    Rethrow();
                    return content;
                }
            }
            var made = load!();
            lock (gate) content = made;
            return made;
        }
    }

    /// <summary>
    /// The content if it is made; otherwise starts making it on a worker (once) and gives false. <paramref name="ready"/>
    /// runs on that worker once the content is there. A fault of the loader is thrown here, on the next call.
    /// </summary>
    public bool TryGetContent(out object? value, Action? ready = null)
    {
        lock (gate)
        {
            Rethrow();
            value = content;
            if (loadContent is null) return true;
            loading ??= StartLoading(loadContent, ready);
            return false;
        }
    }

    // Apart from TryGetContent: its closure would otherwise be made at every call, once per frame drawn.
    private Task StartLoading(Func<object?> load, Action? ready) => Task.Run(() =>
    {
        object? made = null;
        ExceptionDispatchInfo? failed = null;
        try { made = load(); }
        catch (Exception e) { failed = ExceptionDispatchInfo.Capture(e); }
        lock (gate)
        {
            content = made;
            fault = failed;
            loadContent = null;
            loading = null;
        }
        ready?.Invoke();
    });

    /// <summary>The content if it is made, else null: unlike <see cref="TryGetContent"/> it neither starts making it nor throws a loader's fault, so a bystander may look.</summary>
    public object? LoadedContent
    {
        get
        {
            lock (gate) return loadContent is null ? content : null;
        }
    }

    /// <summary>True once the content exists (given at construction or made by a read of <see cref="Content"/>).</summary>
    public bool IsContentLoaded
    {
        get
        {
            lock (gate) return loadContent is null;
        }
    }

    /// <summary>
    /// Drops content that was made on first use, so a long catalogue played through does not keep every record; the
    /// next use makes it again. Content given at construction, or being made now, stays.
    /// </summary>
    public void ReleaseContent()
    {
        lock (gate)
        {
            if (reload is null || loading is not null || loadContent is not null) return;
            content = null;
            loadContent = reload;
        }
    }

    private void Rethrow()
    {
        if (fault is not { } f) return;
        fault = null;
        f.Throw();
    }

    public double DurationSeconds => FrameRate <= 0 ? 0 : FrameCount / FrameRate;

    public override string ToString() => Name;
}
