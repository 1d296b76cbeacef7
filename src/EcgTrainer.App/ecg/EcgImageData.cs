using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;

namespace EcgTrainer.Ecg;

/// <summary>The pictures of the 29 ECGs, in ECG index order; each carries its clip's name.</summary>
public sealed class EcgImageData : Component
{
    public static EcgImageData instance { get => Single.Value!; private set => Single.Value = value; }
    private static readonly SingleInstance<EcgImageData> Single = new();

    [SetInScene] public List<Picture> ecgImages = [];

    protected override void OnCreate() => instance = this;
}
