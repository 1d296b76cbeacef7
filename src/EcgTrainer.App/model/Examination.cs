using EcgTrainer.Signals.Trace;

namespace EcgTrainer.Model;

/// <summary>
/// How the student examines a watched clip's trace: the view (paper speed, gain, zoom, pan, lead focus, caliper,
/// march-out, show-me marks), the drag tool and whole pages. Every examiner that shows the clip, in either layout,
/// looks through this one view and changes it; each sets the view's size to its own target while it is shown.
/// </summary>
public sealed class Examination
{
    public TraceView View { get; } = new();

    /// <summary>True: drags measure; false: drags pan.</summary>
    public bool CaliperTool { get; private set; } = true;

    /// <summary>Whole pages while playing too: each page shows complete, the next when the pen reaches it.</summary>
    public bool WholePage { get; private set; }

    /// <summary>Bumped when anything a tool bar shows changes (scale, tool, march-out, whole pages).</summary>
    public int StateVersion { get; private set; }

    /// <summary>A clip chosen, or chosen again, starts on the standard view; its print comes once its samples are read.</summary>
    public void Restart()
    {
        View.SetPrint(null);
        SetTool(true);
        StateVersion++;
    }

    public void NextSpeed() => SetScale(View.Scale.WithSpeed(PaperScale.Next(PaperScale.Speeds, View.Scale.MmPerSecond)));

    public void NextGain() => SetScale(View.Scale.WithGain(PaperScale.Next(PaperScale.Gains, View.Scale.MmPerMillivolt)));

    public void SetTool(bool caliper)
    {
        if (CaliperTool == caliper) return;
        CaliperTool = caliper;
        StateVersion++;
    }

    public void ToggleWholePage()
    {
        WholePage = !WholePage;
        StateVersion++;
    }

    public void ToggleMarchOut()
    {
        View.SetMarchOut(!View.MarchOut);
        StateVersion++;
    }

    /// <summary>Lead focus on <paramref name="signal"/>, or back to the print (-1, or the lead focused already).</summary>
    public void Focus(int signal)
    {
        View.Focus(signal);
        SetTool(true);
        StateVersion++;
    }

    private void SetScale(PaperScale scale)
    {
        View.SetScale(scale);
        StateVersion++;
    }
}
