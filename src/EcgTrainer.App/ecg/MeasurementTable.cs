using System.Globalization;
using System.Text;
using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Quiz;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Trace;

namespace EcgTrainer.Ecg;

/// <summary>
/// The measured values of the ECG a player shows: rates and rhythm, PR, QRS, QT, QTc by Bazett and Fridericia,
/// the frontal axis, and the ST map (a cell per lead, marked where ST is raised or lowered by 0.1 mV or more). A
/// recording without all twelve leads has cells for those it has only, in the map's order from its first place, each
/// the size it has in a full map: an empty cell would read as a lead measured flat.
/// While a quiz question is open it shows only a note, since the values would give the answer away.
/// </summary>
public sealed class MeasurementTable : Component
{
    /// <summary>ST deviations from this size (mV, 1 mm at the standard gain) are marked on the map.</summary>
    public const double StMarkMv = 0.1;

    /// <summary>Narrowest cell of the ST map that holds "aVR" and its mark at the normal size.</summary>
    public const float MinCellWidth = 56;

    [SetInScene] public VideoPlayer? player;
    [SetInScene] public EcgMeasurements? measurements;
    [SetInScene] public TextLabel? figures;
    [SetInScene] public SceneObject? card;
    [SetInScene] public SceneObject? content;
    [SetInScene] public SceneObject? quizNote;
    [SetInScene] public StCell[] cells = [];
    /// <summary>The map's heading; it reads the lead and value of the cell the pointer or the focus is on.</summary>
    [SetInScene] public TextLabel? stHeading;
    [SetInScene] public Image[] cellMarks = [];
    /// <summary>The map's cells in reading order, laid out in <see cref="columns"/> (or <see cref="narrowColumns"/>) columns.</summary>
    [SetInScene] public RectTransform[] mapCells = [];
    [SetInScene] public int columns = 12;
    /// <summary>The figures' band and each row of the map at the normal text size; both grow with the text.</summary>
    [SetInScene] public float figuresHeight = 58;
    [SetInScene] public float mapRowHeight = 34;
    /// <summary>Fewer columns for a map too narrow for <see cref="MinCellWidth"/> a cell; 0 keeps <see cref="columns"/>.</summary>
    [SetInScene] public int narrowColumns;
    [SetInScene] public Picture? upSprite;
    [SetInScene] public Picture? downSprite;
    /// <summary>Which layout's quiz decides whether a question is open.</summary>
    [SetInScene] public bool landscape;
    [SetInScene] public Color elevatedColor = Color.FromHex("#C62828");
    public Color depressedColor = Color.FromHex("#1565C0");

    private VideoClip? shownClip;
    private MeasurementSummary? shown;
    private bool shownHidden, dirty = true;
    private float laidOutWidth = -1, laidOutScale = -1;
    // The trace whose leads the map has cells for, and which of the standard leads those are (null: all of them).
    private object? leadsOf;
    private bool[]? present;
    // The cell whose value the heading reads (-1: none), and the value it read.
    private int headingCell = -2;
    private double headingValue;

    protected override void OnStart() => EcgApp_Events.current.onLanguageChanged.Add(() => dirty = true);

    protected override void OnEnabled() => dirty = true;

    protected override void OnUpdate(float deltaTime)
    {
        // The infarction clip's stages differ: one set of figures for all six would mean nothing.
        card?.SetActive(AppManager.instance?.currentSection != Section.infarction);
        bool hidden = QuestionOpen();
        var clip = player?.Clip;
        var summary = clip is null || measurements is null ? null : measurements.Get(clip);
        // A clip's trace is known once it is loaded; until then (and for a test pattern) all twelve cells stand.
        object? trace = clip?.LoadedContent;
        if (!ReferenceEquals(trace, leadsOf))
        {
            leadsOf = trace;
            var shownBefore = present;
            present = LeadsOf(trace as TraceLayout);
            if (!SameLeads(shownBefore, present)) laidOutWidth = -1;
        }
        LayoutMap();
        UpdateHeading();
        if (!dirty && hidden == shownHidden && ReferenceEquals(clip, shownClip) && ReferenceEquals(summary, shown)) return;
        dirty = false;
        shownHidden = hidden;
        shownClip = clip;
        shown = summary;
        content?.SetActive(!hidden);
        quizNote?.SetActive(hidden);
        if (!hidden) Fill(summary, clip is not null);
        headingCell = -2;
    }

    // Rewritten only when the cell read or its value changes, so a steady frame builds no text.
    private void UpdateHeading()
    {
        if (stHeading is null) return;
        int active = -1;
        for (int i = 0; i < cells.Length; i++)
            if (cells[i].ShowsValue) active = i;
        double value = active < 0 ? double.NaN : cells[active].value;
        if (active == headingCell && (active < 0 || value.Equals(headingValue))) return;
        headingCell = active;
        headingValue = value;
        string heading = "<b>" + T("ui_st_map") + "</b>";
        if (active >= 0)
            heading += " \u00b7 " + cells[active].lead + ": " + (double.IsNaN(value) ? cells[active].notMeasured : StCell.Format(value, cells[active].decimalMark) + " mV");
        stHeading.Text = heading;
    }

    /// <summary>How many rows the map of <paramref name="count"/> cells takes in a map <paramref name="width"/> units wide.</summary>
    public static int MapRows(float width, int count, int columns, int narrowColumns, float textScale = 1)
    {
        int c = ColumnsFor(width, columns, narrowColumns, textScale);
        return (count + c - 1) / c;
    }

    /// <summary>The height of what the card holds (figures, heading and map) at a text size.</summary>
    public static float ContentHeight(float figuresHeight, float mapRowHeight, int rows, float textScale) =>
        (figuresHeight + Scenes.Layout001.StHeadingHeight) * textScale + rows * mapRowHeight * RowScale(textScale) + 4;

    // A cell's padding around its lead name need not grow with it: the rows grow less than the text.
    private static float RowScale(float textScale) => 1 + (textScale - 1) * 0.4f;

    private static int ColumnsFor(float width, int columns, int narrowColumns, float textScale) =>
        narrowColumns > 0 && width / columns < MinCellWidth * textScale ? narrowColumns : Math.Max(1, columns);

    /// <summary>Which of the standard leads a trace's record has (by <see cref="MeasurementSummary.Leads"/>), or null for an unknown trace.</summary>
    public static bool[]? LeadsOf(TraceLayout? trace)
    {
        if (trace is null) return null;
        var has = new bool[MeasurementSummary.Leads.Count];
        foreach (var s in trace.Record.Signals)
            if (EcgAnalyzer.Canonical(s.Description) is { } lead && IndexOf(lead) is var i and >= 0) has[i] = true;
        return has;
    }

    private bool HasCell(RectTransform cell)
    {
        if (present is null || cell.Owner.GetComponent<StCell>() is not { } st) return true;
        int i = IndexOf(st.lead);
        return i < 0 || present[i];
    }

    private static bool SameLeads(bool[]? a, bool[]? b) => a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);

    private static int IndexOf(string lead)
    {
        for (int i = 0; i < MeasurementSummary.Leads.Count; i++)
            if (MeasurementSummary.Leads[i] == lead) return i;
        return -1;
    }

    // Runs when the map changes size or its leads change only (a window resize, another recording), so a steady
    // frame lays out nothing. A lead the record lacks has no cell: none to see, to point at or to walk to.
    private void LayoutMap()
    {
        if (mapCells.Length == 0 || mapCells[0].Owner.Parent is not { } map || map.Parent is not { } content) return;
        float width = content.Rect.LocalRect.Width, scale = Engine.TextScale;
        if (width == laidOutWidth && scale == laidOutScale) return;
        laidOutWidth = width;
        laidOutScale = scale;
        int c = ColumnsFor(width, columns, narrowColumns, scale), rows = (mapCells.Length + c - 1) / c;
        // The bands grow with the text; the content's height is theirs, and its scroll view shows the rest on demand.
        float figuresBand = figuresHeight * scale, headingBand = Scenes.Layout001.StHeadingHeight * scale;
        Band(figures?.Owner.Rect, 0, figuresBand);
        Band(stHeading?.Owner.Rect, figuresBand + 2, headingBand);
        // A record without any of the standard leads (a monitor's MCL1) has no map to head.
        stHeading?.Owner.SetActive(present is null || Array.IndexOf(present, true) >= 0);
        Band(map.Rect, figuresBand + 4 + headingBand, rows * mapRowHeight * RowScale(scale));
        content.Rect.SizeDelta = new System.Numerics.Vector2(content.Rect.SizeDelta.X, ContentHeight(figuresHeight, mapRowHeight, rows, scale));
        int k = 0;
        foreach (var cell in mapCells)
        {
            bool shown = HasCell(cell);
            cell.Owner.SetActive(shown);
            if (!shown) continue;
            int col = k % c, row = k / c;
            cell.AnchorMin = new System.Numerics.Vector2((float)col / c, (float)row / rows);
            cell.AnchorMax = new System.Numerics.Vector2((float)(col + 1) / c, (float)(row + 1) / rows);
            k++;
        }
    }

    private static void Band(RectTransform? r, float top, float height)
    {
        if (r is null) return;
        r.AnchorMin = System.Numerics.Vector2.Zero;
        r.AnchorMax = new System.Numerics.Vector2(1, 0);
        r.Pivot = System.Numerics.Vector2.Zero;
        r.AnchoredPosition = new System.Numerics.Vector2(0, top);
        r.SizeDelta = new System.Numerics.Vector2(0, height);
    }

    /// <summary>A quiz question is on screen: the training section of this layout with its quiz not finished.</summary>
    public bool QuestionOpen()
    {
        var section = AppManager.instance?.currentSection;
        if (section != Section.training) return false;
        return landscape ? Quizz_Manager_hor.instance?.IsQuizzFinished() != true : Quizz_Manager.instance?.IsQuizzFinished() != true;
    }

    private static string T(string key) => LocalizationManager.instance.GetLocalizedValue(key);

    // With no clip nothing is being measured, and the card says nothing rather than that it waits.
    private void Fill(MeasurementSummary? s, bool clip)
    {
        string mark = T("ui_decimal_mark");
        if (mark.Length == 0) mark = ".";
        if (figures is not null) figures.Text = s is not null ? Text(s) : clip ? T("ui_measuring") : "";
        for (int i = 0; i < cells.Length && i < MeasurementSummary.Leads.Count; i++)
        {
            double st = s?.StMv[i] ?? double.NaN;
            cells[i].notMeasured = "\u2013";
            cells[i].Show(st, mark);
            if (i >= cellMarks.Length) continue;
            var m = cellMarks[i];
            bool up = st >= StMarkMv, down = st <= -StMarkMv;
            m.Owner.SetActive(up || down);
            cells[i].ReserveMark(up || down);
            m.Picture = up ? upSprite : downSprite;
            m.Color = up ? elevatedColor : depressedColor;
        }
    }

    /// <summary>The figures as two or three lines of rich text in the current language.</summary>
    public static string Text(MeasurementSummary s)
    {
        string none = T("ui_not_measurable");
        var sb = new StringBuilder();
        if (!s.Measurable)
        {
            sb.Append("<b>").Append(T("ui_rate")).Append("</b> ").Append(none).Append(Why(s.Reason));
            // Without an ECG to count, a pulsatile channel still gives the heart's rate.
            if (s.Channels.FirstOrDefault(c => !double.IsNaN(c.PulseRate)) is { } pulse)
                sb.Append(" \u00b7 <b>").Append(T("ui_pulse")).Append("</b> ").Append(Whole(pulse.PulseRate)).Append("/min");
            AppendPressures(sb, s);
            return sb.ToString();
        }
        string Ms(double v) => double.IsNaN(v) ? none : Whole(v) + " ms";
        sb.Append("<b>").Append(T("ui_rate")).Append("</b> ").Append(Whole(s.VentricularRate)).Append("/min");
        if (s.Run is { } run)
        {
            // Two rhythms, each with its own rate: one mean over both would describe neither.
            string range = Whole(run.SlowestRate) == Whole(run.FastestRate) ? Whole(run.FastestRate) : Whole(run.SlowestRate) + "\u2013" + Whole(run.FastestRate);
            sb.Append(' ').Append(T("ui_outside_run")).Append(" \u00b7 <b>").Append(T("ui_run")).Append("</b> ")
                .Append(LocalizationManager.instance.Fill("ui_run_beats", run.Beats.ToString(CultureInfo.InvariantCulture)))
                .Append(", ").Append(range).Append("/min");
            if (run.Polymorphic) sb.Append(", ").Append(T("ui_polymorphic"));
        }
        else sb.Append(", ").Append(T(s.Regular ? "ui_regular" : "ui_irregular"));
        if (!double.IsNaN(s.AtrialRate)) sb.Append(" \u00b7 <b>").Append(T("ui_atrial_rate")).Append("</b> ").Append(Whole(s.AtrialRate)).Append("/min");
        // The run takes the room of the axis, which leads the shorter second line instead.
        string axis = "<b>" + T("ui_axis") + "</b> " + (double.IsNaN(s.AxisDegrees) ? none : Signed(s.AxisDegrees) + "\u00b0");
        if (s.Run is null) sb.Append(" \u00b7 ").Append(axis).Append("<br>");
        else sb.Append("<br>").Append(axis).Append(" \u00b7 ");
        sb.Append("<b>").Append(T("ui_pr")).Append("</b> ").Append(s.PrVariable ? T("ui_variable") : Ms(s.PrMs) + Why(s.PrReason))
            .Append(" \u00b7 <b>QRS</b> ").Append(Ms(s.QrsMs))
            .Append(" \u00b7 <b>QT</b> ").Append(Ms(s.QtMs));
        // The U wave is named beside the QT, so its end is never read as the T's.
        if (s.UWave) sb.Append(", ").Append(T("ui_u_wave"));
        sb.Append("<br><b>QTc</b> ");
        if (double.IsNaN(s.QtcBazettMs)) sb.Append(none).Append(Why(s.QtcReason));
        else sb.Append(Ms(s.QtcBazettMs)).Append(" (Bazett), ").Append(Ms(s.QtcFridericiaMs)).Append(" (Fridericia)");
        AppendPressures(sb, s);
        return sb.ToString();
    }

    // Each pressure channel's systolic and diastolic level, in its own units.
    private static void AppendPressures(StringBuilder sb, MeasurementSummary s)
    {
        bool first = true;
        foreach (var c in s.Channels)
        {
            if (!c.Pressure || double.IsNaN(c.Systolic)) continue;
            sb.Append(first ? "<br>" : " \u00b7 ").Append("<b>").Append(c.Name).Append("</b> ")
                .Append(Whole(c.Systolic)).Append('/').Append(Whole(c.Diastolic)).Append(' ').Append(c.Units);
            first = false;
        }
    }

    private static string Why(MissingReason reason) => reason switch
    {
        MissingReason.NoEcgSignal => " (" + T("ui_why_no_ecg") + ")",
        MissingReason.NoQrs => " (" + T("ui_why_no_qrs") + ")",
        MissingReason.NoOrganisedRhythm => " (" + T("ui_why_fibrillation") + ")",
        MissingReason.NoPWaves => " (" + T("ui_why_no_p") + ")",
        MissingReason.FlutterWaves => " (" + T("ui_why_flutter") + ")",
        MissingReason.VentricularRhythm => " (" + T("ui_why_ventricular") + ")",
        MissingReason.PacedRhythm => " (" + T("ui_why_paced") + ")",
        MissingReason.MeasurementFailed => " (" + T("ui_why_failed") + ")",
        _ => "",
    };

    private static string Whole(double v) => ((long)Math.Round(v, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture);

    private static string Signed(double v)
    {
        long d = (long)Math.Round(v, MidpointRounding.AwayFromZero);
        return (d > 0 ? "+" : "") + d.ToString(CultureInfo.InvariantCulture);
    }
}
