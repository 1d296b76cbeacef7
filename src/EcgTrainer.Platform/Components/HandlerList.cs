namespace EcgTrainer.Platform.Components;

/// <summary>
/// An ordered list of argument-less handlers (a button's click listeners, the app's change events). Adding or
/// removing replaces the list as a whole, so a raise in progress works on the list it began with: a handler added
/// during a raise is first called by the next one. Duplicates are kept and called once per entry.
/// </summary>
public sealed class HandlerList
{
    private Action[] handlers = [];

    public int Count => handlers.Length;

    public void Add(Action handler) => handlers = [.. handlers, handler];

    /// <summary>Removes the most recently added entry with the same target and method.</summary>
    public void Remove(Action handler)
    {
        for (int i = handlers.Length - 1; i >= 0; i--)
        {
            if (handlers[i].Target == handler.Target && handlers[i].Method == handler.Method)
            {
                handlers = [.. handlers[..i], .. handlers[(i + 1)..]];
                return;
            }
        }
    }

    public void Clear() => handlers = [];

    /// <summary>
    /// Calls every handler in order; one that throws is reported through <paramref name="owner"/>'s engine (against
    /// the handler's own component when it is one) and the rest still run.
    /// </summary>
    public void Raise(Component owner, string what = "")
    {
        var snapshot = handlers;
        foreach (var h in snapshot)
        {
            try { h(); }
            catch (Exception e) { owner.Engine.ReportFault(h.Target as Component ?? owner, what + h.Method.Name, e); }
        }
    }
}
