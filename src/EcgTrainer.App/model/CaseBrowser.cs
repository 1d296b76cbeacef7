namespace EcgTrainer.Model;

/// <summary>
/// How the student browses the case library: the filter typed (the same in both layouts, so a turn keeps it) and
/// whether a case opens with its story first. The case watched is the library's <see cref="AppModel.Ecg"/>.
/// </summary>
public sealed class CaseBrowser
{
    /// <summary>The longest filter kept; the field takes no more.</summary>
    public const int MaxFilterLength = Reading.TextEntry.MaxLength;

    public string Filter { get; private set; } = "";

    /// <summary>Counts changes, so a list that sees a new count draws them.</summary>
    public int Version { get; private set; }

    /// <summary>Whether a case chosen in the list shows its story (age, sex, presentation, a vital or lab value) before its ECG plays.</summary>
    public bool StoryFirst { get; private set; }

    /// <summary>The ECG index of the case whose story is shown before its ECG, or -1.</summary>
    public int Story { get; private set; } = -1;

    public void SetStoryFirst(bool on)
    {
        if (on == StoryFirst) return;
        StoryFirst = on;
        Version++;
    }

    /// <summary>Case <paramref name="ecg"/> was chosen with its story first: the story shows until <see cref="EndStory"/>.</summary>
    public void BeginStory(int ecg)
    {
        Story = ecg;
        Version++;
    }

    public void EndStory()
    {
        if (Story < 0) return;
        Story = -1;
        Version++;
    }

    public void SetFilter(string? text)
    {
        text ??= "";
        if (text.Length > MaxFilterLength) text = text[..MaxFilterLength];
        if (text == Filter) return;
        Filter = text;
        Version++;
    }
}
