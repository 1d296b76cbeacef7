using System.Collections.Concurrent;
using EcgTrainer.Desktop;

namespace EcgTrainer.RenderTests;

/// <summary>
/// The one offscreen desktop host of this test run. MonoGame allows one game per process and its GL context
/// lives on the thread that made it, so the host runs on a thread of its own and tests hand it work.
/// </summary>
public sealed class RenderHost : IDisposable
{
    private readonly BlockingCollection<Action> work = [];
    private readonly Thread thread;
    private readonly TaskCompletionSource ready = new();
    private DesktopHost? host;

    public RenderHost()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "render host" };
        thread.Start();
        ready.Task.GetAwaiter().GetResult();
        Directory.CreateDirectory(ArtifactsFolder);
        Console.WriteLine($"render tests write their pictures to {ArtifactsFolder}");
    }

    /// <summary>artifacts/render in the repository (git-ignored).</summary>
    public static string ArtifactsFolder { get; } = FindArtifacts();

    public T Run<T>(Func<DesktopHost, T> job)
    {
        var done = new TaskCompletionSource<T>();
        work.Add(() =>
        {
            try { done.SetResult(job(host!)); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Run(Action<DesktopHost> job) => Run(h => { job(h); return 0; });

    private void Loop()
    {
        try
        {
            host = DesktopHost.CreateOffscreen(new DesktopOptions { Width = 1280, Height = 720 });
            ready.SetResult();
        }
        catch (Exception e)
        {
            ready.SetException(e);
            return;
        }
        foreach (var job in work.GetConsumingEnumerable()) job();
        host.Dispose();
    }

    public void Dispose()
    {
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(10));
    }

    private static string FindArtifacts()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EcgTrainer.slnx"))) return Path.Combine(dir.FullName, "artifacts", "render");
        return Path.Combine(AppContext.BaseDirectory, "artifacts", "render");
    }
}

[CollectionDefinition(Name)]
public sealed class RenderCollection : ICollectionFixture<RenderHost>
{
    public const string Name = "render";
}
