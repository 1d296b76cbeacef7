using System.Globalization;
using System.Numerics;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Core;

/// <summary>Narrows the shown video rectangle when its layout is wider than 400 units.</summary>
public sealed class CanvasVideoScaler : Component
{
    [SetInScene] public RectTransform? videoRect;
    // Optional until the portrait scene hands over its quiz video's rectangle.
    [SetInScene] public RectTransform? videoTrainingRect;
    [SetInScene] public RectTransform? videoInfractionRect;
    public RectTransform? currentVideoRect;

    // The factor last written to the log: a wide window keeps it for many frames, and one line is enough.
    private float loggedFactor = 1;

    protected override void OnUpdate(float deltaTime)
    {
        float width = Rect.Width;
        if (videoRect is not null && videoRect.Owner.ActiveInHierarchy) currentVideoRect = videoRect;
        if (videoTrainingRect is not null && videoTrainingRect.Owner.ActiveInHierarchy) currentVideoRect = videoTrainingRect;
        if (videoInfractionRect is not null && videoInfractionRect.Owner.ActiveInHierarchy) currentVideoRect = videoInfractionRect;
        if (currentVideoRect is null) return;
        bool shown = currentVideoRect.Owner.ActiveInHierarchy;
        if (width > 400 && shown)
        {
            float factor = (width - (width - 400)) / width;
            if (factor != loggedFactor)
            {
                loggedFactor = factor;
                Log.Info(factor.ToString(CultureInfo.InvariantCulture));
            }
            currentVideoRect.LocalScale = new Vector3(factor, 1, 1);
        }
        else if (shown)
        {
            loggedFactor = 1;
            currentVideoRect.LocalScale = Vector3.One;
        }
    }
}
