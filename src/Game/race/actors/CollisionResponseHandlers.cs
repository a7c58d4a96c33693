using Engine;
using Game.ClientState;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.Race.Session;
using BattleS2C = Game.Protocol.BattleS2C;

namespace Game.Race.Actors;

/// <summary>
/// The battle server's answers on hits and respawns: the HP left after a hit (the requester's answer and the others'
/// notice), a respawn placed by the server, and the ends of an explosion and of an invincibility. Every index is
/// looked up in <see cref="RaceStorage.UserDic"/>; an unknown racer is skipped. Registered for the life of a race
/// scene. Main thread.
/// </summary>
public static class CollisionResponseHandlers
{
    private static readonly Action<ResponseCollision> Response = OnResponseCollision;
    private static readonly Action<NotifyCollision> Notice = OnNotifyCollision;
    private static readonly Action<NotifyWayPointReset> Reset = OnWayPointReset;
    private static readonly Action<NotifyExplosionEnd> ExplosionEnd = OnExplosionEnd;
    private static readonly Action<NotifyImmuneEnd> ImmuneEnd = OnImmuneEnd;

    private static readonly ResponseCallbackSet Callbacks = new ResponseCallbackSet()
        .On(BattleS2C.ProtocolCode.RESPONSE_COLLISION, Response)
        .On(BattleS2C.ProtocolCode.NOTIFY_COLLISION, Notice)
        .On(BattleS2C.ProtocolCode.NOTIFY_WAY_POINT_RESET, Reset)
        .On(BattleS2C.ProtocolCode.NOTIFY_EXPLOSION_END, ExplosionEnd)
        .On(BattleS2C.ProtocolCode.NOTIFY_IMMUNE_END, ImmuneEnd);

    public static void Register(ResponseWrapper wrapper) => Callbacks.Register(wrapper);

    public static void Unregister(ResponseWrapper wrapper) => Callbacks.Unregister(wrapper);

    /// <summary>The requester's result; an error answer applies nothing.</summary>
    public static void OnResponseCollision(ResponseCollision response)
    {
        if (response.ResponseCode == ResponseCode.Error) return;
        if (!TryGet(response.TargetUserIndex, out var target)) return;
        target.HPController.ApplyDamage(response.AttackerUserIndex, response.DamageType, Math.Max(0, response.RemainingHP), response.AttackResultType);
    }

    public static void OnNotifyCollision(NotifyCollision notify)
    {
        if (!TryGet(notify.TargetUserIndex, out var target)) return;
        target.HPController.ApplyDamage(notify.AttackerUserIndex, notify.DamageType, Math.Max(0, notify.RemainingHP), notify.AttackResultType);
    }

    /// <summary>Every client places the racer when the server relays its respawn; a non-finite position is dropped.</summary>
    public static void OnWayPointReset(NotifyWayPointReset notify)
    {
        var p = notify.Position;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            Log.Warning($"[Respawn] a respawn of user {notify.UserIndex} at a non-finite position was dropped");
            return;
        }
        if (!TryGet(notify.UserIndex, out var user)) return;
        user.SyncRespawn.ReceiveRespawnInfo(notify.IsPlayAnimation, p, Math.Max(0, notify.HP));
    }

    public static void OnExplosionEnd(NotifyExplosionEnd notify)
    {
        if (TryGet(notify.UserIndex, out var user)) user.ExitActionState(ActorUser.ActionState.Explosion);
    }

    public static void OnImmuneEnd(NotifyImmuneEnd notify)
    {
        if (TryGet(notify.UserIndex, out var user)) user.ExitActionState(ActorUser.ActionState.Invincibility);
    }

    private static bool TryGet(byte index, out ActorUser user)
    {
        if (RaceStorage.UserDic.TryGetValue(index, out var found) && found is not null)
        {
            user = found;
            return true;
        }
        user = null!;
        return false;
    }
}
