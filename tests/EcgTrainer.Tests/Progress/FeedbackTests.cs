/*
 * Checks the texts practice gives back after an answer: the measured hallmark of a generated
 * variant, the first sentence cut from a record's description, and the key of the hint for two
 * ECGs that look alike. The hallmark test runs from synthesis through measurement to the text,
 * then parses the number back out. The other two tests call PracticeFeedback's static methods
 * directly. ECG numbers in the code are zero-based, while the failure message and the hint keys
 * count from one.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using EcgTrainer.Platform.Services;
using EcgTrainer.Progress;

namespace EcgTrainer.Tests.Progress;

public sealed class FeedbackTests
{
    // The hallmark measured on a fresh variant reads the catalogue's figure: the number in it lies in the line's range.
    public static TheoryData<int, string, double, double> Hallmarks => new()
    {
        { 9, @"^PR (\d+) ms$", 260, 320 },                  // first-degree block
        { 2, @"^(\d+)/min$", 105, 135 },                     // sinus tachycardia
        { 28, @"^QTc (\d+) ms$", 500, 700 },                 // long QT
        { 19, @"^(\d+\.\d) Hz$", 4, 7 },                     // ventricular fibrillation
        { 20, @"^QRS (\d+) / 10 s$", 0, 0 },                 // asystole
        { 22, @"^ST V2 \+(\d\.\d\d) mV$", 0.2, 0.4 },        // anterior STEMI
    };

    [Theory]
    [MemberData(nameof(Hallmarks))]
    public void HallmarkOfAVariantReadsItsFinding(int ecg, string pattern, double low, double high)
    {
        var variant = new PracticeVariant(ecg, 0xC0FFEEUL * (ulong)(ecg + 1), new Log(new MemoryLogSink()));
        variant.Measure(variant.Synthesise());
        // A null hallmark becomes an empty text, which none of the patterns match, so the next
        // assertion fails with its message instead of Regex.Match throwing.
        var m = Regex.Match(variant.Hallmark ?? "", pattern);
        Assert.True(m.Success, $"ECG {ecg + 1}: hallmark \"{variant.Hallmark}\" does not read {pattern}");
        // The invariant culture keeps the dot a decimal point: under a German culture 0.25 would
        // be read as 25 and miss its range.
        double value = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(value, low, high);
    }

    public static TheoryData<string, string> Sentences => new()
    {
        { "This record shows <b>X</b>: a rate of 72/min. PR is 160 ms.<br>More.", "This record shows X: a rate of 72/min." },
        { "Dieses EKG zeigt einen AV-Block III. Grades: P mit 90/min. Weiter.", "Dieses EKG zeigt einen AV-Block III. Grades: P mit 90/min." },
        { "Ce tracé montre un flutter, positif en V1. Seule une onde sur quatre.", "Ce tracé montre un flutter, positif en V1." },
        { "Kurz, z. B. hier. Dann mehr.", "Kurz, z. B. hier." },
        { "No full stop at all<br>second paragraph.", "No full stop at all" },
    };

    [Theory]
    [MemberData(nameof(Sentences))]
    public void FirstSentenceEndsAtTheFirstFullStopThatEndsASentence(string content, string first) =>
        Assert.Equal(first, PracticeFeedback.FirstSentence(content));

    [Fact]
    public void LookAlikesAreKnownBothWaysRoundAndOthersAreNot()
    {
        // Indexes 2 and 7 become 03 and 08, with the lower one first whichever way round they are
        // given.
        Assert.Equal("ui_tell_03_08", PracticeFeedback.LookAlikeKey(2, 7));
        Assert.Equal("ui_tell_03_08", PracticeFeedback.LookAlikeKey(7, 2));
        Assert.Equal("ui_tell_15_22", PracticeFeedback.LookAlikeKey(21, 14));
        Assert.Null(PracticeFeedback.LookAlikeKey(0, 20));
        // Every pair's text is a key of the language files.
        foreach (var (a, b) in from a in Enumerable.Range(0, 29) from b in Enumerable.Range(0, 29) select (a, b))
            if (PracticeFeedback.LookAlikeKey(a, b) is { } key) Assert.Contains(key, EcgTrainer.Localization.LocalizationManager.Keys);
    }
}
