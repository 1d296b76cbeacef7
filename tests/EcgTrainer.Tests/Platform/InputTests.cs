/*
 * Checks how pointer and key input becomes events on scene objects. Setup builds a small scene in
 * a MiniEngine with two boxes, each carrying a Recorder that writes down the events it gets, and a
 * hidden cover over the second box. The tests feed a FrameInput frame by frame through Run, or
 * queue several pointer changes for a single frame, and compare the recorded order. One FrameInput
 * is kept for a whole test, since presses and drags depend on what earlier frames held.
 */
using System.Numerics;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Platform;

public class InputTests
{
    /// <summary>
    /// Implements the pointer, drag and focus handlers together, so one list shows their order
    /// relative to each other. Drags keeps the press position beside the current one, to show that
    /// the first stays fixed during a drag.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
        IPointerClickHandler, IDragHandler, IEndDragHandler, ISelectHandler, IDeselectHandler
    {
        public List<string> Events = [];
        public List<(Vector2 Press, Vector2 Now)> Drags = [];
        public void OnPointerDown(PointerEvent e) => Events.Add("down");
        public void OnPointerUp(PointerEvent e) => Events.Add("up");
        public void OnPointerEnter(PointerEvent e) => Events.Add("enter");
        public void OnPointerExit(PointerEvent e) => Events.Add("exit");
        public void OnPointerClick(PointerEvent e) => Events.Add("click");
        public void OnDrag(PointerEvent e) { Events.Add("drag"); Drags.Add((e.PressPosition, e.Position)); }
        public void OnEndDrag(PointerEvent e) => Events.Add("enddrag");
        public void OnSelect() => Events.Add("select");
        public void OnDeselect() => Events.Add("deselect");
    }

    /// <summary>
    /// Box A covers 100 to 200 on both axes and B covers 300 to 400 across at the same height, so
    /// (150, 150) and (350, 150) are their centres and 250 lies in the gap. The variables start as
    /// null and are filled inside the Load callback.
    /// </summary>
    private static (MiniEngine, Recorder, Recorder, SceneObject) Setup()
    {
        var mini = new MiniEngine();
        Recorder a = null!, b = null!;
        SceneObject cover = null!;
        mini.Load(g =>
        {
            var root = new SceneObject("Canvas");
            root.AddComponent(new Canvas());
            SceneObject Box(string name, float x)
            {
                var o = root.Add(new SceneObject(name));
                // With anchors and pivot at zero, AnchoredPosition is the box's corner, so the
                // numbers can be read as plain coordinates.
                o.Rect.AnchorMin = o.Rect.AnchorMax = o.Rect.Pivot = Vector2.Zero;
                o.Rect.AnchoredPosition = new Vector2(x, 100);
                o.Rect.SizeDelta = new Vector2(100, 100);
                return o;
            }
            a = Box("A", 100).AddComponent(new Recorder());
            b = Box("B", 300).AddComponent(new Recorder());
            // Placed exactly over B and added after it, so it is in front once shown. It has an
            // Image but no handlers, and starts hidden so that most tests can reach B.
            cover = Box("Cover", 300);
            cover.AddComponent(new Image());
            cover.SetActive(false);
            g.AddRoot(root);
        });
        mini.Frames();
        return (mini, a, b, cover);
    }

    /// <summary>
    /// One call is one frame of 1/60 second with the given pointer state, so a tap takes two calls:
    /// down, then up.
    /// </summary>
    private static void Run(MiniEngine mini, FrameInput input, Vector2 p, bool down)
    {
        input.Pointer = p;
        input.PointerDown = down;
        mini.Frames(1, 1.0 / 60, input);
    }

    [Fact]
    public void ATapGivesEnterDownUpClickAndTheFocus()
    {
        var (mini, a, b, _) = Setup();
        var input = new FrameInput();
        Run(mini, input, new(150, 150), false);
        Run(mini, input, new(150, 150), true);
        Run(mini, input, new(150, 150), false);
        // The focus arrives with the press, between down and up, not with the click.
        Assert.Equal(["enter", "down", "select", "up", "click"], a.Events);
        Run(mini, input, new(350, 150), true);
        Run(mini, input, new(350, 150), false);
        // Skips the five events of the first tap. Pressing B takes both the pointer and the focus
        // away from A.
        Assert.Equal(["exit", "deselect"], a.Events.Skip(5));
        Assert.Equal(["enter", "down", "select", "up", "click"], b.Events);
    }

    [Fact]
    public void ADragPastTheThresholdReportsPressAndCurrentPositionsAndCancelsTheClick()
    {
        var (mini, a, _, _) = Setup();
        var input = new FrameInput();
        Run(mini, input, new(110, 150), true);
        // Four units from the press is still below the drag threshold; the thirty units of the
        // next move are above it.
        Run(mini, input, new(114, 150), true);
        Assert.DoesNotContain("drag", a.Events);
        Run(mini, input, new(140, 150), true);
        Run(mini, input, new(170, 150), false);
        // Both entries keep the press at 110, not the point where the threshold was passed. The
        // release at 170 reports a last drag too. It is still inside A, so it is the drag, not the
        // position, that prevents the click.
        Assert.Equal([(new Vector2(110, 150), new Vector2(140, 150)), (new Vector2(110, 150), new Vector2(170, 150))], a.Drags);
        Assert.Contains("enddrag", a.Events);
        Assert.DoesNotContain("click", a.Events);
    }

    [Fact]
    public void ReleasingOverAnotherObjectIsNoClickAndHiddenOrCoveredObjectsGetNothing()
    {
        var (mini, a, b, cover) = Setup();
        var input = new FrameInput();
        Run(mini, input, new(150, 150), true);
        Run(mini, input, new(150, 150), false);
        // Drops the events of the ordinary tap.
        a.Events.Clear();
        cover.SetActive(true);
        Run(mini, input, new(350, 150), true);
        Run(mini, input, new(350, 150), false);
        Assert.DoesNotContain("click", b.Events);
        Assert.DoesNotContain("down", b.Events);
        // The cover goes away again, so B now gets nothing because it is itself hidden.
        b.Owner.SetActive(false);
        cover.SetActive(false);
        Run(mini, input, new(350, 150), true);
        Run(mini, input, new(350, 150), false);
        Assert.DoesNotContain("click", b.Events);
    }

    /// <summary>
    /// Each change is a position and a button state, and the whole string is played in one frame.
    /// The expected text lists what A and B received. In the third case up and enddrag go to A,
    /// where the press began, although the pointer is over B by then. In the last, two positions
    /// inside A give a single enter.
    /// </summary>
    [Theory]
    // A click shorter than a frame.
    [InlineData("150,150 down|150,150 up", "A:enter down up click B:")]
    // Two clicks in one frame, on two buttons.
    [InlineData("150,150 down|150,150 up|350,150 down|350,150 up", "A:enter down up click exit B:enter down up click")]
    // Pressed on A, dragged away and released on B within the frame: no click on either.
    [InlineData("150,150 down|250,150 down|350,150 down|350,150 up", "A:enter down exit drag up enddrag B:enter")]
    // Moves before the press are only where the pointer went; the press is where it ended up.
    [InlineData("10,10 up|120,120 up|150,150 up|150,150 down|150,150 up", "A:enter down up click B:")]
    public void PointerChangesInsideOneFrameAreDispatchedInOrder(string changes, string expected)
    {
        var (mini, a, b, _) = Setup();
        var input = new FrameInput();
        foreach (var change in changes.Split('|'))
        {
            var parts = change.Split(' ');
            var xy = parts[0].Split(',');
            input.QueuePointer(new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture)), parts[1] == "down");
        }
        mini.Frames(1, 1.0 / 60, input);
        // The focus events are left out to keep the expected strings short; the tap test covers
        // them.
        string Seen(Recorder r) => string.Join(" ", r.Events.Where(e => e is not ("select" or "deselect")));
        // When B received nothing the text ends in a space, which TrimEnd removes to match "B:".
        Assert.Equal(expected, $"A:{Seen(a)} B:{Seen(b)}".TrimEnd());
    }

    [Fact]
    public void KeysPressedThisFrameAreSeenForOneFrameOnly()
    {
        var (mini, _, _, _) = Setup();
        var input = new FrameInput();
        input.Press(Key.Up);
        mini.Frames(1, 1.0 / 60, input);
        Assert.True(mini.Engine.Input.WasPressed(Key.Up));
        // The same FrameInput is passed again without a new press, so the first frame must have
        // used the key up. Otherwise one press would scroll a list on every frame.
        mini.Frames(1, 1.0 / 60, input);
        Assert.False(mini.Engine.Input.WasPressed(Key.Up));
    }

    [Fact]
    public void ClickListenersRunInOrderAndOneThatThrowsDoesNotStopTheRest()
    {
        var (mini, a, _, _) = Setup();
        var button = a.Owner.AddComponent(new Button());
        var order = new List<int>();
        button.onClick.Add(() => order.Add(1));
        button.onClick.Add(() => throw new InvalidOperationException("bad listener"));
        button.onClick.Add(() => order.Add(3));
        // Called directly, without a pointer, so the test is about the listener list alone.
        button.Click();
        Assert.Equal([1, 3], order);
        // The exception is not lost: the log names both its message and the path of the button's
        // object.
        Assert.Contains(mini.LogSink.Errors, e => e.Contains("bad listener") && e.Contains("Canvas/A"));
    }
}
