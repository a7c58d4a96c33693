using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Race.Actors;

/// <summary>
/// A push along a direction whose speed falls linearly from its start value to 0, covering exactly its distance.
/// A push with no distance or no speed finishes at once without moving (the decay law would divide by zero).
/// </summary>
public sealed class MoveWithImpulse : ImpulseAction
{
    private bool _finished;

    public override bool IsFinished => _finished;

    private float _distance;
    private float _distanceAccum;
    private float _deltaTime;
    private float _velocity;
    private Vector3 _direction;

    public MoveWithImpulse(Vector3 inDirection, float inVelocity, float inDistance) => Restart(inDirection, inVelocity, inDistance);

    /// <summary>This push started afresh, as a new one of these values would be (the racer's reused push).</summary>
    internal MoveWithImpulse Restart(Vector3 inDirection, float inVelocity, float inDistance)
    {
        _finished = false;
        _direction = MathEx.Normalized(inDirection);
        _velocity = inVelocity;
        _distance = inDistance;
        _distanceAccum = 0f;
        _deltaTime = 0f;
        return this;
    }

    public float Distance => _distance;
    public float DistanceAccum => _distanceAccum;
    public float Velocity => _velocity;
    public Vector3 Direction => _direction;

    /// <summary>Advances by one step; <paramref name="move"/> is the world move of this step. True when finished.</summary>
    public bool Advance(float deltaTime, out Vector3 move)
    {
        move = Vector3.Zero;
        if (!(_distance > 0f) || !(_velocity > 0f) || !float.IsFinite(_distance) || !float.IsFinite(_velocity)) return true;
        float t0 = _deltaTime;
        float t1 = t0 + deltaTime;
        _deltaTime = t1;
        float a = OrvanUtility.IntegrateDelta(t0, t1, _velocity, _distance);
        _distanceAccum += a;
        float length = a >= 0f ? a : _distance - _distanceAccum;
        move = _direction * length;
        return a < 0f;
    }

    /// <summary>One physics step on the vehicle: moves its transform; a kinematic vehicle ends the push at once.</summary>
    public bool Update(ActorBase user)
    {
        if (user.GetActorState(ActorState.KINEMATIC_ON)) return _finished = true;
        _finished = Advance(Time.DeltaTime, out var move);
        if (move != Vector3.Zero) user.Transform.Translate(move, relativeToSelf: false);
        return _finished;
    }

}
