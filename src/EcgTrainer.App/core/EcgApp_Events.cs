/*
 * Lets components add handlers to two shared lists, which AppManager and Device_Controller raise
 * through the current instance.
 */
using EcgTrainer.Platform.Components;

namespace EcgTrainer.Core;

/// <summary>The app-wide event hub: section changed and language changed.</summary>
public sealed class EcgApp_Events : Component
{
    public static EcgApp_Events current { get => Single.Value!; private set => Single.Value = value; }
    private static readonly SingleInstance<EcgApp_Events> Single = new();

    public readonly HandlerList onSectionChanged = new();
    public readonly HandlerList onLanguageChanged = new();

    /// <summary>
    /// Set on creation, because other components already use current in their OnStart to add
    /// handlers.
    /// </summary>
    protected override void OnCreate() => current = this;

    /// <summary>
    /// Also raised when the section is unchanged, as after a device turn, so handlers must bear
    /// repeats.
    /// </summary>
    public void SectionChanged() => onSectionChanged.Raise(this);

    public void LanguageChanged() => onLanguageChanged.Raise(this);
}
