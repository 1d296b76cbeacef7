using EcgTrainer.Signals.Formats;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Formats;

public sealed class CsvReaderTests : IDisposable
{
    private readonly FormatFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// The first string also becomes the file name. Time steps of 0.004 s and 4 ms both mean 250
    /// Hz, and 200 uV equals 0.2 mV.
    /// </summary>
    public static TheoryData<string, string> Readable() => new()
    {
        { "time column in seconds", "time (s),I (mV),II (mV)\n0,0.1,0.2\n0.004,0.3,0.4\n0.008,0.5,0.6\n" },
        { "time in ms, microvolts", "t [ms],I [uV],II [uV]\n0,100,200\n4,300,400\n8,500,600\n" },
        { "stated rate, no time", "# sampling rate: 250 Hz\nI,II\n0.1,0.2\n0.3,0.4\n0.5,0.6\n" },
        { "semicolons and decimal commas, CRLF", "Zeit_ms;ECG I;ECG II\r\n0;0,1;0,2\r\n4;0,3;0,4\r\n8;0,5;0,6\r\n".Replace("Zeit_ms", "time_ms") },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void TheCommonShapesOfATableReadAsTheSameRecord(string name, string text)
    {
        // The extension is .txt, so the table has to be recognised without a .csv name.
        using var opened = EcgFile.Open(files.Write(name.Replace(' ', '_') + ".txt", text));
        Assert.Equal(RecordFormat.Csv, opened.Format);
        WfdbRecord r = opened.Source.Record;
        Assert.Equal(250, r.SamplingFrequency, 6);
        Assert.Equal(["I", "II"], r.Signals.Select(s => s.Description));
        var ii = new int[3];
        opened.Source.Read(1, 0, ii);
        // Samples are stored as integers, so the values are rounded to 6 places before they are
        // compared.
        Assert.Equal([0.2, 0.4, 0.6], ii.Select(v => Math.Round(opened.Source.ToPhysical(1, v), 6)));
    }

    public static TheoryData<string, string> Damaged() => new()
    {
        { "time,I\n0,0.1\n0.004,0.2\n0.012,0.3\n0.016,0.1\n", "line 4: column time: the time step" },
        { "time,I\n0,0.1\n0,0.2\n", "column time: times do not increase" },
        { "I,II\n0.1,0.2\n", "no time column and no stated rate" },
        { "time,I,II\n0,0.1,0.2\n0.004,0.3\n", "line 3: 2 fields, the header names 3" },
        { "time,I\n0,0.1\n0.004,abc\n", "line 3: column I: 'abc' is not a number" },
        { "time,I\n0,0.1\n0.004,1e999\n", "line 3: column I: '1e999' is not a number" },
        { "time,I\n0,0.1\n0.004,1e12\n", "line 3: column I: value 1e12 is out of any ECG's range" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedTableIsRefusedNamingTheFileTheLineAndTheColumn(string text, string expected)
    {
        string path = files.Write("damaged.csv", text);
        var e = Assert.Throws<WfdbException>(() => EcgFile.Open(path));
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
