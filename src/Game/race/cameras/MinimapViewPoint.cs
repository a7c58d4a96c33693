namespace Game.Race.Cameras;

/// <summary>The plain spectator rig of the minimap view: the base install and step, nothing of its own.</summary>
public sealed class MinimapViewPoint(RaceCamera raceCamera) : ObserverBaseCameraPoint(raceCamera)
{
    public override RaceCamera.PointType GetPointType() => RaceCamera.PointType.Minimap;
}
