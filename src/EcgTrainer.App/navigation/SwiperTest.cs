/*
 * Lets a drag push one panel between X 0 and its own width. OnStart stores the panel's position
 * once as the base, and OnDrag works out each new position from that base and the whole distance
 * since the press, so steps do not add up. OnEndDrag glides a panel standing outside the range to
 * the nearer limit through SwipeGlide.
 */
using System.Globalization;
using System.Numerics;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Navigation;

/// <summary>
/// The older swipe panel: a drag pushes its panel right by the drag's horizontal distance, whichever way the
/// finger goes, always measured from where the panel stood when it started. Logs every drag step.
/// </summary>
public sealed class SwiperTest : Component, IDragHandler, IEndDragHandler, IPointerEnterHandler
{
    public Vector3 panelLocation;
    [SetInScene] public float easing = 0.5f;
    [SetInScene] public SceneObject? menuGo;
    public RectTransform? rectTrans;

    protected override void OnStart()
    {
        rectTrans = menuGo?.Rect;
        if (rectTrans is not null) panelLocation = new Vector3(rectTrans.AnchoredPosition, 0);
    }

    public void OnDrag(PointerEvent e)
    {
        float pixels = e.PressPosition.X - e.Position.X;
        float difference = rectTrans is null ? pixels : SwipeGlide.ToUnits(rectTrans, pixels);
        Log.Info("Difference = " + difference.ToString(CultureInfo.InvariantCulture));
        // With the base at 0 and a parent scale of 2, a drag of 80 pixels to either side gives 40
        // units and places the panel at X 40.
        float newX = panelLocation.X + Math.Abs(difference);
        var newPos = new Vector2(newX, panelLocation.Y);
        Log.Info("Endpos = (" + newPos.X.ToString(CultureInfo.InvariantCulture) + ", " + newPos.Y.ToString(CultureInfo.InvariantCulture) + ")");
        if (rectTrans is null) return;
        float width = rectTrans.Width;
        // With a width of 300, a result of 350 is held at 300. Both limits also set Y to 0, while
        // a position between them keeps the base's Y.
        rectTrans.AnchoredPosition = newX < 0 ? Vector2.Zero : newX > width ? new Vector2(width, 0) : newPos;
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (rectTrans is null) return;
        var pos = rectTrans.AnchoredPosition;
        if (pos.X < 0) StartRoutine(SmoothMove(new Vector3(pos, 0), Vector3.Zero, easing));
        // Read again because a glide runs its first step as soon as it is started and may have
        // moved the panel.
        pos = rectTrans.AnchoredPosition;
        if (pos.X > rectTrans.Width) StartRoutine(SmoothMove(new Vector3(pos, 0), new Vector3(rectTrans.Width, 0, 0), easing));
    }

    public void OnPointerEnter(PointerEvent e) => Log.Info("Pointer on the panel");

    private IEnumerator<object?> SmoothMove(Vector3 startpos, Vector3 endpos, float seconds) =>
        SwipeGlide.Run(this, () => rectTrans, startpos, endpos, seconds);
}
