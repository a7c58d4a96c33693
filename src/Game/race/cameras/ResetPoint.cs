using System.Numerics;
using Engine;
using Game.Race.Actors;

namespace Game.Race.Cameras;

/// <summary>
/// The respawn shot: the camera rides the respawn prop's camera animation for the given wait, then the race camera
/// returns to its base point. Without a prop that has a camera animation it goes straight back to the chase camera.
/// The shot also ends as soon as the filmed car is released from its respawn: the respawn counts its wait in frame
/// time and the shot in physics steps, and on a slow device, where a frame holds fewer steps than its length, the
/// shot outlasted the respawn and the camera hung far behind the car that was already racing again.
/// </summary>
public sealed class ResetPoint(RaceCamera raceCamera, Action<bool>? endCallback) : BaseCameraPoint(raceCamera, endCallback)
{
    private SceneObject? _anim;
    private float _elapsedTime;
    private float _waitTime;

    /// <summary>The shot started while the filmed car was respawning: it ends with that respawn at the latest.</summary>
    private bool _filmsRespawn;

    public override RaceCamera.PointType GetPointType() => RaceCamera.PointType.Restart;

    public override void Initialize() => _initialized = true;

    public override void Execute(object[]? parameters)
    {
        base.Execute(parameters);
        if (parameters is null) return;
        if (parameters.Length > 0 && parameters[0] is float fov) _raceCamera.Cam.FieldOfView = fov;
        if (parameters.Length > 1 && parameters[1] is RespawnObject { camAnim: { } camAnim })
        {
            var t = _raceCamera.Transform;
            t.SetParent(camAnim.Transform, keepWorld: true);
            t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            _anim = camAnim;
            _elapsedTime = 0f;
            _filmsRespawn = _raceCamera.TargetVehicle?.GetActorState(ActorState.RESPAWN_ON) == true;
            _waitTime = parameters.Length > 2 && parameters[2] is float wait ? wait : 0f;
            return;
        }
        _raceCamera.SetCameraPoint(RaceCamera.PointType.Default, []);
    }

    public override void FixedUpdate()
    {
        if (!_isRunning) return;
        UpdateSmoothReturning();
        _elapsedTime += Time.FixedDeltaTime;
        bool released = _filmsRespawn && _raceCamera.TargetVehicle is { } car && !car.GetActorState(ActorState.RESPAWN_ON);
        if (_elapsedTime < _waitTime && !released) return;
        Exit();
        _endCallback?.Invoke(true);
    }
}
