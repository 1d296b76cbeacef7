namespace EcgTrainer.Signals.Wfdb;

/// <summary>
/// The samples of a record's signals (ADC units, one per frame), read by range so that a view never needs the
/// whole record in memory. <see cref="Of"/> serves a record whose samples were read; <see cref="PagedSampleSource"/>
/// reads them from the data files around what is asked for.
/// </summary>
public abstract class SampleSource
{
    /// <summary>Stands for a sample the record does not have (past its data, or marked invalid in the file).</summary>
    public const int Invalid = int.MinValue;

    protected SampleSource(WfdbRecord record) => Record = record;

    /// <summary>The record's header fields; its signals' <see cref="WfdbSignal.Samples"/> may be empty.</summary>
    public WfdbRecord Record { get; }

    public long FrameCount => Record.SampleCount;

    /// <summary>
    /// The first fault met reading the files since they were opened (a file that shrank or went away), or null.
    /// Samples that could not be read are <see cref="Invalid"/>: a reader never throws for them.
    /// </summary>
    public string? ReadFault { get; protected set; }

    /// <summary>Fills <paramref name="destination"/> with the samples of <paramref name="signal"/> from frame <paramref name="first"/> on.</summary>
    public abstract void Read(int signal, long first, Span<int> destination);

    /// <summary>The sample in millivolts (physical units), or NaN for <see cref="Invalid"/>.</summary>
    public double ToPhysical(int signal, int adc) =>
        adc == Invalid ? double.NaN : (adc - Record.Signals[signal].Baseline) / Record.Signals[signal].Gain;

    /// <summary>A source over a record whose samples are in memory.</summary>
    public static SampleSource Of(WfdbRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return new InMemory(record);
    }

    private sealed class InMemory(WfdbRecord record) : SampleSource(record)
    {
        public override void Read(int signal, long first, Span<int> destination)
        {
            int[] samples = Record.Signals[signal].Samples;
            for (int i = 0; i < destination.Length; i++)
            {
                long k = first + i;
                destination[i] = k >= 0 && k < samples.Length ? samples[k] : Invalid;
            }
        }
    }
}
