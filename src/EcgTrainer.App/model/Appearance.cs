namespace EcgTrainer.Model;

/// <summary>
/// How the app looks to the student, the same in both layouts: the language in use, the text size and the contrast
/// chosen. The settings components write it as they apply a choice to the window; the choices shown read it.
/// </summary>
public sealed class Appearance
{
    /// <summary>The language whose file gave the texts shown; null while the built-in English stands in for German.</summary>
    public Localization.Language? Language { get; set; }

    /// <summary>The text size chosen, in per cent (100, 125 or 150).</summary>
    public int TextSize { get; set; } = 100;

    /// <summary>The colour theme chosen (normal or high contrast).</summary>
    public int Theme { get; set; }
}
