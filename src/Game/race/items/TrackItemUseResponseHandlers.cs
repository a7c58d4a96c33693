/*
 * Routes the battle messages about item use, hits and traps to TrackItemManager. Each message type
 * has one typed delegate in a static field, and Callbacks pairs that delegate with its protocol
 * code. Register and Unregister hand this one set to a response wrapper, so the work starts when a
 * listed code arrives there. Rows names the same codes with empty handlers, so a new message needs
 * a delegate, a row and a callback entry. Trap positions alone pass through a check here before
 * they reach the manager.
 */
using Game.ClientState;
using Game.Protocol.Packet;
using Game.Race.Session;
using BattleC2C = Game.Protocol.BattleC2C;
using BattleS2C = Game.Protocol.BattleS2C;

namespace Game.Race.Items;

/// <summary>
/// The race's answers to the item use, hit, force-close, effect-end and trap messages; each handler checks the racer,
/// item and trap ids it is given (unknown ones are skipped with a log in the manager). Registered with the other item
/// handlers for the life of a race scene. Main thread.
/// </summary>
public static class TrackItemUseResponseHandlers
{
    /// <summary>
    /// These delegates must stay above Callbacks: static initialisers run in textual order, so a
    /// field declared below it would still be null when the set is built.
    /// </summary>
    private static readonly Action<NotifyItemActivation> Activation = TrackItemManager.ReceiveTrackItemActivation;
    private static readonly Action<NotifyNitroItemUse> NitroActivation = TrackItemManager.ReceiveNitroItemActivation;
    private static readonly Action<NotifyItemTrigger> Trigger = TrackItemManager.ReceiveTrackItemTrigger;
    private static readonly Action<NotifyItemTriggerList> TriggerList = TrackItemManager.ReceiveTrackItemTriggerList;
    private static readonly Action<NotifyItemForceClose> ForceClose = TrackItemManager.ReceiveTrackItemForceClose;
    private static readonly Action<NotifyTrackItemEffectEnd> EffectEnd = TrackItemManager.ReceiveTrackItemEffectEnded;
    /// <summary>
    /// The manager is looked up when the message arrives, not when the delegate is made, so this
    /// static field never holds on to one race's manager; with none present the message is dropped.
    /// </summary>
    private static readonly Action<NotifyCreateTrap> CreateTrap = n => TrackItemManager.GetInstance?.ReceiveCreateTrackItemTrap(n);
    /// <summary>
    /// Passes on just the trap's id, entering the same manager method that a trap's own offline
    /// expiry calls.
    /// </summary>
    private static readonly Action<NotifyDestoryTrap> DestroyTrap = n => TrackItemManager.GetInstance?.ReceiveDestroyTrackItemTrap(n.TrapID);
    private static readonly Action<NotifyTrapCollision> TrapCollision = n => TrackItemManager.GetInstance?.ReceiveTrapCollision(n);
    private static readonly Action<NotifyTrapPosition> TrapPosition = OnNotifyTrapPosition;

    /// <summary>The dispatcher rows that only run these listeners.</summary>
    public static IReadOnlyList<ResponseHandlerRow> Rows { get; } =
    [
        ResponseHandlerRow.Of<NotifyItemActivation>(BattleS2C.ProtocolCode.NOTIFY_ITEM_ACTIVATION, "OnItemActivation", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyNitroItemUse>(BattleS2C.ProtocolCode.NOTIFY_NITRO_ITEM_USE, "OnNitroItemUse", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyItemTrigger>(BattleS2C.ProtocolCode.NOTIFY_ITEM_TRIGGER, "OnItemTrigger", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyItemTriggerList>(BattleS2C.ProtocolCode.NOTIFY_ITEM_TRIGGER_LIST, "OnItemTriggerList", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyItemForceClose>(BattleS2C.ProtocolCode.NOTIFY_ITEM_FORCE_CLOSE, "OnNotifyItemForceClose", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyTrackItemEffectEnd>(BattleS2C.ProtocolCode.NOTIFY_TRACK_ITEM_EFFECT_END, "OnTrackItemEffectEnd", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyCreateTrap>(BattleS2C.ProtocolCode.NOTIFY_CREATE_TRAP, "OnCreateTrap", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyDestoryTrap>(BattleS2C.ProtocolCode.NOTIFY_DESTORY_TRAP, "OnDestoryTrap", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyTrapCollision>(BattleS2C.ProtocolCode.NOTIFY_TRAP_COLLISION, "OnTrapCollision", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyTrapPosition>(BattleC2C.ProtocolCode.NOTIFY_TRAP_POSITION, "OnTrapPosition", static (_, _) => { }),
    ];

    /// <summary>
    /// The code and the delegate's message type must match in each pair. The trap position's code
    /// comes from BattleC2C, the others from BattleS2C.
    /// </summary>
    private static readonly ResponseCallbackSet Callbacks = new ResponseCallbackSet()
        .On(BattleS2C.ProtocolCode.NOTIFY_ITEM_ACTIVATION, Activation)
        .On(BattleS2C.ProtocolCode.NOTIFY_NITRO_ITEM_USE, NitroActivation)
        .On(BattleS2C.ProtocolCode.NOTIFY_ITEM_TRIGGER, Trigger)
        .On(BattleS2C.ProtocolCode.NOTIFY_ITEM_TRIGGER_LIST, TriggerList)
        .On(BattleS2C.ProtocolCode.NOTIFY_ITEM_FORCE_CLOSE, ForceClose)
        .On(BattleS2C.ProtocolCode.NOTIFY_TRACK_ITEM_EFFECT_END, EffectEnd)
        .On(BattleS2C.ProtocolCode.NOTIFY_CREATE_TRAP, CreateTrap)
        .On(BattleS2C.ProtocolCode.NOTIFY_DESTORY_TRAP, DestroyTrap)
        .On(BattleS2C.ProtocolCode.NOTIFY_TRAP_COLLISION, TrapCollision)
        .On(BattleC2C.ProtocolCode.NOTIFY_TRAP_POSITION, TrapPosition);

    public static void Register(ResponseWrapper wrapper) => Callbacks.Register(wrapper);

    /// <summary>
    /// Hands over the same set instance as Register, so the delegates are the very ones that were
    /// added.
    /// </summary>
    public static void Unregister(ResponseWrapper wrapper) => Callbacks.Unregister(wrapper);

    /// <summary>A relayed trap position; a non-finite value is dropped.</summary>
    public static void OnNotifyTrapPosition(NotifyTrapPosition n)
    {
        // One sum tests three components: a NaN or infinity in any of them leaves the sum
        // non-finite, and opposite infinities add up to NaN. Finite components can fail too when
        // their sum overflows a float, as 3e38 + 3e38 does.
        if (!float.IsFinite(n.Time) || !float.IsFinite(n.Position.X + n.Position.Y + n.Position.Z)
            || !float.IsFinite(n.Forward.X + n.Forward.Y + n.Forward.Z)) return;
        // Time, position and forward go on unchanged, and so does the trap id, which is not looked
        // up here.
        TrackItemManager.GetInstance?.ReceiveTrapPosition(n.TrapID, n.Time, n.Position, n.Forward);
    }
}
