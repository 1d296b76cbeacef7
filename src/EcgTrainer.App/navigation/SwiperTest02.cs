using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Navigation;

/// <summary>
/// The swipe panel of the right-hand menus. A drag moves the panel of the current section sideways from the
/// position stored at the end of the previous drag; a release near either end glides it the rest of the way.
/// Glides are never cancelled and always move whatever panel <see cref="rectTrans"/> names at their step.
/// </summary>
public sealed class SwiperTest02 : Component, IDragHandler, IEndDragHandler
{
    public static SwiperTest02 instance { get => Single.Value!; private set => Single.Value = value; }
    private static readonly SingleInstance<SwiperTest02> Single = new();

    public Vector3 panelLocation;
    [SetInScene] public float easing = 0.5f;
    [SetInScene] public SceneObject? menuGoVideo;
    [SetInScene] public SceneObject? menuGoQuizz;
    public RectTransform? rectTrans;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        rectTrans = menuGoVideo?.Rect;
        if (rectTrans is not null) panelLocation = new Vector3(rectTrans.AnchoredPosition, 0);
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
    }

    public void OnDrag(PointerEvent e)
    {
        if (rectTrans is null) return;
        float difference = SwipeGlide.ToUnits(rectTrans, e.PressPosition.X - e.Position.X);
        var newPos = new Vector2(panelLocation.X - difference, panelLocation.Y);
        if (isInBounds(newPos)) rectTrans.AnchoredPosition = newPos;
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (rectTrans is null) return;
        var pos = rectTrans.AnchoredPosition;
        if (pos.X < 50) StartRoutine(SmoothMove(new Vector3(pos, 0), Vector3.Zero, easing));
        pos = rectTrans.AnchoredPosition;
        if (pos.X > rectTrans.Width - 100) StartRoutine(SmoothMove(new Vector3(pos, 0), new Vector3(rectTrans.Width, 0, 0), easing));
        panelLocation = new Vector3(rectTrans.AnchoredPosition, 0);
    }

    /// <summary>Puts the current panel at its open position at once; the stored drag base stays.</summary>
    public void SwipeLeft()
    {
        if (rectTrans is not null) rectTrans.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Puts the current panel at its closed position (pushed out by its width) at once.</summary>
    public void SwipeRight()
    {
        if (rectTrans is not null) rectTrans.AnchoredPosition = new Vector2(rectTrans.Width, 0);
    }

    public void OnSectionChanged()
    {
        switch (AppManager.instance.currentSection)
        {
            case Section.ecg_text or Section.ecg_image: rectTrans = menuGoVideo?.Rect; break;
            case Section.training: rectTrans = menuGoQuizz?.Rect; break;
        }
    }

    // One unit of slack at each end.
    private bool isInBounds(Vector2 newPos) => rectTrans is not null && newPos.X >= -1 && newPos.X < rectTrans.Width + 1;

    private IEnumerator<object?> SmoothMove(Vector3 startpos, Vector3 endpos, float seconds) =>
        SwipeGlide.Run(this, () => rectTrans, startpos, endpos, seconds);
}
