using EcgTrainer.Platform.Media;

namespace EcgTrainer.Platform.UI;

/// <summary>Draws a picture (or a plain rounded rectangle when it has none) tinted by its colour.</summary>
public sealed class Image : Graphic
{
    private Picture? picture;
    private bool preserveAspect;

    public Picture? Picture
    {
        get => picture;
        set
        {
            if (picture == value) return;
            picture = value;
            Owner?.Redraw();
        }
    }

    /// <summary>Fit the picture inside the rectangle keeping its width-to-height ratio.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set
        {
            if (preserveAspect == value) return;
            preserveAspect = value;
            Owner?.Redraw();
        }
    }

    /// <summary>Corner radius in layout units for a plain rectangle.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline width in layout units; 0 fills the rectangle.</summary>
    public float Outline { get; set; }

    /// <summary>Where the picture is drawn inside <paramref name="rect"/>.</summary>
    public RectF DrawRect(RectF rect)
    {
        if (!preserveAspect || picture is null || picture.Width == 0 || picture.Height == 0) return rect;
        float ar = picture.AspectRatio;
        float w = rect.Width, h = w / ar;
        if (h > rect.Height) { h = rect.Height; w = h * ar; }
        return new RectF(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }
}
