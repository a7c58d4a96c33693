using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;

namespace Game.Lobby.RaceEntry;

/// <summary>One racer's row of the waiting room: the name (the player's own marked), the vehicle's name and the ready mark. Main thread.</summary>
public sealed class UIWaitingRoomRow : Component
{
    internal Label? _name;
    internal Label? _vehicle;
    internal SceneObject? _ready;
    internal SceneObject? _me;

    public int VehicleSN { get; private set; }

    public bool IsReadyShown => _ready is { } r && EngineObject.Exists(r) && r.ActiveSelf;

    public void SetUser(string nickname, bool isMe)
    {
        if (_name is { } label) label.Text = nickname;
        _me?.SetActive(isMe);
    }

    public void SetVehicle(int vehicleSN)
    {
        VehicleSN = vehicleSN;
        if (_vehicle is not { } label) return;
        var row = DataTableManager.Instance.GetDataTableOrNull<ItemDataTable>(vehicleSN);
        label.Text = row is null ? string.Empty : Localization.Text(row.Name);
    }

    public void SetReady(bool isReady) => _ready?.SetActive(isReady);
}
