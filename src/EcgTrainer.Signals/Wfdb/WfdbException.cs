namespace EcgTrainer.Signals.Wfdb;

/// <summary>
/// A record that cannot be read. The message (English, for the log) names the file and says what is wrong;
/// <see cref="Fault"/> and <see cref="File"/> let a screen say it in the user's language.
/// </summary>
public sealed class WfdbException : Exception
{
    public WfdbException(string message) : this(message, WfdbFault.Damaged, null)
    {
    }

    public WfdbException(string message, WfdbFault fault, string? file = null) : base(message)
    {
        Fault = fault;
        File = file;
    }

    public WfdbFault Fault { get; }

    /// <summary>The file the fault lies in, where the reader knows it.</summary>
    public string? File { get; }
}
