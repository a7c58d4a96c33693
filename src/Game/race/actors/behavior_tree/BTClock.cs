using Engine;
using Game.Core;

namespace Game.Race.Actors.BehaviorTree;

/// <summary>The default time and dice sources of the nodes; a node may be given its own at construction (tests).</summary>
public static class BTClock
{
    private sealed class State
    {
        public float? DeltaOverride;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>Tests tick trees outside a step with this length in place of the frame time.</summary>
    internal static float? DeltaOverride { get => S.DeltaOverride; set => S.DeltaOverride = value; }

    /// <summary>The length of the step being ticked (inside a physics step: the fixed step).</summary>
    public static readonly Func<float> StepDelta = static () => S.DeltaOverride ?? Time.DeltaTime;

    /// <summary>Unscaled wall-clock seconds since start-up; the game's time scale does not touch it.</summary>
    public static readonly Func<double> Realtime = static () => Time.RealtimeSinceStartupPrecise;

    /// <summary>A whole number in [min, max) from the shared generator.</summary>
    public static readonly Func<int, int, int> Roll = static (min, max) => OrvanUtility.Random(min, max);

    /// <summary>A number in [min, max] drawn uniformly from the shared generator.</summary>
    public static float Range(Func<int, int, int> roll, float min, float max)
    {
        if (!(max > min)) return min;
        return min + (max - min) * (roll(0, 1_000_001) / 1_000_000f);
    }
}
