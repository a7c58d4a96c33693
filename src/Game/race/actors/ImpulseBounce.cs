using System.Numerics;
using Engine;
using Game.Protocol.Enums;

namespace Game.Race.Actors;

/// <summary>
/// The body's bounce and rocking after a landing, shared by the racers' and the lobby cars' landing states: each
/// bounce starts lower by <c>ElasticityBounceHalve</c> and the bouncing ends below <c>ElasticityBounceMinVelocity</c>;
/// the body rocks from the landing force towards its mirror, each swing shorter and smaller by
/// <c>ElasticityShakingHalve</c>, never tipping further than the bounce height allows over the wheel base. A force
/// without x and z parts leaves the body level. Main thread.
/// </summary>
public sealed class ImpulseBounce
{
    private readonly float _elasticityShakingTime, _elasticityShakingHalve, _elasticityBounceHalve, _elasticityBounceMinVelocity,
        _elasticityBounceMaxVelocity, _elasticityBounceStartMinVelocity, _elasticityBounceMagnification;
    private readonly float _gravity;
    private float _xAxisDistance = 0.8f, _zAxisDistance = 1.2f;
    private bool _measured;
    private float _bounceVelocity, _elapsedBounceTime, _elapsedShakingTime, _totalShakingTime;
    private Vector3 _position, _fromVector, _toVector, _curVector;

    /// <summary>Reads the bounce constants (and the physics gravity plus <c>DropGravity</c>) once.</summary>
    public ImpulseBounce()
    {
        _elasticityShakingTime = DrivingConstants.Get(ConstantType.ElasticityShakingTime);
        _elasticityShakingHalve = DrivingConstants.Get(ConstantType.ElasticityShakingHalve);
        _elasticityBounceHalve = DrivingConstants.Get(ConstantType.ElasticityBounceHalve);
        _elasticityBounceMinVelocity = DrivingConstants.Get(ConstantType.ElasticityBounceMinVelocity);
        _elasticityBounceMaxVelocity = DrivingConstants.Get(ConstantType.ElasticityBounceMaxVelocity);
        _elasticityBounceStartMinVelocity = DrivingConstants.Get(ConstantType.ElasticityBounceStartMinVelocity);
        _elasticityBounceMagnification = DrivingConstants.Get(ConstantType.ElasticityBounceMagnification);
        _gravity = Physics.Gravity.Y + DrivingConstants.Get(ConstantType.DropGravity);
    }

    public float BounceVelocity => _bounceVelocity;

    /// <summary>The bounce has died out.</summary>
    public bool IsFinish { get; private set; }

    /// <summary>The body's pitch (x) and roll (y) of the last step, degrees.</summary>
    public Vector2 Tilt { get; private set; }

    /// <summary>
    /// How far the body can tip, measured once from the first front wheel: its distance from the pivot centre
    /// plus half its thickness, across and along.
    /// </summary>
    public void MeasureAxes(List<WheelData> frontWheels, Transform? pivotCentre)
    {
        if (_measured || frontWheels.Count == 0) return;
        _measured = true;
        var wheel = frontWheels[0];
        var mesh = wheel.Mesh ?? wheel.MeshRoot;
        if (pivotCentre is null || mesh is null) return;
        var local = pivotCentre.InverseTransformPoint(mesh.Position);
        _xAxisDistance = Math.Abs(local.X) + wheel.Thickness * 0.5f;
        _zAxisDistance = Math.Abs(local.Z) + wheel.Thickness * 0.5f;
    }

    /// <summary>Starts a bounce from <paramref name="height"/> with the landing force in the pivot centre's frame.</summary>
    public void Start(float height, Vector3 localForce, Vector3 pivotPosition)
    {
        IsFinish = false;
        _position = pivotPosition;
        _bounceVelocity = height * _elasticityBounceMagnification;
        _bounceVelocity = _bounceVelocity < _elasticityBounceStartMinVelocity
            ? _elasticityBounceStartMinVelocity
            : Math.Min(_bounceVelocity, _elasticityBounceMaxVelocity);
        _fromVector = localForce;
        _toVector = -_fromVector * _elasticityBounceHalve;
        _elapsedBounceTime = _elapsedShakingTime = 0f;
        _totalShakingTime = _elasticityShakingTime;
        Tilt = Vector2.Zero;
    }

    /// <summary>One step: the pivot's local position and Euler angles (pitch, 0, roll) for it.</summary>
    public void Step(float dt, out Vector3 position, out Vector3 angles)
    {
        _elapsedBounceTime += dt;
        float t = _elapsedBounceTime;
        float y = t * _bounceVelocity + 0.5f * _gravity * t * t;
        if (y < 0f)
        {
            y = 0f;
            _elapsedBounceTime = 0f;
            _bounceVelocity *= _elasticityBounceHalve;
            if (_bounceVelocity < _elasticityBounceMinVelocity) IsFinish = true;
        }

        _position.Y = y;
        position = _position;

        _elapsedShakingTime += dt;
        float k = _totalShakingTime > 0f ? Math.Clamp(_elapsedShakingTime / _totalShakingTime, 0f, 1f) : 1f;
        _curVector = _fromVector + (_toVector - _fromVector) * k;
        var (aPitch, aRoll) = MaxAngle(_curVector);
        var (bPitch, bRoll) = MaxAngle(_toVector);
        float pitch = Math.Min(Math.Abs(_curVector.Z), aPitch);
        if (_curVector.Z > 0f) pitch = -pitch;
        float roll = Math.Min(Math.Abs(_curVector.X), aRoll);
        if (_curVector.X < 0f) roll = -roll;
        float endPitch = _toVector.Z > 0f ? -bPitch : bPitch;
        float endRoll = _toVector.X < 0f ? -bRoll : bRoll;
        float dp = pitch - endPitch, dr = roll - endRoll;
        if (dp * dp + dr * dr < 1e-10f)
        {
            _fromVector = _toVector;
            _totalShakingTime *= _elasticityShakingHalve;
            _toVector = -_fromVector * _elasticityShakingHalve;
            if (Math.Abs(_toVector.X) < Math.Abs(_toVector.Z)) _toVector.X *= 0.5f;
            else _toVector.Z *= 0.5f;
            _elapsedShakingTime = 0f;
        }

        if (float.IsNaN(pitch) || float.IsNaN(roll)) pitch = roll = 0f;
        Tilt = new Vector2(pitch, roll);
        angles = new Vector3(pitch, 0f, roll);
    }

    /// <summary>The largest pitch and roll a direction allows at the current bounce height, degrees.</summary>
    private (float pitch, float roll) MaxAngle(Vector3 v)
    {
        float h = _position.Y;
        float sum = Math.Abs(v.X) + Math.Abs(v.Z);
        float pitch = MathF.Asin(h < _zAxisDistance ? h / _zAxisDistance : 1f) * 57.29578f * Math.Min(Math.Abs(v.Z) / sum, 1f);
        float roll = MathF.Asin(h < _xAxisDistance ? h / _xAxisDistance : 1f) * 57.29578f * Math.Min(Math.Abs(v.X) / sum, 1f);
        return (pitch, roll);
    }
}
