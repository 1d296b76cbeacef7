using System.Globalization;
using System.Xml.Linq;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Formats;

/// <summary>
/// Reads the resting-ECG XML export many carts write: a rhythm waveform of 8 stored leads (I, II, V1-V6), each
/// base64 of 16-bit little-endian samples with its amplitude per bit; III, aVR, aVL and aVF are derived from I and
/// II. Samples are kept at twice their stored value so the halves of the derived leads stay whole.
/// </summary>
public static class CartXmlReader
{
    /// <summary>
    /// Serves both as the list of accepted lead ids and as the list of required ones. The order
    /// matters: the two limb leads come first, and Open takes everything from index 2 on as chest
    /// leads.
    /// </summary>
    private static readonly string[] Stored = ["I", "II", "V1", "V2", "V3", "V4", "V5", "V6"];

    public static OpenedRecord Open(string path)
    {
        XElement root = XmlFiles.Load(path).Root!;
        // Prefers the waveform typed "Rhythm" and otherwise falls back to the first one, whatever
        // its type.
        XElement wave = root.Kids("Waveform").FirstOrDefault(w => w.Kid("WaveformType")?.Value.Trim() == "Rhythm")
            ?? root.Kids("Waveform").FirstOrDefault()
            ?? throw new WfdbException($"{path}: Waveform: the file has no waveform");
        // The rate is base times ten to the exponent, so base 5 with exponent 2 means 500 Hz. A
        // missing exponent counts as 0, but one that is present must parse.
        double fs = Number(path, wave, "SampleBase") * Math.Pow(10, wave.Kid("SampleExponent") is null ? 0 : Number(path, wave, "SampleExponent"));
        if (!(fs > 0) || !double.IsFinite(fs) || fs > 100_000) throw new WfdbException($"{path}: line {wave.Line()}: SampleBase: {fs} Hz is not a usable rate");
        var leads = new Dictionary<string, (int[] Samples, double UvPerBit)>();
        foreach (XElement lead in wave.Kids("LeadData"))
        {
            // Normalised before the lookup, so that the ids match the spellings in Stored and
            // duplicates are caught under a single key.
            string id = LeadNames.Normalize(lead.Kid("LeadID")?.Value ?? "");
            if (Array.IndexOf(Stored, id) < 0)
                throw new WfdbException($"{path}: line {lead.Line()}: LeadID: '{lead.Kid("LeadID")?.Value.Trim()}' is not one of the 8 stored leads");
            if (leads.ContainsKey(id)) throw new WfdbException($"{path}: line {lead.Line()}: LeadID: lead {id} is there twice");
            double perBit = Number(path, lead, "LeadAmplitudeUnitsPerBit");
            // A lead that names no units is taken to be in microvolts; a named but unknown unit is
            // an error.
            string units = lead.Kid("LeadAmplitudeUnits")?.Value.Trim().ToUpperInvariant() ?? "MICROVOLTS";
            double uv = units switch { "MICROVOLTS" or "UV" => 1, "MILLIVOLTS" or "MV" => 1000, _ => double.NaN };
            if (double.IsNaN(uv)) throw new WfdbException($"{path}: line {lead.Line()}: lead {id}: LeadAmplitudeUnits: '{units}' is no voltage");
            // From here on the step is in microvolts per bit whatever the file used: 0.005
            // millivolts becomes 5.
            perBit *= uv;
            if (!(perBit > 0) || perBit > 1e5) throw new WfdbException($"{path}: line {lead.Line()}: lead {id}: LeadAmplitudeUnitsPerBit: {perBit} uV is not a usable step");
            byte[] bytes;
            try
            {
                bytes = System.Convert.FromBase64String(lead.Kid("WaveFormData")?.Value ?? throw new WfdbException($"{path}: line {lead.Line()}: lead {id}: WaveFormData: missing"));
            }
            catch (FormatException)
            {
                throw new WfdbException($"{path}: line {lead.Line()}: lead {id}: WaveFormData: not base64");
            }
            // The byte count, the CRC and the sample count are optional cross-checks: each is
            // skipped when its element is absent, and a disagreement stops the load.
            if (lead.Kid("LeadByteCountTotal") is not null && (long)Number(path, lead, "LeadByteCountTotal") != bytes.Length)
                throw new WfdbException($"{path}: line {lead.Line()}: lead {id}: LeadByteCountTotal: {lead.Kid("LeadByteCountTotal")!.Value.Trim()}, the data holds {bytes.Length} bytes");
            // Must come before the samples are built: halving an odd length would silently drop
            // the last byte.
            if (bytes.Length % 2 != 0) throw new WfdbException($"{path}: line {lead.Line()}: lead {id}: WaveFormData: an odd number of bytes");
            if (lead.Kid("LeadDataCRC32")?.Value.Trim() is { Length: > 0 } crcText)
            {
                // Only plain decimal digits pass, with no sign or hexadecimal form. The CRC is
                // taken over the decoded bytes, not the base64 text, and a mismatch is the one
                // error here that carries its own fault kind and path.
                if (!uint.TryParse(crcText, NumberStyles.None, CultureInfo.InvariantCulture, out uint crc))
                    throw new WfdbException($"{path}: line {lead.Line()}: lead {id}: LeadDataCRC32: '{crcText}' is not a number");
                if (Crc.Crc32(bytes) != crc) throw new WfdbException($"{path}: line {lead.Line()}: lead {id}: LeadDataCRC32: the data's CRC does not match", WfdbFault.Checksum, path);
            }
            var samples = new int[bytes.Length / 2];
            // Puts the low byte first, and the cast to short restores the sign: bytes FE FF make
            // 0xFFFE, which becomes -2.
            for (int i = 0; i < samples.Length; i++) samples[i] = (short)(bytes[2 * i] | bytes[2 * i + 1] << 8);
            if (lead.Kid("LeadSampleCountTotal") is not null && (long)Number(path, lead, "LeadSampleCountTotal") != samples.Length)
                throw new WfdbException($"{path}: line {lead.Line()}: lead {id}: LeadSampleCountTotal: {lead.Kid("LeadSampleCountTotal")!.Value.Trim()}, the data holds {samples.Length} samples");
            leads[id] = (samples, perBit);
        }
        // With unknown and duplicate ids already refused, this leaves exactly the stored set, so
        // the lookups by name below cannot fail.
        foreach (string id in Stored)
            if (!leads.ContainsKey(id)) throw new WfdbException($"{path}: line {wave.Line()}: LeadData: lead {id} is missing");
        int n = leads["I"].Samples.Length;
        double step = leads["I"].UvPerBit;
        foreach (var (id, l) in leads)
        {
            if (l.Samples.Length != n) throw new WfdbException($"{path}: lead {id}: {l.Samples.Length} samples, lead I has {n}");
            if (Math.Abs(l.UvPerBit - step) > 1e-9 * step) throw new WfdbException($"{path}: lead {id}: LeadAmplitudeUnitsPerBit: {l.UvPerBit}, lead I has {step}");
        }
        if (n == 0) throw new WfdbException($"{path}: lead I: WaveFormData: no samples");

        int[] Twice(int[] s) => [.. s.Select(v => 2 * v)];
        int[] i1 = leads["I"].Samples, i2 = leads["II"].Samples;
        // Each formula is twice the usual limb-lead relation, for example aVF = II - I/2 becomes 2
        // * II - I. With I = 3 and II = 8 the entries are III 10, aVR -11, aVL -2 and aVF 13,
        // standing for 5, -5.5, -1 and 6.5 bits.
        var all = new Dictionary<string, int[]>
        {
            ["I"] = Twice(i1), ["II"] = Twice(i2),
            ["III"] = Derive(i1, i2, (a, b) => 2 * (b - a)),
            ["aVR"] = Derive(i1, i2, (a, b) => -(a + b)),
            ["aVL"] = Derive(i1, i2, (a, b) => 2 * a - b),
            ["aVF"] = Derive(i1, i2, (a, b) => 2 * b - a),
        };
        foreach (string v in Stored[2..]) all[v] = Twice(leads[v].Samples);
        var record = new WfdbRecord { Name = Path.GetFileNameWithoutExtension(path), SamplingFrequency = fs, SampleCount = n };
        // Leads are added in the standard order, not the file's. The gain counts doubled samples
        // per millivolt, hence 2000 and not 1000: with a step of 5 uV it is 400, and a stored 200
        // is kept as 400 and reads 1 mV.
        foreach (string lead in LeadNames.Standard)
            record.Signals.Add(new WfdbSignal
            {
                FileName = Path.GetFileName(path), Format = 16, Gain = 2000 / step, Units = "mV", Description = lead, Samples = all[lead], AdcResolution = 17,
            });
        return new OpenedRecord(path, RecordFormat.CartXml, SampleSource.Of(record), Details(root));
    }

    /// <summary>
    /// Applies f to each pair of simultaneous samples. The length is taken from the first array, so
    /// both must be equally long, which Open has checked by then.
    /// </summary>
    private static int[] Derive(int[] i, int[] ii, Func<int, int, int> f)
    {
        var d = new int[i.Length];
        for (int k = 0; k < d.Length; k++) d[k] = f(i[k], ii[k]);
        return d;
    }

    /// <summary>
    /// Each detail joins its fields in the order named here, leaving out blank ones; if the section
    /// is missing or all its fields are blank, no detail is added. Dates stay as the file writes
    /// them.
    /// </summary>
    private static List<RecordDetail> Details(XElement root)
    {
        var details = new List<RecordDetail>();
        string Join(XElement? e, params string[] names) =>
            e is null ? "" : string.Join(" ", names.Select(n => e.Kid(n)?.Value.Trim() ?? "").Where(v => v.Length > 0));
        XElement? patient = root.Kid("PatientDemographics"), test = root.Kid("TestDemographics");
        if (Join(patient, "PatientID", "PatientLastName", "PatientFirstName", "Gender", "DateofBirth") is { Length: > 0 } p) details.Add(new RecordDetail(DetailKind.Patient, p));
        if (Join(test, "AcquisitionDevice") is { Length: > 0 } d) details.Add(new RecordDetail(DetailKind.Device, d));
        if (Join(test, "AcquisitionDate", "AcquisitionTime") is { Length: > 0 } t) details.Add(new RecordDetail(DetailKind.Date, t));
        if (Join(test, "SiteName", "LocationName") is { Length: > 0 } s) details.Add(new RecordDetail(DetailKind.Institution, s));
        return details;
    }

    /// <summary>
    /// Parses with the invariant culture, so a decimal point works under any system locale. A
    /// missing element is reported at the parent's line, a malformed one at its own.
    /// </summary>
    private static double Number(string path, XElement parent, string name)
    {
        XElement e = parent.Kid(name) ?? throw new WfdbException($"{path}: line {parent.Line()}: {name}: missing");
        if (!double.TryParse(e.Value.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw new WfdbException($"{path}: line {e.Line()}: {name}: '{e.Value.Trim()}' is not a number");
        return v;
    }
}
