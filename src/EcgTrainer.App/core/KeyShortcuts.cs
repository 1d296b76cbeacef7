using EcgTrainer.Ecg;
using EcgTrainer.Navigation;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Core;

/// <summary>
/// The app's shortcuts, heard after the focus (so a focused control takes Space): Space plays or pauses the ECG
/// shown, Left and Right seek it 1 s (Shift: 5 s), 1 to 6 press the tabs in their order, F1 shows or hides the key
/// overlay. While the disclaimer waits for its answer only F1 works; while another panel holds the focus the digits
/// do nothing, so a section cannot change under it.
/// </summary>
public sealed class KeyShortcuts : Component, IKeyHandler
{
    [SetInScene] public SceneObject? keyHelp;

    protected override void OnStart() => Engine.Keyboard.Register(this, KeyboardDispatch.ShortcutPriority);

    public bool OnKey(KeyPress press)
    {
        var scope = Engine.Focus.TopScope;
        if (press.Key == Key.F1)
        {
            keyHelp?.SetActive(!keyHelp.ActiveSelf);
            return true;
        }
        // The disclaimer has no close: it must be answered before anything else.
        if (scope is { Close: null }) return false;
        switch (press.Key)
        {
            case Key.Space:
                return Shown<Component>(c => c is PlayButton or Play_Button_ver) is { } play && Press(play.Owner);
            case Key.Left or Key.Right:
                return Seek((press.Key == Key.Left ? -1 : 1) * (press.Shift ? 5 : 1));
            case Key.F2 when scope is null:
                return Shown<Reading.ReadingButton>(_ => true) is { } read && Press(read.Owner);
            case >= Key.D1 and <= Key.D6 when scope is null:
                int n = press.Key - Key.D1;
                foreach (var tab in ShownAll<TabMenu_ButtonController>())
                    if (n-- == 0) return Press(tab.Owner);
                return false;
        }
        return false;
    }

    private static bool Press(SceneObject node)
    {
        if (node.GetComponent<Button>() is not { Interactable: true } b) return false;
        b.Click();
        return true;
    }

    private bool Seek(int seconds)
    {
        // The shown progress bar names the player: a knob (landscape, portrait ECG view) or a slider (the others).
        var bar = Shown<Component>(c => c is ProgressKnob { video.Clip: not null } or SeekingSlider { vid.Clip: not null });
        var player = bar switch { ProgressKnob k => k.video, SeekingSlider s => s.vid, _ => null };
        if (player?.Clip is not { } clip) return false;
        long last = Math.Max(0, (long)player.FrameCount - 1);
        long to = Math.Clamp(player.Frame + (long)Math.Round(seconds * clip.FrameRate), 0, last);
        player.Frame = to;
        (bar as ProgressKnob)?.MoveTo(player.FrameCount == 0 ? 0 : (float)to / player.FrameCount);
        return true;
    }

    private T? Shown<T>(Func<T, bool> which) where T : class
    {
        foreach (var c in ShownAll<T>())
            if (which(c)) return c;
        return null;
    }

    // Key presses are rare: a walk over the shown part of the scene costs nothing worth keeping a list for.
    private IEnumerable<T> ShownAll<T>() where T : class
    {
        if (Engine.Scene is not { } scene) yield break;
        var screen = Services.Screen;
        foreach (var root in scene.Roots)
        {
            if (!root.ActiveSelf) continue;
            foreach (var node in root.SelfAndDescendants())
            {
                if (!node.ActiveInHierarchy) continue;
                var r = node.Rect.ScreenRect;
                if (r.Width <= 0 || r.Right <= 0 || r.X >= screen.Width || r.Bottom <= 0 || r.Y >= screen.Height) continue;
                foreach (var c in node.GetComponents<T>()) yield return c;
            }
        }
    }
}
