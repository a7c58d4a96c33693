using Engine;
using Game.Core;
using Game.Race.Sound;
using Game.UI;

namespace Game.Lobby.Garage;

/// <summary>The celebration after a vehicle level-up: plays the tier-up sound and closes itself after a short time (its hide callbacks then run). Main thread.</summary>
public sealed class UIPopupVehicleLevelUp : UIPopupBase
{
    private float _closeTime = 2f;

    /// <summary>Seconds of frame time before the popup closes itself.</summary>
    public float CloseTime
    {
        get => _closeTime;
        set => _closeTime = value;
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        WaitDelayClosing().Forget();
        UISound.Play(UIType.VehicleTierUp);
    }

    public async Task WaitDelayClosing()
    {
        await Tasks.Delay(_closeTime);
        UIPopupManager.Hide(this, false);
    }
}
