namespace EcgTrainer.Signals.Wfdb;

/// <summary>One signal of a record: its header fields and its raw samples (ADC units).</summary>
public sealed class WfdbSignal
{
    public string FileName { get; set; } = "";
    public int Format { get; set; } = 16;
    /// <summary>Samples of this signal per frame (the "x" suffix of the format field); 1 for almost every record.</summary>
    public int SamplesPerFrame { get; set; } = 1;
    /// <summary>Skew in frames (the ":" suffix); read but not applied.</summary>
    public int Skew { get; set; }
    /// <summary>Bytes to skip at the start of the data file (the "+" suffix).</summary>
    public long ByteOffset { get; set; }
    /// <summary>ADC units per physical unit; 0 in a header means the WFDB default of 200.</summary>
    public double Gain { get; set; } = 200;
    /// <summary>Sample value that corresponds to 0 physical units; defaults to <see cref="AdcZero"/>.</summary>
    public int Baseline { get; set; }
    public string Units { get; set; } = "mV";
    public int AdcResolution { get; set; } = 16;
    public int AdcZero { get; set; }
    public int InitialValue { get; set; }
    /// <summary>16-bit checksum of all samples as written in the header (sum of samples modulo 65536, as signed short).</summary>
    public int Checksum { get; set; }
    public int BlockSize { get; set; }
    public string Description { get; set; } = "";
    public int[] Samples { get; set; } = [];

    /// <summary>Whether the header carried a checksum field.</summary>
    public bool HasChecksum { get; set; }
    /// <summary>Whether the header carried an initial-value field.</summary>
    public bool HasInitialValue { get; set; }
    /// <summary>Checksum of the samples actually read (16-bit signed sum over every sample of the signal).</summary>
    public int ComputedChecksum { get; set; }
    /// <summary>False only when the header's checksum could be checked and does not match the data.</summary>
    public bool ChecksumOk { get; set; } = true;
    /// <summary>False only when the header's initial value does not match the first sample.</summary>
    public bool InitialValueOk { get; set; } = true;

    public double ToPhysical(int sampleIndex) => (Samples[sampleIndex] - Baseline) / Gain;

    public double[] Physical()
    {
        var result = new double[Samples.Length];
        for (int i = 0; i < result.Length; i++) result[i] = (Samples[i] - Baseline) / Gain;
        return result;
    }

    /// <summary>16-bit signed sum of the samples, as WFDB headers store it.</summary>
    public static int ChecksumOf(ReadOnlySpan<int> samples)
    {
        int sum = 0;
        foreach (int s in samples) sum = unchecked(sum + s);
        return (short)sum;
    }
}
