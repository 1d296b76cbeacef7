using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Core;

/// <summary>
/// A long run of random taps, drags, wheel turns, keys and device turns: nothing may log an error, and after
/// every step exactly one layout is shown and it shows the content panel of the current section (or none).
/// </summary>
public class RandomRunTests
{
    private static readonly Dictionary<Section, string> PanelOf = new()
    {
        [Section.home] = "HomeSection", [Section.ecg_text] = "VideoSection", [Section.ecg_image] = "VideoSection",
        [Section.training] = "TrainingSection", [Section.infarction] = "InfarctionSection", [Section.language] = "LanguageSection",
        [Section.about] = "AboutSection", [Section.agb] = "AgbSection",
    };

    [Theory]
    [InlineData(1UL, 1280, 720)]
    [InlineData(2UL, 405, 720)]
    [InlineData(3UL, 1000, 1000)]
    public void RandomUseRaisesNoErrorAndKeepsOnePanelPerLayout(ulong seed, int width, int height)
    {
        using var app = new AppHarness(width, height, beforeStart: h => Directory.CreateDirectory(Path.Combine(h.DataFolder, "screens"))).Settle();
        var rng = new SeededRandom(seed);
        var overlayButtons = app.Obj("Canvas_Overlay").SelfAndDescendants().Where(o => o.GetComponent<Button>() is not null).ToList();
        for (int step = 0; step < 1500; step++)
        {
            int action = rng.Range(0, 100);
            string what;
            if (action < 55)
            {
                var buttons = Shown<Button>(app).ToList();
                if (buttons.Count == 0) { app.Frames(); continue; }
                var target = buttons[rng.Range(0, buttons.Count)];
                what = "tap " + target.Path;
                app.TapAt(target.Rect.ScreenRect.Center);
            }
            else if (action < 65)
            {
                var from = new Vector2(rng.Range(0, app.Screen.Width), rng.Range(0, app.Screen.Height));
                var to = new Vector2(rng.Range(0, app.Screen.Width), rng.Range(0, app.Screen.Height));
                what = $"drag {from} -> {to}";
                app.Drag(from, to, steps: rng.Range(2, 12));
            }
            else if (action < 72)
            {
                var at = new Vector2(rng.Range(0, app.Screen.Width), rng.Range(0, app.Screen.Height));
                what = "wheel at " + at;
                app.Wheel(at, rng.Range(-3, 4));
            }
            else if (action < 78)
            {
                var key = new[] { Key.Up, Key.Down, Key.F12 }[rng.Range(0, 3)];
                what = "key " + key;
                app.Press(key);
            }
            else if (action < 82)
            {
                what = "turn";
                app.Turn();
            }
            else
            {
                int frames = rng.Range(1, 90);
                what = frames + " frames";
                app.Frames(frames);
            }
            Check(app, step, what);
        }
        Assert.NotEmpty(overlayButtons);
    }

    private static IEnumerable<SceneObject> Shown<T>(AppHarness app) where T : class =>
        app.Scene.Roots.Where(r => r.ActiveSelf).SelectMany(r => r.SelfAndDescendants())
            .Where(o => o.ActiveInHierarchy && o.GetComponent<T>() is not null && o.Rect.ScreenRect.Width > 0);

    private static void Check(AppHarness app, int step, string what)
    {
        string where = $"after step {step} ({what})";
        // Confirming a quiz answer before choosing one is refused with an error line by design.
        var errors = app.Errors.Where(e => e != "No answer was selected").ToList();
        Assert.True(errors.Count == 0, $"{where}: {string.Join(" | ", errors)}");
        bool hor = app.Obj("Canvas_Horizontal").ActiveSelf, ver = app.Obj("Canvas_Vertical").ActiveSelf;
        Assert.True(hor ^ ver, $"{where}: landscape shown {hor}, portrait shown {ver}");
        var content = app.Obj(hor ? "Canvas_Horizontal/Content_hor" : "Canvas_Vertical/Content_ver");
        var shown = content.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList();
        var section = AppManager.instance.currentSection;
        var expected = PanelOf.TryGetValue(section, out var p) ? new List<string> { p } : [];
        Assert.True(shown.SequenceEqual(expected), $"{where}: section {section} shows [{string.Join(", ", shown)}]");
    }
}
