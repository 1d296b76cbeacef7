/*
 * Checks the SCP-ECG reader through EcgFile.Open, with records that ScpWriter encodes from the
 * teaching ECG. The refusal cases change single bytes; since the record and its sections carry
 * CRCs, the helpers recompute these after a change so that the reader gets as far as the field
 * under test. SectionAt finds a section, InSection changes its body and mends both CRCs, and
 * WithRecordCrc mends only the outer one. The other tests decode files with their own Huffman
 * tables or a reference beat and expect the exact samples back.
 */
using System.Buffers.Binary;
using EcgTrainer.Signals.Formats;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Formats;

public sealed class ScpReaderTests : IDisposable
{
    private readonly FormatFiles files = new();

    public void Dispose() => files.Dispose();

    private static byte[] Teaching() => ScpWriter.Encode(FormatFiles.Teaching());

    /// <summary>The byte at which section <paramref name="id"/> starts, from section 0's pointers.</summary>
    private static int SectionAt(byte[] b, int id)
    {
        // The record starts with a 2-byte CRC and a 4-byte length, then section 0 with its 16-byte
        // header, so the pointers begin at byte 22. The loop covers 12 pointers of 10 bytes: id
        // (2), length (4) and position (4). Positions count from 1, hence the - 1 for an array
        // index.
        for (int p = 6 + 16; p < 6 + 16 + 120; p += 10)
            if (BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(p)) == id) return (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p + 6)) - 1;
        throw new ArgumentException($"no section {id}");
    }

    /// <summary>Changes a section's body and mends its CRC and the record's, so only the change itself is wrong.</summary>
    private static byte[] InSection(int id, int offset, params byte[] bytes)
    {
        byte[] b = Teaching();
        int at = SectionAt(b, id);
        // The offset counts from the section's body, after its 16-byte header.
        bytes.CopyTo(b, at + 16 + offset);
        int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
        // The section's CRC covers everything after itself, so length - 2 bytes from at + 2. It
        // has to be written before the record's CRC, which covers it too; in the other order the
        // record's CRC would be stale.
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(at), Crc.Ccitt(b.AsSpan(at + 2, length - 2)));
        BinaryPrimitives.WriteUInt16LittleEndian(b, Crc.Ccitt(b.AsSpan(2)));
        return b;
    }

    /// <summary>
    /// Changes the array it is given and returns the same one. Section CRCs are left alone, which
    /// lets a case get past the record check and fail at the section's.
    /// </summary>
    private static byte[] WithRecordCrc(byte[] b)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(b, Crc.Ccitt(b.AsSpan(2)));
        return b;
    }

    /// <summary>
    /// Offsets follow the section bodies. Section 3 has 2 bytes and then 9 per lead: start (4), end
    /// (4) and code (1), so lead 1's code is at 2 + 8. Section 6 has multiplier (2), sample
    /// interval (2), difference encoding (1), compression flag (1) and then 2 bytes of length per
    /// lead, so lead 12's is at 6 + 2 * 11. Numbers are little-endian: 0x00, 0x20, 0, 0 is 8192,
    /// past the lead's end at 5000.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Damaged() => new()
    {
        { "cut short", () => Teaching()[..5000], "record length: the record says" },
        { "one data byte changed", () => { var b = Teaching(); b[^40] ^= 0x10; return b; }, "record CRC: does not match" },
        { "a section's byte changed, record CRC mended", () => { var b = Teaching(); b[SectionAt(b, 6) + 30] ^= 1; return WithRecordCrc(b); }, "section 6: CRC does not match" },
        { "pointer past the end", () => InSection(0, 10 * 6 + 6, 0xFF, 0xFF, 0xFF, 0x00), "section 0: the pointer to section 6" },
        { "wrong lead code", () => InSection(3, 2 + 8, 0), "section 3: lead 1: lead code 0 is not an SCP-ECG lead" },
        { "lead range reversed", () => InSection(3, 2, 0x00, 0x20, 0, 0), "section 3: lead 1: samples 8192 to 5000 are no range" },
        { "zero amplitude multiplier", () => InSection(6, 0, 0, 0), "section 6: amplitude value multiplier is 0" },
        { "zero sample interval", () => InSection(6, 2, 0, 0), "section 6: sample time interval is 0" },
        { "third differences", () => InSection(6, 4, 3), "section 6: difference encoding 3 is not 0, 1 or 2" },
        { "bimodal compression", () => InSection(6, 5, 1), "bimodal compression" },
        { "lead data longer than the section", () => InSection(6, 6 + 2 * 11, 0xFF, 0xFF), "section 6: lead 12: 65535 bytes run past the section's end" },
        { "unknown Huffman table count", () => InSection(2, 0, 0, 0), "section 2: 0 Huffman tables" },
        { "reference beat at another rate", () => InSection(5, 2, 0xE8, 0x03), "section 5: the reference beat's scale or sample interval" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedRecordIsRefusedNamingTheFileAndTheSection(string name, Func<byte[]> damage, string expected)
    {
        string path = files.Write(name.Replace(' ', '_').Replace(',', '_') + ".scp", damage());
        var e = Assert.Throws<WfdbException>(() => EcgFile.Open(path));
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    // Tables of the file's own: codes unlike the default table's, stored with their bits reversed, an 8- and a 16-bit
    // escape of other lengths, and switches to a second table and back; with the reference beat and without.
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheFilesOwnHuffmanTablesDecodeEveryLead(int differences, bool referenceBeat)
    {
        var wfdb = FormatFiles.Teaching();
        byte[] file = ScpWriter.Encode(wfdb, new ScpWriter.Options(Huffman: true, Differences: differences, ReferenceBeat: referenceBeat, OwnTables: true));
        // Two tables, not the default's 19999.
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(SectionAt(file, 2) + 16)));
        using var opened = EcgFile.Open(files.Write($"own-{differences}.scp", file));
        var samples = new int[wfdb.SampleCount];
        for (int l = 0; l < wfdb.Signals.Count; l++)
        {
            opened.Source.Read(l, 0, samples);
            // The digital samples must match exactly: the coding is lossless here, so a tolerance
            // would only hide a decoding error.
            Assert.True(wfdb.Signals[l].Samples.SequenceEqual(samples), $"lead {wfdb.Signals[l].Description}");
        }
    }

    [Fact]
    public void AnOwnTableThatSwitchesToATableTheFileLacksIsRefused()
    {
        byte[] b = ScpWriter.Encode(FormatFiles.Teaching(), new ScpWriter.Options(OwnTables: true, ReferenceBeat: false));
        // The offset below skips the 16-byte section header, the table count (2), table 1's code
        // count (2) and four codes of 9 bytes, then 3 bytes into the fifth code, where the number
        // of the table to switch to starts.
        int at = SectionAt(b, 2);
        // Table 1's fifth code switches to table 2; make it table 3.
        b[at + 16 + 2 + 2 + 4 * 9 + 3] = 3;
        // Both CRCs are mended, the section's here and the record's by WithRecordCrc, or the file
        // would be refused for its CRC before the table is looked at.
        int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(at), Crc.Ccitt(b.AsSpan(at + 2, length - 2)));
        string path = files.Write("switch.scp", WithRecordCrc(b));
        var e = Assert.Throws<WfdbException>(() => EcgFile.Open(path));
        Assert.Contains("switch to Huffman table 3, of 2", e.Message);
    }

    [Fact]
    public void TheReferenceBeatIsAddedBackAtEveryQrs()
    {
        // Without the reference beat the residual alone would be near zero at each QRS; with it the R waves are back.
        var wfdb = FormatFiles.Teaching();
        using var opened = EcgFile.Open(files.Write("ref.scp", ScpWriter.Encode(wfdb, new ScpWriter.Options(Huffman: true, Differences: 1, ReferenceBeat: true))));
        var ii = new int[wfdb.SampleCount];
        // Signal 1 is lead II, the lead that Find("II") returns below.
        opened.Source.Read(1, 0, ii);
        Assert.Equal(wfdb.Find("II")!.Samples, ii);
    }
}
