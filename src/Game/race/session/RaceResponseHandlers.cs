using Engine;
using Game.ClientState;
using Game.Protocol;
using Game.Protocol.Packet;
using BattleS2C = Game.Protocol.BattleS2C;

namespace Game.Race.Session;

/// <summary>
/// The race's answers to the battle server's race messages: the start time, the other racers' poses, laps, the
/// checkered flag. (The result is the client state's dispatcher's alone: it books the race's experience and daily
/// score once.) Registered on the dispatcher for the life of a race scene
/// (<see cref="Register"/>, <see cref="Unregister"/>); the client state's dispatcher takes them over. Every index
/// the server names is checked: an unknown racer is skipped with a log. Main thread.
/// </summary>
public static class RaceResponseHandlers
{
    private static readonly Action<NotifyRaceStartInfo> StartInfo = RaceStartInfoReceiver.Receive;
    private static readonly Action<NotifyPositionList> Positions = OnNotifyPositionList;
    private static readonly Action<NotifyLap> Lap = OnNotifyLap;
    private static readonly Action<NotifyCheckeredFlag> Flag = OnNotifyCheckeredFlag;

    private static readonly ResponseCallbackSet Callbacks = new ResponseCallbackSet()
        .On(BattleS2C.ProtocolCode.NOTIFY_RACE_START_INFO, StartInfo)
        .On(BattleS2C.ProtocolCode.NOTIFY_POSITION_LIST, Positions)
        .On(BattleS2C.ProtocolCode.NOTIFY_LAP, Lap)
        .On(BattleS2C.ProtocolCode.NOTIFY_CHECKERED_FLAG, Flag);

    public static void Register(ResponseWrapper wrapper)
    {
        Callbacks.Register(wrapper);
        Track.GimmickResponseHandlers.Register(wrapper);
        Actors.CollisionResponseHandlers.Register(wrapper);
        Items.TrackItemResponseHandlers.Register(wrapper);
        Items.TrackItemUseResponseHandlers.Register(wrapper);
        Items.NitroItemResponseHandlers.Register(wrapper);
    }

    public static void Unregister(ResponseWrapper wrapper)
    {
        Callbacks.Unregister(wrapper);
        Track.GimmickResponseHandlers.Unregister(wrapper);
        Actors.CollisionResponseHandlers.Unregister(wrapper);
        Items.TrackItemResponseHandlers.Unregister(wrapper);
        Items.TrackItemUseResponseHandlers.Unregister(wrapper);
        Items.NitroItemResponseHandlers.Unregister(wrapper);
    }

    /// <summary>Each pose goes to its racer with the time pair the message gives for it.</summary>
    public static void OnNotifyPositionList(NotifyPositionList notify)
    {
        foreach (var p in notify.Positions)
        {
            if (p is null || !RaceStorage.TryGetActor(p.UserIndex, out var actor)) continue;
            float time = 0f, delta = 0f;
            if (notify.TimeInfo.TryGetValue(p.UserIndex, out var pair) && pair is not null) (time, delta) = (pair.Item1, pair.Item2);
            actor!.SyncController.SetNotifyPosition(p.Key, time, delta, p.Position, p.Rotation, p.Velocity, p.AngularVelocity, p.RaceDistance);
        }
    }

    /// <summary>The server's lap count of a racer: its lap time and the lap, which may end its race.</summary>
    public static void OnNotifyLap(NotifyLap notify)
    {
        if (RaceStorage.FindNamedRacer(notify.UserIndex, nameof(RaceResponseHandlers), "lap") is not { } actor) return;

        actor!.SetLapTime(notify.LapTime);
        actor.SetLap(notify.LapCount, true);
    }

    public static void OnNotifyCheckeredFlag(NotifyCheckeredFlag notify) => RaceManager.GetInstance?.StartEndGameCountdown(notify.ExpiredTime);

}
