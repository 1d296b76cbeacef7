namespace EcgTrainer.Signals.Wfdb;

/// <summary>A record that cannot be read; the message names the file and the fault.</summary>
public sealed class WfdbException(string message) : Exception(message);
