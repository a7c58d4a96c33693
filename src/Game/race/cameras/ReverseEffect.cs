using System.Numerics;
using Engine;

namespace Game.Race.Cameras;

/// <summary>
/// The reverse item's picture roll: the camera turns about its view axis to 180° in half a second and, on stop, back
/// to 0° from wherever it is. Angles blend as plain numbers. Advanced once per frame by the race camera.
/// </summary>
public sealed class ReverseEffect(RaceCamera raceCamera) : BaseCameraEffect(raceCamera)
{
    public const float REVERSE_ACTION_TIME = 0.5f;

    private float _oriAngle, _curAngle, _elapsedTime, _target;
    private bool _rolling;

    public override RaceCamera.EffectType EffectType => RaceCamera.EffectType.Reverse;

    public float CurrentAngle => _curAngle;

    public bool IsRolling => _rolling;

    public override void Execute(object[]? param)
    {
        base.Execute(param);
        StartRoll(180f);
    }

    public override void Stop()
    {
        base.Stop();
        StartRoll(0f);
    }

    private void StartRoll(float target)
    {
        _target = target;
        _elapsedTime = 0f;
        _oriAngle = _raceCamera.Cam.Transform.LocalEulerAngles.Z;
        _rolling = true;
    }

    public void OnFrame(float frameTime)
    {
        if (!_rolling) return;
        var t = _raceCamera.Cam.Transform;
        if (_elapsedTime < REVERSE_ACTION_TIME)
        {
            _elapsedTime += frameTime;
            _curAngle = _oriAngle + MathEx.Clamp01(_elapsedTime / REVERSE_ACTION_TIME) * (_target - _oriAngle);
            t.LocalRotation = MathEx.AngleAxis(_curAngle, Vector3.UnitZ);
            if (_elapsedTime < REVERSE_ACTION_TIME) return;
        }
        _curAngle = _target;
        t.LocalRotation = MathEx.AngleAxis(_target, Vector3.UnitZ);
        _rolling = false;
    }

    public override void Cancel() => _rolling = false;
}
