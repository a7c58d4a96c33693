using Game.Race.Actors;

namespace Game.Race.Session;

/// <summary>A vehicle notice: its type, the racer and optional values.</summary>
public sealed class VehicleEvent
{
    public enum eType
    {
        NONE = 0,
        LAP_COUNT = 1,
        GOAL = 2,
        DRIFT_LOCK_ON = 13,
        DRIFT_LOCK_OFF = 14,
        ITEM_LOCK_ON = 15,
        ITEM_LOCK_OFF = 16,
        TRACK_ITEM_ATTACK = 19,
        TRACK_OBJECT_ON_TRIGGER_ENTER = 24,
        TRACK_OBJECT_ON_TRIGGER_EXIT = 25,
        JOIN_USER = 26,
        DAMAGE = 28,
        EXPLOSION = 29,
        COLLIDER_PASS_ON = 30,
        ITEM_HIT = 33,
    }

    public VehicleEvent(eType type, ActorVehicle? vehicle, object[]? values)
    {
        Type = type;
        Vehicle = vehicle;
        Values = values ?? [];
    }

    public eType Type { get; }

    public ActorVehicle? Vehicle { get; }

    public object[] Values { get; }
}
