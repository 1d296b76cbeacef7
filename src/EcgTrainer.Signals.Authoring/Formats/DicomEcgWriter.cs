/*
 * Builds a DICOM waveform in memory from a record. Build turns signal names into lead codes
 * through Leads, interleaves the channels into one byte array, describes each channel's scale and
 * hangs the multiplex group under the identifying tags; Write saves the result. The ADC values go
 * in unchanged, so gain and baseline travel in the channel definitions. A lead without a code or a
 * sample beyond 16 bits throws before Write touches the disk.
 */
using EcgTrainer.Signals.Wfdb;
using FellowOakDicom;

namespace EcgTrainer.Signals.Formats;

/// <summary>Writes a 12-lead record as a DICOM 12-lead ECG waveform (one multiplex group, 16-bit signed, SCPECG lead codes).</summary>
public static class DicomEcgWriter
{
    /// <summary>
    /// Keys are compared with the signal's description exactly, case included; the code becomes the
    /// tail of the channel source's code value.
    /// </summary>
    private static readonly Dictionary<string, (int Code, string Meaning)> Leads = new()
    {
        ["I"] = (1, "Lead I"), ["II"] = (2, "Lead II"), ["V1"] = (3, "Lead V1"), ["V2"] = (4, "Lead V2"), ["V3"] = (5, "Lead V3"), ["V4"] = (6, "Lead V4"),
        ["V5"] = (7, "Lead V5"), ["V6"] = (8, "Lead V6"), ["III"] = (61, "Lead III"), ["aVR"] = (62, "Lead aVR"), ["aVL"] = (63, "Lead aVL"), ["aVF"] = (64, "Lead aVF"),
    };

    /// <summary>
    /// The file's dataset, for a caller that changes it before saving (the damaged-input tests do). UIDs are fixed
    /// from the record's name so the bytes depend on the record only.
    /// </summary>
    public static DicomFile Build(WfdbRecord record, double correction = 1)
    {
        ArgumentNullException.ThrowIfNull(record);
        const string root = "1.2.826.0.1.3680043.10.1057.";
        // Study, series and instance share this number and differ by suffix. Math.Abs would throw
        // on int.MinValue, which StableHash does not return.
        string uid = root + Math.Abs(StableHash(record.Name)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var ds = new DicomDataset(DicomTransferSyntax.ExplicitVRLittleEndian)
        {
            { DicomTag.SOPClassUID, DicomUID.TwelveLeadECGWaveformStorage },
            { DicomTag.SOPInstanceUID, uid + ".3" },
            { DicomTag.StudyInstanceUID, uid + ".1" },
            { DicomTag.SeriesInstanceUID, uid + ".2" },
            { DicomTag.Modality, "ECG" },
            { DicomTag.PatientName, "Teaching^Record" },
            { DicomTag.PatientID, record.Name },
            { DicomTag.Manufacturer, "EcgTrainer" },
            { DicomTag.AcquisitionDateTime, "20270104100000" },
        };
        int n = record.SampleCount, channels = record.Signals.Count;
        // Two bytes per sample, ordered by time first and channel second: with 12 channels, sample
        // 1 of channel 2 starts at byte 2 * (12 + 2) = 28.
        var data = new byte[2 * n * channels];
        var defs = new List<DicomDataset>();
        for (int c = 0; c < channels; c++)
        {
            WfdbSignal s = record.Signals[c];
            var (code, meaning) = Leads.TryGetValue(s.Description, out var l) ? l : throw new WfdbException($"{record.Name}: lead {s.Description} has no code here");
            for (int i = 0; i < n; i++)
            {
                int v = checked((short)s.Samples[i]);
                data[2 * (i * channels + c)] = (byte)v;
                data[2 * (i * channels + c) + 1] = (byte)(v >> 8);
            }
            // Sensitivity times its correction factor is one ADC step in microvolts.
            decimal step = (decimal)(1000 / s.Gain);
            // A gain of 200 gives a step of 5 microvolts; with a correction of 2 it is written as
            // sensitivity 2.5 and factor 2, whose product is still 5. The correction must not be
            // 0. The baseline is an offset in microvolts to add after scaling: an ADC baseline of
            // 100 becomes -500, so sample 100 reads as 0.
            defs.Add(new DicomDataset
            {
                { DicomTag.ChannelSourceSequence, new DicomDataset { { DicomTag.CodeValue, "5.6.3-9-" + code }, { DicomTag.CodingSchemeDesignator, "SCPECG" }, { DicomTag.CodingSchemeVersion, "1.3" }, { DicomTag.CodeMeaning, meaning } } },
                { DicomTag.ChannelSensitivity, step / (decimal)correction },
                { DicomTag.ChannelSensitivityUnitsSequence, new DicomDataset { { DicomTag.CodeValue, "uV" }, { DicomTag.CodingSchemeDesignator, "UCUM" }, { DicomTag.CodeMeaning, "microvolt" } } },
                { DicomTag.ChannelSensitivityCorrectionFactor, (decimal)correction },
                { DicomTag.ChannelBaseline, (decimal)(-s.Baseline * (double)step) },
                { DicomTag.ChannelSampleSkew, 0m },
                { DicomTag.WaveformBitsStored, (ushort)16 },
            });
        }
        var group = new DicomDataset
        {
            { DicomTag.MultiplexGroupLabel, "RHYTHM" },
            { DicomTag.NumberOfWaveformChannels, (ushort)channels },
            { DicomTag.NumberOfWaveformSamples, (uint)n },
            { DicomTag.SamplingFrequency, (decimal)record.SamplingFrequency },
            { DicomTag.ChannelDefinitionSequence, defs.ToArray() },
            { DicomTag.WaveformBitsAllocated, (ushort)16 },
            { DicomTag.WaveformSampleInterpretation, "SS" },
        };
        // The item is built explicitly as 16-bit words (OW), matching the 16 bits allocated and
        // the little-endian byte pairs filled above.
        group.Add(new DicomOtherWord(DicomTag.WaveformData, new FellowOakDicom.IO.Buffer.MemoryByteBuffer(data)));
        ds.Add(DicomTag.WaveformSequence, group);
        return new DicomFile(ds);
    }

    public static void Write(WfdbRecord record, string path) => Build(record).Save(path);

    /// <summary>
    /// string.GetHashCode differs between processes in .NET, which would change the UIDs from run
    /// to run; this sum does not. It wraps on overflow, and "A" gives 17 * 31 + 65 = 592.
    /// </summary>
    private static int StableHash(string s)
    {
        int h = 17;
        foreach (char c in s) h = unchecked(h * 31 + c);
        return h == int.MinValue ? 0 : h;
    }
}
