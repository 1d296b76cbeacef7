using System.Reflection;
using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Tests.Harness;
using EcgTrainer.Tests.Navigation;

namespace EcgTrainer.Tests.Core;

/// <summary>
/// Walks the real scene in both layouts through every section and a turn of the device, and proves that the
/// builder set every scene field and that every name a component looks up is there when it is looked up.
/// </summary>
public class SceneCheckTests
{
    /// <summary>Lookups that are meant to come back empty at some moments.</summary>
    private static readonly HashSet<string> ExpectedMisses =
    [
        // Section_Training looks the landscape answer button up on every section change; it is hidden outside a quiz.
        "Button_Answer_hor",
    ];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(405, 720)]
    public void EverySceneFieldIsSetAndEveryLookupFindsItsObject(int width, int height)
    {
        using var app = AppHarness.Ready(width, height);
        var problems = new List<string>();
        Visit(app, problems);
        app.Turn();
        Visit(app, problems);
        app.Turn();
        AppManager.instance.changeSection(Section.home);
        app.Frames();

        CheckFields(app, problems);
        foreach (var miss in app.Engine.MissedLookups.Distinct())
            if (!ExpectedMisses.Contains(miss)) problems.Add("lookup of \"" + miss + "\" found nothing");
        foreach (var error in app.Errors.Distinct())
            problems.Add("error: " + error);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Every section once, and the portrait menu opened in the ECG sections, so hidden components start.</summary>
    private static void Visit(AppHarness app, List<string> problems)
    {
        for (int s = 0; s <= 9; s++)
        {
            AppManager.instance.changeSection((Section)s);
            app.Frames(3);
            if (s is 1 or 2 && app.Shown("Canvas_Vertical"))
            {
                app.Tap("MenuButton_ver");
                if (!app.Shown("menu_right")) problems.Add($"section {(Section)s}: the menu button did not open menu_right");
            }
        }
    }

    private static void CheckFields(AppHarness app, List<string> problems)
    {
        foreach (var root in app.Scene.Roots)
            foreach (var obj in root.SelfAndDescendants())
                foreach (var component in obj.Components)
                    foreach (var field in component.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    {
                        var mark = field.GetCustomAttribute<SetInSceneAttribute>();
                        if (mark is null || mark.Optional || field.FieldType.IsValueType && Nullable.GetUnderlyingType(field.FieldType) is null) continue;
                        if (field.GetValue(component) is null)
                            problems.Add($"{component.GetType().Name} on {obj.Path}: {field.Name} is not set");
                    }
    }
}
