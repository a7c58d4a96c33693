using Engine;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// Speed lines over the race view for the followed user (the local player, or the racer a spectator watches): the
/// speed band asks for a low- or high-speed look, boosts and item effects ask for stronger ones, each request is
/// counted per line type and only the strongest requested type shows. Lines show only while the race state is START
/// and never while the user explodes or respawns. Main thread only.
/// </summary>
public sealed partial class HUDRaceConcentrationLine : HudGroupBase, IReceiveRaceEventInHud, IReceiveVehicleEventInHud
{
    private ActorUser? _targetActor;
    private ActorUser? _boostSource;

    /// <summary>The line data (editor data of the HUD).</summary>
    public ConcentrationLine Lines { get; set; } = new();

    public ActorUser? TargetActor => _targetActor;

    public override bool Initialize()
    {
        bool active = base.Initialize();
        if (IsActive)
        {
            Lines.Initalize(this);
            SetTargetActor(RaceStorage.Me ?? RaceStorage.CameraTargetVehicle);
        }
        else HideHud();
        return active;
    }

    /// <summary>Follows <paramref name="target"/>'s boost callback instead of the previous target's; every line goes off.</summary>
    public void SetTargetActor(ActorUser? target)
    {
        Unsubscribe();
        if (target is not null)
        {
            target.UpdateBoostCallback += UpdateBoost;
            _boostSource = target;
        }
        _targetActor = target;
        Lines.HideAll();
    }

    private void Unsubscribe()
    {
        if (_boostSource is not null) _boostSource.UpdateBoostCallback -= UpdateBoost;
        _boostSource = null;
    }

    public override void OnDisable() => Unsubscribe();

    public override void OnFrame()
    {
        if (IsActive) Lines.UpdateConcentratedLine();
    }

    /// <summary>A boost or item effect opens (<paramref name="enable"/>) or closes a request of reason <paramref name="concentState"/>.</summary>
    public void UpdateBoost(bool enable, int concentState) =>
        Lines.SetActiveState((ConcentrationLine.LineState)Math.Max(concentState, 0), enable);

    public void ReceiveRaceEvent(RaceNotify raceNotify)
    {
        if (raceNotify.Event.Type == RaceEvent.EventType.START) ShowHud();
    }

    public void ReceiveVehicleEvent(VehicleNotify vehicleNotify)
    {
        var e = vehicleNotify.Event;
        if (e.Type != VehicleEvent.eType.CONCENTRATION_LINE || vehicleNotify.Vehicle is not { } vehicle) return;
        if (vehicle.UserIndex != (_targetActor?.UserIndex ?? ActorUser.NoUserIndex)) return;
        UpdateBoost(e.GetBoolValue(0), e.GetIntValue(0));
    }

    public override void ReceiveSpectatorEvent(SpectatorNotify spectatorNotify)
    {
        base.ReceiveSpectatorEvent(spectatorNotify);
        if (spectatorNotify.Event.Type == SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER) SetTargetActor(spectatorNotify.Vehicle);
    }
}
