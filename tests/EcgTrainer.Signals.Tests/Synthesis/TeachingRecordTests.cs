/*
 * Holds the synthesized teaching records to their catalogue order, WFDB layout, lead arithmetic
 * and committed files, and checks the random generator and dipole solver directly. Names feeds
 * every catalogue entry to the theories, which look its record up in the shared Generated
 * dictionary. The byte-for-byte test synthesizes a second time, compares with the shared copy,
 * then encodes the result and compares it with the files under assets/ecg. Any intended change to
 * the synthesis therefore needs those files regenerated.
 */
using EcgTrainer.Signals.Synthesis;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Synthesis;

public class TeachingRecordTests
{
    /// <summary>
    /// Synthesized once on first use and shared, so tests must not modify the records. A generator
    /// that throws fails every test reading this, because Lazy keeps the exception; a duplicate
    /// name throws in ToDictionary.
    /// </summary>
    static readonly Lazy<Dictionary<string, WfdbRecord>> Generated =
        new(() => TeachingCatalogue.All.ToDictionary(s => s.Name, s => s.Generate()));

    public static TheoryData<string> Names() => new(TeachingCatalogue.All.Select(s => s.Name));

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding the solution file, so the
    /// build output must lie inside the repository.
    /// </summary>
    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EcgTrainer.slnx"))) return dir.FullName;
        throw new InvalidOperationException("EcgTrainer.slnx not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void CatalogueListsThe29RecordsThenTheClipThenTheCasesWithDistinctSeeds()
    {
        var all = TeachingCatalogue.All;
        Assert.Equal("ecg01_normal_sinus_rhythm", all[0].Name);
        Assert.Equal("ecg29_long_qt", all[28].Name);
        Assert.Equal("infarction_evolution", all[29].Name);
        // Ties position to number: index 0 must start with ecg01_, index 28 with ecg29_.
        for (int i = 0; i < 29; i++) Assert.StartsWith($"ecg{i + 1:00}_", all[i].Name);
        Assert.Equal(all.Count, all.Select(s => s.Seed).Distinct().Count());
        // A case's number names its text keys: ecg_NN_title for ecgNN_...
        foreach (var c in TeachingCatalogue.Cases) Assert.Matches(@"^ecg(3\d|[4-7]\d)_", c.Name);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void RecordHasTheStandardLayout(string name)
    {
        var r = Generated.Value[name];
        // At 500 Hz the clip lasts 60 s and every other record 10 s.
        int expected = name == "infarction_evolution" ? 30000 : 5000;
        Assert.Equal(name, r.Name);
        Assert.Equal(500, r.SamplingFrequency);
        Assert.Equal(expected, r.SampleCount);
        Assert.Equal(LeadSystem.Descriptions, r.Signals.Select(s => s.Description));
        Assert.StartsWith(TeachingCatalogue.Find(name)!.EnglishTitle, r.Comments[0]);
        foreach (var s in r.Signals)
        {
            Assert.Equal((name + ".dat", 16, 1000.0, 0, "mV", 16, 0), (s.FileName, s.Format, s.Gain, s.Baseline, s.Units, s.AdcResolution, s.AdcZero));
            Assert.Equal(expected, s.Samples.Length);
            // -32768 is left out because WFDB format 16 reserves it for a missing sample.
            Assert.All(s.Samples, v => Assert.InRange(v, -32767, 32767));
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void LimbLeadsObeyEinthovenAndGoldberger(string name)
    {
        var r = Generated.Value[name];
        int[] i = r.Signals[0].Samples, ii = r.Signals[1].Samples, iii = r.Signals[2].Samples;
        int[] avr = r.Signals[3].Samples, avl = r.Signals[4].Samples, avf = r.Signals[5].Samples;
        for (int k = 0; k < r.SampleCount; k++)
        {
            Assert.Equal(ii[k] - i[k], iii[k]);
            // Augmented leads contain halves, so the doubled form may miss by one. With I = 3 and
            // II = 4, aVR is -3.5; stored as -3 or -4 it leaves 1 or -1.
            Assert.InRange(2 * avr[k] + i[k] + ii[k], -1, 1);
            Assert.InRange(2 * avl[k] - 2 * i[k] + ii[k], -1, 1);
            Assert.InRange(2 * avf[k] - 2 * ii[k] + i[k], -1, 1);
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void RegeneratingGivesTheCommittedFilesByteForByte(string name)
    {
        var again = TeachingCatalogue.Find(name)!.Generate();
        var first = Generated.Value[name];
        // Repeatability is checked before the files, so a failure here points to unstable
        // synthesis, not stale assets.
        for (int l = 0; l < 12; l++) Assert.Equal(first.Signals[l].Samples, again.Signals[l].Samples);

        var (header, data) = WfdbWriter.Encode(again);
        string path = Path.Combine(RepoRoot(), "assets", "ecg", name);
        Assert.True(File.Exists(path + ".hea"), $"{path}.hea is missing; regenerate the records");
        // The header comparison is exact, line endings included.
        Assert.Equal(File.ReadAllText(path + ".hea"), header);
        Assert.True(File.ReadAllBytes(path + ".dat").AsSpan().SequenceEqual(data), $"{path}.dat differs from a fresh synthesis");
    }

    [Fact]
    public void ClipMarksSixStagesOfOneWholeSweepEach()
    {
        var stages = Generated.Value["infarction_evolution"].Comments.Where(c => c.StartsWith("stage ")).ToArray();
        // Stages start 5000 samples apart, 10 s at 500 Hz, so six fill the clip's 30000 samples.
        Assert.Equal(["stage 0 0", "stage 5000 30min", "stage 10000 2h", "stage 15000 12h", "stage 20000 3d", "stage 25000 6wk"], stages);
        Assert.Equal(2, TeachingCatalogue.Find("infarction_evolution")!.PictureWindow);
    }

    [Fact]
    public void GeneratorMatchesThePublishedPcg32Sequence()
    {
        // pcg32_srandom_r(42, 54): the reference implementation's demo output.
        var rng = new Pcg32(42, 54);
        // Array elements are evaluated left to right, so this checks the first three draws in
        // order.
        Assert.Equal([0xa15c02b7u, 0x7b47f409u, 0xba1d3330u], new[] { rng.NextUInt(), rng.NextUInt(), rng.NextUInt() });
    }

    [Fact]
    public void DipoleSolverReproducesItsTargets()
    {
        // A round trip: Dipole finds a vector from three lead amplitudes, and Project must read
        // each back to nine decimals.
        var v = LeadSystem.Dipole((Lead.I, 0.4), (Lead.AVF, -0.3), (Lead.V2, 1.1));
        Assert.Equal(0.4, LeadSystem.Project(Lead.I, v), 9);
        Assert.Equal(-0.3, LeadSystem.Project(Lead.AVF, v), 9);
        Assert.Equal(1.1, LeadSystem.Project(Lead.V2, v), 9);
    }
}
