using System.Numerics;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Core;

/// <summary>
/// A short message at the foot of the screen, over whichever layout is up, for a request the app cannot
/// carry out (a confirmation with no answer chosen, a shop page that does not open). It shows for a few
/// seconds in the current language, takes no taps, and a later message replaces it.
/// </summary>
public sealed class ScreenMessage : Component
{
    public static ScreenMessage instance = null!;

    /// <summary>The card that shows the message; hidden while there is none.</summary>
    [SetInScene] public SceneObject? card;

    /// <summary>The message's label inside the card; its height follows the text.</summary>
    [SetInScene] public TextLabel? label;

    [SetInScene] public float seconds = 3;
    [SetInScene] public float maxWidth = 560;
    /// <summary>Distance of the card from the foot of the window: landscape has room below the video's controls, portrait keeps clear of the tab bar and of the confirm button of the answer list.</summary>
    [SetInScene] public float bottomLandscape = 24;
    [SetInScene] public float bottomPortrait = 148;

    /// <summary>The disclaimer: while it is up the card sits at the top, clear of its accept button at the foot.</summary>
    [SetInScene] public SceneObject? disclaimer;

    // Room around the label inside the card: left (past the icon), top and bottom, right.
    private const float PadLeft = 56, PadY = 14, PadRight = 20, Margin = 16;

    private string? key;
    private string? detail;
    private float remaining, textWidth;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        card?.SetActive(false);
        EcgApp_Events.current.onLanguageChanged.Add(Relabel);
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
        Relabel();
        Fit();
        card?.SetActive(true);
    }

    /// <summary>The key of the message on screen, or null.</summary>
    public string? Shown => card is not null && card.ActiveSelf ? key : null;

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
        Fit();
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
        float area = Rect.Width;
        float width = Math.Max(0, Math.Min(Math.Min(maxWidth, textWidth + PadLeft + PadRight + 1), area - 2 * Margin));
        float textHeight = label.MeasuredHeight(width - PadLeft - PadRight, Services.TextMeasurer);
        var r = card.Rect;
        bool top = disclaimer is not null && disclaimer.ActiveInHierarchy;
        r.AnchorMin = new Vector2(0.5f, top ? 0 : 1);
        r.AnchorMax = new Vector2(0.5f, top ? 0 : 1);
        r.Pivot = new Vector2(0.5f, top ? 0 : 1);
        r.AnchoredPosition = top ? new Vector2(0, Margin) : new Vector2(0, -(Rect.Width < Rect.Height ? bottomPortrait : bottomLandscape));
        r.SizeDelta = new Vector2(width, Math.Max(48, textHeight + 2 * PadY));
        var l = label.Owner.Rect;
        l.AnchorMin = Vector2.Zero;
        l.AnchorMax = Vector2.One;
        l.Pivot = new Vector2(0.5f, 0.5f);
        l.SizeDelta = new Vector2(-(PadLeft + PadRight), -2 * PadY);
        l.AnchoredPosition = new Vector2((PadLeft - PadRight) / 2, 0);
    }
}
