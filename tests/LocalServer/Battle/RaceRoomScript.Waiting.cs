using LocalServer.Wire;

namespace LocalServer.Battle;

/// <summary>
/// The waiting room of a matched room (not a custom one): after the track info the room says a waiting room is open
/// (2003), sends the ready deadline (code 6, server ticks) at once and again every
/// <see cref="RaceRoomOptions.DeadlineRepeat"/>; the members change drivers (1004, relayed) and vehicles (peer event
/// 1, relayed) and get ready (1010), its bots a moment after it opened (2005); the load starts (2010) when every
/// member is ready or, at the latest, at the deadline, when whoever is not ready races with what it has.
/// </summary>
public sealed partial class RaceRoomScript
{
    /// <summary>Waiting rooms opened, by room.</summary>
    public RingLog<long> WaitingRooms { get; } = new();

    private void OpenWaitingRoom(RaceRoom room)
    {
        room.DeadlineTicks = _battle.Options.ServerTicks + Options.WaitingTime.Ticks;
        WaitingRooms.Enqueue(room.RoomID);
        Broadcast(room, NotifyWaitingRoomActivation, new RecordWriter(1).Bool(true).ToArray(), ReliableChannel);
        SendDeadline(room);
        _ = RunWaitingRoom(room);
        _ = BotsGetReady(room);
    }

    /// <summary>A moment after the room opens (the members are on the waiting room page by then), its bots say they are ready.</summary>
    private async Task BotsGetReady(RaceRoom room)
    {
        if (Options.RoomBots == 0) return;
        if (Options.BotReadyDelay > TimeSpan.Zero) await Task.Delay(Options.BotReadyDelay).ConfigureAwait(false);
        try
        {
            lock (_gate)
            {
                if (room.Members.Count == 0 || room.LoadStarted) return;
                for (var i = Options.Rivals; i < RivalsOf(room); i++)
                {
                    var index = (byte)(room.Members.Count + i);
                    var bot = BotOf(room, i)!.Value;
                    var notice = new RecordWriter(4).Byte(index).Raw(EntryVehicle(-(i + 1), bot.VehicleSN)).Record(new RecordWriter(1).Int32(bot.DriverSN)).UInt16(100).ToArray();
                    Broadcast(room, NotifyReady, notice, GameEventChannel);
                }
            }
        }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Refusals.Enqueue($"waiting room {room.RoomID} bots: {e.Message}");
        }
    }

    private void SendDeadline(RaceRoom room)
    {
        room.DeadlinesSent++;
        Broadcast(room, NotifyReadySceneExpiredTime, new RecordWriter(1).Int64(room.DeadlineTicks).ToArray(), ReliableChannel);
    }

    /// <summary>The deadline again every repeat until the load starts; at the deadline the load starts for everyone.</summary>
    private async Task RunWaitingRoom(RaceRoom room)
    {
        var repeat = Options.DeadlineRepeat > TimeSpan.Zero ? Options.DeadlineRepeat : Options.WaitingTime;
        try
        {
            while (true)
            {
                TimeSpan wait;
                bool fullRepeat;
                lock (_gate)
                {
                    if (room.LoadStarted || room.Members.Count == 0) return;
                    var left = TimeSpan.FromTicks(room.DeadlineTicks - _battle.Options.ServerTicks);
                    if (left <= TimeSpan.Zero)
                    {
                        room.LoadStarted = true;
                        foreach (var member in room.Members) member.Ready = true;
                        Broadcast(room, NotifyStartLoad, new RecordWriter(0).ToArray(), ReliableChannel);
                        return;
                    }
                    fullRepeat = left >= repeat;
                    wait = fullRepeat ? repeat : left;
                }
                await Task.Delay(wait).ConfigureAwait(false);
                // Only a whole repeat sends the deadline again: the last stretch before it (or a server clock that
                // has not moved on yet) waits without repeating it.
                if (!fullRepeat) continue;
                lock (_gate)
                {
                    if (room.LoadStarted || room.Members.Count == 0) return;
                    if (room.DeadlineTicks > _battle.Options.ServerTicks) SendDeadline(room);
                }
            }
        }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Refusals.Enqueue($"waiting room {room.RoomID}: {e.Message}");
        }
    }
}
