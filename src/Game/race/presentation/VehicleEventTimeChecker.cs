using Engine;
using Game.Race.Actors;

namespace Game.Race.Presentation;

/// <summary>Minimum real-time intervals between repeated vehicle events (a jump trigger launches one vehicle at most every 0.5 s).</summary>
public sealed class VehicleEventTimeChecker
{
    public enum EventType
    {
        JumpTrigger = 0,
        Max = 1,
    }

    public const float JumpTriggerInterval = 0.5f;

    /// <summary>The last recorded time of one event kind and its interval (real seconds).</summary>
    public sealed class EventTimeData(float intervalTime)
    {
        public float LastTime;
        public float IntervalTime = intervalTime;
        private bool _recorded;

        public void Record()
        {
            LastTime = Time.RealtimeSinceStartup;
            _recorded = true;
        }

        /// <summary>True once the interval has passed since the last record; an event never recorded is always possible (the clock may start near 0).</summary>
        public bool IsPossible() => !_recorded || LastTime + IntervalTime < Time.RealtimeSinceStartup;
    }

    private readonly ActorVehicle _vehicle;
    // The key type's comparer made with the checker (its first lookup would otherwise make it mid-race).
    private readonly Dictionary<EventType, EventTimeData> _dicEventTimes = new(EqualityComparer<EventType>.Default);

    public VehicleEventTimeChecker(ActorVehicle vehicle)
    {
        _vehicle = vehicle;
        _dicEventTimes[EventType.JumpTrigger] = new EventTimeData(JumpTriggerInterval);
    }

    public ActorVehicle Actor => _vehicle;

    public void RecordEventTime(EventType type)
    {
        if (_dicEventTimes.TryGetValue(type, out var d)) d.Record();
    }

    public bool IsPossibleEvent(EventType type) => _dicEventTimes.TryGetValue(type, out var d) && d.IsPossible();
}
