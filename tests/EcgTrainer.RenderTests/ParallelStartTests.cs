/*
 * Checks the handover between the worker that builds the app and the thread that owns the GPU
 * device. The first test holds the factory at a gate, shows that the join waits and the device
 * stays out of reach, then opens the gate and inspects the started engine. The second lets the
 * factory throw and expects the fault at the join. Both borrow the device from the shared render
 * host.
 */
using EcgTrainer.Desktop;
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.RenderTests;

/// <summary>The window's start: the app is built on a worker and reaches the GPU only once that worker is done.</summary>
[Collection(RenderCollection.Name)]
public sealed class ParallelStartTests(RenderHost render)
{
    [Fact]
    public async Task TheAppIsBuiltOnAWorkerAndGetsTheGpuOnlyAfterItsFirstFrame()
    {
        var device = render.Run(h => h.GraphicsDevice);
        using var gate = new ManualResetEventSlim();
        int factoryThread = 0;
        bool gpuSeenByFactory = true;
        var start = ParallelStart.Begin(new DesktopOptions { Offscreen = true }, new FixedScreen(1280, 720), desktop =>
        {
            factoryThread = Environment.CurrentManagedThreadId;
            // The time limit keeps the worker from hanging for good if an assertion fails before
            // the gate is opened.
            gate.Wait(TimeSpan.FromSeconds(30));
            gpuSeenByFactory = Reaches(() => ((DesktopGraphics)desktop.Graphics).Device);
            var engine = EcgTrainerApp.CreateEngine(TestApp.Services(desktop, new MemoryLogSink()), desktop.Renderer);
            EcgTrainerApp.Start(engine);
            return engine;
        });

        // Join blocks until the factory returns, and this method opens the gate, so joining here
        // directly would stall until the gate's time limit.
        var joined = Task.Run(() => start.Join(device));
        // The delay has to win the race: a join finished within 200 ms would not have waited for
        // the factory.
        Assert.NotSame(joined, await Task.WhenAny(joined, Task.Delay(200)));
        Assert.False(Reaches(() => start.Graphics.Device));
        gate.Set();
        var started = await joined;

        Assert.NotEqual(Environment.CurrentManagedThreadId, factoryThread);
        Assert.False(gpuSeenByFactory);
        Assert.Same(device, start.Graphics.Device);
        Assert.Equal(1, started.FrameNumber);
        Assert.NotNull(started.Scene);
    }

    [Fact]
    public void AFaultOfTheFactorySurfacesAtTheJoinAndTheGpuStaysUnpublished()
    {
        var device = render.Run(h => h.GraphicsDevice);
        var start = ParallelStart.Begin(new DesktopOptions { Offscreen = true }, new FixedScreen(640, 480),
            Engine (_) => throw new InvalidOperationException("no app today"));

        // Throws wants the exact type, so a fault wrapped in an AggregateException would fail
        // here.
        var e = Assert.Throws<InvalidOperationException>(() => start.Join(device));
        Assert.Equal("no app today", e.Message);
        Assert.False(Reaches(() => start.Graphics.Device));
    }

    /// <summary>
    /// Only InvalidOperationException reads as "not reachable yet"; any other exception goes on to
    /// the test.
    /// </summary>
    private static bool Reaches(Func<object> gpu)
    {
        try { gpu(); return true; }
        catch (InvalidOperationException) { return false; }
    }
}
