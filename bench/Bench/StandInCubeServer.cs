using Engine;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;

namespace Bench;

/// <summary>
/// Stands in for the battle server's cube answers in the offline test race, where a touched cube only hides: a cube
/// that went hidden since the last step grants one item (of the loaded kinds, in turn) to the nearest racer simulated
/// here with a free slot, through the pick-up handler as the server's grant does, and shows again after
/// <see cref="RespawnSeconds"/> as on the server's respawn notice. Its records are made when the race's cubes are
/// first seen (at the race's load), so that a racing frame counts only what the game allocates for the items.
/// </summary>
internal sealed class StandInCubeServer : Component
{
    /// <summary>Seconds from a pick-up to the cube's respawn (the local battle server's default).</summary>
    public const float RespawnSeconds = 5f;

    private readonly NotifyCubeCollision _grant = new() { ItemInfo = new List<Item>(2) };
    private readonly Item _item = new();
    private readonly List<int> _kinds = new(64);
    private bool[] _wasVisible = [];
    private float[] _respawnAt = [];
    private int _next;

    /// <summary>Items granted so far.</summary>
    public int Granted { get; private set; }

    public override void OnFixedStep()
    {
        if (TrackItemManager.GetInstance is not { } manager) return;
        var cubes = manager.TrackItemCubeList;
        if (cubes.Count == 0) return;
        // The cubes come with the item manager's start, the item kinds' data a little later: both are taken once there.
        if (cubes.Count != _wasVisible.Length || _kinds.Count == 0) Prepare(manager);
        if (_kinds.Count == 0) return;
        float now = Time.TimeSinceStart;
        for (int i = 0; i < cubes.Count; i++)
        {
            var cube = cubes[i];
            if (_wasVisible[i] && !cube.IsVisible)
            {
                Grant(manager, cube);
                _respawnAt[i] = now + RespawnSeconds;
            }
            else if (!cube.IsVisible && _respawnAt[i] > 0f && now >= _respawnAt[i])
            {
                _respawnAt[i] = 0f;
                manager.ResetTrackItemCube(cube.ItemIndex);
            }

            _wasVisible[i] = cube.IsVisible;
        }
    }

    private void Prepare(TrackItemManager manager)
    {
        var cubes = manager.TrackItemCubeList;
        _wasVisible = new bool[cubes.Count];
        _respawnAt = new float[cubes.Count];
        for (int i = 0; i < cubes.Count; i++) _wasVisible[i] = cubes[i].IsVisible;
        _kinds.Clear();
        foreach (var (serial, data) in manager.DataContainers)
            if (data is not null && DataTableManager.Instance.GetDataTableOrNull<TrackItemDataTable>(serial) is { } row
                && (!row.IsTeamOnly || RaceStorage.IsTeamBattle)) _kinds.Add(serial);
        _kinds.Sort();
    }

    private void Grant(TrackItemManager manager, TrackItemCube cube)
    {
        ActorUser? picker = null;
        float best = float.MaxValue;
        var at = cube.Transform.Position;
        foreach (var racer in RaceStorage.LocalUserList)
        {
            float d = System.Numerics.Vector3.DistanceSquared(racer.Transform.Position, at);
            if (d < best) (picker, best) = (racer, d);
        }

        if (picker is null || picker.ItemInventory.IsFull) return;
        _item.RoomItemID = manager.GenerateTestTrackItemId();
        _item.TrackItemSN = _kinds[_next++ % _kinds.Count];
        _grant.ItemInfo.Clear();
        _grant.ItemInfo.Add(_item);
        _grant.ItemID = cube.ItemID;
        _grant.UserIndex = picker.UserIndex;
        _grant.CubeIndex = cube.ItemIndex;
        TrackItemManager.AcquisitionTrackItemCube(_grant);
        Granted++;
    }
}
