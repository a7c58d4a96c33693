using Engine;
using Game.DataTables;

namespace Game.Race.Actors;

/// <summary>A vehicle shown in the lobby or garage.</summary>
public class LobbyVehicleInfo : BaseVehicleInfo
{
    public VehicleDataTable? DataTable;
    public Game.Race.Presentation.LobbyVehicleAnimation? VehicleAnimation;
    public Material[] MatArray = [];
    public List<Renderer> RendererList = [];
    public List<System.Numerics.Vector3> ColliderPoints = [];
}
