using System.Numerics;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Quiz;

/// <summary>
/// While the portrait answer sheet is open, the question's trace shrinks about its top centre to a strip under the
/// top of the screen, its play button and progress bar under it, and the sheet takes the height they leave; the
/// caption goes (the sheet is the question now) and comes back with the full trace when the sheet closes.
/// </summary>
public sealed class AnswerSheetFit_ver : Component
{
    /// <summary>The trace's size while answering, as a part of its own.</summary>
    public const float AnsweringScale = 0.5f;

    [SetInScene] public RectTransform? sheet;
    [SetInScene] public RectTransform? video;
    [SetInScene] public RectTransform? controls;
    [SetInScene] public SceneObject? caption;
    /// <summary>The video's top, height and side insets, and the gap to the controls, as the builder placed them.</summary>
    [SetInScene] public float videoTop, videoHeight, videoInset, answeringTop = 8;
    [SetInScene] public float controlsHeight = 44, gap = 8, sheetInset = 8;

    private bool? laidOutOpen;
    private float laidOutWidth;

    protected override void OnUpdate(float deltaTime)
    {
        if (sheet is null || video is null || controls is null) return;
        bool open = sheet.Owner.ActiveSelf;
        float width = Rect.Width;
        if (open == laidOutOpen && width == laidOutWidth) return;
        laidOutOpen = open;
        laidOutWidth = width;
        caption?.SetActive(!open);
        float scale = open ? AnsweringScale : 1, top = open ? answeringTop : videoTop;
        float fullWidth = width - 2 * videoInset, h = videoHeight * scale;
        video.SizeDelta = new Vector2(-2 * videoInset - fullWidth * (1 - scale), h);
        video.AnchoredPosition = new Vector2(0, top);
        float controlsTop = top + h + gap;
        controls.AnchoredPosition = new Vector2(controls.AnchoredPosition.X, controlsTop);
        // The sheet fills from under the controls to the foot of the content.
        sheet.Stretch(sheetInset, controlsTop + controlsHeight + gap, sheetInset, sheetInset);
    }
}
