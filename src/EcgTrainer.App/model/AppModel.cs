using EcgTrainer.Core;
using EcgTrainer.Ecg;

namespace EcgTrainer.Model;

/// <summary>
/// What the student is doing, once for both layouts. The scene builder makes it and hands it to the components that
/// show or change a part of it; a layout's components draw from it and write to it, so a turn of the device only
/// shows the other layout, which draws the same state.
/// </summary>
public sealed class AppModel
{
    /// <summary>The ECG the library's view shows: a teaching ECG or a recording.</summary>
    public WatchedClip Ecg { get; } = new();

    /// <summary>The clip of the quiz or the infarction section, whichever is current.</summary>
    public WatchedClip SectionClip { get; } = new();

    /// <summary>The reading of one's own in progress on the library's ECG, or null.</summary>
    public Reading.ReadingSession? Reading { get; set; }

    /// <summary>The case library's filter and story choice.</summary>
    public CaseBrowser Cases { get; } = new();

    /// <summary>What the quiz shows beyond its questions and answers.</summary>
    public QuizView Quiz { get; } = new();

    /// <summary>The language, text size and contrast in use.</summary>
    public Appearance Appearance { get; } = new();

    /// <summary>The panel open over the screen shown; choosing a section closes it, a turn keeps it.</summary>
    public OpenPanel Panel { get; set; }

    /// <summary>True while the landscape layout is the one shown.</summary>
    public bool Landscape { get; private set; } = true;

    /// <summary>Counts the turns of the device; a view that sees a new count draws the model afresh.</summary>
    public int Turns { get; private set; }

    /// <summary>The recordings the student opened (made with the managers).</summary>
    public RecordingShelf Recordings { get; set; } = null!;

    /// <summary>The reading of one's own, its checks and its store (made with the managers).</summary>
    public Reading.Reading_Manager Readings { get; set; } = null!;

    /// <summary>The message at the foot of the window (made with the overlay).</summary>
    public ScreenMessage? Messages { get; set; }

    /// <summary>
    /// Coming into the ECGs by their tab or home tile plays the first ECG from its start (the portrait player shows it
    /// at once, the landscape area once one is chosen); a landscape area still open, its view chosen again, keeps its ECG.
    /// </summary>
    public void RestartEcg(Platform.Media.VideoClip? first)
    {
        if (Landscape && Ecg.Open) return;
        Ecg.Choose(first, playing: true, open: !Landscape);
    }

    /// <summary>The layout shown changed to landscape (true) or portrait.</summary>
    public void Turned(bool landscape)
    {
        Landscape = landscape;
        Turns++;
    }
}
