using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Tests.Harness;

/// <summary>
/// The measurements of every record the test apps measure, kept for the run: each test's app reads the same library
/// records (and the same practice variants) again, and measuring one takes far longer than the test around it. The key
/// is the record's whole content, so a record changed in any sample or header field is measured anew.
/// </summary>
public static class SharedMeasurements
{
    private static readonly ConcurrentDictionary<string, Lazy<MeasurementSummary>> Done = new();

    public static MeasurementSummary Of(WfdbRecord record)
    {
        string key = Key(record);
        var measured = Done.GetOrAdd(key, _ => new Lazy<MeasurementSummary>(() => MeasurementSummary.Of(record)));
        try
        {
            return measured.Value;
        }
        catch
        {
            // A record the analysis cannot take fails each time, as it would unshared.
            Done.TryRemove(new KeyValuePair<string, Lazy<MeasurementSummary>>(key, measured));
            throw;
        }
    }

    private static string Key(WfdbRecord record)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var header = new StringBuilder();
        header.Append(record.Name).Append('|').Append(record.SamplingFrequency.ToString("R", System.Globalization.CultureInfo.InvariantCulture))
            .Append('|').Append(record.SampleCount).Append('|').Append(record.BaseTime).Append('|').Append(record.BaseDate)
            .Append('|').Append(string.Join("\n", record.Comments));
        foreach (var s in record.Signals)
            header.Append('\n').Append(s.Description).Append('|').Append(s.Units).Append('|')
                .Append(s.Gain.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append('|').Append(s.Baseline)
                .Append('|').Append(s.AdcResolution).Append('|').Append(s.AdcZero).Append('|').Append(s.Format).Append('|')
                .Append(s.SamplesPerFrame).Append('|').Append(s.Samples.Length);
        hash.AppendData(Encoding.UTF8.GetBytes(header.ToString()));
        foreach (var s in record.Signals) hash.AppendData(MemoryMarshal.AsBytes(s.Samples.AsSpan()));
        return Convert.ToHexString(hash.GetHashAndReset());
    }
}
