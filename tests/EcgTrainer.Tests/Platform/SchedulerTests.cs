using EcgTrainer.Platform.Scene;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Platform;

public class SchedulerTests
{
    private static (MiniEngine, Probe) Setup()
    {
        var mini = new MiniEngine();
        Probe p = null!;
        mini.Load(g =>
        {
            var o = new SceneObject("Root");
            p = o.AddComponent(new Probe { Tag = "p" });
            g.AddRoot(o);
        });
        mini.Frames();
        p.Journal.Clear();
        return (mini, p);
    }

    [Fact]
    public void ADelayedCallRunsOnceItsDelayHasPassed()
    {
        var (mini, p) = Setup();
        p.Invoke(p.Ping, 0.1f);
        mini.Frames(5);
        Assert.DoesNotContain("p:ping", p.Journal);
        mini.Frames(2);
        Assert.Single(p.Journal, "p:ping");
        mini.Frames(10);
        Assert.Single(p.Journal, "p:ping");
    }

    [Fact]
    public void ADelayedCallThatThrowsIsLoggedAgainstItsComponentAndTheNextStillRuns()
    {
        var (mini, p) = Setup();
        p.Invoke(() => throw new InvalidOperationException("broken"), 0.01f);
        p.Invoke(p.Ping, 0.02f);
        mini.Frames(1, 0.1);
        Assert.Contains(mini.LogSink.Errors, e => e.Contains("broken") && e.Contains("Probe"));
        Assert.Single(p.Journal, "p:ping");
    }

    [Fact]
    public void CallsDueInTheSameFrameRunByDueTimeThenSchedulingOrder()
    {
        var (mini, p) = Setup();
        var q = p.Owner.AddComponent(new Probe { Tag = "q", Journal = p.Journal });
        q.Invoke(q.Ping, 0.02f);
        p.Invoke(p.Ping, 0.01f);
        var r = p.Owner.AddComponent(new Probe { Tag = "r", Journal = p.Journal });
        r.Invoke(r.Ping, 0.01f);
        mini.Frames(1, 0.1);
        Assert.Equal(["p:ping", "r:ping", "q:ping"], p.Journal.Where(j => j.EndsWith(":ping")));
    }

    [Fact]
    public void ARoutineTakesItsFirstStepAtOnceThenOnePerFrame()
    {
        var (mini, p) = Setup();
        p.StartRoutine(p.Steps(3));
        Assert.Equal(["p:step0"], p.Journal);
        mini.Frames();
        Assert.Equal("p:step1", p.Journal.Last(j => j.Contains("step")));
        mini.Frames(5);
        Assert.Equal(3, p.Journal.Count(j => j.Contains("step")));
        Assert.Equal(0, mini.Engine.Scheduler.RunningRoutines);
    }

    // What the host may wait for before the next frame has work: nothing at all, a delayed call, a wake asked by a
    // component, the next frame of a playing clip, whichever is first; and nothing to wait for once a redraw is due.
    [Fact]
    public void TheTimeUntilWorkIsTheEarliestOfWhatIsScheduled()
    {
        var (mini, p) = Setup();
        var player = p.Owner.AddComponent(new EcgTrainer.Platform.Media.VideoPlayer());
        mini.Frames(2);
        Assert.Null(mini.Engine.SecondsUntilWork());
        p.Invoke(p.Ping, 2f);
        Assert.Equal(2, mini.Engine.SecondsUntilWork()!.Value, 6);
        mini.Engine.WakeIn(0.5);
        Assert.Equal(0.5, mini.Engine.SecondsUntilWork()!.Value, 6);
        player.Clip = EcgTrainer.Platform.Media.TestPattern.Clip("c", 300);
        mini.Frames();
        player.Play();
        mini.Frames();
        // A 30 fps clip one 60th of a second in: its next frame is another 60th away.
        Assert.Equal(1.0 / 60, mini.Engine.SecondsUntilWork()!.Value, 6);
        mini.Engine.RequestRedraw();
        Assert.Equal(0, mini.Engine.SecondsUntilWork());
        player.Pause();
        mini.Frames(40);
        // The wake has passed; the call is still ahead.
        Assert.Equal(2 - 42.0 / 60, mini.Engine.SecondsUntilWork()!.Value, 6);
    }
}
