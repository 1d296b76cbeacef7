using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Wfdb;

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
        // The arterial line was made at 118/76 mmHg; respiration is neither a pressure nor a pulse.
        var abp = Assert.Single(s.Channels);
        Assert.Equal(("ABP", "mmHg"), (abp.Name, abp.Units));
        Assert.InRange(abp.Systolic, 115, 121);
        Assert.InRange(abp.Diastolic, 73, 80);
        Assert.InRange(abp.PulseRate, s.VentricularRate - 3, s.VentricularRate + 3);
    }

    [Fact]
    public void ItsOneLeadGivesTheIntervalsOfTheRecordItCameFrom()
    {
        var s = MeasurementSummary.Of(DerivedRecords.Monitor(_dir));
        var source = MeasurementSummary.Of(WfdbReader.Read(Path.Combine(TestData.ReferenceWfdb, "100")));
        // MLII alone has a low negative T before a raised TP: the T ends where it meets the TP, not at the next P.
        Assert.InRange(s.QtMs - source.QtMs, -20, 20);
        Assert.False(s.PrVariable);
        Assert.InRange(s.PrMs - source.PrMs, -12, 12);
    }

    [Fact]
    public void WithoutAnEcgThePulsatileChannelGivesTheRate()
    {
        var monitor = DerivedRecords.Monitor(_dir);
        var record = new WfdbRecord { Name = "abp", SamplingFrequency = monitor.SamplingFrequency, SampleCount = monitor.SampleCount };
        record.Signals.AddRange(monitor.Signals.Where(x => x.Description != "MCL1"));
        var s = MeasurementSummary.Of(record);
        Assert.Equal(MissingReason.NoEcgSignal, s.Reason);
        Assert.InRange(Assert.Single(s.Channels).PulseRate, 70, 78);
    }
}
