using LocalServer.Wire;

namespace LocalServer.Battle;

/// <summary>
/// The item rules of a scripted race: the room's cubes (the track info's starting cubes) hand out items to a racer with
/// a free slot, each cube gone until its respawn notice; validations spend a held item; slot changes swap two held
/// items; ability start and end notices go out when a test asks. A request is taken only for the sender's own racer or,
/// from the room master, for a computer rival.
/// </summary>
public sealed partial class RaceRoomScript
{
    public const short RequestCubeCollision = 1025;
    public const short RequestItemValidation = 1027;
    public const short RequestItemSlotChange = 1032;
    public const short ResponseCubeCollision = 2021;
    public const short NotifyCubeCollision = 2022;
    public const short ResponseItemValidation = 2024;
    public const short NotifyCubeRespawn = 2030;
    public const short NotifyAbilityEffectStart = 2042;
    public const short NotifyAbilityEffectEnd = 2043;
    public const short ResponseItemSlotChange = 2044;

    public const int InvalidCubeCooltime = 3005;
    public const int TrackItemFull = 3006;
    public const int NotFoundIngameItem = 3001;

    /// <summary>The track item rows a cube hands out, in turn.</summary>
    public static readonly int[] CubeItems = [104, 107, 110, 108, 122, 105];

    /// <summary>The rows this script's cubes hand out, in turn (<see cref="CubeItems"/> unless a test sets its own).</summary>
    public List<int> CubeRows { get; } = [.. CubeItems];

    private readonly Dictionary<RaceRoom, RoomItems> _items = new();

    /// <summary>Seconds from a pick-up to the cube's respawn notice.</summary>
    public TimeSpan CubeRespawn { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Item answers sent, as (room id, code, result).</summary>
    public RingLog<(long RoomID, short Code, int Result)> ItemAnswers { get; } = new();

    private sealed class RoomItems
    {
        public readonly Dictionary<int, (byte Index, bool IsDouble)> Cubes = new();
        public readonly HashSet<int> Taken = new();
        public readonly Dictionary<byte, List<(int Id, int Row)>> Held = new();
        public int NextItemId = 1000;
        public int NextRow;
    }

    private RoomItems ItemsOf(RaceRoom room)
    {
        if (_items.TryGetValue(room, out var items)) return items;
        _items[room] = items = new RoomItems();
        for (byte slot = 0; slot < StartingCubes; slot++) items.Cubes[100 + slot] = (slot, slot == 2);
        return items;
    }

    private bool MaySpeakFor(RaceRoom room, RoomMember member, byte index) =>
        index == member.UserIndex || (index >= room.Members.Count && index < RacerCount(room) && member.AccountSN == room.MasterAccountSN);

    private void OnItemMessage(RaceRoom room, RoomMember member, short id, byte[] record)
    {
        var reader = new RecordReader(record);
        var items = ItemsOf(room);
        switch (id)
        {
            case RequestCubeCollision:
            {
                int itemId = reader.Int32();
                byte index = reader.Byte();
                if (!MaySpeakFor(room, member, index) || !items.Cubes.TryGetValue(itemId, out var cube))
                {
                    Refusals.Enqueue($"a cube {itemId} of user {index} from user {member.UserIndex}");
                    return;
                }

                var held = items.Held.TryGetValue(index, out var h) ? h : items.Held[index] = new();
                int result = items.Taken.Contains(itemId) ? InvalidCubeCooltime : held.Count >= 2 ? TrackItemFull : 0;
                member.Peer.Send(ResponseCubeCollision, new RecordWriter(2).Int32(result).Byte(cube.Index).ToArray(), GameEventChannel);
                ItemAnswers.Enqueue((room.RoomID, ResponseCubeCollision, result));
                if (result != 0) return;
                items.Taken.Add(itemId);
                int grants = Math.Min(cube.IsDouble ? 2 : 1, 2 - held.Count);
                var list = new RecordWriter(4).Int32(grants);
                for (int i = 0; i < grants; i++)
                {
                    var item = (Id: items.NextItemId++, Row: CubeRows[items.NextRow++ % CubeRows.Count]);
                    held.Add(item);
                    TallyOf(room, index).Got.Add(item.Row);
                    list.Record(new RecordWriter(2).Int32(item.Id).Int32(item.Row));
                }

                Broadcast(room, NotifyCubeCollision, list.Int32(itemId).Byte(index).Byte(cube.Index).ToArray(), GameEventChannel);
                _ = RespawnLater(room, itemId, cube.Index, cube.IsDouble);
                break;
            }
            case RequestItemValidation:
            {
                int itemId = reader.Int32();
                byte index = reader.Byte();
                if (!MaySpeakFor(room, member, index)) return;
                var held = items.Held.GetValueOrDefault(index);
                int at = held?.FindIndex(i => i.Id == itemId) ?? -1;
                if (at >= 0)
                {
                    UseOf(room).Validated[itemId] = (index, held![at].Row);
                    TallyOf(room, index).Used.Add(held[at].Row);
                    held.RemoveAt(at);
                }
                int result = at >= 0 ? 0 : NotFoundIngameItem;
                member.Peer.Send(ResponseItemValidation, new RecordWriter(3).Int32(result).Int32(itemId).Byte(index).ToArray(), GameEventChannel);
                ItemAnswers.Enqueue((room.RoomID, ResponseItemValidation, result));
                break;
            }
            case RequestItemSlotChange:
            {
                byte index = reader.Byte();
                if (!MaySpeakFor(room, member, index)) return;
                var held = items.Held.GetValueOrDefault(index);
                int result = held is { Count: 2 } ? 0 : InvalidRequest;
                if (result == 0) (held![0], held[1]) = (held[1], held[0]);
                member.Peer.Send(ResponseItemSlotChange, new RecordWriter(2).Int32(result).Byte(index).ToArray(), ReliableChannel);
                ItemAnswers.Enqueue((room.RoomID, ResponseItemSlotChange, result));
                break;
            }
        }
    }

    private async Task RespawnLater(RaceRoom room, int itemId, byte index, bool isDouble)
    {
        await Task.Delay(CubeRespawn).ConfigureAwait(false);
        lock (_gate)
        {
            if (!_items.TryGetValue(room, out var items) || !items.Taken.Remove(itemId)) return;
            var notice = new RecordWriter(1).Int32(1).Record(new RecordWriter(3).Int32(itemId).Byte(index).Bool(isDouble)).ToArray();
            Broadcast(room, NotifyCubeRespawn, notice, GameEventChannel);
        }
    }

    /// <summary>A test script's ability start: the activator's group acts on the targets with the value.</summary>
    public void SendAbilityEffectStart(long roomID, int groupSN, float value, byte activator, params byte[] targets)
    {
        lock (_gate)
        {
            if (!_rooms.TryGetValue(roomID, out var room)) return;
            var w = new RecordWriter(4).Int32(groupSN).Float32(value).Byte(activator).Int32(targets.Length);
            foreach (var t in targets) w.Byte(t);
            Broadcast(room, NotifyAbilityEffectStart, w.ToArray(), GameEventChannel);
        }
    }

    /// <summary>A test script's ability end on one racer.</summary>
    public void SendAbilityEffectEnd(long roomID, int groupSN, byte userIndex)
    {
        lock (_gate)
        {
            if (_rooms.TryGetValue(roomID, out var room))
                Broadcast(room, NotifyAbilityEffectEnd, new RecordWriter(2).Int32(groupSN).Byte(userIndex).ToArray(), GameEventChannel);
        }
    }
}
