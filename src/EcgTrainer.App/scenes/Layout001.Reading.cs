/*
 * Builds the scene nodes for a reading of an ECG and wires them to the components that run it.
 * BuildReadingManagers stores the manager on the shared model, and the open button and the card
 * are given that same model. ReadingCardNodes lays out one group of controls per reading step, in
 * the same place under the prompt, with local functions that take a top edge y and return the next
 * free one. They also fill the arrays and the choice list which ReadingCard receives at the end,
 * so every step has to be built before that last call.
 */
using System.Numerics;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Reading;

namespace EcgTrainer.Scenes;

/// <summary>
/// The reading of one's own: its manager, the button that opens it on the ECG screen, and its card beside the
/// trace (the landscape right column, under the portrait trace).
/// </summary>
public sealed partial class Layout001
{
    /// <summary>
    /// Row sizes that the layout and the component share: an entry takes 44 + 6 = 50 of height, a
    /// choice row 40 + 6 = 46 and a label 24. PromptHeight is both the top of each step group and a
    /// part of each recorded height, so the two stay in step when it changes.
    /// </summary>
    private const float ChoiceHeight = 40, ChoiceGap = 6, LabelHeight = 24, EntryHeight = 44, PromptHeight = 48;

    /// <summary>
    /// ReadingButton and ReadingCard are not handed the manager below, only the model, so this
    /// assignment is what links them to it.
    /// </summary>
    private void BuildReadingManagers(SceneObject managers) =>
        model.Readings = managers.Node("Reading_Manager").With<Reading_Manager>(m => { m.measurements = Measurements; m.model = model; });

    /// <summary>The button that opens (or closes) a reading of what <paramref name="player"/> shows; F2 presses the one shown.</summary>
    // An icon in the caption bar, which a long title needs the rest of; F2 and the key list name it.
    private void ReadingOpenButton(SceneObject go, VideoPlayer player)
    {
        EcgRoundButton(go, Theme.Tint);
        go.Node("Icon").Fill(6, 6, 6, 6).Icon(assets.Icon(Icons.FileDocument), Theme.Accent);
        go.With<ReadingButton>(b => { b.player = player; b.model = model; });
    }

    /// <summary>The reading card in <paramref name="holder"/>, hidden until a reading is open.</summary>
    private void ReadingCardNodes(SceneObject holder, VideoPlayer player, TraceExaminer examiner, SceneObject[] covers, SceneObject[] practiceCovers)
    {
        var card = holder.Node("ReadingCard").Fill().Hidden();
        card.Paint(Theme.Card, Theme.Radius);
        // The right inset of 60 keeps a long heading clear of the close button, which takes 44
        // plus its margin of 8.
        var header = card.Node("Header").Band(10, 32, 16, 60).Text("", 17, Theme.Ink, TextAlign.Left, bold: true);
        var close = EcgRoundButton(card.Node("Button_Close").Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-8, 4), new Vector2(44, 44)), Theme.Card);
        close.Node("Icon").Fill(10, 10, 10, 10).Icon(assets.Icon(Icons.Close), Theme.InkSecondary);

        // The 58 left free at the foot holds the check and next buttons, 44 high and 8 above the
        // edge, so the scrolled content ends 6 above them.
        var scroll = card.Node("Scroll").Fill(12, 48, 12, 58);
        var content = scroll.Node("Content").Band(0, 600);
        scroll.With<ScrollView>(s => s.Content = content.Rect);
        var prompt = content.Node("Prompt").Band(0, PromptHeight).Text("", 15, Theme.InkSecondary, TextAlign.TopLeft);

        // One tuple per choice button in the order of building. It is split into four parallel
        // arrays at the end, so one index gives a button, its label, its id and its text key.
        var choices = new List<(Button Button, TextLabel Label, string Id, string Key)>();
        // The slots are fixed by the index given to Entry: 0 rate, 1 axis, 2 to 4 the PR, QRS and
        // QT intervals, 5 the diagnosis, which alone is not numeric.
        var entries = new TextEntry[6];
        var groups = new SceneObject[ReadingSession.StepCount];
        var heights = new float[ReadingSession.StepCount];

        // Files the group under the step's enum number, so these numbers must run from 0 to below
        // StepCount. The height of 10 is provisional until Close sets the real one.
        SceneObject Group(ReadingStep step)
        {
            var g = content.Node("Step_" + step).Band(PromptHeight, 10).Hidden();
            groups[(int)step] = g;
            return g;
        }
        float Label(SceneObject g, float y, string key)
        {
            var l = g.Node("Label_" + key).Band(y, LabelHeight).Text("", 15, Theme.Ink, TextAlign.Left, bold: true);
            l.WordWrap = false;
            l.Owner.And<LocalizedText_Default>(t => t.key = key);
            return y + LabelHeight;
        }
        // Splits the row evenly by anchors and takes half a gap from each inner edge, while the
        // outer edges stay flush. Three choices in a width of 300 lie at 0 to 97, 103 to 197 and
        // 203 to 300. The row must hold at least one choice, since the first id names the line.
        float Choices(SceneObject g, float y, params (string Id, string Key)[] row)
        {
            var line = g.Node("Choices_" + row[0].Id.Replace(':', '_')).Band(y, ChoiceHeight);
            for (int i = 0; i < row.Length; i++)
            {
                float from = (float)i / row.Length, to = (float)(i + 1) / row.Length;
                // Colons become underscores in the node name only, so "st:0:1" gives
                // "Choice_st_0_1"; the id kept in the list is unchanged.
                var b = line.Node("Choice_" + row[i].Id.Replace(':', '_'))
                    .Anchor(new Vector2(from, 0), new Vector2(to, 1), Vector2.Zero, new Vector2(i == 0 ? 0 : ChoiceGap / 2, 0), new Vector2(-(i == 0 || i == row.Length - 1 ? ChoiceGap / 2 : ChoiceGap), 0));
                b.Paint(Theme.Background, 8);
                var text = b.Node("Text").Fill(4, 0, 4, 0).Text("", 14, Theme.Ink, TextAlign.Center);
                choices.Add((b.Tappable(), text, row[i].Id, row[i].Key));
            }
            return y + ChoiceHeight + ChoiceGap;
        }
        // The index names the node and picks the slot in entries, so using one twice would replace
        // the earlier field there.
        float Entry(SceneObject g, float y, int index, bool numeric, string placeholder, float right = 0)
        {
            var field = g.Node("Entry_" + index).Band(y, EntryHeight, 0, right);
            field.Paint(Theme.Background, 8);
            field.Tappable();
            var text = field.Node("Text").Fill(10, 0, 10, 0).Text("", Theme.Body, Theme.Ink, TextAlign.Left);
            text.WordWrap = false;
            entries[index] = field.With<TextEntry>(e =>
            {
                e.label = text;
                e.numeric = numeric;
                e.placeholderKey = placeholder;
                e.inkColor = Theme.Ink;
                e.placeholderColor = Theme.InkSecondary;
            });
            return y + EntryHeight + ChoiceGap;
        }
        float Hint(SceneObject g, float y, string key)
        {
            var h = g.Node("Hint").Band(y, 44).Text("", 14, Theme.InkSecondary, TextAlign.TopLeft);
            h.Owner.And<LocalizedText_Default>(t => t.key = key);
            return y + 44;
        }
        // Ends a step: y, the bottom of its last row, becomes the group's height, while the width
        // part of SizeDelta is kept. The recorded height adds the prompt above the group.
        void Close(SceneObject g, ReadingStep step, float y)
        {
            g.Rect.SizeDelta = new Vector2(g.Rect.SizeDelta.X, y);
            heights[(int)step] = PromptHeight + y;
        }

        var rate = Group(ReadingStep.Rate);
        // The inner call runs first: the entry ends at 50 and the hint at 94, so the group is 94
        // high and the recorded height is 48 + 94 = 142.
        Close(rate, ReadingStep.Rate, Hint(rate, Entry(rate, 0, 0, true, "ui_read_rate_prompt"), "ui_read_measure_hint"));

        var rhythm = Group(ReadingStep.Rhythm);
        float y = Label(rhythm, 0, "ui_read_regularity");
        y = Choices(rhythm, y, ("regular:1", "ui_read_regular"), ("regular:0", "ui_read_irregular"));
        y = Label(rhythm, y, "ui_read_p_before_qrs");
        y = Choices(rhythm, y, ("p:1", "ui_yes"), ("p:0", "ui_no"));
        y = Label(rhythm, y, "ui_read_atrial");
        y = Choices(rhythm, y, ("atrial:0", "ui_atrial_sinus"), ("atrial:1", "ui_atrial_fibrillation"), ("atrial:2", "ui_atrial_flutter"));
        // Five atrial choices are split over two rows; the ids share the prefix "atrial:" and go
        // on counting, so the rows form one set of answers.
        y = Choices(rhythm, y, ("atrial:3", "ui_atrial_none"), ("atrial:4", "ui_atrial_dissociated"));
        Close(rhythm, ReadingStep.Rhythm, y);

        var axis = Group(ReadingStep.Axis);
        y = Entry(axis, 0, 1, true, "ui_degrees");
        y = Choices(axis, y, ("quadrant:0", "ui_quadrant_normal"), ("quadrant:1", "ui_quadrant_left"));
        y = Choices(axis, y, ("quadrant:2", "ui_quadrant_right"), ("quadrant:3", "ui_quadrant_extreme"));
        Close(axis, ReadingStep.Axis, y);

        var intervals = Group(ReadingStep.Intervals);
        y = Label(intervals, 0, "ui_read_pr");
        y = Entry(intervals, y, 2, true, "ui_read_none");
        y = Label(intervals, y, "ui_read_qrs");
        y = Entry(intervals, y, 3, true, "ui_read_none");
        y = Label(intervals, y, "ui_read_qt");
        y = Entry(intervals, y, 4, true, "ui_read_none");
        Close(intervals, ReadingStep.Intervals, Hint(intervals, y, "ui_read_measure_hint"));

        var st = Group(ReadingStep.St);
        // y still holds the end of the interval rows, 222, and without the reset the first
        // territory would start that far down.
        y = 0;
        for (int t = 0; t < Territory.All.Count; t++)
        {
            y = Label(st, y, "ui_territory_" + Territory.All[t].Part.ToString().ToLowerInvariant());
            // Ids carry the territory's position in Territory.All, so reordering that list changes
            // what an id refers to. T inversion has a prefix of its own, apart from the three ST
            // states. Each territory adds 24 + 46 = 70 to the height.
            y = Choices(st, y, ($"st:{t}:0", "ui_st_normal"), ($"st:{t}:1", "ui_st_elevated"), ($"st:{t}:2", "ui_st_depressed"), ($"t:{t}", "ui_t_inverted"));
        }
        Close(st, ReadingStep.St, y);

        var diagnosis = Group(ReadingStep.Diagnosis);
        y = Entry(diagnosis, 0, 5, false, "ui_step_diagnosis");
        var suggestions = new Button[4];
        var suggestionLabels = new TextLabel[4];
        for (int i = 0; i < suggestions.Length; i++)
        {
            // Rows are 42 apart from the entry's end at 50, so the four suggestions start at 50,
            // 92, 134 and 176.
            var s = diagnosis.Node("Suggestion_" + i).Band(y + i * (ChoiceHeight + 2), ChoiceHeight).Hidden();
            s.Paint(Theme.Tint, 8);
            suggestionLabels[i] = s.Node("Text").Fill(10, 0, 10, 0).Text("", 14, Theme.AccentDark, TextAlign.Left);
            suggestions[i] = s.Tappable();
        }
        // Room for all four suggestions is set aside although they start hidden, which puts the
        // first named row at 50 + 168 + 6 = 224.
        y += suggestions.Length * (ChoiceHeight + 2) + ChoiceGap;
        var named = new Button[4];
        var namedLabels = new TextLabel[4];
        for (int i = 0; i < named.Length; i++)
        {
            var n = diagnosis.Node("Named_" + i).Band(y + i * (ChoiceHeight + 2), ChoiceHeight).Hidden();
            n.Paint(Theme.Accent, 8);
            namedLabels[i] = n.Node("Text").Fill(10, 0, 10, 0).Text("", 14, Theme.OnAccent, TextAlign.Left, bold: true);
            named[i] = n.Tappable();
        }
        Close(diagnosis, ReadingStep.Diagnosis, y + named.Length * (ChoiceHeight + 2));

        // Starts at the same top as the step groups, so the result takes the place of a step
        // rather than following it.
        var result = content.Node("Result").Band(PromptHeight, 10).Text("", 15, Theme.Ink, TextAlign.TopLeft);

        // Each button spans half the card less 16. On a card 400 wide, check runs from 12 to 196
        // and next from 204 to 388, which leaves margins of 12 and a gap of 8.
        var check = card.Node("Button_Check").Anchor(new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(12, -8), new Vector2(-16, 44));
        check.Paint(Theme.Tint, Theme.Radius);
        check.Node("Text").Fill(6, 0, 6, 0).Text("", Theme.Body, Theme.AccentDark, TextAlign.Center, bold: true).Owner.And<LocalizedText_Default>(t => t.key = "ui_read_check");
        var next = card.Node("Button_Next").Anchor(new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(4, -8), new Vector2(-16, 44));
        next.Paint(Theme.Accent, Theme.Radius);
        var nextLabel = next.Node("Text").Fill(6, 0, 6, 0).Text("", Theme.Body, Theme.OnAccent, TextAlign.Center, bold: true);

        // The component sits on the holder and not on the card, which starts hidden, so hiding the
        // card does not hide the component's own node.
        holder.With<ReadingCard>(c =>
        {
            c.card = card;
            c.header = header;
            c.prompt = prompt;
            c.result = result;
            c.resultRect = result.Owner.Rect;
            c.content = content.Rect;
            c.scroll = scroll.GetComponent<ScrollView>();
            c.groups = groups;
            c.groupHeights = heights;
            // These four copies are taken now, so a choice added to the list later would not reach
            // the component.
            c.choices = [.. choices.Select(x => x.Button)];
            c.choiceLabels = [.. choices.Select(x => x.Label)];
            c.choiceIds = [.. choices.Select(x => x.Id)];
            c.choiceKeys = [.. choices.Select(x => x.Key)];
            c.entries = entries;
            c.suggestions = suggestions;
            c.suggestionLabels = suggestionLabels;
            c.named = named;
            c.namedLabels = namedLabels;
            // Must equal the y at which the diagnosis entry ends, and the row height below must
            // match the spacing used for the suggestion and named rows, or rows placed from these
            // values would not line up with those built here.
            c.diagnosisRowsTop = EntryHeight + ChoiceGap;
            c.diagnosisRowHeight = ChoiceHeight + 2;
            c.checkButton = check.Tappable();
            c.nextButton = next.Tappable();
            c.nextLabel = nextLabel;
            c.closeButton = close.Tappable();
            c.player = player;
            c.examiner = examiner;
            c.model = model;
            c.covers = covers;
            c.practiceCovers = practiceCovers;
            c.chosenColor = Theme.Accent;
            c.idleColor = Theme.Background;
            c.chosenInk = Theme.OnAccent;
            c.idleInk = Theme.Ink;
        });
    }
}
