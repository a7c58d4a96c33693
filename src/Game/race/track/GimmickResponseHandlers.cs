using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.Race.Session;
using BattleC2C = Game.Protocol.BattleC2C;
using BattleS2C = Game.Protocol.BattleS2C;

namespace Game.Race.Track;

/// <summary>
/// The gimmick messages of a race: another client's gimmick touch (relayed) and the server's end of a racer's
/// gimmick effects. A relayed touch naming an unknown gimmick or racer, or carrying a non-finite direction, is dropped. Registered for the life of a race scene. Main thread.
/// </summary>
public static class GimmickResponseHandlers
{
    private static readonly Action<NotifyGimmickCollision> Collision = n => OnNotifyGimmickCollision(n);
    private static readonly Action<NotifyGimmickEffectEnd> EffectEnd = OnNotifyGimmickEffectEnd;

    private static readonly ResponseCallbackSet Callbacks = new ResponseCallbackSet()
        .On(BattleC2C.ProtocolCode.NOTIFY_GIMMICK_COLLISION, Collision)
        .On(BattleS2C.ProtocolCode.NOTIFY_GIMMICK_EFFECT_END, EffectEnd);

    public static void Register(ResponseWrapper wrapper) => Callbacks.Register(wrapper);

    public static void Unregister(ResponseWrapper wrapper) => Callbacks.Unregister(wrapper);

    /// <summary>Applies another client's touch; answers whether it was applied.</summary>
    public static bool OnNotifyGimmickCollision(NotifyGimmickCollision notify)
    {
        var d = notify.Direction;
        if (!float.IsFinite(d.X) || !float.IsFinite(d.Y) || !float.IsFinite(d.Z))
        {
            Log.Warning($"[Gimmick] a touch of user {notify.UserIndex} with a non-finite direction was dropped");
            return false;
        }

        var gimmick = TrackManager.GetInstance?.FindGimmick(notify.GimmickID);
        if (gimmick is null || !RaceStorage.UserDic.TryGetValue(notify.UserIndex, out var racer) || racer is null) return false;
        gimmick.ReceiveCollicion(racer, d);
        return true;
    }

    public static void OnNotifyGimmickEffectEnd(NotifyGimmickEffectEnd notify)
    {
        if (!RaceStorage.UserDic.TryGetValue(notify.UserIndex, out var racer) || racer is null) return;
        TrackManager.GetInstance?.ClearUserGimmick(racer);
    }
}
