using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Race.Cameras;

/// <summary>
/// A spring-damped shake of the chase camera's position. Requests closer than the record's shake interval, a second
/// shake while one runs, and requests while the camera object is inactive are dropped (the effect stays marked as
/// playing until it is stopped).
/// Advanced once per frame by the race camera, without allocating.
/// </summary>
public sealed class ShakeEffect(RaceCamera raceCamera) : BaseCameraEffect(raceCamera)
{
    private static readonly Vector3 OffsetMin = new(-0.1f, -0.3f, -0.1f);
    private static readonly Vector3 OffsetMax = new(0.2f, 0.7f, 0.2f);

    private double _lastShakeTime = double.NegativeInfinity;
    private bool _running;
    private Vector3 _amplitude;
    private float _duration, _elapsed;
    // Made with the effect (the race camera's load), not at the race's first shake.
    private readonly Spring1D _spring = new();

    public override RaceCamera.EffectType EffectType => RaceCamera.EffectType.Shake;

    /// <summary>A shake is moving the camera.</summary>
    public bool IsShaking => _running;

    /// <summary>Optional floats: strength factor, then duration.</summary>
    public override void Execute(object[]? param)
    {
        base.Execute(param);
        var env = _raceCamera.CamEnv;
        if (env is null)
        {
            _isPlaying = false;
            return;
        }
        float strength = param is { Length: > 0 } && param[0] is float s ? env.ShakeStrengthMulti * s : RandomEx.Range(0.02f, 0.03f);
        float duration = param is { Length: > 1 } && param[1] is float t ? MathF.Min(t, env.MaxShakeTime) : env.MaxShakeTime;
        var offset = new Vector3(RandomEx.Range(OffsetMin.X, OffsetMax.X), RandomEx.Range(OffsetMin.Y, OffsetMax.Y),
            RandomEx.Range(OffsetMin.Z, OffsetMax.Z));
        double now = Time.UnscaledTimePrecise;
        // A dropped request stays marked as playing (until a stop or the next accepted shake); an accepted one is
        // not: its running routine is what counts, not the flag.
        if (now - _lastShakeTime <= env.ShakeInterval || _running || !_raceCamera.SceneObject.ActiveInHierarchy) return;
        base.Stop();
        _amplitude = MathEx.Normalized(offset) * strength;
        _duration = duration;
        _elapsed = 0f;
        _lastShakeTime = now;
        _spring.SpringK = env.SpringK;
        _spring.DampingK = env.DampingK;
        _spring.Initialize(env.SpringPostionStart, env.SpringPositionTarget, env.SpringVelocity);
        _running = true;
    }

    /// <summary>One frame of the shake.</summary>
    public void OnFrame(float frameTime)
    {
        if (!_running) return;
        float dt = MathF.Min(frameTime, 0.02f);
        float f = _spring.Update(dt);
        if (float.IsPositiveInfinity(f) || _elapsed > _duration)
        {
            Finish();
            return;
        }
        _raceCamera.TargetAddPosForShake = _amplitude * f;
        _elapsed += dt;
    }

    private void Finish()
    {
        _running = false;
        base.Stop();
    }

    public override void Cancel() => _running = false;
}
