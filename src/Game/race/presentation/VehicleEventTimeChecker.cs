using Engine;
using Game.Race.Actors;

namespace Game.Race.Presentation;

/// <summary>
/// Per-vehicle cool-downs of vehicle events (real time). Stand-in until the vehicle and driver presentation is built:
/// it keeps what the actors asked for, so the race flow can be seen in tests.
/// </summary>
public sealed class VehicleEventTimeChecker(ActorVehicle actor)
{
    public enum EventType
    {
        JumpTrigger = 0,
    }

    public const float JumpTriggerInterval = 0.5f;

    private readonly Dictionary<EventType, double> _last = [];

    public ActorVehicle Actor { get; } = actor;

    public bool IsPossibleEvent(EventType type) =>
        !_last.TryGetValue(type, out double t) || Time.RealtimeSinceStartup - t > JumpTriggerInterval;

    public void RecordEventTime(EventType type) => _last[type] = Time.RealtimeSinceStartup;
}
