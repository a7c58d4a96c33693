using Engine;
using Game.DataTables;

namespace Game.Race.Actors;

/// <summary>A driver shown in the lobby or garage.</summary>
public class LobbyDriverInfo
{
    public DriverDataTable? DataTable;
    public SceneObject? Root, Shadow;
    public Game.Race.Presentation.DriverAnimatorCtrl? DriverAnimation;
    public Material[] MatArray = [];
}
