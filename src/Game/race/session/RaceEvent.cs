namespace Game.Race.Session;

/// <summary>An event of the race as a whole: loading, countdown, start, finish, result.</summary>
public sealed class RaceEvent : BaseEvent
{
    public enum EventType
    {
        /// <summary>No race event: the value of entries that wait for none.</summary>
        NONE = 0,
        LOADING = 1,
        PREVIEW = 2,

        /// <summary>int[0]: the countdown step: -1 when the countdown begins, then 4, 3, 2, 1 and 0 (the start signal).</summary>
        START_COUNT = 3,
        START_BUTTON_ON = 4,
        START_BUTTON_OFF = 5,
        START = 6,

        /// <summary>date-time[0]: the UTC time at which the remaining-time countdown expires.</summary>
        REMAIN_COUNT = 7,
        GOAL_IN = 8,
        FINISH = 9,
        RESULT_BOARD = 10,
        ENDING = 11,
        EXCEPTION = 12,
    }

    public EventType Type;

    public List<Engine.Transform>? ValueTrans;

    public static RaceEvent Create(EventType eventType) => new() { Type = eventType };

    /// <summary>An engine transform goes to <see cref="ValueTrans"/>; everything else by the base rule.</summary>
    public override void SetValue(object value)
    {
        // A type test (the class is sealed), not the value's type object, which a value's first use would make.
        if (value is Engine.Transform t) SetTranformValue(t);
        else base.SetValue(value!);
    }

    public void SetTranformValue(Engine.Transform value) => (ValueTrans ??= []).Add(value);

    public Engine.Transform? GetTransformValue(int index) => ValueTrans is { } t && index >= 0 && index < t.Count ? t[index] : null;
}
