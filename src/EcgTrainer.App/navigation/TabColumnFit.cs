using System.Numerics;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Navigation;

/// <summary>
/// Widens the landscape tab column with the text size, so the tabs' labels grow with every other text; the
/// content beside the column gives way (the video area and its card narrow).
/// </summary>
public sealed class TabColumnFit : Component
{
    /// <summary>Part of the text's growth the column takes: at 150 % it is 30 % wider.</summary>
    public const float Share = 0.6f;

    [SetInScene] public float width = 112;
    [SetInScene] public RectTransform? column;
    /// <summary>The areas that stretch from the column's edge to the right column.</summary>
    [SetInScene] public RectTransform[] beside = [];

    private Vector2[] sizes = [], positions = [];
    private float laidOutFor = 1;

    protected override void OnCreate()
    {
        sizes = [.. beside.Select(a => a.SizeDelta)];
        positions = [.. beside.Select(a => a.AnchoredPosition)];
    }

    protected override void OnUpdate(float deltaTime)
    {
        float scale = Engine.TextScale;
        if (scale == laidOutFor || column is null) return;
        laidOutFor = scale;
        float grown = Width(width, scale) - width;
        column.SizeDelta = new Vector2(width + grown, column.SizeDelta.Y);
        // A stretched area's left inset moves by the growth: it narrows by that and its centre moves by half.
        for (int i = 0; i < beside.Length; i++)
        {
            beside[i].SizeDelta = sizes[i] - new Vector2(grown, 0);
            beside[i].AnchoredPosition = positions[i] + new Vector2(grown / 2, 0);
        }
    }

    public static float Width(float width, float scale) => width * (1 + MathF.Max(0, scale - 1) * Share);
}
