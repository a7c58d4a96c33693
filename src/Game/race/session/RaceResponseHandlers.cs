using Engine;
using Game.ClientState;
using Game.Protocol;
using Game.Protocol.Packet;
using BattleS2C = Game.Protocol.BattleS2C;

namespace Game.Race.Session;

/// <summary>
/// The race's answers to the battle server's race messages: the start time and the checkered flag. (The other racers'
/// poses, the laps and the result are the client state's dispatcher's alone: each is applied once, and the result books
/// the race's experience and daily score once.) Registered on the dispatcher for the life of a race scene
/// (<see cref="Register"/>, <see cref="Unregister"/>); the client state's dispatcher takes them over. Every index
/// the server names is checked: an unknown racer is skipped with a log. Main thread.
/// </summary>
public static class RaceResponseHandlers
{
    private static readonly Action<NotifyRaceStartInfo> StartInfo = RaceStartInfoReceiver.Receive;
    private static readonly Action<NotifyCheckeredFlag> Flag = OnNotifyCheckeredFlag;

    private static readonly ResponseCallbackSet Callbacks = new ResponseCallbackSet()
        .On(BattleS2C.ProtocolCode.NOTIFY_RACE_START_INFO, StartInfo)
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

    /// <summary>
    /// The server's lap count of a racer (the client state's dispatcher's row calls it, in the race or not): the time
    /// of the lap just completed is added to its race time, and the lap, which may end its race, is set.
    /// </summary>
    public static void OnNotifyLap(NotifyLap notify)
    {
        if (!RaceStorage.TryGetActor(notify.UserIndex, out var actor)) return;

        actor!.AddLapTime(notify.LapTime > TimeSpan.Zero ? notify.LapTime : TimeSpan.Zero);
        actor.SetLap(notify.LapCount, true);
    }

    public static void OnNotifyCheckeredFlag(NotifyCheckeredFlag notify) => RaceManager.GetInstance?.StartEndGameCountdown(notify.ExpiredTime);

}
