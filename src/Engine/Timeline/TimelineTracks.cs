using System.Numerics;

namespace Engine;

/// <summary>A span of a track, from <see cref="Start"/> for <see cref="Length"/> seconds.</summary>
public readonly record struct TimelineSpan(double Start, double Length)
{
    public double End => Start + Length;

    public bool Contains(double time) => time >= Start && time < End;
}

/// <summary>One clip placed on a <see cref="ClipTrack"/>: played from <see cref="ClipIn"/> at <see cref="Speed"/> during its span.</summary>
public readonly record struct TimelineClip(TimelineSpan Span, AnimationClip Clip, float ClipIn = 0f, float Speed = 1f);

/// <summary>A key of a <see cref="TransformTrack"/>: world pose at a time.</summary>
public readonly record struct TransformKey(double Time, Vector3 Position, Quaternion Rotation);
