/*
 * Feeds pointer positions and presses frame by frame into a small engine, then checks where a
 * swiped panel ends up and what is logged. Build must run first in each test, as it creates the
 * scene and sets the panel field. One input object is shared by all steps, so a position or press
 * lasts until a later step changes it.
 */
using System.Numerics;
using EcgTrainer.Navigation;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Scenes;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Navigation;

/// <summary>The older swipe panel and the focus probe, on a small scene with screen pixels equal to units.</summary>
public class OldSwipePanelTests
{
    private readonly MiniEngine mini = new(400, 711);
    private readonly FrameInput input = new();
    private SceneObject panel = null!;

    private void Build()
    {
        mini.Load(scene =>
        {
            var root = new SceneObject("Root");
            root.AddComponent(new Canvas { ReferenceWidth = 400, ReferenceHeight = 711 });
            scene.AddRoot(root);
            var area = root.Node("DragArea");
            area.Paint(Theme.Card);
            panel = area.Node("Panel");
            // The swiper sits on the surrounding area, which takes the drag, but moves the panel
            // inside it.
            area.And<SwiperTest>(s => s.menuGo = panel);
            root.Node("Probe").Place(0, 650, 100, 50).And<SelectScript>().Paint(Theme.Card);
        });
        mini.Frames(2);
    }

    /// <summary>
    /// Hover, press, move and release each get a frame of their own, so the engine sees them as
    /// separate steps.
    /// </summary>
    private void Drag(float fromX, float toX)
    {
        input.Pointer = new(fromX, 300);
        mini.Frames(1, input: input);
        input.PointerDown = true;
        mini.Frames(1, input: input);
        input.Pointer = new(toX, 300);
        mini.Frames(1, input: input);
        input.PointerDown = false;
        mini.Frames(1, input: input);
    }

    [Theory]
    [InlineData(80)]
    [InlineData(-80)]
    public void EitherDirectionPushesThePanelRightByTheDistanceAndLogsEachStep(float dx)
    {
        Build();
        mini.LogSink.Clear();
        Drag(200, 200 + dx);
        Assert.Equal(new Vector2(80, 0), panel.Rect.AnchoredPosition);
        // The logged difference is start minus end: dragging from 200 to 280 gives -80, and to 120
        // gives 80. The end position is (80, 0) both times, since only the size of the distance
        // counts.
        Assert.Equal(["Difference = " + (-dx).ToString(System.Globalization.CultureInfo.InvariantCulture), "Endpos = (80, 0)"],
            mini.LogSink.Infos.Where(l => l.StartsWith("Difference", StringComparison.Ordinal) || l.StartsWith("Endpos", StringComparison.Ordinal)));

        // Every drag measures from where the panel stood at the start, and stops at the panel's width.
        Drag(50, 500);
        // The drag covers 450 units, but the panel is 400 wide, so it stops there.
        Assert.Equal(new Vector2(400, 0), panel.Rect.AnchoredPosition);
    }

    [Fact]
    public void PointerEnterAndFocusAreLogged()
    {
        Build();
        input.Pointer = new(200, 300);
        mini.Frames(1, input: input);
        Assert.Contains("Pointer on the panel", mini.LogSink.Infos);
        // The middle of the probe, which spans 0 to 100 across and 650 to 700 down.
        input.Pointer = new(50, 675);
        input.PointerDown = true;
        mini.Frames(1, input: input);
        input.PointerDown = false;
        input.Pointer = new(200, 300);
        mini.Frames(1, input: input);
        input.PointerDown = true;
        mini.Frames(1, input: input);
        // The press on the probe selects it, and the later press elsewhere deselects it; moving
        // away and releasing add no further entry.
        Assert.Equal(["selected", "deselected"], mini.LogSink.Infos.Where(l => l is "selected" or "deselected"));
    }
}
