namespace EcgTrainer.Platform.Components;

/// <summary>
/// Where a single-instance component's static <c>instance</c> points: the one of the scene built on this flow of work
/// (so test scenes running side by side each see their own), else the one made last (a host whose loop runs on
/// another thread than the one that built the scene sees the scene it shows).
/// </summary>
public sealed class SingleInstance<T> where T : class
{
    private readonly AsyncLocal<T?> local = new();
    private volatile T? last;

    public T? Value
    {
        get => local.Value ?? last;
        set
        {
            local.Value = value;
            last = value;
        }
    }
}
