using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>The message bar over both layouts: says why a recording could not be opened, until tapped or for a while.</summary>
public sealed class RecordingMessage : Component
{
    public const float ShowSeconds = 12;

    [SetInScene] public TextLabel? label;
    private int shown;

    protected override void OnStart() => GetComponent<Button>()?.onClick.Add(Hide);

    public void Show(string text)
    {
        if (label is not null) label.Text = text;
        Owner.SetActive(true);
        // Each message gets its full time: an earlier one's timer must not hide it.
        shown++;
        Invoke(nameof(Expire), ShowSeconds);
    }

    public void Hide() => Owner.SetActive(false);

    internal void Expire()
    {
        if (--shown == 0) Hide();
    }
}
