using EcgTrainer.Platform.Components;

namespace EcgTrainer.Platform.Loop;

/// <summary>Delayed calls of a component's method, and stepped routines.</summary>
public sealed class Scheduler
{
    private readonly Engine engine;
    private readonly List<DelayedCall> calls = [];
    private readonly List<Routine> routines = [];
    private readonly List<Routine> routineBuffer = [];
    private long sequence;

    internal Scheduler(Engine engine) => this.engine = engine;

    public int PendingCalls => calls.Count;

    /// <summary>Engine time at which the earliest delayed call is due, or null when none waits.</summary>
    public double? NextDue
    {
        get
        {
            double? next = null;
            for (int i = 0; i < calls.Count; i++)
                if (next is not { } n || calls[i].Due < n) next = calls[i].Due;
            return next;
        }
    }
    public int RunningRoutines => routines.Count;

    /// <summary>
    /// Schedules <paramref name="call"/> for <paramref name="target"/> (whose faults it is reported against) to run
    /// once <paramref name="delaySeconds"/> have passed.
    /// </summary>
    public void Invoke(Component target, Action call, float delaySeconds) =>
        calls.Add(new DelayedCall(target, call, engine.Time + Math.Max(0, delaySeconds), sequence++));

    /// <summary>True when a call of that method on that component is waiting.</summary>
    public bool IsInvoking(Component target, Action call) =>
        calls.Exists(c => c.Target == target && c.Call.Method == call.Method && c.Call.Target == call.Target);

    public Routine StartRoutine(Component owner, IEnumerator<object?> steps)
    {
        var routine = new Routine(owner, steps) { StartedFrame = engine.FrameNumber };
        if (Step(routine)) routines.Add(routine);
        return routine;
    }

    internal void RunDueCalls()
    {
        while (true)
        {
            int best = -1;
            for (int i = 0; i < calls.Count; i++)
            {
                var c = calls[i];
                if (c.Due > engine.Time + 1e-9) continue;
                if (best < 0 || c.Due < calls[best].Due || (c.Due == calls[best].Due && c.Sequence < calls[best].Sequence)) best = i;
            }
            if (best < 0) return;
            var call = calls[best];
            calls.RemoveAt(best);
            try
            {
                call.Call();
            }
            catch (Exception ex)
            {
                engine.ReportFault(call.Target, call.Call.Method.Name, ex);
            }
        }
    }

    internal void StepRoutines()
    {
        if (routines.Count == 0) return;
        routineBuffer.Clear();
        routineBuffer.AddRange(routines);
        foreach (var r in routineBuffer)
        {
            // The first step ran when it was started; one step per frame from the next frame on.
            if (r.StartedFrame == engine.FrameNumber) continue;
            if (!Step(r)) routines.Remove(r);
        }
    }

    private bool Step(Routine r)
    {
        if (!r.IsRunning) return false;
        try
        {
            if (r.Steps.MoveNext()) return true;
        }
        catch (Exception ex)
        {
            engine.ReportFault(r.Owner, "routine", ex);
        }
        r.IsRunning = false;
        return false;
    }

    private readonly record struct DelayedCall(Component Target, Action Call, double Due, long Sequence);
}
