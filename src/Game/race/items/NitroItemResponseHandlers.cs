using Engine;
using Game.ClientState;
using Game.Protocol.Packet;
using Game.Race.Session;
using BattleS2C = Game.Protocol.BattleS2C;

namespace Game.Race.Items;

/// <summary>
/// The battle server's nitro gauge messages: a step starts, its filled time moves, the answer to a use. Each names a
/// racer by user index; an index the race does not hold is ignored. Registered with the other item
/// handlers for the life of a race scene. Main thread.
/// </summary>
public static class NitroItemResponseHandlers
{
    private static readonly Action<NotifyNitroChargeStart> ChargeStart = OnNotifyNitroChargeStart;
    private static readonly Action<NotifyNitroChargeUpdate> ChargeUpdate = OnNotifyNitroChargeUpdate;
    private static readonly Action<ResponseNitroItemUse> UseAnswer = OnResponseNitroItemUse;

    /// <summary>The dispatcher rows that only run these listeners.</summary>
    public static IReadOnlyList<ResponseHandlerRow> Rows { get; } =
    [
        ResponseHandlerRow.Of<NotifyNitroChargeStart>(BattleS2C.ProtocolCode.NOTIFY_NITRO_CHARGE_START, "OnNitroChargeStart", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyNitroChargeUpdate>(BattleS2C.ProtocolCode.NOTIFY_NITRO_CHARGE_UPDATE, "OnNitroChargeUpdate", static (_, _) => { }),
        ResponseHandlerRow.Of<ResponseNitroItemUse>(BattleS2C.ProtocolCode.RESPONSE_NITRO_ITEM_USE, "OnNitroItemUse", static (_, _) => { }),
    ];

    private static readonly ResponseCallbackSet Callbacks = new ResponseCallbackSet()
        .On(BattleS2C.ProtocolCode.NOTIFY_NITRO_CHARGE_START, ChargeStart)
        .On(BattleS2C.ProtocolCode.NOTIFY_NITRO_CHARGE_UPDATE, ChargeUpdate)
        .On(BattleS2C.ProtocolCode.RESPONSE_NITRO_ITEM_USE, UseAnswer);

    public static void Register(ResponseWrapper wrapper) => Callbacks.Register(wrapper);

    public static void Unregister(ResponseWrapper wrapper) => Callbacks.Unregister(wrapper);

    public static void OnNotifyNitroChargeStart(NotifyNitroChargeStart n) =>
        Gauge(n.UserIndex)?.ReceiveStartCharging(n.NitroStep, n.StartTime, n.ExpiredTime);

    public static void OnNotifyNitroChargeUpdate(NotifyNitroChargeUpdate n) =>
        Gauge(n.UserIndex)?.ReceiveChangeCharging(n.NitroStep, n.ExpiredTime);

    public static void OnResponseNitroItemUse(ResponseNitroItemUse n) => Gauge(n.UserIndex)?.ReceiveUseNitro(n.ResponseCode);

    /// <summary>The nitro gauge of the racer a message names; none (the message is dropped silently) for an unknown index.</summary>
    private static NitroItemSystem? Gauge(byte userIndex) =>
        RaceStorage.UserDic.TryGetValue(userIndex, out var user) && user.NitroItem is { } gauge ? gauge : null;
}
