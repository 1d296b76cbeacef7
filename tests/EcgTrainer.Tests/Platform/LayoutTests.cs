/*
 * Checks where rectangles end up: anchor arithmetic, canvas scaling, local scale, list and scroll
 * layout, and which changes cost a new layout pass. Tests that need a laid-out tree go through
 * Root, which builds it in a MiniEngine load callback and runs frames; they then change something,
 * usually run another frame, and read the rectangles or the engine's counters. The anchor test
 * works on bare objects, with no engine at all.
 */
using System.Numerics;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Platform;

public class LayoutTests
{
    /// <summary>
    /// Runs build before the tree is handed to AddRoot, so children and components are in place
    /// when the scene takes it over. Load runs the callback before it returns, which is what lets
    /// root be assigned in there and used below, and the frame afterwards means callers get a tree
    /// that has been laid out once.
    /// </summary>
    private static SceneObject Root(MiniEngine mini, float refW, float refH, Action<SceneObject> build)
    {
        SceneObject root = null!;
        mini.Load(g =>
        {
            root = new SceneObject("Canvas");
            root.AddComponent(new Canvas { ReferenceWidth = refW, ReferenceHeight = refH });
            build(root);
            g.AddRoot(root);
        });
        mini.Frames();
        return root;
    }

    /// <summary>
    /// Pivot and position each take two numbers, so a row holds twelve. In the second row the
    /// anchor is the corner (1000, 500), the position moves the pivot to (990, 480), and a pivot of
    /// 1 puts the box before it: x = 990 - 100 = 890, y = 480 - 50 = 430. In the last row the
    /// anchors span the parent, so size is a difference: 1000 - 40 = 960 and 500 - 20 = 480, with
    /// pivot y 0.5 splitting the spare 20 into y = 10.
    /// </summary>
    public static IEnumerable<object[]> Rects => new float[][]
    {
        // anchorMin, anchorMax, pivot, position, size -> x, y, w, h in a 1000 x 500 parent
        [0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50],
        [1, 1, 1, 1, -10, -20, 100, 50, 890, 430, 100, 50],
        [0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 450, 225, 100, 50],
        [0, 1, 0, 0.5f, 0, 0, -40, -20, 0, 10, 960, 480],
    }.Select(r => r.Cast<object>().ToArray());

    /// <summary>
    /// Each anchor number serves both axes, while the pivot has one per axis. The parent has no
    /// parent itself, so its SizeDelta is its whole size. No frame runs, so LocalRect has to be
    /// right as soon as the properties are set.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rects))]
    public void EdgesFollowAnchorsPivotPositionAndSize(float aMin, float aMax, float pivot, float pivotY, float px, float py, float sx, float sy, float x, float y, float w, float h)
    {
        var parent = new SceneObject("P");
        parent.Rect.SizeDelta = new Vector2(1000, 500);
        var child = parent.Add(new SceneObject("C"));
        child.Rect.AnchorMin = new Vector2(aMin, aMin);
        child.Rect.AnchorMax = new Vector2(aMax, aMax);
        child.Rect.Pivot = new Vector2(pivot, pivotY);
        child.Rect.AnchoredPosition = new Vector2(px, py);
        child.Rect.SizeDelta = new Vector2(sx, sy);
        Assert.Equal(new RectF(x, y, w, h), child.Rect.LocalRect);
    }

    /// <summary>
    /// With no minimum in the way the scale is screen height / 720: 1080 / 720 = 1.5, and 2560 /
    /// 1.5 = 1706.67 wide. At 1024 x 768 that rule would give a width of 960, below the minimum of
    /// 1120, so the scale becomes 1024 / 1120 = 0.9143 and the height 768 / 0.9143 = 840.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 1280, 720, 1)]
    [InlineData(1920, 1080, 0, 1280, 720, 1.5f)]
    [InlineData(405, 720, 0, 405, 720, 1)]
    // Wide enough for the minimum: still matches height.
    [InlineData(2560, 1080, 1120, 1706.67f, 720, 1.5f)]
    // Narrower: matches width, so the canvas scales down evenly and grows taller.
    [InlineData(1024, 768, 1120, 1120, 840, 0.9143f)]
    [InlineData(1000, 1000, 1120, 1120, 1120, 0.8929f)]
    public void CanvasMatchesHeightAndTakesTheScreensShapeDownToItsMinimumWidth(int screenW, int screenH, float minWidth, float canvasW, float canvasH, float scale)
    {
        var mini = new MiniEngine(screenW, screenH);
        var root = Root(mini, 1280, 720, _ => { });
        var canvas = root.GetComponent<Canvas>()!;
        // Set after Root has run its frame and with none to follow, so the canvas size and scale
        // must take in a new minimum as they are read.
        canvas.MinWidth = minWidth;
        Assert.Equal(canvasW, canvas.CanvasRect.Width, 2);
        Assert.Equal(canvasH, canvas.CanvasRect.Height, 2);
        Assert.Equal(scale, canvas.ScaleFactor, 3);
    }

    [Fact]
    public void LocalScaleShrinksAboutThePivotAndCarriesToChildren()
    {
        var mini = new MiniEngine();
        SceneObject box = null!, inner = null!;
        Root(mini, 1280, 720, r =>
        {
            box = r.Add(new SceneObject("Box"));
            box.Rect.AnchorMin = box.Rect.AnchorMax = Vector2.Zero;
            box.Rect.Pivot = new Vector2(0.5f, 0.5f);
            box.Rect.AnchoredPosition = new Vector2(200, 100);
            box.Rect.SizeDelta = new Vector2(200, 100);
            inner = box.Add(new SceneObject("Inner"));
            // Fills the box, so the child's screen rectangle must equal the box's, scale included.
            inner.Rect.Stretch();
        });
        // The pivot sits at (200, 100) and the box spans x 100 to 300. Halving the width about the
        // pivot leaves 150 to 250; y keeps its span of 50 to 150.
        box.Rect.LocalScale = new Vector3(0.5f, 1, 1);
        mini.Frames();
        Assert.Equal(new RectF(150, 50, 100, 100), box.Rect.ScreenRect);
        Assert.Equal(new RectF(150, 50, 100, 100), inner.Rect.ScreenRect);
        // Scale acts on the screen rectangle only; the width used for layout stays as set.
        Assert.Equal(200, box.Rect.Width);
    }

    [Fact]
    public void ListLayoutStacksShownChildrenAndFitsItsHeight()
    {
        var mini = new MiniEngine();
        SceneObject list = null!;
        Root(mini, 1280, 720, r =>
        {
            list = r.Add(new SceneObject("List"));
            list.Rect.AnchorMin = Vector2.Zero;
            // Stretched across the parent in x and pinned to one edge in y: the width follows the
            // canvas, while the height starts at zero and has to come from ListLayout.
            list.Rect.AnchorMax = new Vector2(1, 0);
            list.Rect.Pivot = Vector2.Zero;
            list.Rect.SizeDelta = Vector2.Zero;
            list.AddComponent(new ListLayout { ItemHeight = 50, Spacing = 10, PaddingTop = 5, PaddingBottom = 5 });
            for (int i = 0; i < 3; i++) list.Add(new SceneObject("Item" + i));
            // A hidden child takes up neither a slot nor a gap, so the third item moves into the
            // second place: 5 + 50 + 10 = 65.
            list.Children[1].SetActive(false);
        });
        mini.Frames();
        Assert.Equal(5, list.Children[0].Rect.LocalRect.Y, 3);
        Assert.Equal(65, list.Children[2].Rect.LocalRect.Y, 3);
        Assert.Equal(5 + 50 + 10 + 50 + 5, list.Rect.Height, 3);
        Assert.Equal(1280, list.Children[2].Rect.Width, 3);
    }

    [Fact]
    public void ScrollViewKeepsItsPositionInRangeAndClipsHitsOutsideTheViewport()
    {
        var mini = new MiniEngine();
        SceneObject view = null!, content = null!, below = null!;
        Root(mini, 1280, 720, r =>
        {
            view = r.Add(new SceneObject("View"));
            view.Rect.AnchorMin = view.Rect.AnchorMax = view.Rect.Pivot = Vector2.Zero;
            view.Rect.SizeDelta = new Vector2(300, 200);
            content = view.Add(new SceneObject("Content"));
            content.Rect.SizeDelta = new Vector2(0, 1000);
            var sv = view.AddComponent(new ScrollView());
            sv.Content = content.Rect;
            below = content.Add(new SceneObject("Below"));
            below.Rect.AnchorMin = below.Rect.AnchorMax = below.Rect.Pivot = Vector2.Zero;
            below.Rect.AnchoredPosition = new Vector2(0, 500);
            below.Rect.SizeDelta = new Vector2(300, 50);
            // Gives the hit tester something to find, so that a null result further down comes
            // from clipping and not from an object that takes no hits.
            below.AddComponent(new Button());
        });
        var scroll = view.GetComponent<ScrollView>()!;
        // The range is enforced on writing, before any frame. Were 1.4 kept until the next layout,
        // the two steps of 0.1 below would end at 1.2 and the view would seem stuck to someone
        // scrolling.
        scroll.VerticalNormalizedPosition = 1.4f;
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
        scroll.VerticalNormalizedPosition -= 0.1f;
        scroll.VerticalNormalizedPosition -= 0.1f;
        Assert.Equal(0.8f, scroll.VerticalNormalizedPosition, 5);
        scroll.VerticalNormalizedPosition = 1;
        mini.Frames();
        // At position 1 the child lies outside the 200 high viewport, so a point at its own centre
        // must miss it.
        Assert.Null(EcgTrainer.Platform.Input.HitTester.Hit(mini.Engine.Scene!, below.Rect.ScreenRect.Center));
        // Content of 1000 in a view of 200 leaves 800 to scroll, so half way shifts the child by
        // 400, from 500 to 100, which is inside the viewport.
        scroll.VerticalNormalizedPosition = 0.5f;
        mini.Frames();
        Assert.Equal(500 - 400, below.Rect.ScreenRect.Y, 2);
        Assert.Same(below, EcgTrainer.Platform.Input.HitTester.Hit(mini.Engine.Scene!, below.Rect.ScreenRect.Center));
    }

    /// <summary>
    /// Pairs the name of a change with whether it must cause a layout pass. The names are matched
    /// by the switch in the test below.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "hover", false }, { "press", false }, { "tint", false }, { "picture", false }, { "label text", false },
        { "fitted label text", true }, { "move", true }, { "hide", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeOfLookRedrawsAndOnlyAChangeOfPlaceLaysOutAgain(string change, bool relayout)
    {
        var mini = new MiniEngine();
        SceneObject box = null!;
        Root(mini, 1280, 720, r =>
        {
            box = r.Add(new SceneObject("Box"));
            box.AddComponent(new Image());
            box.AddComponent(new Button());
            r.Add(new SceneObject("Label")).AddComponent(new TextLabel { Text = "a" });
            // Differs from the other label only in FitHeight: its height depends on its text, so a
            // new text can move things and needs a layout.
            r.Add(new SceneObject("Fitted")).AddComponent(new TextLabel { Text = "a", FitHeight = true });
        });
        // Lets the first layout and drawing settle before the counters are read, so that what they
        // gain afterwards is due to the change alone.
        mini.Frames(2);
        int layouts = mini.Engine.LayoutPasses, drawn = mini.Engine.FramesDrawn;
        var e = new EcgTrainer.Platform.Input.PointerEvent();
        // Only picks the change; nothing is altered until act runs, after both counters have been
        // noted.
        Action act = change switch
        {
            "hover" => () => box.GetComponent<Button>()!.OnPointerEnter(e),
            "press" => () => box.GetComponent<Button>()!.OnPointerDown(e),
            "tint" => () => box.GetComponent<Image>()!.Color = Color.Black,
            "picture" => () => box.GetComponent<Image>()!.Picture = EcgTrainer.Platform.Media.Picture.Shape("s", 4),
            "label text" => () => mini.Engine.Find("Label")!.GetComponent<TextLabel>()!.Text = "b",
            "fitted label text" => () => mini.Engine.Find("Fitted")!.GetComponent<TextLabel>()!.Text = "b b b",
            "move" => () => box.Rect.AnchoredPosition = new Vector2(5, 5),
            _ => () => box.SetActive(false),
        };
        act();
        mini.Frames();
        // Exactly one more frame is drawn for every kind of change, while for layout only whether
        // a pass ran matters, not how many.
        Assert.Equal(drawn + 1, mini.Engine.FramesDrawn);
        Assert.Equal(relayout, mini.Engine.LayoutPasses > layouts);
    }
}
