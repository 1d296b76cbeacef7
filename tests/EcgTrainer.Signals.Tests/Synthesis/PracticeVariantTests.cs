using EcgTrainer.Signals.Synthesis;
using EcgTrainer.Signals.Tests.Measurement;

namespace EcgTrainer.Signals.Tests.Synthesis;

/// <summary>
/// Practice variants: made from a fresh seed, each must still show every finding of its catalogue line as measured,
/// and two seeds must give different tracings (else remembering one would answer the next).
/// </summary>
public sealed class PracticeVariantTests
{
    private const int Seeds = 100;

    public static TheoryData<string> Ecgs => new(TeachingCatalogue.All.Take(29).Concat(TeachingCatalogue.Cases).Select(d => d.Name));

    [Theory]
    [MemberData(nameof(Ecgs))]
    public void EveryVariantShowsTheFindingsOfItsCatalogueLine(string name)
    {
        var definition = TeachingCatalogue.Find(name)!;
        var off = new List<string>();
        // Seeds spread over the whole range, as the app draws them.
        Parallel.For(0, Seeds, i =>
        {
            ulong seed = 0x9E3779B97F4A7C15UL * (ulong)(i + 1);
            var f = CatalogueFindingsTests.Judge(name, definition.Variant(seed).Record);
            if (f.Failed.Count == 0) return;
            lock (off) off.Add($"seed {seed:X16} ({TeachingVariants.Draw(name, seed)}): " + string.Join("; ", f.Failed));
        });
        Assert.True(off.Count == 0, $"{name}: {off.Count} of {Seeds} variants off:\n  " + string.Join("\n  ", off.Take(8)));
    }

    [Fact]
    public void TwoSeedsGiveDifferentTracings()
    {
        var d = TeachingCatalogue.All[0];
        var a = d.Variant(1).Record.Signals[1].Samples;
        var b = d.Variant(2).Record.Signals[1].Samples;
        Assert.NotEqual(a, b);
        Assert.Equal(a, d.Variant(1).Record.Signals[1].Samples);
    }
}
