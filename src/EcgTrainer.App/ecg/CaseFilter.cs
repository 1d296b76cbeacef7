using EcgTrainer.Reading;

namespace EcgTrainer.Ecg;

/// <summary>
/// Whether a case answers what was typed into the case library's filter: every typed word occurs in its title, its
/// synonyms or its group's name in the interface language, case, accents, dots and hyphens ignored.
/// </summary>
public static class CaseFilter
{
    public static bool Matches(string typed, params string[] texts)
    {
        string q = DiagnosisSuggestions.Normalise(typed);
        if (q.Length == 0) return true;
        string haystack = DiagnosisSuggestions.Normalise(string.Join(" ", texts));
        foreach (string word in q.Split(' '))
            if (!haystack.Contains(word, StringComparison.Ordinal)) return false;
        return true;
    }
}
