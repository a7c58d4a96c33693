using System.Numerics;
using Engine;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// Keeps a free-moving object in step with its owner's copy: a received sample is compared with where this client
/// showed the object at the sample's race-clock time, and the difference is eased in (quadratically) over half a
/// second without touching the physics velocity. Construct with the object's transform and body, call
/// <see cref="SetData"/>, then <see cref="Update"/> once per frame; main thread only, no allocation per frame.
/// </summary>
public sealed class SyncObjectPosition(Transform transform, RigidBody? rigidbody)
{
    public const float SEND_TRANSFORM_INTERVAL = 0.5f;

    private bool _isLocalSimulation;
    private int _itemIndex;
    private byte _subIndex;
    private readonly Transform _transform = transform;
    private readonly RigidBody? _rigidbody = rigidbody;
    private float _elapsedSyncTime;
    private float _elapsedFixTime;
    private Vector3 _targetFixPos;
    private Vector3 _preFixPos;
    private readonly CachedPositionQueue _cachedPosition = new();

    /// <summary>Raised on every received sample with its speed and direction.</summary>
    public Action<float, Vector3>? ReceivedCallback;

    public int ItemIndex => _itemIndex;
    public byte SubIndex => _subIndex;
    public Vector3 TargetFix => _targetFixPos;
    public CachedPositionQueue History => _cachedPosition;

    public void SetData(bool isLocalSimulation, int itemIndex, byte subIndex)
    {
        _isLocalSimulation = isLocalSimulation;
        _itemIndex = itemIndex;
        _subIndex = subIndex;
    }

    public void Update() => Update(Time.DeltaTime, RaceStorage.ServerSyncTime);

    /// <summary>One frame of <paramref name="dt"/> seconds at race clock <paramref name="clock"/>.</summary>
    public void Update(float dt, float clock)
    {
        if (_isLocalSimulation) SendSyncPosition(false, dt);
        UpdateSyncPosition(dt, clock);
    }

    /// <summary>The send timer; it produces no message.</summary>
    public void SendSyncPosition(bool force, float dt)
    {
        if (!_isLocalSimulation || force) return;
        _elapsedSyncTime += dt;
        if (_elapsedSyncTime >= SEND_TRANSFORM_INTERVAL) _elapsedSyncTime = 0f;
    }

    public void UpdateSyncPosition(float dt, float clock)
    {
        if (_isLocalSimulation) return;
        _cachedPosition.Enqueue(clock, _transform.Position);
        if (_targetFixPos.LengthSquared() < 1e-10f) return;
        var v = _rigidbody?.Velocity ?? Vector3.Zero;
        var w = _rigidbody?.AngularVelocity ?? Vector3.Zero;
        _elapsedFixTime += 2f * dt;
        float weight = MathF.Min(_elapsedFixTime * _elapsedFixTime, 1f);
        var applied = _targetFixPos * weight;
        _transform.Position += applied - _preFixPos;
        _preFixPos = applied;
        if (_rigidbody is not null)
        {
            _rigidbody.Velocity = v;
            _rigidbody.AngularVelocity = w;
        }

        if (_elapsedFixTime >= 1f) _targetFixPos = Vector3.Zero;
    }

    /// <summary>A sample from the simulating client; ignored there, and dropped when not finite.</summary>
    public void ReceiveSyncPosition(Vector3 position, Vector3 velocity, float sendTime)
    {
        if (_isLocalSimulation) return;
        if (!IsFinite(position) || !IsFinite(velocity) || !float.IsFinite(sendTime)) return;
        _elapsedFixTime = 0f;
        var shown = _cachedPosition.Dequeue(sendTime, _transform.Position);
        _targetFixPos = position - shown;
        _preFixPos = Vector3.Zero;
        if (_rigidbody is not null)
        {
            _rigidbody.Velocity = velocity;
            _rigidbody.AngularVelocity = Vector3.Zero;
        }

        if (ReceivedCallback is null) return;
        float speed = velocity.Length();
        ReceivedCallback(speed, speed > 1e-5f ? velocity / speed : Vector3.Zero);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
