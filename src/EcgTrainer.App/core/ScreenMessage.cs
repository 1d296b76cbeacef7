using System.Numerics;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Core;

/// <summary>
/// A short message over whichever layout is up, for a request the app cannot carry out (a confirmation with no
/// answer chosen, a shop page that does not open) or a practice answer's feedback. It shows for a few seconds in the
/// current language, where it covers no control if the window has such a place (near the foot first), and moves
/// when the screen under it changes. Taps go through it to what lies beneath, but for its close button, which Tab
/// reaches like any button; the close button or Esc dismisses it, and a later message replaces it.
/// </summary>
public sealed class ScreenMessage : Component, IKeyHandler
{
    public static ScreenMessage instance = null!;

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
    // Steps of the search for a free place; a finer one finds nothing a user would see.
    private const float Step = 8;
    // A screen that changes under the card (a playing clip's knob moves on every frame) is looked at this often.
    private const float ReplaceSeconds = 0.25f;

    private string? key;
    private string? detail;
    private float remaining, textWidth;
    // Placed again at the next layout: a tap that shows it changes the screen after it in the same frame.
    private bool placeAgain;
    private int placedAtPass;
    private float sincePlaced;
    private readonly List<(RectF Rect, float Area)> controls = [];

    protected override void OnCreate() => instance = this;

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
    public void Show(string textKey, string? detailText, float showSeconds)
    {
        key = textKey;
        detail = detailText;
        remaining = showSeconds;
        placeAgain = true;
        Relabel();
        card?.SetActive(true);
        Fit();
    }

    /// <summary>Takes the message away before its time.</summary>
    public void Dismiss() => card?.SetActive(false);

    /// <summary>The key of the message on screen, or null.</summary>
    public string? Shown => card is not null && card.ActiveSelf ? key : null;

    public bool OnKey(KeyPress press)
    {
        if (press.Key != Key.Escape || Shown is null) return false;
        Dismiss();
        return true;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (card is null || !card.ActiveSelf) return;
        remaining -= deltaTime;
        if (remaining <= 0)
        {
            card.SetActive(false);
            return;
        }
        // The loop waits for input while nothing moves; the message still goes on time.
        Engine.WakeIn(remaining);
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
        string text = LocalizationManager.instance.GetLocalizedValue(key);
        label.Text = detail is null ? text : text + " " + detail;
        // Measured once per text, so the frames it shows for measure nothing.
        textWidth = Services.TextMeasurer.MeasureWidth(label.Text, label.FontSize, label.Bold);
        if (card is not null && card.ActiveSelf) Fit();
    }

    // As wide as the text needs up to maxWidth, never wider than the canvas allows; as high as the wrapped text.
    private void Fit()
    {
        if (card is null || label is null) return;
        // The pass that lays the card out where it is put now counts as seen.
        placedAtPass = Engine.LayoutPasses + 1;
        sincePlaced = 0;
        float area = Rect.Width;
        float width = Math.Max(0, Math.Min(Math.Min(maxWidth, textWidth + PadLeft + PadRight + 1), area - 2 * Margin));
        float textHeight = label.MeasuredHeight(width - PadLeft - PadRight, Services.TextMeasurer);
        var size = new Vector2(width, Math.Max(48, textHeight + 2 * PadY));
        var r = card.Rect;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = Place(size);
        r.SizeDelta = size;
        var l = label.Owner.Rect;
        l.AnchorMin = Vector2.Zero;
        l.AnchorMax = Vector2.One;
        l.Pivot = new Vector2(0.5f, 0.5f);
        l.SizeDelta = new Vector2(-(PadLeft + PadRight), -2 * PadY);
        l.AnchoredPosition = new Vector2((PadLeft - PadRight) / 2, 0);
    }

    /// <summary>
    /// The card's top left corner in this object's space: the place nearest the preferred one (centred, near the foot)
    /// that covers the least of the controls shown, each counted by the share of it covered, so that a small button is
    /// not hidden to spare a large surface.
    /// </summary>
    private Vector2 Place(Vector2 size)
    {
        float w = Rect.Width, h = Rect.Height;
        float x0 = (w - size.X) / 2;
        if (disclaimer is not null && disclaimer.ActiveInHierarchy) return new Vector2(x0, Margin);
        float preferredY = h - (w < h ? bottomPortrait : bottomLandscape) - size.Y;
        var area = Rect.ScreenRect;
        CollectControls(area);
        // Controls are laid out in pixels, the card in this object's units.
        float scale = w > 0 ? area.Width / w : 1;
        Span<float> xs = [x0, Margin, w - Margin - size.X];
        var best = new Vector2(x0, Math.Max(Margin, preferredY));
        float bestCost = float.MaxValue;
        for (float y = h - Margin - size.Y; y >= Margin - 0.5f; y -= Step)
            foreach (float x in xs)
            {
                if (x < Margin - 0.5f) continue;
                float covered = 0;
                var spot = new RectF(area.X + x * scale, area.Y + y * scale, size.X * scale, size.Y * scale);
                foreach (var (c, a) in controls)
                {
                    var i = spot.Intersect(c);
                    covered += i.Width * i.Height / a;
                }
                float cost = covered * 1e6f + Math.Abs(y - preferredY) + Math.Abs(x - x0) / 2;
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = new Vector2(x, y);
                }
            }
        return best;
    }

    private void CollectControls(RectF area)
    {
        controls.Clear();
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
            if (seen.Width > 0 && seen.Height > 0) controls.Add((seen, seen.Width * seen.Height));
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Collect(children[i], clip);
    }
}
