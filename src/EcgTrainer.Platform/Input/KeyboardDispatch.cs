using EcgTrainer.Platform.Components;

namespace EcgTrainer.Platform.Input;

/// <summary>A key press as the keyboard dispatch hands it on.</summary>
public readonly record struct KeyPress(Key Key, bool Shift, bool Control);

/// <summary>Something that acts on keys; true when it used the press, so nothing after it sees it.</summary>
public interface IKeyHandler
{
    bool OnKey(KeyPress press);
}

/// <summary>
/// The one place key presses go: each press is offered to the registered handlers by priority (higher first, then in
/// the order they registered) until one uses it. A handler that is a component hears keys only while its object is
/// shown. Tools that own a key while active (a caliper's Esc, a zoom's + and -) register above
/// <see cref="FocusPriority"/>; the app's shortcuts below it, so a focused control gets Space and Enter first.
/// </summary>
public sealed class KeyboardDispatch
{
    public const int FocusPriority = 0;
    public const int ShortcutPriority = -100;

    private readonly List<(IKeyHandler Handler, int Priority, long Order)> handlers = [];
    private readonly List<IKeyHandler> buffer = [];
    private readonly HashSet<Key> used = [];
    private readonly Loop.Engine engine;
    private long registered;

    internal KeyboardDispatch(Loop.Engine engine) => this.engine = engine;

    public void Register(IKeyHandler handler, int priority)
    {
        Unregister(handler);
        handlers.Add((handler, priority, registered++));
        handlers.Sort((a, b) => a.Priority != b.Priority ? b.Priority.CompareTo(a.Priority) : a.Order.CompareTo(b.Order));
    }

    public void Unregister(IKeyHandler handler) => handlers.RemoveAll(h => h.Handler == handler);

    /// <summary>True when a handler used the key this frame (components polling keys leave it alone).</summary>
    public bool WasUsed(Key key) => used.Contains(key);

    internal void Dispatch(FrameInput input)
    {
        used.Clear();
        if (input.KeysPressed.Count == 0) return;
        buffer.Clear();
        foreach (var h in handlers) buffer.Add(h.Handler);
        foreach (var key in input.KeysPressed)
        {
            var press = new KeyPress(key, input.KeysPressedWithShift.Contains(key), input.KeysPressedWithControl.Contains(key));
            foreach (var h in buffer)
            {
                if (h is Component c && (c.Owner is null || !c.Owner.ActiveInHierarchy)) continue;
                bool took = false;
                try { took = h.OnKey(press); }
                catch (Exception e) { engine.ReportFault(h as Component, "OnKey", e); }
                if (!took) continue;
                used.Add(key);
                break;
            }
        }
    }
}
