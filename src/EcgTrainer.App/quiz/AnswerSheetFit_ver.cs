using System.Numerics;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Quiz;

/// <summary>
/// While the portrait answer sheet is open, the question's trace shrinks to half its size beside the caption (which
/// narrows to the room left of it), its play button and progress bar under it, and the sheet takes the height they
/// leave; the full trace comes back when the sheet closes.
/// </summary>
public sealed class AnswerSheetFit_ver : Component
{
    /// <summary>The trace's size while answering, as a part of its own.</summary>
    public const float AnsweringScale = 0.5f;

    [SetInScene] public RectTransform? sheet;
    [SetInScene] public RectTransform? video;
    [SetInScene] public RectTransform? controls;
    [SetInScene] public RectTransform? caption;
    /// <summary>The video's top, height and side insets, and the caption's top, as the builder placed them.</summary>
    [SetInScene] public float videoTop, videoHeight, videoInset, captionTop = 8;
    [SetInScene] public float controlsHeight = 44, gap = 8, sheetInset = 8;

    private bool? laidOutOpen;
    private float laidOutWidth, captionWidth = float.NaN;

    protected override void OnUpdate(float deltaTime)
    {
        if (sheet is null || video is null || controls is null) return;
        bool open = sheet.Owner.ActiveSelf;
        float width = Rect.Width;
        if (open == laidOutOpen && width == laidOutWidth) return;
        laidOutOpen = open;
        laidOutWidth = width;
        float scale = open ? AnsweringScale : 1, top = open ? captionTop : videoTop;
        float fullWidth = width - 2 * videoInset, shrunk = fullWidth * (1 - scale), h = videoHeight * scale;
        // Shrunk, the trace keeps its right edge; the caption ends a gap before it.
        video.SizeDelta = new Vector2(-2 * videoInset - shrunk, h);
        video.AnchoredPosition = new Vector2(open ? shrunk / 2 : 0, top);
        if (caption is not null)
        {
            if (float.IsNaN(captionWidth)) captionWidth = caption.SizeDelta.X;
            caption.SizeDelta = new Vector2(open ? captionWidth - fullWidth * scale - gap : captionWidth, caption.SizeDelta.Y);
        }
        float controlsTop = MathF.Max(top + h, caption is null ? 0 : captionTop + caption.SizeDelta.Y) + gap;
        controls.AnchoredPosition = new Vector2(controls.AnchoredPosition.X, controlsTop);
        // The sheet fills from under the controls to the foot of the content.
        sheet.Stretch(sheetInset, controlsTop + controlsHeight + gap, sheetInset, sheetInset);
    }
}
