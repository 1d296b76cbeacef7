/*
 * Pins the order and number of component callbacks, from loading through frames to hiding and
 * showing again. Probe components write their calls to a journal, and sharing one list between
 * them makes the order across objects visible. Each test loads a small tree, runs frames with
 * chosen delta times and compares what was recorded.
 */
using EcgTrainer.Platform.Scene;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Platform;

public class LifeCycleTests
{
    [Fact]
    public void AllShownComponentsAreCreatedBeforeAnyStartsAndHiddenOnesWaitForTheirFirstActivation()
    {
        var journal = new List<string>();
        var mini = new MiniEngine();
        SceneObject hidden = null!;
        mini.Load(g =>
        {
            var root = new SceneObject("Root");
            root.AddComponent(new Probe { Tag = "a", Journal = journal });
            root.Add(new SceneObject("B")).AddComponent(new Probe { Tag = "b", Journal = journal });
            hidden = root.Add(new SceneObject("H"));
            hidden.SetActive(false);
            // Added once its owner is already hidden, so loading must leave it without even a
            // create call.
            hidden.AddComponent(new Probe { Tag = "h", Journal = journal });
            g.AddRoot(root);
        });
        Assert.Equal(["a:create", "a:enable", "b:create", "b:enable"], journal);
        // One frame goes through the tree phase by phase: all starts, then all updates, then all
        // post-render calls.
        mini.Frames();
        Assert.Equal(["a:create", "a:enable", "b:create", "b:enable", "a:start", "b:start", "a:update", "b:update", "a:post", "b:post"], journal);
        journal.Clear();
        hidden.SetActive(true);
        Assert.Equal(["h:create", "h:enable"], journal);
        mini.Frames();
        // Only the third entry is checked, since the other probes write their updates to the same
        // journal in this frame.
        Assert.Equal("h:start", journal[2]);
        journal.Clear();
        // Switching takes effect without a frame, and a second activation enables again but does
        // not create again.
        hidden.SetActive(false);
        hidden.SetActive(true);
        Assert.Equal(["h:disable", "h:enable"], journal);
    }

    [Fact]
    public void UpdatesGetTheFramesDeltaTimeAndHiddenComponentsAreNotUpdated()
    {
        var mini = new MiniEngine();
        Probe p = null!;
        SceneObject obj = null!;
        mini.Load(g =>
        {
            obj = new SceneObject("Root");
            p = obj.AddComponent(new Probe());
            g.AddRoot(obj);
        });
        mini.Frames(1, 0.25);
        mini.Frames(1, 0.5);
        obj.SetActive(false);
        mini.Frames(1, 0.1);
        Assert.Equal([0.25f, 0.5f], p.Deltas);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedWithTypeAndPathAndTheOthersGoOn()
    {
        var mini = new MiniEngine();
        Probe bad = null!, good = null!;
        mini.Load(g =>
        {
            var root = new SceneObject("Root");
            bad = root.Add(new SceneObject("Bad")).AddComponent(new Probe { Tag = "bad", ThrowOnUpdate = true });
            good = root.Add(new SceneObject("Good")).AddComponent(new Probe { Tag = "good" });
            g.AddRoot(root);
        });
        // A component that throws is called again in the next frame, so three frames give three
        // errors. The path in the message tells which probe failed.
        mini.Frames(3);
        Assert.Equal(3, good.Journal.Count(j => j == "good:update"));
        var errors = mini.LogSink.Errors.ToList();
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("Probe on Root/Bad", e));
        Assert.Contains("boom", errors[0]);
        Assert.NotNull(bad);
    }
}
