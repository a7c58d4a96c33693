/*
 * Salutes set up per race event are indexed by event type, then played as delayed routines when a
 * matching notification arrives. Race notifications drive all events but the goal, which is taken
 * from vehicle notifications and checked against the head of the ranking. The start hook and the
 * gimmick's initialisation lead to the same guarded setup, and leaving the track removes the
 * observers.
 */
using System.Collections;
using Engine;
using Game.Core;
using Game.Race.Session;

namespace Game.Race.Track;

/// <summary>
/// Fires a salute effect and switches scenery when chosen race events happen; the <c>GOAL_IN</c> salute fires when
/// the race leader reaches the goal. Listens from <see cref="Initialize"/> (start or initialisation) until
/// <see cref="OnExit"/>. Main thread only; the waits are game-time routines.
/// </summary>
public sealed class CannonSalute : GimmickBase
{
    public SceneObject? _saluteParticleObject;
    public List<RaceEventSalute> _raceEventSalutes = [];
    private bool _isInitialized;
    private bool _listensToVehicles;
    private readonly Dictionary<RaceEvent.EventType, RaceEventSalute> _raceEventSaluteDic = [];

    public override void OnCreate() => _saluteParticleObject?.SetActive(false);

    public override void OnStart() => Initialize();

    public override void OnInitialize() => Initialize();

    public void Initialize()
    {
        // Reached from both the start hook and the gimmick's first tick; the guard keeps the
        // observers from being added twice. Exit does not clear it, so a later call does not
        // resume listening.
        if (_isInitialized) return;
        _isInitialized = true;
        RaceNotify.AddObserver(this, OnRaceNotify);
        _raceEventSaluteDic.Clear();
        foreach (var salute in _raceEventSalutes)
        {
            if (salute.RaceEventType == RaceEvent.EventType.GOAL_IN && !_listensToVehicles)
            {
                VehicleNotify.AddObserver(this, OnVehicleNotify);
                _listensToVehicles = true;
            }

            // The first salute listed for an event wins; a duplicate is logged and never played.
            if (!_raceEventSaluteDic.TryAdd(salute.RaceEventType, salute))
                Log.Error($"{Name} : a second salute for {salute.RaceEventType}", this);
        }
    }

    public override void OnExit()
    {
        RaceNotify.RemoveObserver(this);
        if (_listensToVehicles) VehicleNotify.RemoveObserver(this);
        _listensToVehicles = false;
    }

    private void OnRaceNotify(object? obj)
    {
        // The goal is left to the vehicle handler, which knows who arrived.
        if (obj is not RaceNotify n || n.Event.Type == RaceEvent.EventType.GOAL_IN) return;
        if (_raceEventSaluteDic.TryGetValue(n.Event.Type, out var salute)) PlaySalute(salute);
    }

    private void OnVehicleNotify(object? obj)
    {
        if (obj is not VehicleNotify n || n.Event.Type != VehicleEvent.eType.GOAL) return;
        if (!_raceEventSaluteDic.TryGetValue(RaceEvent.EventType.GOAL_IN, out var salute)) return;
        // The ranking must already hold the arriving vehicle at index 0, as the same instance; any
        // other finisher fires nothing.
        if (RaceStorage.UserRankList.Count > 0 && ReferenceEquals(RaceStorage.UserRankList[0], n.Vehicle)) PlaySalute(salute);
    }

    public void PlaySalute(RaceEventSalute salute) => StartRoutine(Salute(salute));

    private IEnumerator Salute(RaceEventSalute salute)
    {
        yield return new WaitSeconds(salute.DelayTime);
        _saluteParticleObject?.SetActive(true);
        foreach (var m in salute.ManagedObjects)
        {
            if (m.Object is not null && m.Object.ActiveSelf != m.IsShowManagedObjectFlag) m.Object.SetActive(m.IsShowManagedObjectFlag);
        }

        // With a delay of 2 and a play time of 3, the effect shows from second 2 to second 5; the
        // switched objects keep their new state afterwards.
        if (salute.PlayTime <= 0f) yield break;
        yield return new WaitSeconds(salute.PlayTime);
        _saluteParticleObject?.SetActive(false);
    }

    /// <summary>One salute: its event, its delay, how long the effect stays on (0 or less: for good) and the objects it switches.</summary>
    public sealed class RaceEventSalute
    {
        public RaceEvent.EventType RaceEventType;
        public float DelayTime;
        public float PlayTime;
        public List<ManagedObject> ManagedObjects = [];

        public sealed class ManagedObject
        {
            public bool IsShowManagedObjectFlag;
            public SceneObject? Object;
        }
    }
}
