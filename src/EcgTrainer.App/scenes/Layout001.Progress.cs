/*
 * Builds the practice-progress panel and the buttons that lead to it, once for the landscape
 * layout and once for the portrait one. Each build method creates a hidden panel, gives it a
 * header, then has ProgressCards fill a score chart and a list of accuracy bars and bind them to a
 * ProgressView. That view goes to a ProgressButtons component together with the top bar's three
 * buttons. The navigation must be built first, because the top bar titles it stores in horTitle
 * and verTitle are read here. Both layouts share the header, card and button helpers and differ in
 * placement, sizes and labels.
 */
using System.Numerics;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Navigation;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Progress;
using EcgTrainer.Quiz;

namespace EcgTrainer.Scenes;

public sealed partial class Layout001
{
    private const int GlyphChartLine = 0xF012A;  // chart-line
    private const int GlyphDumbbell = 0xF01E6;   // dumbbell
    /// <summary>
    /// Sets both the height of the steps text and how far the bars move down beneath it, so the two
    /// stay in step.
    /// </summary>
    private const float StepsHeight = 76;
    // The landscape header has room for the export's label on one line; portrait wraps it.
    private const float ExportWidthHor = 210, ExportWidthVer = 168;

    // ---------------------------------------------------------------- landscape

    private partial void BuildProgressHor(LandscapeFrame hor)
    {
        // Over the training content and its video, beside the quiz column, which keeps the current quiz in view.
        var panel = hor.Root.Node("Progress_hor").Fill(Theme.HorTabs, Theme.HorTopBar, Theme.HorRight, 0).Hidden();
        // The root must already carry a TabColumnFit, or this fails on null. The list is rebuilt
        // with the panel's rect at its end, which keeps the entries registered earlier.
        var tabColumn = hor.Root.GetComponent<TabColumnFit>()!;
        tabColumn.beside = [.. tabColumn.beside, panel.Rect];
        panel.Paint(Theme.Background);
        var close = ProgressHeader(panel, ExportWidthHor);
        // Closing by focus scope clicks the real button, so it runs whatever handlers the button
        // holds by then, including the view's Close that ProgressCards adds below.
        panel.And<FocusScope>(s => s.Close = close.Click);
        // The cards share the width with equal gaps: this one runs from 24 to 12 short of the
        // middle, the other from 12 past the middle to 24 short of the right edge. A height of -96
        // with a top of 72 leaves 24 at the foot.
        var scores = panel.Node("ScoresCard_hor").Anchor(Vector2.Zero, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(24, 72), new Vector2(-36, -96));
        var accuracy = panel.Node("AccuracyCard_hor").Anchor(new Vector2(0.5f, 0), Vector2.One, Vector2.Zero, new Vector2(12, 72), new Vector2(-36, -96));
        var view = ProgressCards(panel, close, scores, accuracy);

        // Three buttons of 180 with two gaps of 8 make 556. They start at 0, 188 and, anchored to
        // the right end, 376, so a changed button width has to be carried into this sum and the
        // second offset.
        var buttons = hor.TopBar.Node("ProgressButtons_hor").Anchor(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(3 * 180 + 2 * 8, -20));
        var practice = LabelledButton(buttons.Node("Button_Practice_hor").Twin("Button_Practice").Anchor(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(180, 0)),
            GlyphDumbbell, "ui_practice", filled: true);
        var read = LabelledButton(buttons.Node("Button_Read_hor").Anchor(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(188, 0), new Vector2(180, 0)),
            Icons.FileDocument, "ui_read_ecgs", filled: true);
        var progress = LabelledButton(buttons.Node("Button_Progress_hor").Twin("Button_Progress").Anchor(new Vector2(1, 0), Vector2.One, new Vector2(1, 0), Vector2.Zero, new Vector2(180, 0)),
            GlyphChartLine, "ui_progress", filled: false);
        hor.Sections.Node("ProgressButtons_hor").And<ProgressButtons>(b =>
        {
            b.buttons = buttons;
            b.practiceButton = practice;
            b.readButton = read;
            b.progressButton = progress;
            b.view = view;
            b.landscape = true;
            b.model = model;
            // Still null if the landscape navigation has not been built before this.
            b.barTitle = horTitle;
        });
    }

    // ---------------------------------------------------------------- portrait

    private partial void BuildProgressVer(PortraitFrame ver)
    {
        // Last in the training panel: over the quiz, under the sliding menu, and gone with the section.
        var panel = ver.Panels.Training.Node("Progress_ver").Hidden();
        panel.Paint(Theme.Background);
        var close = ProgressHeader(panel, ExportWidthVer);
        panel.And<FocusScope>(s => s.Close = close.Click);
        var scores = panel.Node("ScoresCard_ver").Band(64, 228, 16, 16);
        // The score card ends at 64 + 228 = 292, so a top of 304 leaves a gap of 12 between the
        // cards.
        var accuracy = panel.Node("AccuracyCard_ver").Fill(16, 304, 16, 12);
        var view = ProgressCards(panel, close, scores, accuracy);

        // Icons only, left of the menu button: the portrait title needs the rest of the bar.
        var buttons = ver.TopBar.Node("ProgressButtons_ver").Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-52, 6), new Vector2(140, 44));
        // Three squares of 44 at a pitch of 48 end at 96 + 44 = 140, the width of their container.
        var practice = IconButton(buttons.Node("Button_Practice_ver").Twin("Button_Practice").Place(0, 0, 44, 44), GlyphDumbbell);
        var read = IconButton(buttons.Node("Button_Read_ver").Place(48, 0, 44, 44), Icons.FileDocument);
        var progress = IconButton(buttons.Node("Button_Progress_ver").Twin("Button_Progress").Place(96, 0, 44, 44), GlyphChartLine);
        ver.Root.Node("ProgressButtons_ver").And<ProgressButtons>(b =>
        {
            b.buttons = buttons;
            b.practiceButton = practice;
            b.readButton = read;
            b.progressButton = progress;
            b.view = view;
            b.model = model;
            // The title's rect and both its normal insets are handed over, so the component has
            // what it needs to narrow the title and to restore it. The wider right inset is 200:
            // 52 up to the buttons, 140 for them and 8 of space.
            b.title = verTitle?.Rect;
            b.titleLeft = VerTitleLeft;
            b.titleRight = VerTitleRight;
            b.titleRightBesideButtons = 52 + 140 + 8;
        });
    }

    // ---------------------------------------------------------------- shared shapes

    private Button ProgressHeader(SceneObject panel, float exportWidth)
    {
        // The right inset keeps the title clear of the export button. With an export width of 210
        // the title stops 290 from the right edge, and the button begins at 278.
        panel.Node("Header").Band(16, 40, 24, 72 + exportWidth + 8).Text("", Theme.Title, Theme.Ink, bold: true).Owner
            .And<LocalizedText_Default>(l => l.key = "ui_progress");
        var close = panel.Node("Button_Close").Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-16, 14), new Vector2(44, 44));
        close.Paint(Theme.Card, 22);
        close.Node("Icon").Fill(10, 10, 10, 10).Icon(assets.Icon(Icons.Close), Theme.Ink);
        // The offset of 68 is the close button's margin of 16, its width of 44 and a gap of 8.
        var export = LabelledButton(panel.Node("Button_Export").Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-16 - 44 - 8, 14), new Vector2(exportWidth, 44)),
            Icons.Download, "ui_history_export", filled: false);
        panel.With<HistoryCsv>(h =>
        {
            h.model = model;
            h.button = export;
        });
        // Nothing is attached to the button yet; the handler needs the view, which is created only
        // after the header.
        return close.Tappable();
    }

    /// <summary>The score line in one card and the accuracy bars in the other; the close button of the header hides the panel.</summary>
    private ProgressView ProgressCards(SceneObject panel, Button close, SceneObject scores, SceneObject accuracy)
    {
        scores.Paint(Theme.Card, Theme.Radius).RaycastTarget = false;
        scores.Node("Title").Band(10, 28, 16, 16).Text("", Theme.Body, Theme.Ink, bold: true).Owner
            .And<LocalizedText_Default>(l => l.key = "ui_progress_scores");
        var legend = scores.Node("Legend").Band(40, 20, 16, 16);
        // The legend's two colours must match practiceColor and standardColor given to the view
        // below, or the key would contradict the chart.
        LegendEntry(legend.Node("Practice").Anchor(Vector2.Zero, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero), Theme.Accent, "ui_practice");
        LegendEntry(legend.Node("Standard").Anchor(new Vector2(0.5f, 0), Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero), Theme.InkSecondary, "ui_ecg_training");

        // The plot: the score 0 to 10 from its foot to its top, one point per quiz from left to right.
        var plot = scores.Node("Plot").Fill(48, 76, 24, 36);
        var grid = new List<SceneObject>();
        foreach (var (score, name) in new[] { (0, "0"), (5, "5"), (10, "10") })
        {
            // Vertical anchors count from the top, so the score is inverted: 10 gives 0, 5 gives
            // 0.5 and 0 gives 1, the foot of the plot. The float divisor matters, as whole-number
            // division would turn 5 / 10 into 0.
            float y = 1 - score / 10f;
            var line = plot.Node("Grid_" + name).Anchor(new Vector2(0, y), new Vector2(1, y), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 1));
            line.Paint(Theme.Divider).RaycastTarget = false;
            var axis = plot.Node("Axis_" + name).Anchor(new Vector2(0, y), new Vector2(0, y), new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(32, 20));
            axis.Text(name, 14, Theme.InkSecondary, TextAlign.Right);
            // Lines and axis figures go into one list, so the view receives the whole scale as a
            // single set.
            grid.Add(line);
            grid.Add(axis);
        }
        // A row of n points has n - 1 gaps, each with its own share of dots. The pool is built
        // once at its largest size and starts hidden.
        var dots = new SceneObject[(ProgressView.MaxPoints - 1) * ProgressView.DotsPerSegment];
        for (int d = 0; d < dots.Length; d++)
        {
            dots[d] = plot.Node("Dot_" + d).Place(0, 0, 3, 3).Hidden();
            dots[d].Paint(Theme.InkSecondary, 1.5f).RaycastTarget = false;
        }
        // Created after the dots so that the points lie over the dotted line. The corner radius is
        // half the size, which makes them round.
        var points = new SceneObject[ProgressView.MaxPoints];
        for (int p = 0; p < points.Length; p++)
        {
            points[p] = plot.Node("Point_" + p).Place(0, 0, 11, 11).Hidden();
            points[p].Paint(Theme.Accent, 5.5f).RaycastTarget = false;
        }
        // Both dates share one band under the plot, told apart only by left and right alignment.
        var first = scores.Node("FirstDate").BottomBand(8, 20, 48, 24).Text("", 14, Theme.InkSecondary);
        var last = scores.Node("LastDate").BottomBand(8, 20, 48, 24).Text("", 14, Theme.InkSecondary, TextAlign.Right);
        var empty = scores.Node("Empty").Fill(48, 76, 24, 36).Text("", Theme.Body, Theme.InkSecondary, TextAlign.Center);
        empty.Owner.And<LocalizedText_Default>(l => l.key = "ui_progress_empty");

        accuracy.Paint(Theme.Card, Theme.Radius).RaycastTarget = false;
        // The longer heading may take two lines in a narrow card rather than shrink out of reading.
        accuracy.Node("Title").Band(10, 52, 16, 16).Text("", Theme.Body, Theme.Ink, TextAlign.TopLeft, bold: true).Owner
            .And<LocalizedText_Default>(l => l.key = "ui_progress_accuracy");
        // The readings' steps over the ECG bars, once there are readings.
        var steps = accuracy.Node("Steps").Band(62, StepsHeight, 16, 16).Text("", 14, Theme.Ink, TextAlign.TopLeft);
        // The top of 66 is repeated as barsTop below. With steps showing, the bars start at 66 +
        // 76 = 142, just under the steps text that ends at 138.
        var scroll = accuracy.Node("Scroll").Fill(8, 66, 8, 8);
        var list = scroll.Node("Bars").Band(0, 0);
        list.With<ListLayout>(l => { l.ItemHeight = 48; l.Spacing = 4; l.PaddingLeft = l.PaddingRight = 8; });
        scroll.With<ScrollView>(s => s.Content = list.Rect);
        // The rows contain nothing tappable, so the scroll area itself is made focusable.
        scroll.And<Focusable>();
        var accuracyEmpty = accuracy.Node("Empty").Fill(16, 76, 16, 36).Text("", Theme.Body, Theme.InkSecondary, TextAlign.Center);
        accuracyEmpty.Owner.And<LocalizedText_Default>(l => l.key = "ui_progress_empty");
        // A bar for every ECG a practice can ask: the library's and the cases.
        var rows = new SceneObject[CaseLibrary.AllEcgs.Count];
        // Rows are hidden at first and as tall as the list's item height of 48; the two numbers
        // belong together.
        for (int i = 0; i < rows.Length; i++) rows[i] = AccuracyRow(list.Node("Row_" + i).Place(0, 0, 100, 48).Hidden());

        var view = panel.With<ProgressView>(v =>
        {
            v.points = points;
            v.dots = dots;
            v.rows = rows;
            v.emptyLabel = empty;
            v.grid = [.. grid];
            v.accuracyEmptyLabel = accuracyEmpty;
            v.stepsLabel = steps;
            v.barsScroll = scroll.Rect;
            v.barsTop = 66;
            v.barsTopUnderSteps = 66 + StepsHeight;
            v.firstDate = first;
            v.lastDate = last;
            v.practiceColor = Theme.Accent;
            v.standardColor = Theme.InkSecondary;
            v.model = model;
        });
        // Hooked up here because the view now exists. The button and the panel's focus scope both
        // end in this call.
        close.onClick.Add(view.Close);
        return view;
    }

    /// <summary>A title over a bar of the share right, with "right / asked" at its end.</summary>
    private static SceneObject AccuracyRow(SceneObject row)
    {
        // The right inset of 64 equals the width of the figure beside it, so a long title cannot
        // run under the numbers.
        row.Node("Title").Band(2, 22, 0, 64).Text("", 15, Theme.Ink);
        row.Node("Figure").Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(0, 2), new Vector2(64, 22))
            .Text("", 15, Theme.InkSecondary, TextAlign.Right);
        var track = row.Node("Track").Band(28, 12);
        track.Paint(Theme.Divider, 6).RaycastTarget = false;
        // Both horizontal anchors and the width are zero, so the bar is empty until its width or
        // right anchor is set.
        track.Node("Fill").Anchor(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero).Paint(Theme.Right, 6).RaycastTarget = false;
        return row;
    }

    private static void LegendEntry(SceneObject entry, Color color, string key)
    {
        // The dot ends at 12 and the label starts at 18, leaving 6 between them.
        entry.Node("Dot").Place(0, 4, 12, 12).Paint(color, 6).RaycastTarget = false;
        entry.Node("Label").Fill(18, 0, 0, 0).Text("", 14, Theme.InkSecondary).Owner.And<LocalizedText_Default>(l => l.key = key);
    }

    private Button LabelledButton(SceneObject button, int glyph, string key, bool filled)
    {
        button.Paint(filled ? Theme.Accent : Theme.Tint, Theme.Radius);
        // Icon and label share one ink chosen to suit the ground: the on-accent colour when
        // filled, the accent itself on the pale tint.
        var ink = filled ? Theme.OnAccent : Theme.Accent;
        button.Node("Icon").Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(24, 24))
            .Icon(assets.Icon(glyph), ink);
        button.Node("Label").Fill(44, 0, 10, 0).Text("", Theme.Body, ink, bold: true).Owner.And<LocalizedText_Default>(l => l.key = key);
        return button.Tappable();
    }

    private Button IconButton(SceneObject button, int glyph)
    {
        // A radius of 22 turns the 44-unit squares passed in into circles; another size would need
        // another radius.
        button.Paint(Theme.Tint, 22);
        button.Node("Icon").Fill(9, 9, 9, 9).Icon(assets.Icon(glyph), Theme.Accent);
        return button.Tappable();
    }
}
