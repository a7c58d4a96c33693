using System.Numerics;
using Engine;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// The root of one control pad: its touch controls lie under it. Hidden until the race START, then brought in; hidden
/// and its drift button locked at the goal or the end; the player's drift lock events lock the drift button.
/// </summary>
public sealed class HUDRaceController : HudGroupBase, IReceiveRaceEventInHud, IReceiveVehicleEventInHud
{
    public HUDRaceDriftButton? DriftButtonController { get; set; }

    /// <summary>The clip that brings the buttons in.</summary>
    public HudClip? ShowControllerAnim { get; set; }

    /// <summary>Not read by the pad itself.</summary>
    public bool IsBonusBoost { get; set; }

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        ShowHud(HUDShowType.Race, false);
        SetupBase();
        return true;
    }

    /// <summary>Fits the pad into its parent.</summary>
    public void SetupBase()
    {
        var rect = RectTransform.Of(SceneObject);
        rect.LocalScale = Vector3.One;
        rect.AnchoredPosition3D = Vector3.Zero;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    public void ShowControlButton()
    {
        ShowControllerAnim?.Stop();
        ShowControllerAnim?.Play();
    }

    public void OnDriftLock(bool isLocked) => DriftButtonController?.SetActiveLock(isLocked);

    public void ReceiveRaceEvent(RaceNotify raceNotify)
    {
        switch (raceNotify.Event.Type)
        {
            case RaceEvent.EventType.START:
                ShowHud();
                ShowControlButton();
                break;
            case RaceEvent.EventType.GOAL_IN or RaceEvent.EventType.FINISH or RaceEvent.EventType.ENDING:
                ShowHud(HUDShowType.Race, false);
                OnDriftLock(true);
                break;
        }
    }

    public void ReceiveVehicleEvent(VehicleNotify vehicleNotify)
    {
        if (vehicleNotify.Vehicle is not { IsMe: true } || !RaceManager.IsIngame) return;
        if (vehicleNotify.Event.Type == VehicleEvent.eType.DRIFT_LOCK_ON) OnDriftLock(true);
        else if (vehicleNotify.Event.Type == VehicleEvent.eType.DRIFT_LOCK_OFF) OnDriftLock(false);
    }
}
