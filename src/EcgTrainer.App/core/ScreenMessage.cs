using System.Numerics;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Core;

/// <summary>
/// A short message over whichever layout is up, for a request the app cannot carry out (a confirmation with no
/// answer chosen, a shop page that does not open) or the last practice answer's feedback. It shows for a few seconds in the
/// current language, where it covers no control (near the foot first), and moves when the screen under it changes.
/// Where no free place holds it whole (a small window at a large text size) it takes the free place that holds its
/// text largest, wider if need be, and the text shrinks to fit. Where even its smallest text has no free place (an
/// answer list opened over the free room) it gives way: hidden, its time running, until a place is free again; so it
/// never lies over a control, nor sends a tap to one it hides. Taps go through it to what lies beneath, but for its
/// close button, which Tab reaches like any button; the close button or Esc dismisses it, and a later message
/// replaces it.
/// </summary>
public sealed class ScreenMessage : Component, IKeyHandler
{
    /// <summary>The card that shows the message; hidden while there is none.</summary>
    [SetInScene] public SceneObject? card;

    /// <summary>The card's close button.</summary>
    [SetInScene] public Button? closeButton;

    /// <summary>The message's label inside the card; its height follows the text.</summary>
    [SetInScene] public TextLabel? label;

    [SetInScene] public float seconds = 3;
    [SetInScene] public float maxWidth = 560;
    /// <summary>Where the card goes when nothing is in the way, from the foot of the window: landscape has room below the video's controls, portrait keeps clear of the tab bar and of the confirm button of the answer list.</summary>
    [SetInScene] public float bottomLandscape = 24;
    [SetInScene] public float bottomPortrait = 148;

    /// <summary>The disclaimer: while it is up the card sits at the top, clear of its accept button at the foot.</summary>
    [SetInScene] public SceneObject? disclaimer;

    // Room around the label inside the card: left (past the icon), top and bottom, right (the close mark).
    public const float PadLeft = 56, PadY = 14, PadRight = 48, Margin = 16;
    // Steps of the search for a free place; a finer one finds nothing a user would see. The card keeps a step
    // clear of every control.
    private const float Step = 8;
    // A screen that changes under the card (a playing clip's knob moves on every frame) is looked at this often.
    private const float ReplaceSeconds = 0.25f;

    private string? key;
    private string? detail;
    // With a reason, the detail is the file it names.
    private string? reasonKey;
    private float remaining, textWidth;
    // A message is due, shown or given way.
    private bool live;
    // Placed again at the next layout: a tap that shows it changes the screen after it in the same frame.
    private bool placeAgain;
    private int placedAtPass;
    private float sincePlaced;
    // The shown controls, in this object's units.
    private readonly List<RectF> controls = [];
    private readonly List<float> lefts = [], tops = [];
    // Squeezed, the card may grow this much wider than its own width, for a shorter text.
    private static readonly float[] Widen = [1, 1.25f, 1.5f, 2, 3];
    private RectF screenArea;
    private float unitsPerPixel = 1;

    protected override void OnStart()
    {
        card?.SetActive(false);
        closeButton?.onClick.Add(Dismiss);
        EcgApp_Events.current.onLanguageChanged.Add(Relabel);
        // Above the focus, so Esc takes the message away before it closes a panel under it.
        Engine.Keyboard.Register(this, KeyboardDispatch.FocusPriority + 1);
    }

    /// <summary>Shows the text of <paramref name="textKey"/> for <see cref="seconds"/>.</summary>
    public void Show(string textKey) => Show(textKey, null, seconds);

    /// <summary>
    /// Shows the text of <paramref name="textKey"/> followed by <paramref name="detailText"/> (a file name and what is
    /// wrong with it, which stay as they are in every language) for <paramref name="showSeconds"/>.
    /// </summary>
    public void Show(string textKey, string? detailText, float showSeconds) => Show(textKey, detailText, null, showSeconds);

    /// <summary>
    /// Shows the text of <paramref name="textKey"/> followed by the text of <paramref name="reasonKey"/> filled with
    /// <paramref name="file"/>, both following a change of language while shown.
    /// </summary>
    public void ShowReason(string textKey, string reasonKey, string file, float showSeconds) => Show(textKey, file, reasonKey, showSeconds);

    private void Show(string textKey, string? detailText, string? reasonText, float showSeconds)
    {
        key = textKey;
        detail = detailText;
        reasonKey = reasonText;
        remaining = showSeconds;
        placeAgain = true;
        live = true;
        Relabel();
        Fit();
    }

    /// <summary>Takes the message away before its time.</summary>
    public void Dismiss()
    {
        live = false;
        card?.SetActive(false);
    }

    /// <summary>The key of the message on screen, or null.</summary>
    public string? Shown => live && card is not null && card.ActiveSelf ? key : null;

    public bool OnKey(KeyPress press)
    {
        if (press.Key != Key.Escape || Shown is null) return false;
        Dismiss();
        return true;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (card is null || !live) return;
        remaining -= deltaTime;
        if (remaining <= 0)
        {
            Dismiss();
            return;
        }
        // The loop waits for input while nothing moves; the message still goes on time.
        if (float.IsFinite(remaining)) Engine.WakeIn(remaining);
        sincePlaced += deltaTime;
        if (Engine.LayoutPasses != placedAtPass && (placeAgain || sincePlaced >= ReplaceSeconds))
        {
            placeAgain = false;
            Fit();
        }
    }

    private void Relabel()
    {
        if (key is null || label is null) return;
        var loc = LocalizationManager.instance;
        string text = loc.GetLocalizedValue(key);
        if (reasonKey is not null) text += " " + loc.Fill(reasonKey, detail ?? "");
        else if (detail is not null) text += " " + detail;
        label.Text = text;
        // Measured once per text, so the frames it shows for measure nothing.
        textWidth = Services.TextMeasurer.MeasureWidth(label.Text, label.FontSize, label.Bold);
        if (live) Fit();
    }

    // As wide as the text needs up to maxWidth, never wider than the canvas allows; as high as the wrapped text.
    private void Fit()
    {
        if (card is null || label is null) return;
        // The pass that lays the card out where it is put now counts as seen.
        placedAtPass = Engine.LayoutPasses + 1;
        sincePlaced = 0;
        float width = Math.Max(0, Math.Min(Math.Min(maxWidth, textWidth + PadLeft + PadRight + 1), Rect.Width - 2 * Margin));
        if (Place(width) is not var (at, size))
        {
            card.SetActive(false);
            return;
        }
        card.SetActive(true);
        var r = card.Rect;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = at;
        r.SizeDelta = size;
        var l = label.Owner.Rect;
        l.AnchorMin = Vector2.Zero;
        l.AnchorMax = Vector2.One;
        l.Pivot = new Vector2(0.5f, 0.5f);
        l.SizeDelta = new Vector2(-(PadLeft + PadRight), -2 * PadY);
        l.AnchoredPosition = new Vector2((PadLeft - PadRight) / 2, 0);
    }

    // The card's height for its text at a width: at the text's own size, or at the smallest it may shrink to.
    private float HeightAt(float width, bool smallest)
    {
        float text = smallest ? label!.Fit(width - PadLeft - PadRight, 1, Services.TextMeasurer).Height : label!.MeasuredHeight(width - PadLeft - PadRight, Services.TextMeasurer);
        return Math.Max(48, text + 2 * PadY);
    }

    /// <summary>
    /// The card's top left corner in this object's space and its size, or null where no free place holds it. Whole,
    /// it goes to the free place nearest the preferred one (centred, near the foot). Where none holds it whole, it
    /// takes the free place that keeps the most of its height, at its width or wider (beside the controls as well as
    /// at the usual places), if that still holds its text at the smallest size.
    /// </summary>
    private (Vector2 At, Vector2 Size)? Place(float width)
    {
        float w = Rect.Width, h = Rect.Height;
        float full = HeightAt(width, smallest: false);
        float x0 = (w - width) / 2;
        if (disclaimer is not null && disclaimer.ActiveInHierarchy) return (new Vector2(x0, Margin), new Vector2(width, full));
        float preferredBottom = h - (w < h ? bottomPortrait : bottomLandscape);
        CollectControls(Rect.ScreenRect);
        float widest = Math.Max(width, w - 2 * Margin);
        tops.Clear();
        foreach (var c in controls)
            if (!tops.Contains(c.Bottom + Step)) tops.Add(c.Bottom + Step);
        (Vector2 At, Vector2 Size)? best = null;
        float bestCost = float.MaxValue;
        foreach (float widen in Widen)
        {
            float cardWidth = Math.Min(width * widen, widest);
            if (widen > 1 && cardWidth <= width + Step) break;
            float whole = widen == 1 ? full : HeightAt(cardWidth, smallest: false);
            float least = Math.Min(whole, HeightAt(cardWidth, smallest: true));
            float cx = (w - cardWidth) / 2;
            // The usual places first; beside each control only where none of them holds the card whole.
            lefts.Clear();
            lefts.Add(cx);
            lefts.Add(Margin);
            lefts.Add(w - Margin - cardWidth);
            for (int pass = 0; pass < 2; pass++)
            {
                int from = pass == 0 ? 0 : lefts.Count;
                if (pass == 1)
                    foreach (var c in controls)
                    {
                        AddLeft(c.Right + Step);
                        AddLeft(c.X - Step - cardWidth);
                    }
                for (int i = from; i < lefts.Count; i++)
                {
                    float x = lefts[i];
                    if (x < Margin - 0.5f || x + cardWidth > w - Margin + 0.5f) continue;
                    // The preferred place, then from the foot up, then right under each control (the top of a free room).
                    int grid = (int)((h - Margin - least - Margin) / Step) + 1;
                    for (int k = -1; k < grid + tops.Count; k++)
                    {
                        float y = k < 0 ? preferredBottom - whole : k < grid ? h - Margin - least - k * Step : tops[k - grid];
                        if (y < Margin - 0.5f || y > h - Margin - least + 0.5f) continue;
                        float room = Math.Min(whole, RoomBelow(x, y, cardWidth, h - Margin - y));
                        if (room < least) continue;
                        // The larger the text the better, then the narrower the card, then the nearer the usual place.
                        float cost = (1 - room / whole) * 1e5f + (widen - 1) * 1e3f + Math.Abs(y + room - preferredBottom) + Math.Abs(x - cx) / 2;
                        if (cost < bestCost)
                        {
                            bestCost = cost;
                            best = (new Vector2(x, y), new Vector2(cardWidth, room));
                        }
                    }
                }
                // Whole at this width: a wider card would only read worse.
                if (best is { } found && found.Size.Y >= whole - 0.5f) return best;
            }
        }
        return best;
    }

    private void AddLeft(float x)
    {
        for (int i = 0; i < lefts.Count; i++)
            if (Math.Abs(lefts[i] - x) < 1) return;
        lefts.Add(x);
    }

    // The height free of controls below a top edge at y (a step clear of them), up to limit; negative where a control lies across it.
    private float RoomBelow(float x, float y, float width, float limit)
    {
        foreach (var c in controls)
        {
            if (c.Right <= x - Step || c.X >= x + width + Step || c.Bottom <= y - Step) continue;
            if (c.Y < y + Step) return -1;
            limit = Math.Min(limit, c.Y - Step - y);
        }
        return limit;
    }

    private void CollectControls(RectF area)
    {
        controls.Clear();
        // Controls are laid out in pixels, the card in this object's units.
        screenArea = area;
        unitsPerPixel = area.Width > 0 ? Rect.Width / area.Width : 1;
        // Indexed, not foreach over the read-only lists, which would box an enumerator per object.
        var roots = Owner.Scene!.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveSelf) Collect(roots[i], area);
    }

    private void Collect(SceneObject node, RectF clip)
    {
        if (node == Owner) return;
        var rect = node.Rect.ScreenRect;
        if (node.GetComponent<ScrollView>() is not null) clip = clip.Intersect(rect);
        if (clip.Width <= 0 || clip.Height <= 0) return;
        if (node.GetComponent<Button>() is not null)
        {
            var seen = rect.Intersect(clip);
            if (seen.Width > 0 && seen.Height > 0)
                controls.Add(new RectF((seen.X - screenArea.X) * unitsPerPixel, (seen.Y - screenArea.Y) * unitsPerPixel, seen.Width * unitsPerPixel, seen.Height * unitsPerPixel));
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Collect(children[i], clip);
    }
}
