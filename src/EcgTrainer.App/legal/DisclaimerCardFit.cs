using System.Numerics;
using EcgTrainer.Platform.Components;

namespace EcgTrainer.Legal;

/// <summary>
/// Keeps the disclaimer card centred in its parent at most <see cref="maxWidth"/> x <see cref="maxHeight"/>,
/// and narrower with <see cref="margin"/> on each side when the parent is smaller (a portrait window
/// gives the overlay a narrow canvas). With <see cref="content"/> set it is no taller than that content
/// plus <see cref="chrome"/> (the card's padding and button row), so a short notice leaves no empty card.
/// </summary>
public sealed class DisclaimerCardFit : Component
{
    [SetInScene] public float maxWidth = 640;
    [SetInScene] public float maxHeight = 560;
    [SetInScene] public float margin = 16;
    [SetInScene(Optional = true)] public Platform.Scene.SceneObject? content;
    [SetInScene] public float chrome;

    protected override void OnEnabled() => Fit();

    // Runs only while the disclaimer shows; a few float operations, nothing allocated.
    protected override void OnUpdate(float deltaTime) => Fit();

    private void Fit()
    {
        var parent = Owner.Parent;
        if (parent is null) return;
        var area = parent.Rect.LocalRect;
        float w = Math.Max(0, Math.Min(maxWidth, area.Width - 2 * margin));
        float h = Math.Max(0, Math.Min(maxHeight, area.Height - 2 * margin));
        // Before its first layout the content has no height yet; keep the full size until it has.
        float contentHeight = content is null ? 0 : content.Rect.Height;
        if (contentHeight > 0) h = Math.Min(h, contentHeight + chrome);
        var r = Rect;
        r.AnchorMin = new Vector2(0.5f, 0.5f);
        r.AnchorMax = new Vector2(0.5f, 0.5f);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = new Vector2(w, h);
    }
}
