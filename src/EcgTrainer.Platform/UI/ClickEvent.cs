namespace EcgTrainer.Platform.UI;

/// <summary>Ordered click listeners; each runs even when an earlier one throws.</summary>
public sealed class ClickEvent
{
    private Action[] listeners = [];

    public int Count => listeners.Length;

    public void AddListener(Action listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return;
        var list = listeners.ToList();
        list.RemoveAt(i);
        listeners = [.. list];
    }

    public void RemoveAll() => listeners = [];

    /// <summary>Runs every listener in the order added; <paramref name="onFault"/> receives what one throws.</summary>
    public void Invoke(Action<Action, Exception> onFault)
    {
        foreach (var l in listeners)
        {
            try { l(); }
            catch (Exception e) { onFault(l, e); }
        }
    }
}
