using System.Globalization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;
using EcgTrainer.Signals.Trace;

namespace EcgTrainer.Ecg;

/// <summary>
/// The buttons beside a trace: zoom in and out, paper speed, gain, the drag tool (caliper or move), march-out and
/// whole pages.
/// It shows the examiner's state whenever that changes (the zoom factor is printed on the trace itself, so a
/// wheel turning every frame relabels nothing).
/// </summary>
public sealed class TraceToolbar : Component
{
    [SetInScene] public TraceExaminer? examiner;
    [SetInScene] public TextLabel? speedLabel;
    [SetInScene] public TextLabel? gainLabel;
    [SetInScene] public Image? toolIcon;
    [SetInScene] public Image? marchButton;
    [SetInScene] public Image? pageButton;
    [SetInScene] public Picture? caliperSprite;
    [SetInScene] public Picture? moveSprite;
    [SetInScene] public Color activeColor = Color.FromHex("#FFEBEE");
    [SetInScene] public Color idleColor = Color.White;

    private Model.Examination? shown;
    private int shownVersion = -1;
    private double shownSpeed, shownGain;

    protected override void OnUpdate(float deltaTime)
    {
        if (examiner is null) return;
        var exam = examiner.Examination;
        var view = exam.View;
        if (exam == shown && exam.StateVersion == shownVersion) return;
        shown = exam;
        shownVersion = exam.StateVersion;
        var inv = CultureInfo.InvariantCulture;
        // Zooming through 1x switches the tool every time; the texts only change with the scale.
        if (speedLabel is not null && shownSpeed != view.Scale.MmPerSecond)
        {
            shownSpeed = view.Scale.MmPerSecond;
            speedLabel.Text = shownSpeed.ToString("0", inv) + "<br>mm/s";
        }
        if (gainLabel is not null && shownGain != view.Scale.MmPerMillivolt)
        {
            shownGain = view.Scale.MmPerMillivolt;
            gainLabel.Text = shownGain.ToString("0", inv) + "<br>mm/mV";
        }
        if (toolIcon is not null) toolIcon.Picture = examiner.CaliperTool ? caliperSprite : moveSprite;
        if (marchButton is not null) marchButton.Color = view.MarchOut ? activeColor : idleColor;
        if (pageButton is not null) pageButton.Color = examiner.WholePage ? activeColor : idleColor;
    }
}
