using Engine;
using Game.App.Analytice;
using Game.ClientState;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.Race.Track;

namespace Game.App;

/// <summary>
/// Reports the race steps of a new player's first races to the analytics funnel: the start ("Race{n}_Start") and the
/// finish ("Race{n}_Finish", at the goal and at the race's finish) of the player's n-th race, the second lap of the
/// first tutorial race ("Race1_Lap2"), and for the first two races the driving completion steps
/// (<see cref="DrivingCompletionEvent"/>). The race loading state puts one on an object of its own for item and speed
/// races that are not custom races; it lives for that race. Main thread.
/// </summary>
public sealed class FunnelEventChecker : Component
{
    public const string ObjectName = "FunnelEventChecker";

    /// <summary>A step the checker drives each frame.</summary>
    public abstract class BaseEventClass
    {
        protected FunnelEventChecker? Owner { get; private set; }

        /// <summary>The owner's race count.</summary>
        public virtual int RacePlayCount => Owner?.RacePlayCount ?? 0;

        public virtual void Initialize(FunnelEventChecker owner) => Owner = owner;

        /// <summary>The per-frame step.</summary>
        public virtual void Update()
        {
        }
    }

    private bool _observing;

    /// <summary>This race's number among the player's races: the total race count before it, plus one.</summary>
    public int RacePlayCount { get; private set; }

    /// <summary>The completion steps, for the first two races only.</summary>
    public DrivingCompletionEvent? DrivingCompletion { get; private set; }

    /// <summary>Whether a race of this room gets a checker: an item or speed race that is not a custom race.</summary>
    public static bool IsTracked(RaceRoomInfo room) => !room.IsCustomRace && room.RoomRaceType is RaceType.Item or RaceType.Speed;

    /// <summary>Puts a checker on a new object when the current room is tracked; answers it, or null.</summary>
    public static FunnelEventChecker? Attach()
    {
        if (!IsTracked(RaceStorage.RoomInfo)) return null;
        return new SceneObject(ObjectName).AddComponent<FunnelEventChecker>();
    }

    public override void OnCreate()
    {
        RaceNotify.AddObserver(this, ReceiveRaceEvent);
        VehicleNotify.AddObserver(this, ReceiveVehicleEvent);
        _observing = true;
        RacePlayCount = UserData.Instance.GetCareerValue(CareerType.TotalRaceCount, PeriodType.Total) + 1;
        if (RacePlayCount > 2) return;
        var completion = new DrivingCompletionEvent(RacePlayCount, TrackManager.GetInstance?.RoadTotalLength ?? 0f, RaceStorage.RoomInfo.TotalLaps);
        completion.Initialize(this);
        DrivingCompletion = completion;
    }

    public override void OnFrame() => DrivingCompletion?.Update();

    public override void OnDestroyed()
    {
        if (!_observing) return;
        _observing = false;
        RaceNotify.RemoveObserver(this);
        VehicleNotify.RemoveObserver(this);
    }

    private void ReceiveRaceEvent(object? obj)
    {
        if (obj is not RaceNotify { Event: { } e }) return;
        var step = e.Type switch
        {
            RaceEvent.EventType.START => RaceEventFunnelSubStateType.Start,
            RaceEvent.EventType.GOAL_IN or RaceEvent.EventType.FINISH => RaceEventFunnelSubStateType.Finish,
            _ => RaceEventFunnelSubStateType.None,
        };
        if (step != RaceEventFunnelSubStateType.None && AnalyticeExtention.TryGetEventRaceFunnelType(step, RacePlayCount, out var type))
            ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(type);
    }

    private void ReceiveVehicleEvent(object? obj)
    {
        if (obj is not VehicleNotify { Event: { Type: VehicleEvent.eType.LAP_COUNT } e, Vehicle: { IsMe: true } }) return;
        if (e.GetIntValue(0) == 2 && TutorialManager.IsFirstTutorial) ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.Race1_Lap2);
    }
}
