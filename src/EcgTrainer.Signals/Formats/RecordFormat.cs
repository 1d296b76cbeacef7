namespace EcgTrainer.Signals.Formats;

/// <summary>The file formats a recording can be opened from.</summary>
public enum RecordFormat
{
    Wfdb,
    Edf,
    EdfPlus,
    Bdf,
    Hl7Aecg,
    CartXml,
    ScpEcg,
    Dicom,
    Csv,
}

public static class RecordFormatNames
{
    /// <summary>The name a user knows the format by (the same in every language).</summary>
    public static string NameOf(RecordFormat format) => format switch
    {
        RecordFormat.Wfdb => "WFDB",
        RecordFormat.Edf => "EDF",
        RecordFormat.EdfPlus => "EDF+",
        RecordFormat.Bdf => "BDF",
        RecordFormat.Hl7Aecg => "HL7 aECG",
        RecordFormat.CartXml => "XML (base64 leads)",
        RecordFormat.ScpEcg => "SCP-ECG",
        RecordFormat.Dicom => "DICOM",
        RecordFormat.Csv => "CSV",
        _ => format.ToString(),
    };
}
