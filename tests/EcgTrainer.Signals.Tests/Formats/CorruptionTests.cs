/*
 * Damages valid files at random and checks how EcgFile copes with them. Bytes supplies an intact
 * file for each format name listed in Formats, and the test overwrites or cuts a fresh copy in
 * each trial, writes it to one path, opens it and reads from every signal. A WfdbException with a
 * message is an accepted outcome; any other exception escapes and fails the test.
 */
using EcgTrainer.Signals.Formats;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Formats;

/// <summary>Any damage to a file of any format is refused with a message or read: no reader throws anything else.</summary>
public sealed class CorruptionTests : IDisposable
{
    private readonly FormatFiles files = new();

    public void Dispose() => files.Dispose();

    public static TheoryData<string> Formats() => ["edf", "bdf", "csv", "cart xml", "scp", "scp3", "aecg", "dicom"];

    private static byte[] Bytes(string format)
    {
        var record = FormatFiles.Teaching();
        using var stream = new MemoryStream();
        switch (format)
        {
            case "edf": EdfWriter.Write(stream, SampleSource.Of(record), events: [new RecordEvent(100, "x", 0)]); return stream.ToArray();
            case "bdf": EdfWriter.Write(stream, SampleSource.Of(record), bdf: true); return stream.ToArray();
            case "csv": return System.Text.Encoding.UTF8.GetBytes(CsvWriter.Encode(record));
            case "cart xml": return System.Text.Encoding.UTF8.GetBytes(CartXmlWriter.Encode(record));
            case "scp": return ScpWriter.Encode(record);
            case "scp3": return File.ReadAllBytes(FormatFiles.Committed("ecg01_biosig_scp3.scp"));
            case "aecg": return File.ReadAllBytes(FormatFiles.Committed("ecg01_biosig_aecg.xml"));
            // Serves "dicom", and also any name without a case of its own, so a format added to
            // the list needs a case here.
            default: DicomEcgWriter.Build(record).Save(stream); return stream.ToArray();
        }
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void DamagedBytesAreRefusedWithAMessageOrRead(string format)
    {
        byte[] original = Bytes(format);
        // The seed depends only on the name, so a failure can be repeated: "edf" gives 3 * 7919 +
        // 101 = 23858.
        var random = new Random(format.Length * 7919 + format[0]);
        string path = Path.Combine(files.Folder, "damaged.bin");
        for (int trial = 0; trial < 60; trial++)
        {
            byte[] b = (byte[])original.Clone();
            // Early bytes hold the headers, where damage matters most: half the trials hit the first kilobyte.
            int hits = 1 + random.Next(8);
            for (int k = 0; k < hits; k++)
            {
                int at = trial % 2 == 0 ? random.Next(Math.Min(1024, b.Length)) : random.Next(b.Length);
                b[at] = (byte)random.Next(256);
            }
            // Every fifth trial is also cut short, 12 of the 60, to at least one byte and at least
            // one less than the full length.
            if (trial % 5 == 4) b = b[..random.Next(1, b.Length)];
            File.WriteAllBytes(path, b);
            try
            {
                using var opened = EcgFile.Open(path);
                var buffer = new int[256];
                // Opening may look only at headers, so samples are read too. The start lies up to
                // 100 frames before the end and the buffer holds 256, which also asks for frames
                // past the end.
                for (int s = 0; s < opened.Source.Record.Signals.Count; s++) opened.Source.Read(s, Math.Max(0, opened.Source.FrameCount - 100), buffer);
            }
            catch (WfdbException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
            }
        }
    }
}
