namespace EcgTrainer.Reading;

/// <summary>What the atria do, as a reader names it.</summary>
public enum AtrialKind
{
    Sinus = 0,
    Fibrillation = 1,
    Flutter = 2,
    None = 3,
    Dissociated = 4,
}
