using System.Diagnostics;
using LocalServer.Wire;

namespace LocalServer.Battle;

/// <summary>
/// The scripted room's aim relay and escape taps. An aim notice is relayed to the other clients only for a racer the
/// sender may speak for; an escape tap shortens the effect that holds the tapping racer by <see cref="EscapeStep"/>
/// and is answered with that effect's item and the time it still holds (0 without one). A held effect ends when its
/// time runs out, however taps moved it.
/// </summary>
public sealed partial class RaceRoomScript
{
    public const short NotifyAim = 12;

    /// <summary>How much one escape tap takes off the effect holding the racer.</summary>
    public TimeSpan EscapeStep { get; set; } = TimeSpan.FromSeconds(0.5);

    /// <summary>The escape answers sent: room, user index, item id, remaining seconds.</summary>
    public RingLog<(long RoomID, byte UserIndex, int ItemID, float RemainingTime)> EscapeAnswers { get; } = new();

    private readonly Dictionary<(RaceRoom Room, byte Target), (int ItemID, long EndTicks)> _holds = new();

    private static long Now => Stopwatch.GetTimestamp();

    /// <summary>Whether an aim notice may be relayed: its aiming racer is the sender's (or, from the master, a rival).</summary>
    private bool MayRelayAim(RaceRoom room, RoomMember member, byte[] record)
    {
        var reader = new RecordReader(record);
        reader.Int32();
        byte index = reader.Byte();
        if (MaySpeakFor(room, member, index)) return true;
        Refusals.Enqueue($"an aim notice of user {index} from user {member.UserIndex}");
        return false;
    }

    /// <summary>Answers a tap with the item holding the racer and the time it still holds after the tap.</summary>
    private void OnEscapeTouch(RaceRoom room, RoomMember member, RecordReader reader)
    {
        reader.Int32();
        byte index = reader.Byte();
        if (!MaySpeakFor(room, member, index))
        {
            Refusals.Enqueue($"an escape tap of user {index} from user {member.UserIndex}");
            return;
        }

        int itemId = 0;
        float remaining = 0f;
        if (_holds.TryGetValue((room, index), out var hold))
        {
            long end = hold.EndTicks - (long)(EscapeStep.TotalSeconds * Stopwatch.Frequency);
            _holds[(room, index)] = (hold.ItemID, end);
            itemId = hold.ItemID;
            remaining = (float)Math.Max(0.0, (end - Now) / (double)Stopwatch.Frequency);
        }

        member.Peer.Send(NotifyEscapeTouch, new RecordWriter(2).Int32(itemId).Float32(remaining).ToArray(), PulseChannel);
        EscapeAnswers.Enqueue((room.RoomID, index, itemId, remaining));
    }

    /// <summary>Holds the target with the item's effect for <see cref="EffectTime"/> less its taps; completes when it runs out.</summary>
    private async Task HoldEffect(RaceRoom room, int itemId, byte target)
    {
        lock (_gate) _holds[(room, target)] = (itemId, Now + (long)(EffectTime.TotalSeconds * Stopwatch.Frequency));
        while (true)
        {
            long left;
            lock (_gate)
            {
                if (!_holds.TryGetValue((room, target), out var hold) || hold.ItemID != itemId) return;
                left = hold.EndTicks - Now;
                if (left <= 0)
                {
                    _holds.Remove((room, target));
                    return;
                }
            }

            await Task.Delay(TimeSpan.FromSeconds(Math.Min(left / (double)Stopwatch.Frequency, 0.05) + 0.001)).ConfigureAwait(false);
        }
    }
}
