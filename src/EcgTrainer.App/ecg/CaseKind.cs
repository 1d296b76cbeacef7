namespace EcgTrainer.Ecg;

/// <summary>The groups of the case library, in the order the lists show them; each names its heading "ui_case_kind_" + its name in lower case.</summary>
public enum CaseKind
{
    Rhythm = 0,
    Conduction = 1,
    Ischaemia = 2,
    Hypertrophy = 3,
    ElectrolytesDrugs = 4,
    Pacing = 5,
    LookAlikes = 6,
}
