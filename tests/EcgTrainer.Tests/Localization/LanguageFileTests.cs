/*
 * Checks the five language files in the repository as plain data, without starting the app. Read
 * turns a file into a dictionary of keys and texts, and each test holds it against a rule: the
 * same keys as LocalizationManager.Keys, closed bold tags, explanations of a set length, and no
 * long text left in English.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using EcgTrainer.Localization;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Localization;

public partial class LanguageFileTests
{
    public static TheoryData<string> Files => new() { "german.json", "english.json", "spanish.json", "port.json", "french.json" };

    private static Dictionary<string, string> Read(string file)
    {
        var path = Path.Combine(AppHarness.RepoAssets, "languages", file);
        Assert.True(File.Exists(path), $"{path} is missing");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        // A null becomes an empty text, which the test for empty texts then reports. A value of
        // another type, or a key given twice, throws here.
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "");
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void EachFileHasExactlyTheKeysOfTheRecordAndNoneIsEmpty(string file)
    {
        var texts = Read(file);
        var keys = LocalizationManager.Keys.ToList();
        // The count is fixed on purpose: adding or removing a key means changing this number too.
        Assert.Equal(488, keys.Count);
        // Both sides are sorted, so the order in the file does not matter, but a missing or extra
        // key fails.
        Assert.Equal(keys.Order(StringComparer.Ordinal), texts.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(texts.Where(t => string.IsNullOrWhiteSpace(t.Value)).Select(t => t.Key));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void TitlesAreDistinctAndEveryBoldIsClosed(string file)
    {
        var texts = Read(file);
        var titles = Enumerable.Range(1, 29).Select(n => texts[$"ecg_{n:00}_title"]).ToList();
        Assert.Equal(29, titles.Distinct().Count());
        foreach (var (key, text) in texts)
        {
            int depth = 0;
            foreach (Match m in Tag().Matches(text))
            {
                depth += m.Value == "<b>" ? 1 : m.Value == "</b>" ? -1 : 0;
                // A second <b> inside an open one gives 2 and a stray </b> gives -1; both fail at
                // once.
                Assert.InRange(depth, 0, 1);
            }
            Assert.True(depth == 0, $"{file}: {key} leaves <b> open");
            Assert.DoesNotMatch(@"<(?!/?b>|br>)", text);
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void ExplanationsHaveTeachingLength(string file)
    {
        var texts = Read(file);
        // The library's 29 and every case of the case library.
        foreach (var key in texts.Keys.Where(k => Regex.IsMatch(k, @"^ecg_\d\d_content$")))
        {
            // Tags become spaces, so "one<br>two" counts as two words.
            var words = Regex.Replace(texts[key], "<[^>]+>", " ").Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
            Assert.True(words is >= 80 and <= 180, $"{file}: {key} has {words} words");
        }
    }

    [Theory]
    [InlineData("german.json")]
    [InlineData("spanish.json")]
    [InlineData("port.json")]
    [InlineData("french.json")]
    public void NoLongTextIsLeftInEnglish(string file)
    {
        var english = Read("english.json");
        var texts = Read(file);
        // Texts of 40 characters or fewer are let through, as short ones can rightly be the same
        // in two languages.
        var copied = english.Where(e => e.Value.Length > 40 && texts[e.Key] == e.Value).Select(e => e.Key);
        Assert.Empty(copied);
    }

    [GeneratedRegex("</?b>|<br>")]
    private static partial Regex Tag();
}
