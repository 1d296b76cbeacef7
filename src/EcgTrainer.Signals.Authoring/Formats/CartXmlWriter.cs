/*
 * Packs eight leads of a record into one XML string. Encode finds each name of Stored in the
 * record, takes the baseline off its samples, stores them as little-endian 16-bit words in base64
 * and adds the scale and checksum a reader needs. A missing lead or a sample that does not fit
 * ends the call with an exception, so no partial document comes back.
 */
using System.Globalization;
using System.Xml.Linq;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Formats;

/// <summary>Writes a 12-lead record as the resting-ECG XML of the carts: a rhythm waveform of the 8 stored leads, base64 each.</summary>
public static class CartXmlWriter
{
    /// <summary>
    /// LeadData elements follow this order, and the literal 8 in NumberofLeads has to match its
    /// length.
    /// </summary>
    private static readonly string[] Stored = ["I", "II", "V1", "V2", "V3", "V4", "V5", "V6"];

    public static string Encode(WfdbRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var inv = CultureInfo.InvariantCulture;
        var wave = new XElement("Waveform",
            new XElement("WaveformType", "Rhythm"),
            new XElement("WaveformStartTime", 0),
            new XElement("NumberofLeads", 8),
            new XElement("SampleType", "CONTINUOUS_SAMPLES"),
            new XElement("SampleBase", record.SamplingFrequency.ToString(inv)),
            new XElement("SampleExponent", 0));
        foreach (string lead in Stored)
        {
            WfdbSignal s = record.Find(lead) ?? throw new WfdbException($"{record.Name}: lead {lead} is missing");
            var bytes = new byte[2 * record.SampleCount];
            for (int i = 0; i < record.SampleCount; i++)
            {
                // With the baseline removed, zero means zero volts, as FirstSampleBaseline states.
                // A sample of 1000 on a baseline of 1024 gives -24, stored as E8 FF; a difference
                // beyond 16 bits throws.
                int v = checked((short)(s.Samples[i] - s.Baseline));
                bytes[2 * i] = (byte)v;
                bytes[2 * i + 1] = (byte)(v >> 8);
            }
            // Gain counts ADC steps per millivolt here, so a gain of 200 gives 5 microvolts per
            // bit. The CRC covers the raw bytes, not their base64 text.
            wave.Add(new XElement("LeadData",
                new XElement("LeadByteCountTotal", bytes.Length),
                new XElement("LeadTimeOffset", 0),
                new XElement("LeadSampleCountTotal", record.SampleCount),
                new XElement("LeadAmplitudeUnitsPerBit", (1000 / s.Gain).ToString("R", inv)),
                new XElement("LeadAmplitudeUnits", "MICROVOLTS"),
                new XElement("LeadID", lead),
                new XElement("LeadOffsetFirstSample", 0),
                new XElement("FirstSampleBaseline", 0),
                new XElement("LeadSampleSize", 2),
                new XElement("LeadDataCRC32", Crc.Crc32(bytes).ToString(inv)),
                new XElement("WaveFormData", System.Convert.ToBase64String(bytes, Base64FormattingOptions.InsertLineBreaks))));
        }
        var doc = new XDocument(new XDeclaration("1.0", "utf-8", null),
            new XElement("RestingECG",
                new XElement("PatientDemographics", new XElement("PatientID", record.Name)),
                new XElement("TestDemographics", new XElement("AcquisitionDevice", "EcgTrainer"), new XElement("AcquisitionDate", "01-04-2027"), new XElement("AcquisitionTime", "10:00:00")),
                wave));
        // XDocument.ToString leaves out the XML declaration, so it is put in front by hand.
        return doc.Declaration + "\n" + doc.ToString();
    }
}
