/*
 * Poses the target by blending the two keys around the given time; neither the previous time nor
 * the fire flag affects the result.
 */
using System.Numerics;

namespace Engine;

/// <summary>Moves a transform through keyed world poses (straight and shortest-way between keys, held beyond).</summary>
public sealed class TransformTrack(Transform target) : TimelineTrack
{
    public Transform Target { get; } = target ?? throw new ArgumentNullException(nameof(target));

    /// <summary>Keys in time order.</summary>
    public List<TransformKey> Keys { get; } = new();

    internal override void Evaluate(PlayableDirector director, double previous, double time, bool fire)
    {
        if (Keys.Count == 0 || !EngineObject.Exists(Target)) return;
        if (time <= Keys[0].Time) { Target.SetPositionAndRotation(Keys[0].Position, Keys[0].Rotation); return; }
        var last = Keys[^1];
        if (time >= last.Time) { Target.SetPositionAndRotation(last.Position, last.Rotation); return; }
        // The returns above leave time strictly between the first and last keys, so the scan stops
        // at the last key or sooner.
        int i = 1;
        while (Keys[i].Time < time) i++;
        var a = Keys[i - 1];
        var b = Keys[i];
        // Keys at 2 and 6 with time 3 give t = 0.25.
        float t = b.Time > a.Time ? (float)((time - a.Time) / (b.Time - a.Time)) : 1f;
        Target.SetPositionAndRotation(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
    }
}
