using System.Numerics;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Navigation;

/// <summary>
/// The smooth-step glide shared by the swipe panels. Its first step runs when it is started; the step in
/// which the elapsed fraction first exceeds 1 writes the target, and the step after ends it.
/// </summary>
internal static class SwipeGlide
{
    /// <summary>
    /// A pointer distance in screen pixels as a distance in the units of the panel's anchored position, so the
    /// panel keeps under the finger at every window size.
    /// </summary>
    public static float ToUnits(RectTransform panel, float pixels)
    {
        float scale = panel.Owner.Parent?.Rect.World.Sx ?? 1;
        return scale > 0 ? pixels / scale : pixels;
    }

    public static IEnumerator<object?> Run(Component owner, Func<RectTransform?> target, Vector3 startpos, Vector3 endpos, float seconds)
    {
        float t = 0;
        bool first = true;
        while (true)
        {
            if (!first && t > 1) yield break;
            first = false;
            t += (float)owner.Engine.DeltaTime / seconds;
            float u = Math.Clamp(t, 0, 1);
            float s = 3 * u * u - 2 * u * u * u;
            var rect = target();
            if (rect is not null)
                rect.AnchoredPosition = new Vector2(startpos.X + (endpos.X - startpos.X) * s, startpos.Y + (endpos.Y - startpos.Y) * s);
            yield return null;
        }
    }
}
