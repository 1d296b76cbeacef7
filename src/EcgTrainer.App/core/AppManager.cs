using EcgTrainer.Model;
using EcgTrainer.Platform.Components;

namespace EcgTrainer.Core;

/// <summary>Holds the current section and announces every change of it.</summary>
public sealed class AppManager : Component
{
    public static AppManager instance { get => Single.Value!; private set => Single.Value = value; }
    private static readonly SingleInstance<AppManager> Single = new();

    public Section currentSection = Section.home;

    /// <summary>How many times a section was chosen. A turn of the device raises section changed but chooses none.</summary>
    public int sectionChoices;

    [SetInScene] public AppModel model = null!;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        currentSection = Section.home;
        Invoke(TriggerStart, 0.01f);
    }

    /// <summary>Makes the section current and raises section changed, even when it already was.</summary>
    public void changeSection(Section newSection)
    {
        currentSection = newSection;
        sectionChoices++;
        // A panel belongs to the screen it was opened on.
        model.Panel = OpenPanel.None;
        EcgApp_Events.current.SectionChanged();
        Log.Info(SectionName(currentSection));
    }

    public static string SectionName(Section s) =>
        Enum.IsDefined(s) ? s.ToString() : ((int)s).ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal void TriggerStart()
    {
        EcgApp_Events.current.SectionChanged();
        EcgApp_Events.current.LanguageChanged();
        // After the first section change, which shows the home screen: the record named at start then opens over it.
        model.Recordings?.OpenAtStart();
    }
}
