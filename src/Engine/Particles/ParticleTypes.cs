using System.Numerics;

namespace Engine;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSpace
{
    /// <summary>Relative to the emitter: they move with it.</summary>
    Local,

    /// <summary>In the world: once emitted they stay behind when the emitter moves.</summary>
    World,
}

/// <summary>What <see cref="ParticleSystem.Stop"/> does with live particles.</summary>
public enum ParticleStopBehavior
{
    /// <summary>Emission stops; live particles run out their lives.</summary>
    StopEmitting,

    /// <summary>Emission stops and every particle goes at once.</summary>
    StopEmittingAndClear,
}

/// <summary>What happens once a system has stopped and its last particle has died.</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>Only the <see cref="ParticleSystem.Stopped"/> callback.</summary>
    Callback,

    /// <summary>The object is deactivated (after the callback).</summary>
    Disable,

    /// <summary>The object is destroyed (after the callback).</summary>
    Destroy,
}

/// <summary>The volume particles start in and the way they head.</summary>
public enum ParticleShapeKind
{
    /// <summary>At the emitter, heading along its up axis (+Y).</summary>
    Point,

    /// <summary>In a ball of <see cref="ParticleShape.Radius"/>, heading outwards.</summary>
    Sphere,

    /// <summary>In the upper half ball (+Y), heading outwards.</summary>
    Hemisphere,

    /// <summary>On a disc of <see cref="ParticleShape.Radius"/> (XZ plane), heading up within <see cref="ParticleShape.Angle"/> of +Y.</summary>
    Cone,

    /// <summary>In a box of <see cref="ParticleShape.BoxSize"/>, heading up (+Y).</summary>
    Box,

    /// <summary>On a circle of <see cref="ParticleShape.Radius"/> in the XY plane, heading outwards (for screen effects).</summary>
    Circle,
}

/// <summary>The emission shape of a particle system.</summary>
public struct ParticleShape
{
    public ParticleShapeKind Kind;
    public float Radius;

    /// <summary>Half-angle of a cone in degrees.</summary>
    public float Angle;

    public Vector3 BoxSize;

    public static ParticleShape Point => new() { Kind = ParticleShapeKind.Point };

    public static ParticleShape Cone(float angle, float radius) => new() { Kind = ParticleShapeKind.Cone, Angle = angle, Radius = radius };

    public static ParticleShape Sphere(float radius) => new() { Kind = ParticleShapeKind.Sphere, Radius = radius };
}

/// <summary>A number of particles emitted at a time of each cycle, repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

/// <summary>How particles of a system are blended when drawn.</summary>
public enum ParticleBlend
{
    Alpha,
    Additive,
}

/// <summary>
/// One live particle. Position and velocity are in the system's <see cref="ParticleSpace"/>; the motion follows from
/// the start values and the age, so a particle's state depends only on its seed and its age, not on frame lengths.
/// </summary>
public struct Particle
{
    /// <summary>Where it was emitted (simulation space).</summary>
    public Vector3 Origin;

    /// <summary>Start velocity (simulation space).</summary>
    public Vector3 StartVelocity;

    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;

    /// <summary>Rotation about the view axis in degrees.</summary>
    public float StartRotation;

    public float Rotation;
    public Color StartColor;
    public Color Color;

    /// <summary>Texture-sheet frame.</summary>
    public int Frame;

    /// <summary>The particle's random identity: rate particles count up from 0, bursts and manual emission have their own ranges.</summary>
    public uint Index;

    /// <summary>Age as a fraction of the lifetime.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
