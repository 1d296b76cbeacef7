namespace EcgTrainer.Signals.Trace;

/// <summary>Text on the paper; (X, Y) is the top-left corner of the text and Height its cap height, in millimetres.</summary>
public readonly record struct TraceLabel(string Text, float X, float Y, float Height);
