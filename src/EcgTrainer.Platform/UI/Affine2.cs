using System.Numerics;

namespace EcgTrainer.Platform.UI;

/// <summary>Scale then translate: p -> p * Scale + Offset. Layout has no rotation.</summary>
public readonly record struct Affine2(float Sx, float Sy, float Tx, float Ty)
{
    public static readonly Affine2 Identity = new(1, 1, 0, 0);

    public Vector2 Apply(Vector2 p) => new(p.X * Sx + Tx, p.Y * Sy + Ty);

    public RectF Apply(RectF r)
    {
        var a = Apply(new Vector2(r.X, r.Y));
        return new RectF(a.X, a.Y, r.Width * Sx, r.Height * Sy);
    }

    public Vector2 Inverse(Vector2 p) => new((p.X - Tx) / Sx, (p.Y - Ty) / Sy);

    /// <summary>This after <paramref name="inner"/>: x -> this(inner(x)).</summary>
    public Affine2 Compose(Affine2 inner) => new(Sx * inner.Sx, Sy * inner.Sy, inner.Tx * Sx + Tx, inner.Ty * Sy + Ty);

    /// <summary>Scaling by (sx, sy) about the point c.</summary>
    public static Affine2 ScaleAbout(Vector2 c, float sx, float sy) => new(sx, sy, c.X - c.X * sx, c.Y - c.Y * sy);
}
