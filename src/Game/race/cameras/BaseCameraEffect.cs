using System.Numerics;

namespace Game.Race.Cameras;

/// <summary>
/// A short reaction of the race camera, started by <see cref="RaceCamera.ExecuteCameraEffect"/> and stopped by
/// <see cref="RaceCamera.StopCameraEffect"/>. The playing flag is what the body shots poll. Main thread.
/// </summary>
public abstract class BaseCameraEffect(RaceCamera raceCamera) : RaceCamera.IEffectTypeProperty
{
    protected readonly RaceCamera _raceCamera = raceCamera;
    protected bool _isPlaying;

    public bool IsPlaying => _isPlaying;

    public abstract RaceCamera.EffectType EffectType { get; }

    public virtual void Execute(object[]? param) => _isPlaying = true;

    public virtual void Stop()
    {
        _isPlaying = false;
        _raceCamera.TargetAddPosForShake = Vector3.Zero;
    }

    /// <summary>Ends any running routine without side effects on the camera (the camera is going away).</summary>
    public virtual void Cancel() { }

    private object? _fovBox;
    private float _fovBoxed;

    /// <summary>Boxes the field of view the shots ask for now (the camera's target or environment was set), not at a first shot mid-race.</summary>
    internal void BoxFov() => MaxFov();

    /// <summary>The field of view of the body shots, boxed again only when it changed (a shot's request in a race frame).</summary>
    protected object MaxFov()
    {
        float fov = _raceCamera.CamEnv?.MaxFOV ?? 60f;
        if (_fovBox is null || _fovBoxed != fov) (_fovBox, _fovBoxed) = (fov, fov);
        return _fovBox;
    }
}
