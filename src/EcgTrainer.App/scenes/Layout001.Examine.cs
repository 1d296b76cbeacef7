using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Signals.Measurement;

namespace EcgTrainer.Scenes;

/// <summary>
/// Examining a trace: the tool bar beside it (zoom, paper speed, gain, caliper or move, march-out) and the card of
/// measured values under it, for the players of the ECG library and the quiz review.
/// </summary>
public sealed partial class Layout001
{
    private const float ToolSize = 44, ToolGap = 6;
    /// <summary>The line between the figures and the ST map that names the map.</summary>
    public const float StHeadingHeight = 18;

    private static readonly string[] StMapOrder = ["I", "aVR", "V1", "V4", "II", "aVL", "V2", "V5", "III", "aVF", "V3", "V6"];

    private EcgMeasurements? measurements;
    private EcgMeasurements Measurements => measurements ??= new EcgMeasurements(start.MeasureRecord, services.Log);

    /// <summary>Makes the player's object examinable: it takes the pointer, the wheel and the keys.</summary>
    private TraceExaminer Examinable(SceneObject playerGo)
    {
        var view = playerGo.GetComponent<TextureView>();
        if (view is not null) view.RaycastTarget = true;
        return playerGo.With<TraceExaminer>(e => e.model = model);
    }

    /// <summary>
    /// The tool bar in a column (landscape) or a row (portrait), each tool a touch target. The row spans the bar,
    /// as the portrait rows span their card: the tools share its width in proportion to their own, the gaps kept.
    /// </summary>
    private void ExamineToolbar(SceneObject bar, TraceExaminer examiner, bool vertical, bool print = false)
    {
        const float speedLength = 56, gainLength = 64;
        // In a column the print button stands above it, beside the caption, where a window of any shape has room.
        int tools = print && !vertical ? 6 : 5;
        float rowLength = tools * ToolSize + speedLength + gainLength, gaps = (tools + 1) * ToolGap;
        float pos = 0;
        int index = 0;
        SceneObject Tool(string name, float length)
        {
            var go = bar.Node(name);
            // A column's tools take its width, which grows with the text (the speed and gain name their units).
            if (vertical) go.Anchor(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, pos), new Vector2(0, length));
            else
            {
                float from = pos / rowLength, to = (pos + length) / rowLength;
                go.Anchor(new Vector2(from, 0), new Vector2(to, 0), Vector2.Zero, new Vector2(index * ToolGap - from * gaps, 0), new Vector2(-(to - from) * gaps, ToolSize));
            }
            pos += vertical ? length + ToolGap : length;
            index++;
            return go;
        }
        SceneObject Button(string name, float length, Action click)
        {
            var go = Tool(name, length);
            go.Paint(Theme.Card, 8);
            go.Tappable().onClick.Add(click);
            ToolTip(go, "ui_tip_" + name, vertical, (index - 1) / 6f);
            return go;
        }
        void Glyph(SceneObject go, int glyph) => go.Node("Icon").Fill(9, 9, 9, 9).Icon(assets.Icon(glyph), Theme.InkSecondary).RaycastTarget = false;
        TextLabel Caption(SceneObject go, float size)
        {
            var t = go.Node("Text").Fill(2, 2, 2, 2).Text("", size, Theme.Ink, TextAlign.Center, bold: true);
            t.LineSpacing = 1.05f;
            t.WordWrap = false;
            return t;
        }

        Glyph(Button("ZoomIn", ToolSize, examiner.ZoomIn), Icons.MagnifyPlus);
        Glyph(Button("ZoomOut", ToolSize, examiner.ZoomOut), Icons.MagnifyMinus);
        var speed = Caption(Button("PaperSpeed", vertical ? ToolSize : speedLength, examiner.NextSpeed), 12);
        var gain = Caption(Button("Gain", vertical ? ToolSize : gainLength, examiner.NextGain), 12);
        var tool = Button("Tool", ToolSize, examiner.ToggleTool);
        var toolIcon = tool.Node("Icon").Fill(9, 9, 9, 9).Icon(assets.Icon(Icons.Ruler), Theme.Accent);
        toolIcon.RaycastTarget = false;
        var march = Button("MarchOut", ToolSize, examiner.ToggleMarchOut);
        Glyph(march, Icons.DotsHorizontal);
        var page = Button("WholePage", ToolSize, examiner.ToggleWholePage);
        Glyph(page, Icons.FileDocument);
        if (print)
        {
            EcgPrinter? printer = null;
            SceneObject printButton;
            if (vertical)
            {
                printButton = bar.Node("Print").Anchor(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, -(ToolSize + 10)), new Vector2(0, ToolSize));
                printButton.Paint(Theme.Card, 8);
                printButton.Tappable().onClick.Add(() => printer?.Print());
                ToolTip(printButton, "ui_tip_Print", vertical, 0);
            }
            else printButton = Button("Print", ToolSize, () => printer?.Print());
            Glyph(printButton, Icons.Printer);
            printer = bar.With<EcgPrinter>(p =>
            {
                p.model = model;
                p.player = examiner.Owner.GetComponent<VideoPlayer>();
                p.measurements = Measurements;
                p.button = printButton;
            });
        }
        // The speed and the gain, not the tooltips under the tools.
        bar.And<TextSizeGroup>(g => { g.LabelName = "Text"; g.MaxDepth = 2; });
        bar.With<TraceToolbar>(t =>
        {
            t.examiner = examiner;
            t.speedLabel = speed;
            t.gainLabel = gain;
            t.toolIcon = toolIcon;
            t.marchButton = march.GetComponent<Image>();
            t.pageButton = page.GetComponent<Image>();
            t.caliperSprite = assets.Icon(Icons.Ruler);
            t.moveSprite = assets.Icon(Icons.CursorMove);
            t.activeColor = Theme.Tint;
            t.idleColor = Theme.Card;
        });
    }

    /// <summary>
    /// The card of measured values: the figures, then the ST map with one cell per lead (in a row of twelve that
    /// wraps to two of six where the cells would be too narrow, in two rows of six, or in the print's four columns of
    /// three), or the note that they come after the quiz.
    /// </summary>
    private void MeasurementCard(SceneObject holder, VideoPlayer player, bool landscape, int mapColumns, float figuresHeight, float mapRowHeight, float figuresSize = 15)
    {
        var card = holder.Node("MeasurementCard").Fill();
        card.Paint(Theme.Card, Theme.Radius).RaycastTarget = false;
        // Larger text makes the card taller; where its holder cannot grow (portrait) the card scrolls.
        var scroll = card.Node("MeasuredScroll").Fill(12, 8, 12, 8);
        var content = scroll.Node("Measured");
        scroll.With<ScrollView>(s => s.Content = content.Rect);
        var figures = content.Node("Figures").Band(0, figuresHeight).Text("", figuresSize, Theme.Ink, TextAlign.TopLeft);
        figures.LineSpacing = 1.25f;
        var heading = content.Node("StHeading").Band(figuresHeight + 2, StHeadingHeight).Text("", 13, Theme.InkSecondary, TextAlign.Left);
        heading.WordWrap = false;
        var map = content.Node("StMap").Band(figuresHeight + 4 + StHeadingHeight, mapRowHeight);
        // One Tab stop for the twelve leads; the arrows move between them.
        map.And<FocusGroup>();
        var cells = new StCell[MeasurementSummary.Leads.Count];
        var marks = new Image[MeasurementSummary.Leads.Count];
        var mapCells = new RectTransform[StMapOrder.Length];
        for (int k = 0; k < StMapOrder.Length; k++)
        {
            // Four columns follow the print; rows of six or twelve put the limb leads before the chest leads.
            string lead = mapColumns == 4 ? StMapOrder[k] : MeasurementSummary.Leads[k];
            int index = IndexOfLead(lead);
            var cell = map.Node("St_" + lead).Anchor(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero,
                new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(-4, -4));
            mapCells[k] = cell.Rect;
            cell.Paint(Theme.Background, 6);
            var label = cell.Node("Text").Fill(6, 0, 6, 0).Text("", 14, Theme.Ink, TextAlign.Left);
            label.WordWrap = false;
            var mark = cell.Node("Mark").Anchor(new System.Numerics.Vector2(1, 0.5f), new System.Numerics.Vector2(1, 0.5f),
                new System.Numerics.Vector2(1, 0.5f), new System.Numerics.Vector2(-2, 0), new System.Numerics.Vector2(20, 20));
            marks[index] = mark.Icon(assets.Icon(Icons.MenuUp), Theme.Accent);
            marks[index].RaycastTarget = false;
            cells[index] = cell.With<StCell>(c => { c.label = label; c.lead = lead; });
            // A click gives the cell the focus, which shows its value as the pointer does.
            cell.Tappable();
        }
        var note = card.Node("QuizNote").Fill(16, 8, 16, 8);
        note.Text("", Theme.Body, Theme.InkSecondary, TextAlign.Center);
        note.And<LocalizedText_Default>(t => t.key = "ui_measure_after_quiz");
        holder.With<MeasurementTable>(t =>
        {
            t.player = player;
            t.measurements = Measurements;
            t.figures = figures;
            t.card = card;
            t.content = content;
            t.quizNote = note;
            t.cells = cells;
            t.stHeading = heading;
            t.cellMarks = marks;
            t.mapCells = mapCells;
            t.columns = mapColumns;
            t.figuresHeight = figuresHeight;
            t.mapRowHeight = mapRowHeight;
            t.narrowColumns = mapColumns == 12 ? 6 : 0;
            t.upSprite = assets.Icon(Icons.MenuUp);
            t.downSprite = assets.Icon(Icons.MenuDown);
            t.landscape = landscape;
            t.elevatedColor = Theme.Accent;
        });
    }

    /// <summary>
    /// What a tool does, beside it while the pointer is on it or it has the focus: left of the landscape column, over
    /// the trace; above the portrait row, reaching inwards from where the tool stands (<paramref name="along"/>, 0 to 1).
    /// </summary>
    private static void ToolTip(SceneObject tool, string key, bool vertical, float along)
    {
        const float width = 260, height = 44;
        var tag = vertical
            ? tool.Node("Title").Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(width, height))
            : tool.Node("Title").Anchor(new Vector2(along, 0), new Vector2(along, 0), new Vector2(along, 1), new Vector2(0, -8), new Vector2(width, height));
        tag.Paint(Theme.Ink, 6).RaycastTarget = false;
        var text = tag.Node("Text").Fill(10, 2, 10, 2).Text("", 14, Theme.Card, TextAlign.Center);
        text.LineSpacing = 1.05f;
        tool.And<HoverTitle>(t => t.key = key);
    }

    private static int IndexOfLead(string lead)
    {
        for (int i = 0; i < MeasurementSummary.Leads.Count; i++)
            if (MeasurementSummary.Leads[i] == lead) return i;
        throw new ArgumentException("not a standard lead: " + lead, nameof(lead));
    }
}
