using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Synthesis;

/// <summary>One teaching record: its name, its fixed seed and how to make it.</summary>
public sealed class TeachingRecordDefinition(string name, int seed, string englishTitle, Func<TeachingRecordDefinition, SynthesisedRecord> build,
    int pictureWindow = 0)
{
    public string Name { get; } = name;
    public int Seed { get; } = seed;
    public string EnglishTitle { get; } = englishTitle;
    /// <summary>The 10 s window the record's picture prints.</summary>
    public int PictureWindow { get; } = pictureWindow;

    /// <summary>Synthesises the record; the same definition always gives the same samples.</summary>
    public WfdbRecord Generate() => build(this).Record;

    /// <summary>The record with the onsets of the complexes it was made of, against which a beat detector is judged.</summary>
    public SynthesisedRecord Synthesise() => build(this);

    /// <summary>The variation this definition makes its record with; null for the library's own record.</summary>
    public TeachingVariation? Variation { get; private init; }

    /// <summary>A practice variant: the record made again from <paramref name="seed"/>, within its findings' ranges.</summary>
    public SynthesisedRecord Variant(ulong seed) =>
        build(new TeachingRecordDefinition(Name, Seed, EnglishTitle, build, PictureWindow) { Variation = TeachingVariants.Draw(Name, seed) });

    public override string ToString() => Name;
}
