namespace EcgTrainer.Signals.Wfdb;

/// <summary>One signal of a record: its header fields and its raw samples (ADC units).</summary>
public sealed class WfdbSignal
{
    public string FileName { get; set; } = "";
    public int Format { get; set; } = 16;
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

    public double ToPhysical(int sampleIndex) => (Samples[sampleIndex] - Baseline) / Gain;

    public double[] Physical()
    {
        var result = new double[Samples.Length];
        for (int i = 0; i < result.Length; i++) result[i] = (Samples[i] - Baseline) / Gain;
        return result;
    }
}
