using System.Numerics;
using Game.App;
using Game.Race.Actors;

namespace Game.Race.Presentation;

/// <summary>
/// Skid-mark sources of one vehicle. Stand-in until the vehicle and driver presentation is built: it keeps what the
/// actors asked for, so the race flow can be seen in tests.
/// </summary>
public sealed class VehicleSkidMarkPainter(ActorVehicle actor)
{
    public enum SkidMarkType
    {
        Drift = 1,
        Gimmick = 3,
        OverSteering = 4,
    }

    private readonly Dictionary<SkidMarkType, (string name, float width)> _installed = [];

    public ActorVehicle Actor { get; } = actor;

    public bool IsInstalled(SkidMarkType type) => _installed.ContainsKey(type);

    public void Install(SkidMarkType type, string name, float width)
    {
        if (GameManager.IsLowDevice) return;
        _installed[type] = (name, width);
    }

    public void Uninstall(SkidMarkType type) => _installed.Remove(type);

    public void UpdatePainting(Vector3 wheelPosition)
    {
    }

    public void StopPainting(Vector3 wheelPosition)
    {
    }
}
