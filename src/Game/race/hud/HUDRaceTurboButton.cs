/*
 * Timing events of the local player's own vehicle drive the button: ON makes the group visible and
 * offers the button, OFF withdraws it, and a press swaps it for the effect and starts TURBO_BOOST.
 * Initialize has to run first, because it hides both parts and hooks the press.
 */
using Engine;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// The turbo button: shown while the player's turbo timing window is open, one press per window starts the turbo
/// boost. Invisible (alpha 0) until the first window. Main thread only.
/// </summary>
public sealed class HUDRaceTurboButton : HudGroupBase, IReceiveVehicleEventInHud
{

    public UIButton? BoostBtn { get; set; }
    public SceneObject? BoostFX { get; set; }

    public bool IsButtonShown => BoostBtn is { SceneObject.ActiveSelf: true };

    public override bool Initialize()
    {
        CanvasGroup.Alpha = 0f;
        SceneObject.SetActive(true);
        BoostFX?.SetActive(false);
        BoostBtn?.SceneObject.SetActive(false);
        if (BoostBtn is not null) BoostBtn.ButtonUpHandler += OnClickBoost;
        return base.Initialize();
    }

    public void ReceiveVehicleEvent(VehicleNotify vehicleNotify)
    {
        // Events of other racers' vehicles, and events outside the running race, are dropped here.
        if (vehicleNotify.Vehicle is not { IsMe: true } || !RaceManager.IsIngame) return;
        if (vehicleNotify.Event.Type == VehicleEvent.eType.TURBO_BOOST_TIMING_ON) BonusBoostOn();
        else if (vehicleNotify.Event.Type == VehicleEvent.eType.TURBO_BOOST_TIMING_OFF) BonusBoostOff();
    }

    public void BonusBoostOn()
    {
        if (!SceneObject.ActiveSelf) return;
        CanvasGroup.Alpha = 1f;
        BoostBtn?.SceneObject.SetActive(true);
        BoostFX?.SetActive(false);
    }

    /// <summary>
    /// Alpha and BoostFX stay untouched, so an effect started by a press can outlast the window;
    /// the next BonusBoostOn turns it off.
    /// </summary>
    public void BonusBoostOff() => BoostBtn?.SceneObject.SetActive(false);

    public void OnClickBoost()
    {
        BoostBtn?.SceneObject.SetActive(false);
        BoostFX?.SetActive(true);
        if (RaceStorage.Me is { } me && EngineObject.Exists(me)) me.BoostSystem.Start(BoostType.TURBO_BOOST);
    }
}
