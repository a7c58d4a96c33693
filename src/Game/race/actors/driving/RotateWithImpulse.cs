using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Race.Actors;

/// <summary>
/// A spin about the vehicle's up axis whose angular speed falls linearly to 0 over its total angle; optionally the
/// vehicle keeps a given horizontal velocity (and still falls) while it spins.
/// </summary>
public sealed class RotateWithImpulse : ImpulseAction
{
    private bool _finished;

    public override bool IsFinished => _finished;

    private bool _isClockWise;
    private float _angle;
    private float _angleAccum;
    private float _deltaTime;
    private float _velocity;
    private Vector3 _rotateAxis;
    private Vector3 _maintainingSpeed;

    public RotateWithImpulse(bool inClockWise, Vector3 inRotateAxis, float inVelocity, float inAngleDegree)
        : this(inClockWise, inRotateAxis, inVelocity, inAngleDegree, Vector3.Zero)
    {
    }

    public RotateWithImpulse(bool inClockWise, Vector3 inRotateAxis, float inVelocity, float inAngleDegree, Vector3 maintainingSpeed) =>
        Restart(inClockWise, inRotateAxis, inVelocity, inAngleDegree, maintainingSpeed);

    /// <summary>This spin started afresh, as a new one of these values would be (the racer's reused spin).</summary>
    internal RotateWithImpulse Restart(bool inClockWise, Vector3 inRotateAxis, float inVelocity, float inAngleDegree, Vector3 maintainingSpeed)
    {
        _finished = false;
        _isClockWise = inClockWise;
        _rotateAxis = MathEx.Normalized(inRotateAxis);
        _velocity = inVelocity;
        _angle = inAngleDegree;
        _maintainingSpeed = maintainingSpeed;
        _angleAccum = 0f;
        _deltaTime = 0f;
        return this;
    }

    public float Angle => _angle;
    public float Velocity => _velocity;
    public bool IsClockWise => _isClockWise;
    public float AngleAccum => _angleAccum;
    public Vector3 MaintainingSpeed => _maintainingSpeed;

    /// <summary>Advances by one step; <paramref name="stepAngle"/> is this step's signed angle in degrees. True when finished.</summary>
    public bool Advance(float deltaTime, out float stepAngle)
    {
        stepAngle = 0f;
        if (!(_angle > 0f) || !(_velocity > 0f) || !float.IsFinite(_angle)) return true;
        float t0 = _deltaTime;
        float t1 = t0 + deltaTime;
        _deltaTime = t1;
        float a = OrvanUtility.IntegrateDelta(t0, t1, _velocity, _angle);
        _angleAccum = Math.Clamp(_angleAccum + a, 0f, _angle);
        bool finished = a < 0f;
        float step = finished ? _angle - _angleAccum : a;
        stepAngle = _isClockWise ? step : -step;
        return finished;
    }

    /// <summary>One physics step on the vehicle: turns it about its up axis; a kinematic vehicle ends the spin at once.</summary>
    public bool Update(ActorBase user)
    {
        if (user.GetActorState(ActorState.KINEMATIC_ON)) return _finished = true;
        var t = user.Transform;
        _rotateAxis = t.Up;
        _finished = Advance(Time.DeltaTime, out float step);
        if (step != 0f) t.Rotation = Quaternion.Normalize(t.Rotation * MathEx.AngleAxis(step, _rotateAxis));
        if (_maintainingSpeed.LengthSquared() >= 1e-10f && user.RigidBody is { } body)
            body.Velocity = new Vector3(_maintainingSpeed.X, body.Velocity.Y, _maintainingSpeed.Z);
        return _finished;
    }

}
