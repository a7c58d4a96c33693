using Game.Race.Items;

namespace Game.Race.Session;

/// <summary>An event of one racer: a lap, a boost, an item hit, a lock.</summary>
public sealed class VehicleEvent : BaseEvent
{
    public enum eType
    {
        NONE = 0,

        /// <summary>int[0]: the lap count; bool[0]: true after a lap that does not end the race, false when re-announced.</summary>
        LAP_COUNT = 1,
        GOAL = 2,
        ENDING = 3,
        TURBO_BOOST_TIMING_ON = 4,
        TURBO_BOOST_TIMING_OFF = 5,
        NITRO_BOOST_ON = 6,
        NITRO_BOOST_OFF = 7,
        TWIN_BOOST_ON = 8,
        TWIN_BOOST_OFF = 9,
        TWIN_BOSST_FAILUR = 10,
        STEER_INPUT_LEFT = 11,
        STEER_INPUT_RIGHT = 12,
        DRIFT_LOCK_ON = 13,
        DRIFT_LOCK_OFF = 14,
        ITEM_LOCK_ON = 15,
        ITEM_LOCK_OFF = 16,

        /// <summary>object[0]: the item type; float[0]: the effect's duration in seconds.</summary>
        ESCAPE_ON = 17,
        ESCAPE_OFF = 18,

        /// <summary>object[0]: the item; object[1]: the list of item results, one per target.</summary>
        TRACK_ITEM_ATTACK = 19,

        /// <summary>object[0]: the cancelling item; object[1]: one item result.</summary>
        TRACK_ITEM_CANCEL = 20,

        /// <summary>One warning pack in <see cref="VehicleEvent.ValueWarnings"/>.</summary>
        TRACK_ITEM_WARNING = 21,
        TRACK_TEAM_ITEM_NOTIFY = 22,

        /// <summary>object[0]: the racer the effect was on; object[1]: the item.</summary>
        TRACK_ITEM_HIT_END = 23,

        /// <summary>string[0]: the track object's tag; int[0]: its layer.</summary>
        TRACK_OBJECT_ON_TRIGGER_ENTER = 24,
        TRACK_OBJECT_ON_TRIGGER_EXIT = 25,
        JOIN_USER = 26,
        LEAVE_USER = 27,

        /// <summary>bool[0]: false.</summary>
        DAMAGE = 28,

        /// <summary>object[0]: the attacking racer.</summary>
        EXPLOSION = 29,

        /// <summary>bool[0]: true when pass-through collision begins, false when it ends.</summary>
        COLLIDER_PASS_ON = 30,

        /// <summary>object[0]: the effect type; object[1]: the effect's data record or the target racer.</summary>
        TELEPORT = 31,
        ITEM_DEFENCE = 32,
        ITEM_HIT = 33,

        /// <summary>int[0]: the effect's first integer value; bool[0]: true on start, false on stop.</summary>
        CONCENTRATION_LINE = 34,
    }

    public eType Type;

    public List<Engine.Transform>? ValueTrans;

    public List<TrackItemWarningPack>? ValueWarnings;

    /// <summary>The collision the event comes from, when it comes from one.</summary>
    public Engine.Contact? CollisionInfo;

    public static VehicleEvent Create(eType type) => new() { Type = type };

    /// <summary>An engine transform goes to <see cref="ValueTrans"/>, a warning pack to <see cref="ValueWarnings"/>; everything else by the base rule.</summary>
    public override void SetValue(object value)
    {
        // Type tests (both classes are sealed), not the value's type object, which a value's first use would make.
        if (value is Engine.Transform t) SetTranformValue(t);
        else if (value is TrackItemWarningPack pack) SetTrackItemWarningValue(pack);
        else base.SetValue(value!);
    }

    public override void ClearValues()
    {
        base.ClearValues();
        ValueTrans?.Clear();
        ValueWarnings?.Clear();
    }

    public void SetTranformValue(Engine.Transform value) => (ValueTrans ??= []).Add(value);

    public void SetTrackItemWarningValue(TrackItemWarningPack value) => (ValueWarnings ??= []).Add(value);

    public Engine.Transform? GetTransformValue(int index) => ValueTrans is { } t && index >= 0 && index < t.Count ? t[index] : null;

    /// <summary>The i-th warning pack; a new empty pack when there is none.</summary>
    public TrackItemWarningPack GetTrackItemWarningValue(int index) => ValueWarnings is { } w && index >= 0 && index < w.Count ? w[index] : new TrackItemWarningPack();
}
