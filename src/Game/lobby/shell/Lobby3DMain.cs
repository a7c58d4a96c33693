using System.Numerics;
using Engine;
using static Game.Lobby.Shell.Lobby3DController;

namespace Game.Lobby.Shell;

/// <summary>
/// The area model built from a list of area descriptions: the studio areas of the lobby scene, and the main lobby
/// installed from a main lobby folder (the lobby world derives from it). Main thread only.
/// </summary>
public class Lobby3DMain : Lobby3DBase
{
    public List<AreaInfo> _areaInfos = [];

    public override EModelType ModelType => EModelType.Main;

    /// <summary>Runs once: the descriptions by area (two for one area fail), each hidden with its camera mask remembered.</summary>
    public override void Initialize(Lobby3DController parent)
    {
        if (_initialized) return;
        _parent = parent;
        foreach (var info in _areaInfos)
        {
            if (!_dicAreaInfo.TryAdd(info.AreaType, info))
                throw new InvalidOperationException($"[Lobby3DMain] {SceneObject.Name} has two descriptions of area {info.AreaType}");
            info.Initialize();
        }
        _initialized = true;
    }

    public override void ClearObject(AreaType area)
    {
        base.ClearObject(area);
        _bodyCollider = null;
    }

    public override void PlayVehicleAnimation(AreaType area, string animName) =>
        GetAreaInfo(area).VehicleInfo?.VehicleAnimation?.PlayAnimation(animName);

    /// <summary>The driver point furthest right on screen (the first on ties); zero without points.</summary>
    public Vector3 GetDriverRightEndScreenPoint(AreaType area)
    {
        var points = GetAreaInfo(area).DriverBoxPoints;
        if (points.Count == 0 || Cam is not { } cam) return Vector3.Zero;
        var best = cam.WorldToScreenPoint(points[0]);
        for (int i = 1; i < points.Count; i++)
        {
            var p = cam.WorldToScreenPoint(points[i]);
            if (p.X > best.X) best = p;
        }
        return best;
    }

    /// <summary>The vehicle collider corner furthest right on screen (the first on ties); zero without a vehicle, (−max, 0, 0) without points.</summary>
    public Vector3 GetVehicleRightEndScreenPoint(AreaType area)
    {
        if (GetAreaInfo(area).VehicleInfo is not { } vehicle) return Vector3.Zero;
        var best = new Vector3(-float.MaxValue, 0f, 0f);
        if (Cam is not { } cam) return best;
        var space = vehicle.Collider?.Transform ?? vehicle.Root.Transform;
        bool any = false;
        foreach (var local in vehicle.ColliderPoints)
        {
            var p = cam.WorldToScreenPoint(space.TransformPoint(local));
            if (!any || p.X > best.X) best = p;
            any = true;
        }
        return best;
    }
}
