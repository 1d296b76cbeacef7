namespace EcgTrainer.Core;

/// <summary>The screens of the app; the names are what the section log line prints.</summary>
public enum Section
{
    home = 0,
    ecg_text = 1,
    ecg_image = 2,
    training = 3,
    infarction = 4,
    language = 5,
    download = 6,
    about = 7,
    close = 8,
    agb = 9,
}
