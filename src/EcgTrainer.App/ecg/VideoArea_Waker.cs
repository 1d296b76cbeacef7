using EcgTrainer.Platform.Components;

namespace EcgTrainer.Ecg;

/// <summary>Lets the landscape player's view draw a choice made while its area is hidden (a recording opened from elsewhere).</summary>
public sealed class VideoArea_Waker : Component
{
    [SetInScene] public VideoController_hor? controller;

    protected override void OnUpdate(float deltaTime)
    {
        if (controller is { vidGo.ActiveSelf: false }) controller.Sync();
    }
}
