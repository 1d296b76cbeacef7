using System.Globalization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>One lead of the ST map: its name, and its ST deviation in mV beside it while the pointer is on it or it has the focus.</summary>
public sealed class StCell : Component, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    [SetInScene] public TextLabel? label;
    [SetInScene] public string lead = "";
    /// <summary>ST deviation at J+60 ms in mV; NaN where not measured.</summary>
    public double value = double.NaN;
    public string decimalMark = ".";
    public string notMeasured = "\u2013";

    private bool hovered, selected;

    public bool ShowsValue => hovered || selected;

    public void Show(double mv, string mark)
    {
        value = mv;
        decimalMark = mark;
        Refresh();
    }

    /// <summary>The name or value keeps clear of the elevation mark where there is one, else takes the whole cell.</summary>
    public void ReserveMark(bool marked) => label?.Owner.Rect.Stretch(6, 0, marked ? 22 : 6, 0);

    public void OnPointerEnter(PointerEvent e) { hovered = true; Refresh(); }
    public void OnPointerExit(PointerEvent e) { hovered = false; Refresh(); }
    public void OnSelect() { selected = true; Refresh(); }
    public void OnDeselect() { selected = false; Refresh(); }

    private void Refresh()
    {
        if (label is null) return;
        label.Text = !ShowsValue ? "<b>" + lead + "</b>" : "<b>" + lead + "</b> " + (double.IsNaN(value) ? notMeasured : Format(value, decimalMark));
    }

    /// <summary>Signed mV with two decimals and the language's decimal mark, e.g. "+0,25".</summary>
    public static string Format(double mv, string mark) =>
        mv.ToString("+0.00;-0.00;0.00", CultureInfo.InvariantCulture).Replace(".", mark, StringComparison.Ordinal);
}
