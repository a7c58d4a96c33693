using System.Runtime.CompilerServices;
using LocalServer.Lobby;
using LocalServer.Wire;

namespace LocalServer.Battle;

/// <summary>How the scripted rooms answer hits, respawns, gimmick touches, snapshots and the lobby recommendation.</summary>
public sealed class ContactRules
{
    /// <summary>Every racer's full HP (the track info gives the same).</summary>
    public int MaxHP { get; set; } = 100;

    /// <summary>HP a hit of strength 1 takes.</summary>
    public float CollisionPower { get; set; } = 30f;

    /// <summary>From the hit that empties the HP to the explosion's end.</summary>
    public TimeSpan ExplosionEnd { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>From a respawn without the staged scene to the end of its invincibility.</summary>
    public TimeSpan Invincibility { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Added to <see cref="Invincibility"/> for a respawn with the staged scene.</summary>
    public TimeSpan RespawnAnimation { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>The longest gimmick stun the room waits out before it ends the effects.</summary>
    public TimeSpan MaxStun { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Recommended-lobby requests answered with an error before the first real answer.</summary>
    public int RecommendationFailures { get; set; }
}

/// <summary>
/// Hits, respawns and gimmick touches of a scripted room. A report is taken only for the sender's own racer or, from
/// the room master, for a computer rival, and only with finite values. A hit (1023) is resolved here: the requester
/// hears the HP left (2018), the others the same result (2019), and a hit that empties the HP ends its explosion
/// (2038) a set time later. A respawn (1024) goes to every player with the position echoed and full HP (2020), then
/// its invincibility ends (2037). A gimmick touch (17) is relayed as every client message is, and the room ends the
/// racer's gimmick effects (2041) after the stun time. A snapshot request (1033) gets the room's racers (2045), each
/// with the nitro gauge the room keeps for it.
/// </summary>
public sealed partial class RaceRoomScript
{
    public const short NotifyFlightPosition = 13;
    public const short NotifyGimmickCollision = 17;
    public const short RequestCollision = 1023;
    public const short NotificationWayPointReset = 1024;
    public const short RequestGameSnapshot = 1033;
    public const short ResponseCollision = 2018;
    public const short NotifyCollision = 2019;
    public const short NotifyWayPointReset = 2020;
    public const short NotifyImmuneEnd = 2037;
    public const short NotifyExplosionEnd = 2038;
    public const short NotifyGimmickEffectEnd = 2041;
    public const short ResponseGameSnapshot = 2045;

    private const int ErrorCode = 101;

    private readonly ConditionalWeakTable<RaceRoom, Dictionary<byte, int>> _hp = new();
    private int _recommendationsRefused;

    public ContactRules Contacts { get; } = new();

    /// <summary>Scheduled answers sent, as (code, user index).</summary>
    public RingLog<(short Code, byte UserIndex)> TimedNotices { get; } = new();

    /// <summary>The clock the scheduled answers of contacts (explosion end, invincibility end, gimmick effect end) wait on.</summary>
    public TimeProvider ContactClock { get; set; } = TimeProvider.System;

    private int _scheduledNotices;

    /// <summary>Scheduled answers of contacts whose wait has begun on <see cref="ContactClock"/>.</summary>
    public int ScheduledNotices => Volatile.Read(ref _scheduledNotices);

    /// <summary>The HP the room keeps for a racer (full before any hit).</summary>
    public int HPOf(long roomID, byte userIndex)
    {
        lock (_gate)
        {
            var room = _rooms.GetValueOrDefault(roomID);
            return room is null ? 0 : Hp(room).GetValueOrDefault(userIndex, Contacts.MaxHP);
        }
    }

    private Dictionary<byte, int> Hp(RaceRoom room) => _hp.GetValue(room, _ => new Dictionary<byte, int>());

    /// <summary>False for a message the room's other rules take (the relay of 17 included).</summary>
    private bool HandleContact(RaceRoom room, RoomMember member, ReceivedMessage message)
    {
        switch (message.Id)
        {
            case RequestCollision:
                OnCollision(room, member, message.Record);
                return true;
            case NotificationWayPointReset:
                OnWayPointReset(room, member, message.Record);
                return true;
            case RequestGameSnapshot:
                member.Peer.Send(ResponseGameSnapshot, Snapshot(room), ReliableChannel);
                return true;
            case NotifyGimmickCollision:
                OnGimmickTouch(room, member, message.Record);
                return false;
            default:
                return false;
        }
    }

    /// <summary>Whether the member may report for the racer: its own, or a rival when it is the room master.</summary>
    private bool Reports(RaceRoom room, RoomMember member, byte index, short code)
    {
        bool own = index == member.UserIndex;
        bool rival = index >= room.Members.Count && index < RacerCount(room) && member.AccountSN == room.MasterAccountSN;
        if (own || rival) return true;
        Refusals.Enqueue($"{code} for user {index} from user {member.UserIndex}");
        return false;
    }

    private void OnCollision(RaceRoom room, RoomMember member, byte[] record)
    {
        var reader = new RecordReader(record);
        var damage = reader.Float32();
        var attacker = reader.Byte();
        var target = reader.Byte();
        var damageType = reader.Byte();
        if (!Reports(room, member, target, RequestCollision)) return;
        if (!float.IsFinite(damage) || attacker >= RacerCount(room))
        {
            Refusals.Enqueue($"{RequestCollision} with damage {damage} from attacker {attacker}");
            member.Peer.Send(ResponseCollision, CollisionAnswer(ErrorCode, 0, 0, damageType, attacker, target), GameEventChannel);
            return;
        }
        var hp = Hp(room);
        var before = hp.GetValueOrDefault(target, Contacts.MaxHP);
        byte result = 0;
        int remaining;
        if (before <= 0)
        {
            result = 2; // already exploded: the HP stays at 0
            remaining = 0;
        }
        else
        {
            var taken = (int)(Math.Clamp(damage, 0f, 1f) * Contacts.CollisionPower);
            remaining = Math.Max(0, before - taken);
        }
        hp[target] = remaining;
        member.Peer.Send(ResponseCollision, CollisionAnswer(0, remaining, result, damageType, attacker, target), GameEventChannel);
        var notice = new RecordWriter(5).Int32(remaining).Byte(damageType).Byte(result).Byte(attacker).Byte(target).ToArray();
        foreach (var other in room.Members)
            if (!ReferenceEquals(other, member)) other.Peer.Send(NotifyCollision, notice, GameEventChannel);
        if (before > 0 && remaining == 0) _ = SendLater(room, Contacts.ExplosionEnd, NotifyExplosionEnd, target);
    }

    private static byte[] CollisionAnswer(int code, int remaining, byte result, byte damageType, byte attacker, byte target) =>
        new RecordWriter(6).Int32(code).Int32(remaining).Byte(result).Byte(damageType).Byte(attacker).Byte(target).ToArray();

    private void OnWayPointReset(RaceRoom room, RoomMember member, byte[] record)
    {
        var reader = new RecordReader(record);
        var (x, y, z) = reader.Vector3();
        var animated = reader.Bool();
        var index = reader.Byte();
        if (!Reports(room, member, index, NotificationWayPointReset)) return;
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z))
        {
            Refusals.Enqueue($"{NotificationWayPointReset} for user {index} at a non-finite position");
            return;
        }
        Hp(room)[index] = Contacts.MaxHP;
        var notice = new RecordWriter(4).Vector3(x, y, z).Int32(Contacts.MaxHP).Byte(index).Bool(animated).ToArray();
        Broadcast(room, NotifyWayPointReset, notice, GameEventChannel);
        _ = SendLater(room, Contacts.Invincibility + (animated ? Contacts.RespawnAnimation : TimeSpan.Zero), NotifyImmuneEnd, index);
    }

    private void OnGimmickTouch(RaceRoom room, RoomMember member, byte[] record)
    {
        var reader = new RecordReader(record);
        var index = reader.Byte();
        reader.Int32(); // gimmick id
        var stun = reader.Float32();
        if (!Reports(room, member, index, NotifyGimmickCollision)) return;
        if (!float.IsFinite(stun)) stun = 0f;
        var wait = TimeSpan.FromSeconds(Math.Clamp(stun, 0f, (float)Contacts.MaxStun.TotalSeconds));
        _ = SendLater(room, wait, NotifyGimmickEffectEnd, index);
    }

    /// <summary>Sends a one-index notice to the room after a wait on <see cref="ContactClock"/>, unless the room is gone by then.</summary>
    private Task SendLater(RaceRoom room, TimeSpan wait, short code, byte index)
    {
        var delay = wait > TimeSpan.Zero ? Task.Delay(wait, ContactClock) : Task.CompletedTask;
        Interlocked.Increment(ref _scheduledNotices);
        return SendAfter(delay, room, wait, code, index);
    }

    private async Task SendAfter(Task delay, RaceRoom room, TimeSpan wait, short code, byte index)
    {
        await delay.ConfigureAwait(false);
        try
        {
            lock (_gate)
            {
                if (room.Members.Count == 0) return;
                Broadcast(room, code, new RecordWriter(1).Byte(index).ToArray(), GameEventChannel);
                TimedNotices.Enqueue((code, index));
            }
        }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Refusals.Enqueue($"{code} for user {index} after {wait}: {e.Message}");
        }
    }

    /// <summary>The room's racers without poses (all zero), with their laps, HP and nitro gauges, and the three cubes of the track info.</summary>
    private byte[] Snapshot(RaceRoom room)
    {
        var finish = _finishes.GetValueOrDefault(room);
        var hp = Hp(room);
        var answer = new RecordWriter(6)
            .Int32(0)
            .Int64(room.MasterAccountSN)
            .Bool(finish?.FlagShown == true)
            .DateTimeUtc(DateTime.MaxValue)
            .Int32(RacerCount(room));
        for (byte i = 0; i < RacerCount(room); i++)
        {
            answer.Record(new RecordWriter(10)
                .Raw(new byte[16])
                .Vector3(0, 0, 0)
                .Vector3(0, 0, 0)
                .Float32(0)
                .Int32(finish?.Laps.GetValueOrDefault(i) ?? 0)
                .Int32(hp.GetValueOrDefault(i, Contacts.MaxHP))
                .Byte(i)
                .Int32(0)
                .Int32(0)
                .Record(NitroGaugeSnapshot(room, i)));
        }
        answer.Int32(3);
        for (byte slot = 0; slot < 3; slot++) answer.Record(new RecordWriter(3).Int32(100 + slot).Byte(slot).Bool(slot == 2));
        return answer.ToArray();
    }

    /// <summary>True when this request is answered with an error (the first <see cref="ContactRules.RecommendationFailures"/>).</summary>
    private bool RefuseRecommendation(BattlePeer peer)
    {
        if (_recommendationsRefused >= Contacts.RecommendationFailures) return false;
        _recommendationsRefused++;
        Refusals.Enqueue($"{RequestRecommandLobby} refused ({_recommendationsRefused} of {Contacts.RecommendationFailures})");
        peer.Send(ResponseRecommandLobby, new RecordWriter(3).Int32(ErrorCode).String(string.Empty).Int32(0).ToArray(), ReliableChannel);
        return true;
    }
}
