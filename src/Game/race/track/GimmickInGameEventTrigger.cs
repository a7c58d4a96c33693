using System.Collections;
using Engine;
using Game.Race.Session;

namespace Game.Race.Track;

/// <summary>
/// Switches a set of objects on for a while when a chosen race or vehicle event happens (a vehicle event of any
/// racer). Listens from <see cref="OnInitialize"/> until <see cref="OnExit"/>; runs are not exclusive. Main thread only.
/// </summary>
public sealed class GimmickInGameEventTrigger : GimmickBase
{
    public List<InGameEvent> _activateConditionEvent = [];
    public List<SceneObject> _activateObjects = [];
    public float _delayTime;
    public float _playTime;
    private int _useableEventValue;

    /// <summary>Called when a run ends.</summary>
    public Action? EndCallback;

    public bool UseRaceEvent => (_useableEventValue & (int)InGameEvent.EventType.RaceEvent) != 0;
    public bool UseVehicleEvent => (_useableEventValue & (int)InGameEvent.EventType.VehicleEvent) != 0;
    public bool UseTournamentEvent => (_useableEventValue & (int)InGameEvent.EventType.TournamentEvent) != 0;

    public override void OnStart() => SetActivate(false);

    public override void OnInitialize()
    {
        _useableEventValue = 0;
        foreach (var c in _activateConditionEvent) _useableEventValue |= (int)c.UseableEventType;
        if (UseRaceEvent) RaceNotify.AddObserver(this, o => { if (o is RaceNotify n && CheckCondition(n)) Execute(); });
        if (UseVehicleEvent) VehicleNotify.AddObserver(this, o => { if (o is VehicleNotify n && CheckCondition(n)) Execute(); });
    }

    public override void OnExit()
    {
        if (UseRaceEvent) RaceNotify.RemoveObserver(this);
        if (UseVehicleEvent) VehicleNotify.RemoveObserver(this);
    }

    public bool CheckCondition(RaceNotify notify)
    {
        foreach (var c in _activateConditionEvent)
        {
            if (c.RaceEventType != RaceEvent.EventType.NONE && c.RaceEventType == notify.Event.Type) return true;
        }

        return false;
    }

    public bool CheckCondition(VehicleNotify notify)
    {
        foreach (var c in _activateConditionEvent)
        {
            if (c.VehicleEventType != VehicleEvent.eType.NONE && c.VehicleEventType == notify.Event.Type) return true;
        }

        return false;
    }

    /// <summary>Starts a run: wait, objects on, and after the play time off again.</summary>
    public void Execute() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitSeconds(_delayTime);
        SetActivate(true);
        if (_playTime > 0f)
        {
            yield return new WaitSeconds(_playTime);
            SetActivate(false);
        }

        EndCallback?.Invoke();
    }

    public void SetActivate(bool active)
    {
        foreach (var o in _activateObjects) o?.SetActive(active);
    }

    /// <summary>One firing condition: a race event or a vehicle event.</summary>
    public sealed class InGameEvent
    {
        public RaceEvent.EventType RaceEventType = RaceEvent.EventType.NONE;
        public VehicleEvent.eType VehicleEventType = VehicleEvent.eType.NONE;

        [Flags]
        public enum EventType
        {
            None = 0,
            RaceEvent = 1,
            VehicleEvent = 2,
            TournamentEvent = 4,
        }

        public EventType UseableEventType =>
            RaceEventType != Session.RaceEvent.EventType.NONE ? EventType.RaceEvent
            : VehicleEventType != Session.VehicleEvent.eType.NONE ? EventType.VehicleEvent
            : EventType.None;
    }
}
