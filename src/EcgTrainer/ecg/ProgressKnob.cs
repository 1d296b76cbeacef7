using System.Numerics;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Ecg;

/// <summary>The arithmetic both progress knobs share.</summary>
internal static class ProgressKnob
{
    /// <summary>Frame over frame count in double precision: NaN for 0/0, infinite for a positive frame of an empty clip.</summary>
    public static double Ratio(VideoPlayer video) => (double)video.Frame / (double)video.FrameCount;

    /// <summary>The end point: the start moved right by the reference width less the reach's horizontal size delta.</summary>
    public static Vector2 EndPosition(Vector2 start, RectTransform? reach, float referenceWidth) =>
        start + new Vector2(referenceWidth - Math.Abs(reach?.SizeDelta.X ?? 0), 0);

    public static Vector2 Position(Vector2 start, Vector2 end, double vidRatio)
    {
        float t = Math.Clamp((float)vidRatio, 0f, 1f);
        return start + (end - start) * t;
    }
}
