using System.Globalization;
using System.Text;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Formats;

/// <summary>Writes a record as CSV: a time column in seconds and one column per signal in its physical units.</summary>
public static class CsvWriter
{
    public static string Encode(WfdbRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder("time (s)");
        foreach (WfdbSignal s in record.Signals) text.Append(',').Append(s.Description).Append(" (").Append(s.Units).Append(')');
        text.Append('\n');
        for (int i = 0; i < record.SampleCount; i++)
        {
            text.Append((i / record.SamplingFrequency).ToString("0.######", inv));
            foreach (WfdbSignal s in record.Signals) text.Append(',').Append(s.ToPhysical(i).ToString("0.######", inv));
            text.Append('\n');
        }
        return text.ToString();
    }
}
