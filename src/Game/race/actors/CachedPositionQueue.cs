using System.Numerics;

namespace Game.Race.Actors;

/// <summary>
/// Where an object was shown, time-stamped, oldest first (at most <see cref="MAX_COUNT"/> + 1 entries). Reading a
/// past time consumes the entries older than it. Main thread only.
/// </summary>
public sealed class CachedPositionQueue
{
    public const int MAX_COUNT = 40;

    private readonly Queue<PositionData> _positionQ = new(MAX_COUNT + 2);

    public int Count => _positionQ.Count;

    public void Enqueue(float time, Vector3 position)
    {
        if (_positionQ.Count > MAX_COUNT) _positionQ.Dequeue();
        _positionQ.Enqueue(new PositionData(time, position));
    }

    /// <summary>Where the object was shown at <paramref name="time"/>, blended between the two entries around it; <paramref name="current"/> when empty.</summary>
    public Vector3 Dequeue(float time, Vector3 current)
    {
        while (true)
        {
            if (_positionQ.Count == 0) return current;
            var a = _positionQ.Peek();
            if (time <= a.Time || _positionQ.Count == 1) return a.Position;
            _positionQ.Dequeue();
            var b = _positionQ.Peek();
            if (b.Time < time) continue;
            float span = b.Time - a.Time;
            float k = span > 0f ? Math.Clamp((time - a.Time) / span, 0f, 1f) : 0f;
            return a.Position + (b.Position - a.Position) * k;
        }
    }

    public readonly record struct PositionData(float Time, Vector3 Position);
}
