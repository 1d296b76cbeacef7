namespace EcgTrainer.Signals.Synthesis;

/// <summary>The 12 standard leads, in record order.</summary>
public enum Lead { I, II, III, AVR, AVL, AVF, V1, V2, V3, V4, V5, V6 }
