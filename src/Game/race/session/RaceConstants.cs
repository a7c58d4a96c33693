using Game.App;
using Game.Protocol.Enums;

namespace Game.Race.Session;

/// <summary>
/// The race's timing constants, read from the constant table when it is loaded; without one the built-in starting
/// values (equal to the sample set's) apply. Read once per use; plain values.
/// </summary>
public readonly record struct RaceConstants(
    float CountdownInterval,
    float CountdownFailure,
    float CountdownNormal,
    float CountdownGood,
    float CountdownPerfect,
    float StartCountGoToNextGap,
    float BadLatency)
{
    /// <summary>The starting values: 1 s between numbers, windows 0.8/0.5/0.3/0.1 s, 0.5 s from go to the start, a bad latency from 300 ms.</summary>
    public static readonly RaceConstants BuiltIn = new(1f, 0.8f, 0.5f, 0.3f, 0.1f, 0.5f, 300f);

    private sealed class State
    {
        public RaceConstants? Override;
    }

    /// <summary>Replaces the table's values when set (tests).</summary>
    public static RaceConstants? Override
    {
        get => Engine.RuntimeServices.Of<State>().Override;
        set => Engine.RuntimeServices.Of<State>().Override = value;
    }

    public static RaceConstants Current
    {
        get
        {
            if (Override is { } o) return o;
            var c = ConstantManager.Instance;
            if (!c.IsInitialized || !c.HasTable) return BuiltIn;
            return new RaceConstants(
                Read(c, ConstantType.CountdownInterval, BuiltIn.CountdownInterval),
                Read(c, ConstantType.CountdownFailure, BuiltIn.CountdownFailure),
                Read(c, ConstantType.CountdownNormal, BuiltIn.CountdownNormal),
                Read(c, ConstantType.CountdownGood, BuiltIn.CountdownGood),
                Read(c, ConstantType.CountdownPerfect, BuiltIn.CountdownPerfect),
                Read(c, ConstantType.StartCountGoToNextGap, BuiltIn.StartCountGoToNextGap),
                (float)c.GetConstant(ConstantType.BadLatency));
        }
    }

    private static float Read(ConstantManager c, ConstantType key, float fallback)
    {
        var v = (float)c.GetConstant(key);
        return float.IsFinite(v) && v >= 0f ? v : fallback;
    }
}
