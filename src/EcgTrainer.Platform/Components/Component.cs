using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.Platform.Components;

/// <summary>
/// A behaviour attached to a scene object. Life cycle, in order: <see cref="OnCreate"/> (once, when
/// its object is first active in a live scene), <see cref="OnEnabled"/> (right after creation and on
/// every later activation), <see cref="OnStart"/> (once, before its first update, at the next start
/// phase of the frame loop), <see cref="OnUpdate"/> (every frame while active), <see cref="OnDisabled"/>
/// (when its object stops being active in the hierarchy), <see cref="OnPostRender"/> (after cameras render).
/// Exceptions thrown from any of them are logged by the engine and never leave the frame loop.
/// </summary>
public abstract class Component
{
    public SceneObject Owner { get; internal set; } = null!;

    public bool IsCreated { get; internal set; }
    public bool IsStarted { get; internal set; }
    internal bool IsEnabledNotified { get; set; }

    /// <summary>The engine of the live scene; valid from creation on.</summary>
    public Engine Engine => Owner.Scene?.Engine ?? throw new InvalidOperationException($"{GetType().Name} on {Owner.Path} is not in a live scene");

    public AppServices Services => Engine.Services;
    public ILog Log => Engine.Services.Log;

    public RectTransform Rect => Owner.Rect;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate(float deltaTime) { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnPostRender() { }

    /// <summary>Called on the copy after a clone, with the map from template objects to their copies.</summary>
    protected internal virtual void OnCloned(IReadOnlyDictionary<object, object> map) { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Global lookup: the first object of that name active in the hierarchy.</summary>
    public SceneObject? Find(string name) => Engine.Find(name);

    /// <summary>Schedules <paramref name="call"/> (a method of this component) after <paramref name="delaySeconds"/>.</summary>
    public void Invoke(Action call, float delaySeconds) => Engine.Scheduler.Invoke(this, call, delaySeconds);

    /// <summary>Runs a stepped routine: its first step now, then one step per frame.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => Engine.Scheduler.StartRoutine(this, routine);

    public override string ToString() => $"{GetType().Name} on {Owner?.Path}";
}
