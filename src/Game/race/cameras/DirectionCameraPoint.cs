namespace Game.Race.Cameras;

/// <summary>
/// Lets go of the camera while the start and finish directing holds it: the camera is detached keeping its pose
/// and nothing moves it from here. Ends only when another point is set.
/// </summary>
public sealed class DirectionCameraPoint(RaceCamera raceCamera, Action<bool>? endCallback) : BaseCameraPoint(raceCamera, endCallback)
{
    public override RaceCamera.PointType GetPointType() => RaceCamera.PointType.Direction;

    public override void Initialize()
    {
        _targetPoint = null;
        _initialized = true;
    }

    public override void Execute(object[]? parameters)
    {
        base.Execute(parameters);
        _raceCamera.Transform.SetParent(null, keepWorld: true);
    }

    public override void FixedUpdate() { }
}
