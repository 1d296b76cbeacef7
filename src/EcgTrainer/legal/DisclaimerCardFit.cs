using System.Numerics;
using EcgTrainer.Platform.Components;

namespace EcgTrainer.Legal;

/// <summary>
/// Keeps the disclaimer card centred in its parent at most <see cref="maxWidth"/> x <see cref="maxHeight"/>,
/// and narrower with <see cref="margin"/> on each side when the parent is smaller (a portrait window
/// gives the overlay a narrow canvas).
/// </summary>
public sealed class DisclaimerCardFit : Component
{
    [SetInScene] public float maxWidth = 640;
    [SetInScene] public float maxHeight = 560;
    [SetInScene] public float margin = 16;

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
        var r = Rect;
        r.AnchorMin = new Vector2(0.5f, 0.5f);
        r.AnchorMax = new Vector2(0.5f, 0.5f);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = new Vector2(w, h);
    }
}
