using EcgTrainer.Signals.Measurement;

namespace EcgTrainer.Signals.Tests.Measurement;

/// <summary>Records from monitors rather than carts: leads without standard names beside pressure and respiration.</summary>
public sealed class MonitorRecordTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("monitor-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void OnlyTheEcgLeadIsMeasuredBesidePressureAndRespiration()
    {
        var record = DerivedRecords.Monitor(_dir);
        Assert.Equal(["MCL1"], EcgAnalyzer.MeasuredSignals(record).Select(s => s.Name));
        var s = MeasurementSummary.Of(record);
        Assert.True(s.Measurable);
        // Record 100's complexes are about 80-100 ms wide; a pressure pulse taken for part of the QRS doubles that.
        Assert.InRange(s.QrsMs, 60, 120);
        Assert.InRange(s.VentricularRate, 70, 80);
    }
}
