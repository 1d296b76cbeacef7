using System.Numerics;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// Sizes the landscape video for the room between the tab column and the right column: 16:9 as wide as that room
/// allows, no taller than leaves space for the caption row, the controls and a strip below (the section label, or
/// the infarction text, or the measurements), with the trace's tool bar to its right, centred when the height is
/// what limits it. The caption row, the mode switch, the
/// information panel and the infarction screen's heading and text follow the video's edges.
/// </summary>
public sealed class VideoAreaFit_hor : Component
{
    public const float Aspect = 16f / 9;
    /// <summary>The caption's width beside the mode switch below which the row reaches left of the trace (at the normal text size).</summary>
    public const float MinCaptionWidth = 320;
    /// <summary>How near the tab column such a caption row may come.</summary>
    public const float RowMargin = 8;
    public const float Side = 40, CaptionTop = 8, CaptionHeight = 48, VideoTop = 64, ControlsHeight = 64, Below = 96;
    /// <summary>The trace's tool bar (44 wide) stands this far right of the video; the measurements card takes the strip below.</summary>
    public const float ToolsGap = 8, ToolsWidth = ToolsGap + 44, MeasurementsHeight = 138;
    /// <summary>The card's figures band at the normal text size.</summary>
    public const float FiguresHeight = 58;
    /// <summary>The card keeps this clear of the foot, as the section label and the infarction text do.</summary>
    public const float FootMargin = 12;
    /// <summary>A second row of the ST map, where the card is too narrow for twelve cells in one.</summary>
    public const float MapRowHeight = 34;

    [SetInScene] public RectTransform? caption;
    [SetInScene] public RectTransform? video;
    [SetInScene] public RectTransform? infoPanel;
    /// <summary>The panel's answer face: while it shows, the panel stands beside the trace, as tall as the area.</summary>
    [SetInScene(Optional = true)] public RectTransform? answerMode;
    /// <summary>Beside the trace the answer list is this wide at most, and the trace keeps <see cref="AnsweringVideoWidth"/>.</summary>
    private bool hidForAnswers;
    public const float AnswerPanelWidth = 420, MinAnswerPanelWidth = 280, AnsweringVideoWidth = 320, AnswerGap = 16;
    [SetInScene(Optional = true)] public RectTransform? modeSwitch;
    [SetInScene(Optional = true)] public RectTransform? infarctionHeading;
    [SetInScene(Optional = true)] public RectTransform? infarctionText;
    /// <summary>The measurements card's holder under the video block; it grows by a map row where the map wraps.</summary>
    [SetInScene(Optional = true)] public RectTransform? measurements;
    /// <summary>The trace's tool column, 44 wide at the normal text size and wider with larger text.</summary>
    [SetInScene(Optional = true)] public RectTransform? tools;
    /// <summary>The ECG screens' faint section label at the foot of the content, hidden where the card reaches down to it.</summary>
    [SetInScene(Optional = true)] public RectTransform? sectionLabel;
    /// <summary>The label's strip: from this far above the foot of the content down to it.</summary>
    public const float SectionLabelTop = 12 + 56;

    /// <summary>Infarction shrinks the video block to this about its top centre, and its text starts below.</summary>
    [SetInScene] public float infarctionScale = 0.9f;

    // A handful of float operations a frame; nothing changes (or is invalidated) while the area keeps its size.
    protected override void OnUpdate(float deltaTime) => Fit();

    protected override void OnEnabled() => Fit();

    private void Fit()
    {
        var area = Rect.LocalRect;
        // Larger text makes the card taller, and the trace gives way.
        float scale = Engine.TextScale, card = CardHeight(1, scale);
        // The caption row grows with the text too (a long title takes two lines).
        float captionHeight = CaptionHeight * scale, top = CaptionTop + captionHeight + (VideoTop - CaptionTop - CaptionHeight);
        float below = MathF.Max(Below, card + 8 + FootMargin);
        float toolBar = ToolBarWidth(scale), toolsWidth = ToolsGap + toolBar;
        if (tools is not null) tools.SizeDelta = new Vector2(toolBar, tools.SizeDelta.Y);
        float w = VideoWidth(area, top, below, toolsWidth);
        // The card is as wide as video and tool bar, less its insets.
        bool wrapped = measurements is not null && MeasurementTable.MapRows(w + toolsWidth - 24, 12, 12, 6, scale) > 1;
        if (wrapped)
        {
            below += CardHeight(2, scale) - card;
            card = CardHeight(2, scale);
            w = VideoWidth(area, top, below, toolsWidth);
        }
        if (measurements is not null) measurements.SizeDelta = new Vector2(toolsWidth, card);
        // Half hidden behind the card, the label would read as a fault; where the window is tall enough it stays.
        float cardBottom = top + w / Aspect + ControlsHeight + card + 8;
        sectionLabel?.Owner.SetActive(measurements is null || cardBottom <= area.Height - SectionLabelTop);
        // Answering, the student keeps the ECG in view beside the list of titles.
        bool answering = answerMode is not null && answerMode.Owner.ActiveInHierarchy;
        // The card under a narrowed trace would lie over its tool column; it only says the figures come later.
        if (measurements is not null && answering != hidForAnswers && (!answering || measurements.Owner.ActiveSelf))
        {
            hidForAnswers = answering;
            measurements.Owner.SetActive(!answering);
        }
        float panel = 0;
        if (answering)
        {
            float room = area.Width - 2 * Side - toolsWidth - AnswerGap;
            panel = Math.Clamp(room - AnsweringVideoWidth, MinAnswerPanelWidth, AnswerPanelWidth);
            w = MathF.Max(0, MathF.Min(w, room - panel));
        }
        float h = w / Aspect;
        // Video and tool bar (and the answers) together are centred.
        float x = (area.Width - w - toolsWidth - (answering ? AnswerGap + panel : 0)) / 2;
        // The caption row shares the top with the mode switch only where the switch shows (the ECG screens).
        float switchWidth = modeSwitch?.SizeDelta.X ?? 0;
        bool switchShown = modeSwitch is not null && modeSwitch.Owner.ActiveInHierarchy;
        // Over a trace narrowed by larger text the caption row reaches into the room beside it, so the title keeps
        // a readable width beside the switch.
        // It ends where the trace does: the print button stands above the tool bar.
        float rowX = x, rowWidth = w, wanted = (switchShown ? switchWidth + 8 : 0) + MinCaptionWidth * scale;
        if (rowWidth < wanted && !answering)
        {
            rowX = MathF.Max(MathF.Min(x, RowMargin), x + w - wanted);
            rowWidth = x + w - rowX;
        }
        Place(caption, rowX, CaptionTop, switchShown ? rowWidth - switchWidth - 8 : rowWidth, captionHeight);
        if (modeSwitch is not null) Place(modeSwitch, rowX + rowWidth - switchWidth, CaptionTop, switchWidth, modeSwitch.SizeDelta.Y);
        if (video is not null)
        {
            SetTopLeft(video, new Vector2(0.5f, 0));
            video.AnchoredPosition = new Vector2(x + w / 2, top);
            video.SizeDelta = new Vector2(w, h + ControlsHeight);
        }
        if (answering) Place(infoPanel, x + w + toolsWidth + AnswerGap, top, panel, MathF.Max(0, area.Height - top - FootMargin));
        else Place(infoPanel, x, top, w, h);
        Place(infarctionHeading, x, CaptionTop, w, captionHeight);
        float textTop = top + infarctionScale * (h + ControlsHeight) + 12;
        Place(infarctionText, x, textTop, w, MathF.Max(0, area.Height - textTop - 12));
    }

    // The card's insets (8 above and below its content) round what it holds.
    private static float CardHeight(int rows, float scale) => MeasurementTable.ContentHeight(FiguresHeight, MapRowHeight, rows, scale) + 16;

    private static float VideoWidth(RectF area, float top, float below, float toolsWidth) =>
        MathF.Max(0, MathF.Min(area.Width - 2 * Side - toolsWidth, (area.Height - top - ControlsHeight - below) * Aspect));

    /// <summary>The tool column's width at a text size: half the text's growth, so "mm/mV" grows with the rest.</summary>
    public static float ToolBarWidth(float textScale) => (ToolsWidth - ToolsGap) * (1 + MathF.Max(0, textScale - 1) * 0.5f);

    private static void Place(RectTransform? r, float x, float y, float width, float height)
    {
        if (r is null) return;
        SetTopLeft(r, Vector2.Zero);
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(width, height);
    }

    private static void SetTopLeft(RectTransform r, Vector2 pivot)
    {
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.Zero;
        r.Pivot = pivot;
    }
}
