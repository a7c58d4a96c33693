using System.Numerics;

namespace Game.Race.Actors;

/// <summary>Holds the vehicle's heading until its sideways (world x) speed has died down.</summary>
public sealed class RotateLockImpulse : ImpulseAction
{
    private bool _finished;

    public override bool IsFinished => _finished;

    private readonly float _yAngle;
    private Vector3 _angle;

    public RotateLockImpulse(float yAngle) => _yAngle = yAngle;

    public Vector3 LastAngles => _angle;

    /// <summary>Rewrites the heading; finished once the given body velocity's x is 0.5 or less.</summary>
    public bool Update(ActorBase user, Vector3 velocity)
    {
        if (user.GetActorState(ActorState.KINEMATIC_ON)) return _finished = true;
        var e = user.Transform.EulerAngles;
        _angle = new Vector3(e.X, _yAngle, e.Z);
        user.Transform.EulerAngles = _angle;
        return _finished = MathF.Abs(velocity.X) <= 0.5f;
    }

}
