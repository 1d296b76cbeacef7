using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Keyboard;

/// <summary>Drives the app with keys only: Tab to a control, arrows to an entry, Enter to press.</summary>
internal static class KeyboardDriver
{
    public static SceneObject? Focused(AppHarness app) => app.Engine.Focus.Focused;

    /// <summary>Presses Tab (at most once per stop) until <paramref name="target"/> has the focus.</summary>
    public static void TabTo(AppHarness app, SceneObject target)
    {
        for (int i = 0; i < 40 && Focused(app) != target; i++) app.Press(Key.Tab);
        if (Focused(app) != target) throw new Xunit.Sdk.XunitException($"Tab never reaches {target.Path}; stops: {string.Join(", ", app.Engine.Focus.TabStops().Select(s => s.Name))}");
    }

    /// <summary>Presses Tab (at most once per stop) until an entry of the list or grid <paramref name="group"/> has the focus.</summary>
    public static void TabInto(AppHarness app, SceneObject group)
    {
        for (int i = 0; i < 40 && Focused(app)?.Parent != group; i++) app.Press(Key.Tab);
        if (Focused(app)?.Parent != group) throw new Xunit.Sdk.XunitException($"Tab never reaches {group.Path}");
    }

    /// <summary>From the focused entry of a list or grid, the arrows towards <paramref name="target"/> until it has the focus.</summary>
    public static void ArrowTo(AppHarness app, SceneObject target)
    {
        for (int i = 0; i < 60 && Focused(app) != target; i++)
        {
            var from = Focused(app)!.Rect.ScreenRect;
            var to = target.Rect.ScreenRect;
            var key = to.Y >= from.Bottom ? Key.Down : to.Bottom <= from.Y ? Key.Up : to.X >= from.Right ? Key.Right : Key.Left;
            app.Press(key);
            app.Frames();
        }
        if (Focused(app) != target) throw new Xunit.Sdk.XunitException($"the arrows stop at {Focused(app)?.Path}, not {target.Path}");
    }

    public static void Enter(AppHarness app) => app.Press(Key.Enter).Frames(2);
}
