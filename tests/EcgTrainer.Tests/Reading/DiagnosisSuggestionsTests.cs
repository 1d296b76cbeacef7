/*
 * Checks the matching of typed text to ECG diagnoses against the language files in the
 * repository's assets. A helper builds the suggestions from 29 titles and 29 term lists, and the
 * tests then ask for ranked offers or for a single resolved ECG. ECGs are numbered from 0 in code
 * but from 01 in the text keys, so index 5 reads "ecg_06_title".
 */
using System.Text.Json;
using EcgTrainer.Reading;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Reading;

public sealed class DiagnosisSuggestionsTests
{
    private static DiagnosisSuggestions For(string language)
    {
        var texts = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(AppHarness.RepoAssets, "languages", language + ".json")))!;
        // Position in both lists is the ECG index, so titles and terms must be read in the same
        // order: n = 1 fills index 0.
        return new DiagnosisSuggestions(
            [.. Enumerable.Range(1, 29).Select(n => texts[$"ecg_{n:00}_title"])],
            [.. Enumerable.Range(1, 29).Select(n => texts[$"ecg_{n:00}_terms"])]);
    }

    // ECG indexes: 5 AF, 6 flutter, 7 AVNRT, 9 first-degree block, 13 RBBB, 14 LBBB, 17 VT, 22/23 anterior/inferior STEMI, 24 NSTEMI.
    [Theory]
    [InlineData("english", "AF", 5)]
    [InlineData("english", "lbbb", 14)]
    [InlineData("english", "avnrt", 7)]
    [InlineData("english", "first degree", 9)]
    [InlineData("english", "left bundle", 14)]
    [InlineData("german", "VHF", 5)]
    [InlineData("german", "lsb", 14)]
    [InlineData("german", "av block i", 9)]
    [InlineData("german", "vorderwand", 22)]
    [InlineData("german", "hyperkali", 26)]
    [InlineData("spanish", "fa", 5)]
    [InlineData("spanish", "fibrilacion auricular", 5)]
    [InlineData("spanish", "BRIHH", 14)]
    [InlineData("spanish", "iamsest", 24)]
    [InlineData("port", "bre", 14)]
    [InlineData("port", "fibrilacao atrial", 5)]
    [InlineData("port", "bavt", 12)]
    [InlineData("french", "bbg", 14)]
    [InlineData("french", "bloc de branche droit", 13)]
    [InlineData("french", "sca st+ ant", 22)]
    [InlineData("french", "iva", 22)]
    public void TheUsualTermOfEachLanguageIsOfferedFirst(string language, string typed, int ecg)
    {
        var offered = For(language).For(typed);
        // Only the first place is asserted; the joined offers become the failure message.
        Assert.True(offered.Count > 0 && offered[0].Ecg == ecg, string.Join(" | ", offered));
    }

    [Fact]
    public void ATermNamingSeveralEcgsOffersEachOnceAndResolvesToNone()
    {
        var s = For("english");
        var stemi = s.For("STEMI");
        // Either infarction may rank first, so the two indexes are sorted before comparing.
        Assert.Equal([22, 23], stemi.Take(2).Select(x => x.Ecg).Order());
        Assert.Equal(stemi.Count, stemi.Select(x => x.Ecg).Distinct().Count());
        Assert.Null(s.Resolve("stemi"));
        // Dots and letter case don't hinder a match, while "stemi" above gives null because it
        // fits more than one ECG.
        Assert.Equal(14, s.Resolve("L.B.B.B."));
        Assert.Equal(5, s.Resolve("Atrial fibrillation"));
        Assert.Empty(s.For("  "));
        Assert.Empty(s.For("xyzzy"));
    }

    [Theory]
    [InlineData("english")]
    [InlineData("german")]
    [InlineData("spanish")]
    [InlineData("port")]
    [InlineData("french")]
    public void EveryTermOfEveryEcgOffersItsEcg(string language)
    {
        var texts = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(AppHarness.RepoAssets, "languages", language + ".json")))!;
        var s = For(language);
        for (int e = 0; e < 29; e++)
        {
            var terms = texts[$"ecg_{e + 1:00}_terms"].Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            Assert.NotEmpty(terms);
            // Asking for 29 offers leaves room for all ECGs, so a term shared by several still has
            // to list this one, at whatever rank.
            foreach (string term in terms) Assert.True(s.For(term, 29).Any(x => x.Ecg == e), $"{language}: {term}");
        }
    }
}
