using System.Text;

namespace EcgTrainer.Reading;

/// <summary>A diagnosis offered for what was typed: the ECG it names, the term that matched and the ECG's title.</summary>
public readonly record struct Suggestion(int Ecg, string Term, string Title);

/// <summary>
/// Offers diagnoses as the student types: the library's titles and their usual synonyms and abbreviations in the
/// interface language (AF, LBBB, STEMI ...). Case, accents, hyphens and dots are ignored, so "av block" finds
/// "AV-Block" and "fibrilacion" finds "fibrilación". An ECG is offered once, by its best matching term.
/// </summary>
public sealed class DiagnosisSuggestions
{
    public const int DefaultCount = 6;

    private readonly List<(int Ecg, string Term, string Key, string[] Words)> terms = [];
    private readonly IReadOnlyList<string> titles;

    /// <param name="titles">The titles by ECG index.</param>
    /// <param name="synonyms">By ECG index, its other terms separated by semicolons.</param>
    public DiagnosisSuggestions(IReadOnlyList<string> titles, IReadOnlyList<string> synonyms)
    {
        this.titles = titles;
        for (int e = 0; e < titles.Count; e++)
        {
            Add(e, titles[e]);
            if (e < synonyms.Count)
                foreach (string t in synonyms[e].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    Add(e, t);
        }
    }

    private void Add(int ecg, string term)
    {
        string key = Normalise(term);
        if (key.Length > 0) terms.Add((ecg, term, key, key.Split(' ')));
    }

    /// <summary>The best matches for <paramref name="typed"/>, best first: a whole term, then one it starts, then one whose words the typed words start, then one holding it.</summary>
    public IReadOnlyList<Suggestion> For(string typed, int count = DefaultCount)
    {
        string q = Normalise(typed);
        if (q.Length == 0) return [];
        string[] words = q.Split(' ');
        var best = new Dictionary<int, (int Score, string Term)>();
        foreach (var (ecg, term, key, keyWords) in terms)
        {
            int score = key == q ? 0
                : key.StartsWith(q, StringComparison.Ordinal) ? 1
                : words.All(w => keyWords.Any(k => k.StartsWith(w, StringComparison.Ordinal))) ? 2
                : key.Contains(q, StringComparison.Ordinal) ? 3 : -1;
            if (score < 0) continue;
            if (!best.TryGetValue(ecg, out var b) || score < b.Score || (score == b.Score && term.Length < b.Term.Length)) best[ecg] = (score, term);
        }
        return [.. best.OrderBy(p => p.Value.Score).ThenBy(p => p.Value.Term.Length).ThenBy(p => p.Key)
            .Take(count).Select(p => new Suggestion(p.Key, p.Value.Term, titles[p.Key]))];
    }

    /// <summary>The one ECG a typed term names exactly, or null (no term, or one naming several, as "STEMI" does).</summary>
    public int? Resolve(string typed)
    {
        string q = Normalise(typed);
        var named = terms.Where(t => t.Key == q).Select(t => t.Ecg).Distinct().ToList();
        return named.Count == 1 ? named[0] : null;
    }

    // The app runs without ICU (invariant globalisation), where Normalize does not take accents apart: the letters of
    // the five languages are folded here.
    private const string Accented = "àáâãäåāçèéêëēìíîïīñòóôõöøōùúûüūýÿ";
    private const string Plain = "aaaaaaaceeeeeiiiiinooooooouuuuuyy";

    /// <summary>Lower case without accents, dots dropped ("L.B.B.B."), hyphens, degree signs and brackets read as spaces.</summary>
    public static string Normalise(string text)
    {
        var sb = new StringBuilder(text.Length);
        bool space = true;
        foreach (char raw in text)
        {
            if (raw == '.') continue;
            char ch = char.ToLowerInvariant(raw);
            int accented = Accented.IndexOf(ch, StringComparison.Ordinal);
            if (accented >= 0) ch = Plain[accented];
            if (char.IsLetterOrDigit(ch) || ch == '+')
            {
                if (ch == 'ß') sb.Append("ss");
                else if (ch == 'œ') sb.Append("oe");
                else if (ch == 'æ') sb.Append("ae");
                else sb.Append(ch);
                space = false;
            }
            else if (!space)
            {
                sb.Append(' ');
                space = true;
            }
        }
        return sb.ToString().TrimEnd();
    }
}
