/*
 * Turns one waveform group of a DICOM file into an in-memory record, in millivolts where the units
 * allow it. Open loads the bytes, lets fo-dicom parse them and hands the dataset to Read, which
 * checks counts, widths and lengths before it decodes samples, then builds one signal per channel
 * with the help of LeadOf and Sample. Details adds the lines on patient, device, date and
 * institution at the end. The steps share no changing state. Open turns the exceptions it lists
 * into a WfdbException with the path, so Read can rely on getters that throw.
 */
using System.Globalization;
using EcgTrainer.Signals.Wfdb;
using FellowOakDicom;

namespace EcgTrainer.Signals.Formats;

/// <summary>
/// Reads DICOM 12-lead and general ECG waveforms through fo-dicom: the rhythm multiplex group (not a median beat),
/// its channels named by their source codes (SCPECG or MDC) or, failing those, by the code meaning or label in
/// the variants vendors write, scaled by sensitivity, its correction factor and baseline, in any sample
/// interpretation the standard allows (8-bit signed, unsigned, mu-law and A-law, 16- and 32-bit signed and unsigned).
/// </summary>
public static class DicomEcgReader
{
    private const long MaxBytes = 64L << 20;

    public static OpenedRecord Open(string path)
    {
        byte[] bytes = FileBytes.ReadAll(path, MaxBytes);
        DicomDataset ds;
        try
        {
            ds = DicomFile.Open(new MemoryStream(bytes, false), FileReadOption.ReadAll).Dataset;
        }
        catch (Exception e) when (e is DicomException or EndOfStreamException or InvalidOperationException or ArgumentException or IOException or FormatException)
        {
            throw new WfdbException($"{path}: not a readable DICOM file ({e.Message})");
        }
        try
        {
            // A tag that is missing or holds the wrong type makes fo-dicom's getters throw; that
            // surfaces here as an error naming the file.
            return Read(path, ds);
        }
        catch (Exception e) when (e is DicomException or InvalidCastException or FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
        {
            throw new WfdbException($"{path}: {e.Message}");
        }
    }

    private static OpenedRecord Read(string path, DicomDataset ds)
    {
        if (!ds.TryGetSequence(DicomTag.WaveformSequence, out DicomSequence? waves) || waves.Items.Count == 0)
            throw new WfdbException($"{path}: Waveform Sequence (5400,0100): missing or empty; the file holds no waveform");
        // If each group is labelled as a median, the first one is shown rather than none.
        DicomDataset group = waves.Items.FirstOrDefault(g => !IsMedian(g)) ?? waves.Items[0];
        int groupNo = waves.Items.IndexOf(group) + 1;
        string where = $"{path}: multiplex group {groupNo}";
        int channels = group.GetSingleValue<ushort>(DicomTag.NumberOfWaveformChannels);
        long samples = group.GetSingleValue<uint>(DicomTag.NumberOfWaveformSamples);
        double fs = (double)group.GetSingleValue<decimal>(DicomTag.SamplingFrequency);
        if (channels == 0) throw new WfdbException($"{where}: Number of Waveform Channels (003A,0005) is 0");
        // The cap of 67,108,864 keeps samples within int for the casts and array sizes below, and
        // the byte products well within long.
        if (samples == 0 || samples > 1 << 26) throw new WfdbException($"{where}: Number of Waveform Samples (003A,0010): {samples} is no usable count");
        if (!(fs > 0) || fs > 100_000) throw new WfdbException($"{where}: Sampling Frequency (003A,001A): {fs} Hz is not a usable rate");
        int bits = group.GetSingleValue<ushort>(DicomTag.WaveformBitsAllocated);
        string interpretation = group.GetSingleValue<string>(DicomTag.WaveformSampleInterpretation).Trim();
        int width = (bits, interpretation) switch
        {
            (8, "SB" or "UB" or "MB" or "AB") => 1,
            (16, "SS" or "US") => 2,
            (32, "SL" or "UL") => 4,
            _ => throw new WfdbException($"{where}: Waveform Sample Interpretation (5400,1006) '{interpretation}' with Waveform Bits Allocated (5400,1004) {bits} is not one the standard allows"),
        };
        byte[] data = group.GetDicomItem<DicomElement>(DicomTag.WaveformData)?.Buffer.Data ?? throw new WfdbException($"{where}: Waveform Data (5400,1010): missing");
        // samples is long, so the product does not overflow. Ten seconds of 12 channels at 500 Hz
        // in 16 bits need 5000 * 12 * 2 = 120,000 bytes; surplus bytes, such as padding, are
        // accepted.
        if (data.Length < samples * channels * width)
            throw new WfdbException($"{where}: Waveform Data (5400,1010): {data.Length} bytes, {samples} samples of {channels} channels need {samples * channels * width}");
        // Definitions are matched to channels by position, so the counts must be equal.
        if (!group.TryGetSequence(DicomTag.ChannelDefinitionSequence, out DicomSequence? defs) || defs.Items.Count != channels)
            throw new WfdbException($"{where}: Channel Definition Sequence (003A,0200): {(defs?.Items.Count ?? 0)} items for {channels} channels");

        var record = new WfdbRecord { Name = Path.GetFileNameWithoutExtension(path), SamplingFrequency = fs, SampleCount = (int)samples };
        for (int c = 0; c < channels; c++)
        {
            DicomDataset def = defs.Items[c];
            string at = $"{where}: channel {c + 1}";
            string name = LeadOf(def, at);
            // Absent scaling tags fall back to factors of 1 and a baseline of 0, which leaves the
            // raw numbers as the values.
            double sensitivity = def.TryGetSingleValue(DicomTag.ChannelSensitivity, out decimal sens) ? (double)sens : 1;
            double correction = def.TryGetSingleValue(DicomTag.ChannelSensitivityCorrectionFactor, out decimal corr) ? (double)corr : 1;
            double baseline = def.TryGetSingleValue(DicomTag.ChannelBaseline, out decimal bl) ? (double)bl : 0;
            string units = def.TryGetSequence(DicomTag.ChannelSensitivityUnitsSequence, out DicomSequence? u) && u.Items.Count > 0
                ? u.Items[0].GetSingleValueOrDefault(DicomTag.CodeValue, "") : "";
            double mv = units.Length == 0 ? 1 : Units.MillivoltsPer(units);
            string signalUnits = mv > 0 ? "mV" : units;
            if (mv <= 0) mv = 1;
            // Physical units per digital step. Zero would make the divisions below infinite; a
            // negative step is accepted and turns into a negative gain.
            double step = sensitivity * correction;
            if (!(Math.Abs(step) > 0) || !double.IsFinite(step) || Math.Abs(step * mv) > 1000)
                throw new WfdbException($"{at}: Channel Sensitivity (003A,0210) {sensitivity} with correction factor {correction} is not a usable scale");
            // The digital value that stands for zero, from value = raw * step + baseline: a step
            // of 0.005 and a baseline of 0.5 give -100.
            double adcBaseline = -baseline / step;
            if (!double.IsFinite(adcBaseline) || Math.Abs(adcBaseline) > int.MaxValue / 4.0)
                throw new WfdbException($"{at}: Channel Baseline (003A,0213) {baseline} is out of range");
            var values = new int[samples];
            // Channels are interleaved: sample 1 of channel index 2 among 12, at two bytes, starts
            // at (1 * 12 + 2) * 2 = 28. The length check above keeps the index inside data.
            for (long i = 0; i < samples; i++) values[i] = Sample(data, (int)((i * channels + c) * width), interpretation);
            // Gain is digital steps per millivolt: 5 microvolts per step with a factor of 0.001
            // gives 1 / 0.005 = 200.
            record.Signals.Add(new WfdbSignal
            {
                FileName = Path.GetFileName(path), Format = 16, Gain = 1 / (step * mv), Baseline = (int)Math.Round(adcBaseline),
                AdcZero = (int)Math.Round(adcBaseline), Units = signalUnits, Description = name, Samples = values, AdcResolution = bits,
            });
        }
        return new OpenedRecord(path, RecordFormat.Dicom, SampleSource.Of(record), Details(ds));
    }

    private static bool IsMedian(DicomDataset g) =>
        g.GetSingleValueOrDefault(DicomTag.MultiplexGroupLabel, "").Trim().ToUpperInvariant() is "MEDIAN" or "AVERAGE" or "REPRESENTATIVE BEAT";

    /// <summary>
    /// Reads the little-endian value at byte p. The signed casts extend the sign, and the last arm
    /// serves "UL" because Read has refused other names.
    /// </summary>
    private static int Sample(byte[] d, int p, string interpretation) => interpretation switch
    {
        "SB" => (sbyte)d[p],
        "UB" => d[p],
        "MB" => MuLaw(d[p]),
        "AB" => ALaw(d[p]),
        "SS" => (short)(d[p] | d[p + 1] << 8),
        "US" => (ushort)(d[p] | d[p + 1] << 8),
        "SL" => d[p] | d[p + 1] << 8 | d[p + 2] << 16 | d[p + 3] << 24,
        // An unsigned 32-bit value above int's range would need a wider sample; ECGs never come near it.
        _ => (int)Math.Min(int.MaxValue, (uint)(d[p] | d[p + 1] << 8 | d[p + 2] << 16 | d[p + 3] << 24)),
    };

    // G.711 expansions to linear 14-bit (mu-law) and 13-bit (A-law) values.
    private static int MuLaw(byte b)
    {
        // The code is stored with its bits inverted. 0xFF gives u = 0, t = 0x84 and so 0; 0x80
        // gives u = 0x7F, t = 252 << 7 = 32256 and (32256 - 132) >> 2 = 8031.
        int u = ~b & 0xFF;
        int t = ((u & 0x0F) << 3) + 0x84;
        t <<= (u & 0x70) >> 4;
        return ((u & 0x80) != 0 ? 0x84 - t : t - 0x84) >> 2;
    }

    private static int ALaw(byte b)
    {
        // The exclusive-or undoes the flipping of alternate bits. 0xD5 gives a = 0x80, segment 0
        // and 8 >> 3 = 1; 0xAA gives a = 0xFF, segment 7 and (504 << 6) >> 3 = 4032.
        int a = b ^ 0x55;
        int t = (a & 0x0F) << 4;
        int seg = (a & 0x70) >> 4;
        t = seg switch { 0 => t + 8, 1 => t + 0x108, _ => (t + 0x108) << (seg - 1) };
        return ((a & 0x80) != 0 ? t : -t) >> 3;
    }

    /// <summary>
    /// Looked up by the number that remains after the prefix of either coding scheme; a number from
    /// 1 to 185 not listed here sends LeadOf on to the texts.
    /// </summary>
    private static readonly Dictionary<int, string> ScpLeadCodes = new()
    {
        [1] = "I", [2] = "II", [3] = "V1", [4] = "V2", [5] = "V3", [6] = "V4", [7] = "V5", [8] = "V6", [61] = "III", [62] = "aVR", [63] = "aVL", [64] = "aVF",
    };

    /// <summary>The lead a channel records: its source code first, then the code meaning, then its label.</summary>
    private static string LeadOf(DicomDataset def, string at)
    {
        string value = "", scheme = "", meaning = "";
        if (def.TryGetSequence(DicomTag.ChannelSourceSequence, out DicomSequence? src) && src.Items.Count > 0)
        {
            value = src.Items[0].GetSingleValueOrDefault(DicomTag.CodeValue, "").Trim();
            scheme = src.Items[0].GetSingleValueOrDefault(DicomTag.CodingSchemeDesignator, "").Trim();
            meaning = src.Items[0].GetSingleValueOrDefault(DicomTag.CodeMeaning, "").Trim();
        }
        string label = def.GetSingleValueOrDefault(DicomTag.ChannelLabel, "").Trim();
        if (value.Length == 0 && meaning.Length == 0 && label.Length == 0)
            throw new WfdbException($"{at}: Channel Source Sequence (003A,0208): no code and no label names the lead");
        // The prefixes are 8 and 2 characters long: "5.6.3-9-61" and "2:61" both give 61, lead
        // III. NumberStyles.None refuses signs and spaces.
        int? number = null;
        if (scheme == "SCPECG" && value.StartsWith("5.6.3-9-", StringComparison.Ordinal) &&
            int.TryParse(value.AsSpan(8), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) number = n;
        else if (scheme == "MDC" && value.StartsWith("2:", StringComparison.Ordinal) &&
                 int.TryParse(value.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out int m)) number = m;
        if (number is { } k)
        {
            if (ScpLeadCodes.TryGetValue(k, out string? lead)) return lead;
            if (k is 0 or > 185) throw new WfdbException($"{at}: Channel Source Sequence (003A,0208): code {value} ({scheme}) is no lead");
        }
        // A text counts here if it normalizes to a standard lead; failing that, the raw meaning,
        // label or code is returned, one of which is known not to be empty.
        foreach (string text in new[] { meaning, label })
            if (text.Length > 0 && LeadNames.Normalize(text) is var name && LeadNames.Standard.Contains(name)) return name;
        return meaning.Length > 0 ? meaning : label.Length > 0 ? label : value;
    }

    private static List<RecordDetail> Details(DicomDataset ds)
    {
        var details = new List<RecordDetail>();
        // A missing tag reads as empty, and empty parts are filtered out, so no detail line is
        // blank.
        string V(DicomTag tag) => ds.GetSingleValueOrDefault(tag, "").Trim();
        string patient = string.Join(" ", new[] { V(DicomTag.PatientID), V(DicomTag.PatientName).Replace('^', ' ').Trim(), V(DicomTag.PatientSex), V(DicomTag.PatientBirthDate) }.Where(x => x.Length > 0));
        if (patient.Length > 0) details.Add(new RecordDetail(DetailKind.Patient, patient));
        string device = string.Join(" ", new[] { V(DicomTag.Manufacturer), V(DicomTag.ManufacturerModelName) }.Where(x => x.Length > 0));
        if (device.Length > 0) details.Add(new RecordDetail(DetailKind.Device, device));
        string when = V(DicomTag.AcquisitionDateTime);
        if (when.Length == 0) when = string.Join(" ", new[] { V(DicomTag.StudyDate), V(DicomTag.StudyTime) }.Where(x => x.Length > 0));
        if (when.Length > 0) details.Add(new RecordDetail(DetailKind.Date, when));
        if (V(DicomTag.InstitutionName) is { Length: > 0 } place) details.Add(new RecordDetail(DetailKind.Institution, place));
        return details;
    }
}
