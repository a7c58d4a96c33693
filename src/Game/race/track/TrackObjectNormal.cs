using Game.Race.Presentation;
using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Sound;

namespace Game.Race.Track;

/// <summary>
/// A prop a racer can knock away and break: a hit whose impulse along the contact normal reaches
/// <see cref="MoveImpulse"/> throws the prop from the contact point through its centre (one-dimensional elastic
/// response), and one reaching <see cref="DestructionImpulse"/> also breaks it (colliders off at once, parts hidden
/// after <see cref="DestroyDelay"/>). A break still waiting when the track resets hides the prop when its wait ends.
/// Main thread only.
/// </summary>
public sealed class TrackObjectNormal : TrackObjectBase
{
    private float _yOffset;
    private float _moveImpulse = 1000f;
    private float _destructionImpulse = 5000f;
    private float _destroyDelay = 0.5f;
    private string? _destroyFXPath;
    private string? _destroyFXName;
    private string? _collsionSoundName;
    private Vector3 _preVelocity;

    public float YOffset { get => _yOffset; set => _yOffset = value; }
    public float MoveImpulse { get => _moveImpulse; set => _moveImpulse = value; }
    public float DestructionImpulse { get => _destructionImpulse; set => _destructionImpulse = value; }
    public float DestroyDelay { get => _destroyDelay; set => _destroyDelay = value; }
    public string? DestroyFXPath { get => _destroyFXPath; set => _destroyFXPath = value; }
    public string? DestroyFXName { get => _destroyFXName; set => _destroyFXName = value; }
    public string? CollisionSoundName { get => _collsionSoundName; set => _collsionSoundName = value; }

    /// <summary>True from a breaking hit until the parts are hidden.</summary>
    public bool IsBreaking { get; private set; }

    /// <summary>True once the parts are hidden (until the next reset).</summary>
    public bool IsBroken { get; private set; }

    public override void LoadReservation() =>
        SoundManager.GetInstance?.LoadSound(_collsionSoundName, SoundManager.SOUND_EXT, SOUND_TYPE.Effect, null, null);

    public override void OnReset()
    {
        IsBroken = false;
        base.OnReset();
    }

    public override void OnContactEnter(Contact contact)
    {
        var other = contact.RigidBody?.SceneObject ?? contact.SceneObject;
        var racer = other.GetComponent<ActorUser>();
        if (racer is null || contact.ContactCount == 0) return;
        Hit(racer.Driving.PreVelocity, racer.Stat.Mass, contact.Points);
        SoundManager.GetInstance?.PlaySound(_collsionSoundName, SoundManager.SOUND_EXT, Transform);
    }

    /// <summary>
    /// The hit response for a vehicle of <paramref name="vehicleMass"/> moving at <paramref name="vehicleVelocity"/>
    /// over the given contact points; returns the impulse along the contact normal. Nothing happens (0) without a
    /// rigid body or without points.
    /// </summary>
    public float Hit(Vector3 vehicleVelocity, float vehicleMass, ReadOnlySpan<ContactPoint> points)
    {
        if (_rigidBody is null || points.Length == 0) return 0f;
        Vector3 centre = _rigidBody.Position + Vector3.UnitY * _yOffset;
        _preVelocity = Vector3.Zero;
        var r = Response(centre, points, vehicleVelocity, vehicleMass, _mass);
        if (r.Impulse >= _moveImpulse) _rigidBody.Velocity = r.Velocity;
        if (r.Impulse >= _destructionImpulse) AsyncDestroy().Forget();
        return r.Impulse;
    }

    /// <summary>The prop's new velocity and the vehicle's impulse along the push normal, for a prop at rest.</summary>
    public static (float Impulse, Vector3 Velocity) Response(Vector3 centre, ReadOnlySpan<ContactPoint> points, Vector3 vehicleVelocity,
        float vehicleMass, float propMass)
    {
        Vector3 p = Vector3.Zero, m = Vector3.Zero;
        foreach (var c in points)
        {
            p += c.Point;
            m += c.Normal;
        }

        p /= points.Length;
        m /= points.Length;
        Vector3 a = SafeNormalize(m);
        Vector3 d = SafeNormalize(centre - p);
        Vector3 n = SafeNormalize(a + d);
        Vector3 uv = Project(vehicleVelocity, n);
        float sv = SignedLength(uv, n);
        const float so = 0f; // the prop is taken at rest
        float impulse = MathF.Abs(vehicleMass * sv);
        float v = ((propMass - vehicleMass) * so + 2f * vehicleMass * sv) / (propMass + vehicleMass);
        return (impulse, d * v);
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    private static Vector3 Project(Vector3 v, Vector3 onto)
    {
        float sq = onto.LengthSquared();
        return sq < float.Epsilon ? Vector3.Zero : onto * (Vector3.Dot(v, onto) / sq);
    }

    /// <summary>The projected vector's length, negative when it points 90° or more away from <paramref name="n"/>.</summary>
    private static float SignedLength(Vector3 projected, Vector3 n)
    {
        float len = projected.Length();
        float lengths = len * n.Length();
        if (lengths < 1e-15f) return len;
        float cos = Vector3.Dot(projected, n) / lengths;
        return cos <= 1e-6f ? -len : len;
    }

    /// <summary>The break: colliders off, wait the delay in game time, then hide. Callers start it and do not wait.</summary>
    public async Task AsyncDestroy()
    {
        IsBreaking = true;
        SetEnableCollider(false);
        await Tasks.DelayMs((int)Math.Round(_destroyDelay * 1000.0, MidpointRounding.ToEven));
        IsBreaking = false;
        // A race left within the wait has taken the prop with its scene: nothing is shown in the next one.
        if (!IsAlive) return;
        OnDestoryObject();
    }

    /// <summary>The last step of the break: the destruction effect (when named), then the parts hidden.</summary>
    public void OnDestoryObject()
    {
        if (!string.IsNullOrEmpty(_destroyFXName)) TrackEffects.ShowAt(_destroyFXPath, _destroyFXName, Transform);
        SetVisible(false);
        IsBroken = true;
    }
}
