/*
 * Feeds random and damaged input to the header parser, the record reader, the sample decoders and
 * the annotation parser, and fails on any exception that is not a WfdbException. Each test loops
 * over inputs drawn from a Random with a fixed seed, so a failure repeats on the next run. Text
 * comes from Mutate or straight from Alphabet, bytes from RandomBytes or from cut reference files.
 * Each call under test goes through OnlyWfdbErrors, which judges only the exception, not the
 * result.
 */
using System.Text;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Wfdb;

/// <summary>Random and mutated input: nothing but <see cref="WfdbException"/> may come out.</summary>
public sealed class FuzzTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wfdb-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// A normal return passes too, since a mutation may leave the input valid. The input goes into
    /// the failure message so that the case can be replayed by itself.
    /// </summary>
    private static void OnlyWfdbErrors(Action action, string input)
    {
        try { action(); }
        catch (WfdbException) { }
        catch (Exception e) { Assert.Fail($"{e.GetType().Name}: {e.Message}\ninput: {input}"); }
    }

    private static readonly string[] Seeds =
    [
        File.ReadAllText(ReferenceRecords.Path("100") + ".hea"),
        File.ReadAllText(ReferenceRecords.Path("test01_00s") + ".hea"),
        "r 2 360/1000(0) 10 0:0:0 1/1/2000\nr.dat 212x2:1+3 200(-12)/mV 12 0 0 0 0 A\nr.dat 212 0 12 0 0 0 0 B\n",
    ];

    private const string Alphabet = " \t\n#/()+-:x.0123456789eEabcr";

    /// <summary>
    /// Applies one to five edits. On empty text the removal and overwrite cases fail their guards
    /// and fall to the default, which inserts, so the text can grow again.
    /// </summary>
    private static string Mutate(Random rng, string text)
    {
        var sb = new StringBuilder(text);
        int edits = rng.Next(1, 6);
        for (int k = 0; k < edits; k++)
        {
            int pos = sb.Length == 0 ? 0 : rng.Next(sb.Length);
            switch (rng.Next(4))
            {
                case 0 when sb.Length > 0: sb.Remove(pos, Math.Min(rng.Next(1, 8), sb.Length - pos)); break;
                case 1: sb.Insert(pos, Alphabet[rng.Next(Alphabet.Length)]); break;
                case 2 when sb.Length > 0: sb[pos] = Alphabet[rng.Next(Alphabet.Length)]; break;
                // 99999999999 does not fit in an int, so this reaches the overflow paths of the
                // number fields; -1 reaches the range checks.
                default: sb.Insert(pos, rng.Next(3) == 0 ? "99999999999" : "-1"); break;
            }
        }
        return sb.ToString();
    }

    [Fact]
    public void HeaderParserSurvivesRandomAndMutatedText()
    {
        var rng = new Random(12345);
        for (int i = 0; i < 20000; i++)
        {
            string text = i % 5 == 0
                ? new string(Enumerable.Range(0, rng.Next(80)).Select(_ => Alphabet[rng.Next(Alphabet.Length)]).ToArray())
                : Mutate(rng, Seeds[rng.Next(Seeds.Length)]);
            OnlyWfdbErrors(() => WfdbHeader.Parse(text, "fuzz.hea"), text);
        }
    }

    [Fact]
    public void WholeReadsSurviveMutatedHeadersAndTruncatedOrRandomData()
    {
        var rng = new Random(99);
        // 1000 frames of two format 212 signals take 1000 * 2 * 1.5 = 3000 bytes, just what the
        // unmutated header below announces.
        byte[] data = File.ReadAllBytes(ReferenceRecords.Path("100") + ".dat")[..3000];
        for (int i = 0; i < 1500; i++)
        {
            string header = Mutate(rng, "r 2 360 1000\nr.dat 212 200 11 1024 995 -22131 0 MLII\nr.dat 212 200 11 1024 1011 20052 0 V5\n");
            // The first format drawn replaces "212"; later ones usually find nothing left to
            // replace.
            if (rng.Next(3) == 0)
                foreach (int f in WfdbSampleCodec.Formats.Where(_ => rng.Next(4) == 0)) header = header.Replace("212", f.ToString());
            byte[] bytes = rng.Next(2) == 0 ? data[..rng.Next(data.Length)] : RandomBytes(rng, rng.Next(200));
            File.WriteAllText(Path.Combine(_dir, "r.hea"), header);
            File.WriteAllBytes(Path.Combine(_dir, "r.dat"), bytes);
            OnlyWfdbErrors(() => WfdbReader.Read(Path.Combine(_dir, "r"), strict: rng.Next(2) == 0), header);
        }
    }

    [Fact]
    public void DecodersAndAnnotationParserSurviveRandomBytes()
    {
        var rng = new Random(4242);
        byte[] atr = File.ReadAllBytes(ReferenceRecords.Path("100") + ".atr");
        for (int i = 0; i < 5000; i++)
        {
            byte[] bytes = RandomBytes(rng, rng.Next(64));
            int format = WfdbSampleCodec.Formats[rng.Next(WfdbSampleCodec.Formats.Count)];
            // The length is drawn independently of the bytes, so both too little and ample data
            // occur.
            var dest = new int[rng.Next(40)];
            OnlyWfdbErrors(() => WfdbSampleCodec.Decode(format, bytes, dest), $"format {format}, {bytes.Length} bytes");
            OnlyWfdbErrors(() => AnnotationReader.Parse(bytes, "fuzz.atr"), Convert.ToHexString(bytes));

            byte[] mutated = atr[..rng.Next(atr.Length)];
            for (int k = rng.Next(8); k > 0 && mutated.Length > 0; k--) mutated[rng.Next(mutated.Length)] = (byte)rng.Next(256);
            OnlyWfdbErrors(() => AnnotationReader.Parse(mutated, "fuzz.atr"), "mutated 100.atr");
        }
    }

    private static byte[] RandomBytes(Random rng, int n)
    {
        var b = new byte[n];
        rng.NextBytes(b);
        return b;
    }
}
