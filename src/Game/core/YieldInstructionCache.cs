using Engine;

namespace Game.Core;

/// <summary>Shared wait instructions for timed routines, one object per distinct duration.</summary>
public static class YieldInstructionCache
{
    /// <summary>Equal when within a relative 1e-6 (at least 8 float epsilons); hashed by the exact bits.</summary>
    public sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) =>
            MathF.Abs(x - y) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(x), MathF.Abs(y)), float.Epsilon * 8f);

        public int GetHashCode(float obj) => obj.GetHashCode();
    }

    public static readonly WaitEndOfFrame WaitForEndOfFrame = WaitEndOfFrame.Instance;

    public static readonly WaitFixedStep WaitForFixedUpdate = WaitFixedStep.Instance;

    private static readonly Dictionary<float, WaitSeconds> _timeInterval = new(new FloatComparer());

    /// <summary>The cached wait of <paramref name="seconds"/> of scaled time (main thread only).</summary>
    public static WaitSeconds WaitForSeconds(float seconds)
    {
        if (!_timeInterval.TryGetValue(seconds, out var wait))
        {
            wait = new WaitSeconds(seconds);
            _timeInterval.Add(seconds, wait);
        }
        return wait;
    }
}
