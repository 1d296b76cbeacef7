using System.Reflection;
using EcgTrainer.Platform.Components;

namespace EcgTrainer.Platform.Loop;

/// <summary>Delayed calls of a component's method by name, and stepped routines.</summary>
public sealed class Scheduler
{
    private readonly Engine engine;
    private readonly List<DelayedCall> calls = [];
    private readonly List<Routine> routines = [];
    private readonly List<Routine> routineBuffer = [];
    private long sequence;
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = [];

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
    /// Schedules <paramref name="methodName"/> (an instance method without parameters, public or not) of
    /// <paramref name="target"/> to run once <paramref name="delaySeconds"/> have passed. An unknown name is
    /// logged as an error now and nothing is scheduled.
    /// </summary>
    public void Invoke(Component target, string methodName, float delaySeconds)
    {
        var method = Resolve(target.GetType(), methodName);
        if (method is null)
        {
            engine.Services.Log.Error($"{target.GetType().Name} on {target.Owner.Path}: no method \"{methodName}\" to call");
            return;
        }
        calls.Add(new DelayedCall(target, method, engine.Time + Math.Max(0, delaySeconds), sequence++));
    }

    /// <summary>True when a call of that method on that component is waiting.</summary>
    public bool IsInvoking(Component target, string methodName) =>
        calls.Exists(c => c.Target == target && c.Method.Name == methodName);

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
                call.Method.Invoke(call.Target, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                engine.ReportFault(call.Target, call.Method.Name, ex.InnerException);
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

    private static MethodInfo? Resolve(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var m)) return m;
            for (var t = type; t is not null && m is null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            MethodCache[(type, name)] = m;
            return m;
        }
    }

    private readonly record struct DelayedCall(Component Target, MethodInfo Method, double Due, long Sequence);
}
