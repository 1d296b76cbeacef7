using System.Reflection;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Scenes;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Core;

/// <summary>
/// The scene check proves only fields marked as set by the scene builder. This finds what the builder sets: every
/// public field of an app component that differs, right after the build and before any component ran, from a fresh
/// instance. Such a field must carry the mark; a marked reference field the builder never sets anywhere must not
/// (unless it is optional).
/// </summary>
public class SceneSetFieldTests
{
    [Fact]
    public void AFieldIsMarkedExactlyWhenTheSceneBuilderSetsIt()
    {
        var set = new Dictionary<FieldInfo, bool>();
        using var app = new AppHarness(start: false, beforeStart: h => h.Engine.RegisterScene(Layout001.Name, scene =>
        {
            Layout001.Build(scene, h.Services);
            foreach (var root in scene.Roots)
                foreach (var obj in root.SelfAndDescendants())
                    foreach (var component in obj.Components)
                        Record(component, set);
        }));
        app.Engine.LoadScene(Layout001.Name);
        Assert.NotEmpty(set);

        var problems = new List<string>();
        foreach (var (field, isSet) in set)
        {
            var mark = field.GetCustomAttribute<SetInSceneAttribute>();
            string name = $"{field.DeclaringType!.Name}.{field.Name}";
            if (isSet && mark is null) problems.Add($"{name} is set by the scene builder but not marked");
            if (!isSet && mark is { Optional: false } && !field.FieldType.IsValueType) problems.Add($"{name} is marked but the scene builder never sets it");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static readonly Dictionary<Type, object> Fresh = [];

    private static void Record(Component component, Dictionary<FieldInfo, bool> set)
    {
        var type = component.GetType();
        if (type.Assembly != typeof(Layout001).Assembly) return;
        if (!Fresh.TryGetValue(type, out var fresh)) Fresh[type] = fresh = Activator.CreateInstance(type)!;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            bool differs = !Same(field.GetValue(component), field.GetValue(fresh));
            set[field] = set.GetValueOrDefault(field) || differs;
        }
    }

    // Collections by their items (a builder fills an array the component made); other objects a component makes
    // itself (a data object, a handler list) count as the same when both are there.
    private static bool Same(object? built, object? fresh) => (built, fresh) switch
    {
        (null, null) => true,
        (null, _) or (_, null) => false,
        (string a, string b) => a == b,
        (System.Collections.IEnumerable a, System.Collections.IEnumerable b) => a.Cast<object?>().SequenceEqual(b.Cast<object?>()),
        _ when built.GetType().IsValueType => Equals(built, fresh),
        _ => built.GetType() == fresh.GetType() || Equals(built, fresh),
    };
}
