using System.Numerics;
using LocalServer.Wire;

namespace LocalServer.Battle;

/// <summary>
/// The scripted room's item use and trap rules, kept simple and apart from the client: an activation reaches the racers
/// its row's target type names (see <see cref="Reach"/>; an enemy hit by it blocks it with a shield, else loses
/// <see cref="ItemDamage"/> HP), a projectile's trigger hits its target the same way, traps live for <see cref="TrapLife"/> or until a racer runs into them, and a successful
/// hit's effect is ended by the server after <see cref="EffectTime"/>. Requests are taken only for the sender's racer
/// or, from the master, a rival; unknown items and traps are answered as the client expects or refused.
/// </summary>
public sealed partial class RaceRoomScript
{
    public const short NotificationTrapCollision = 1026;
    public const short RequestItemActivation = 1028;
    public const short NotificationItemTrigger = 1029;
    public const short NotificationEscapeTouch = 1030;
    public const short RequestCreateTrap = 1031;
    public const short NotifyTrapCollision = 2023;
    public const short NotifyItemTrigger = 2026;
    public const short NotifyEscapeTouch = 2027;
    public const short NotifyCreateTrap = 2029;
    public const short NotifyTrackItemEffectEnd = 2031;
    public const short NotifyItemActivation = 2036;
    public const short NotifyDestoryTrap = 2039;
    public const short NotifyItemForceClose = 2040;
    public const int NotFoundTrap = 3009;
    public const int TrapShield = 3010;
    public const byte ShieldResult = 4;
    public const byte TriggerShieldResult = 6;
    public const int StartHP = 100;
    public const byte PulseChannel = 7;

    private readonly Dictionary<RaceRoom, RoomUse> _use = new();

    /// <summary>Item rows that raise a shield (blocking one hit) on the racers they reach, besides the rows of the Shield kind.</summary>
    public HashSet<int> ShieldRows { get; } = [];

    /// <summary>
    /// Item rows that call off a pending hit instead of reaching their targets: the user's own pending hit first, else
    /// the first racer's (by index) with one; with none pending they act like any item.
    /// </summary>
    public HashSet<int> ForceCloseRows { get; } = [119];

    public int ItemDamage { get; set; } = 20;

    public TimeSpan TrapLife { get; set; } = TimeSpan.FromSeconds(20);

    public TimeSpan EffectTime { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>The item-use answers sent: room, code, result.</summary>
    public RingLog<(long RoomID, short Code, int Result)> UseAnswers { get; } = new();

    private sealed class RoomUse
    {
        public readonly Dictionary<int, (byte Owner, int Row)> Validated = new();
        public readonly Dictionary<byte, int> HP = new();
        public readonly HashSet<byte> Shielded = new();
        public readonly Dictionary<int, (byte Owner, int Row)> Traps = new();
        /// <summary>Successful hits waiting for their projectile's trigger: (target, item), oldest first.</summary>
        public readonly List<(byte Target, int Item)> Pending = new();
        public int NextTrapId = 50000;
    }

    private RoomUse UseOf(RaceRoom room)
    {
        if (!_use.TryGetValue(room, out var use)) _use[room] = use = new RoomUse();
        return use;
    }

    private static Vector3 ReadVector(RecordReader reader)
    {
        var (x, y, z) = reader.Vector3();
        return new Vector3(x, y, z);
    }

    private int HPOf(RoomUse use, byte index) => use.HP.TryGetValue(index, out int hp) ? hp : StartHP;

    /// <summary>A hit on a racer: blocked by its shield (which it spends), else its HP after the damage.</summary>
    private (bool blocked, int hp) Hit(RoomUse use, byte target)
    {
        if (use.Shielded.Remove(target)) return (true, HPOf(use, target));
        int hp = Math.Max(0, HPOf(use, target) - ItemDamage);
        use.HP[target] = hp;
        return (false, hp);
    }

    private void OnItemUseMessage(RaceRoom room, RoomMember member, short id, byte[] record)
    {
        var reader = new RecordReader(record);
        var use = UseOf(room);
        switch (id)
        {
            case RequestItemActivation:
            {
                int itemId = reader.Int32();
                byte index = reader.Byte();
                if (!MaySpeakFor(room, member, index) || !use.Validated.Remove(itemId, out var item) || item.Owner != index)
                {
                    Refusals.Enqueue($"an activation of item {itemId} of user {index} from user {member.UserIndex}");
                    return;
                }

                if (ForceCloseRows.Contains(item.Row) && TakePending(use, index) is { } closed)
                {
                    var close = new RecordWriter(4).Int32(closed.Item).Int32(itemId).Byte(closed.Target).Byte(index);
                    Broadcast(room, NotifyItemForceClose, close.ToArray(), GameEventChannel);
                    UseAnswers.Enqueue((room.RoomID, NotifyItemForceClose, closed.Item));
                    return;
                }

                var results = Reach(room, use, index, itemId, item.Row);

                var list = new RecordWriter(4).Int32(results.Count);
                foreach (var (code, target, hp) in results) list.Record(new RecordWriter(3).Byte(code).Byte(target).Int32(hp));
                Broadcast(room, NotifyItemActivation, list.Int32(0).Int32(itemId).Byte(index).ToArray(), GameEventChannel);
                UseAnswers.Enqueue((room.RoomID, NotifyItemActivation, results.Count));
                break;
            }
            case NotificationItemTrigger:
            {
                int itemId = reader.Int32();
                byte index = reader.Byte();
                byte target = reader.Byte();
                var dir = ReadVector(reader);
                if (!MaySpeakFor(room, member, index) || target >= RacerCount(room)) return;
                use.Pending.Remove((target, itemId));
                var (blocked, hp) = Hit(use, target);
                var notice = new RecordWriter(7).Byte(blocked ? TriggerShieldResult : (byte)0).Int32(itemId).Byte(index).Int32(HPOf(use, index))
                    .Byte(target).Int32(hp).Vector3(dir.X, dir.Y, dir.Z);
                Broadcast(room, NotifyItemTrigger, notice.ToArray(), GameEventChannel);
                UseAnswers.Enqueue((room.RoomID, NotifyItemTrigger, blocked ? TriggerShieldResult : 0));
                if (!blocked) _ = EndEffectLater(room, itemId, target);
                break;
            }
            case NotificationEscapeTouch:
                OnEscapeTouch(room, member, reader);
                break;
            case RequestCreateTrap:
            {
                var position = ReadVector(reader);
                reader.Int32();
                int row = reader.Int32();
                int waypoint = reader.Int32();
                bool shortcut = reader.Bool();
                byte trapType = reader.Byte();
                byte index = reader.Byte();
                if (!MaySpeakFor(room, member, index) || !float.IsFinite(position.X + position.Y + position.Z)) return;
                int trapId = use.NextTrapId++;
                use.Traps[trapId] = (index, row);
                var notice = new RecordWriter(7).Vector3(position.X, position.Y, position.Z).Int32(trapId).Int32(row).Int32(waypoint).Bool(shortcut).Byte(trapType).Byte(index);
                Broadcast(room, NotifyCreateTrap, notice.ToArray(), GameEventChannel);
                UseAnswers.Enqueue((room.RoomID, NotifyCreateTrap, trapId));
                _ = DestroyTrapLater(room, trapId);
                break;
            }
            case NotificationTrapCollision:
            {
                int trapId = reader.Int32();
                byte index = reader.Byte();
                var dir = ReadVector(reader);
                if (!MaySpeakFor(room, member, index)) return;
                int code;
                int hp = HPOf(use, index);
                if (!use.Traps.Remove(trapId, out var laid)) code = NotFoundTrap;
                else
                {
                    var (blocked, after) = Hit(use, index);
                    code = blocked ? TrapShield : 0;
                    hp = after;
                    if (!blocked) TallyHit(room, laid.Owner, index, laid.Row);
                }

                Broadcast(room, NotifyTrapCollision, new RecordWriter(5).Int32(code).Int32(trapId).Int32(hp).Byte(index).Vector3(dir.X, dir.Y, dir.Z).ToArray(), GameEventChannel);
                UseAnswers.Enqueue((room.RoomID, NotifyTrapCollision, code));
                if (code != NotFoundTrap) Broadcast(room, NotifyDestoryTrap, new RecordWriter(1).Int32(trapId).ToArray(), GameEventChannel);
                break;
            }
        }
    }

    /// <summary>
    /// An attack on one racer: a shielded racer blocks it (and spends the shield), any other one is hit, waits for the
    /// projectile's trigger and has the effect ended later.
    /// </summary>
    private (byte Code, byte Target, int HP) Attack(RaceRoom room, RoomUse use, byte target, int itemId)
    {
        var (blocked, hp) = Hit(use, target);
        if (blocked) return (ShieldResult, target, hp);
        use.Pending.Add((target, itemId));
        _ = EndEffectLater(room, itemId, target);
        return (0, target, hp);
    }

    /// <summary>The pending hit a force close ends: the user's own first, else the first by racer index; none when nothing waits.</summary>
    private static (byte Target, int Item)? TakePending(RoomUse use, byte user)
    {
        int at = use.Pending.FindIndex(p => p.Target == user);
        if (at < 0 && use.Pending.Count > 0)
        {
            byte lowest = use.Pending.Min(p => p.Target);
            at = use.Pending.FindIndex(p => p.Target == lowest);
        }

        if (at < 0) return null;
        var pending = use.Pending[at];
        use.Pending.RemoveAt(at);
        return pending;
    }

    private async Task EndEffectLater(RaceRoom room, int itemId, byte target)
    {
        await HoldEffect(room, itemId, target).ConfigureAwait(false);
        lock (_gate)
        {
            if (!_use.ContainsKey(room)) return;
            Broadcast(room, NotifyTrackItemEffectEnd, new RecordWriter(2).Int32(itemId).Byte(target).ToArray(), GameEventChannel);
        }
    }

    private async Task DestroyTrapLater(RaceRoom room, int trapId)
    {
        await Task.Delay(TrapLife).ConfigureAwait(false);
        lock (_gate)
        {
            if (!_use.TryGetValue(room, out var use) || !use.Traps.Remove(trapId)) return;
            Broadcast(room, NotifyDestoryTrap, new RecordWriter(1).Int32(trapId).ToArray(), GameEventChannel);
        }
    }
}
