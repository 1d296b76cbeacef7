namespace EcgTrainer.Signals.Wfdb;

/// <summary>What kind of fault keeps a record from being read, coarse enough to say in every language.</summary>
public enum WfdbFault
{
    /// <summary>A header or annotation file that does not parse, or contradicts itself.</summary>
    Damaged,
    NotFound,
    /// <summary>A folder, an empty file, a pipe or a device.</summary>
    NotAFile,
    /// <summary>Access denied or an I/O error.</summary>
    Unreadable,
    /// <summary>A data file shorter than its header says.</summary>
    Truncated,
    /// <summary>A checksum or initial value that does not match the data.</summary>
    Checksum,
    /// <summary>A format, size or sampling frequency this reader or the paper cannot take.</summary>
    Unsupported,
    /// <summary>No signals or no samples.</summary>
    Empty,
    /// <summary>A file name that leads outside the record's folder.</summary>
    Outside,
    /// <summary>Annotations that do not fit the record (another record's, or more beats than it can hold).</summary>
    Mismatch,
}
