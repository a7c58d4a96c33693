/*
 * Connects incoming battle messages to the racers and the item manager of the running race.
 * Register hands the whole callback set to a ResponseWrapper and Unregister takes the same set
 * away again. Each handler first resolves the racer or manager it needs, leaves quietly if there
 * is none, and then passes the message's values to that racer's inventory, ability or boost
 * system. Nothing is stored here between messages; the state lives in RaceStorage, the actors and
 * TrackItemManager.
 */
using Engine;
using Game.ClientState;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;
using BattleC2C = Game.Protocol.BattleC2C;
using BattleS2C = Game.Protocol.BattleS2C;

namespace Game.Race.Items;

/// <summary>
/// The race's answers to the cube, item, slot-change, ability and relayed boost messages. Every racer index, cube
/// point and ability group the server or a peer names is checked; a message naming a racer not in the race is ignored. A relayed boost
/// naming a racer this client simulates is ignored (this client runs that racer's boosts itself). Registered for the
/// life of a race scene. Main thread.
/// </summary>
public static class TrackItemResponseHandlers
{
    /// <summary>
    /// The delegates are kept in static fields so that the callback set is built once from fixed
    /// instances.
    /// </summary>
    private static readonly Action<ResponseCubeCollision> CubeAnswer = OnResponseCubeCollision;
    private static readonly Action<NotifyCubeCollision> CubeGrant = OnNotifyCubeCollision;
    private static readonly Action<NotifyCubeRespawn> CubeRespawn = OnNotifyCubeRespawn;
    private static readonly Action<ResponseItemValidation> Validation = OnResponseItemValidation;
    private static readonly Action<ResponseItemSlotChange> SlotChange = OnResponseItemSlotChange;
    private static readonly Action<NotifyAbilityEffectStart> AbilityStart = OnNotifyAbilityEffectStart;
    private static readonly Action<NotifyAbilityEffectEnd> AbilityEnd = OnNotifyAbilityEffectEnd;
    /// <summary>
    /// The boost handlers return a bool, which an Action cannot carry, so a lambda drops the result
    /// here; a direct caller can still read it.
    /// </summary>
    private static readonly Action<NotifyBoostOn> BoostOn = n => OnNotifyBoostOn(n);
    private static readonly Action<NotifyBoostOff> BoostOff = n => OnNotifyBoostOff(n);

    /// <summary>The dispatcher rows that only run these listeners.</summary>
    public static IReadOnlyList<ResponseHandlerRow> Rows { get; } =
    [
        ResponseHandlerRow.Of<ResponseCubeCollision>(BattleS2C.ProtocolCode.RESPONSE_CUBE_COLLISION, "OnCubeCollision", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyCubeCollision>(BattleS2C.ProtocolCode.NOTIFY_CUBE_COLLISION, "OnCubeCollision", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyCubeRespawn>(BattleS2C.ProtocolCode.NOTIFY_CUBE_RESPAWN, "OnCubeRespawn", static (_, _) => { }),
        ResponseHandlerRow.Of<ResponseItemValidation>(BattleS2C.ProtocolCode.RESPONSE_ITEM_VALIDATION, "OnItemValidation", static (_, _) => { }),
        ResponseHandlerRow.Of<ResponseItemSlotChange>(BattleS2C.ProtocolCode.RESPONSE_ITEM_SLOT_CHANGE, "OnItemSlotChange", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyAbilityEffectStart>(BattleS2C.ProtocolCode.NOTIFY_ABILITY_EFFECT_START, "OnAbilityEffectStart", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyAbilityEffectEnd>(BattleS2C.ProtocolCode.NOTIFY_ABILITY_EFFECT_END, "OnAbilityEffectEnd", static (_, _) => { }),
    ];

    /// <summary>
    /// Static fields are initialised in textual order, so this set has to stay below the delegates
    /// above, or it would be filled with nulls. The two boost messages use client-to-client codes
    /// and have no entry in Rows.
    /// </summary>
    private static readonly ResponseCallbackSet Callbacks = new ResponseCallbackSet()
        .On(BattleS2C.ProtocolCode.RESPONSE_CUBE_COLLISION, CubeAnswer)
        .On(BattleS2C.ProtocolCode.NOTIFY_CUBE_COLLISION, CubeGrant)
        .On(BattleS2C.ProtocolCode.NOTIFY_CUBE_RESPAWN, CubeRespawn)
        .On(BattleS2C.ProtocolCode.RESPONSE_ITEM_VALIDATION, Validation)
        .On(BattleS2C.ProtocolCode.RESPONSE_ITEM_SLOT_CHANGE, SlotChange)
        .On(BattleS2C.ProtocolCode.NOTIFY_ABILITY_EFFECT_START, AbilityStart)
        .On(BattleS2C.ProtocolCode.NOTIFY_ABILITY_EFFECT_END, AbilityEnd)
        .On(BattleC2C.ProtocolCode.NOTIFY_BOOST_ON, BoostOn)
        .On(BattleC2C.ProtocolCode.NOTIFY_BOOST_OFF, BoostOff);

    /// <summary>
    /// Pair each call with Unregister on the same wrapper when the race scene ends, or the handlers
    /// stay attached to it.
    /// </summary>
    public static void Register(ResponseWrapper wrapper) => Callbacks.Register(wrapper);

    public static void Unregister(ResponseWrapper wrapper) => Callbacks.Unregister(wrapper);

    /// <summary>A refused pick-up (cool time, full slots) shows the cube of that point again.</summary>
    public static void OnResponseCubeCollision(ResponseCubeCollision answer)
    {
        // Other codes need no action here: a granted item arrives through the separate
        // NotifyCubeCollision message.
        if (answer.ResponseCode is ResponseCode.InvalidCubeCooltime or ResponseCode.TrackItemFull)
            TrackItemManager.GetInstance?.ResetTrackItemCube(answer.CubeIndex);
    }

    public static void OnNotifyCubeCollision(NotifyCubeCollision notify) => TrackItemManager.AcquisitionTrackItemCube(notify);

    public static void OnNotifyCubeRespawn(NotifyCubeRespawn notify)
    {
        if (TrackItemManager.GetInstance is not { } manager) return;
        // Null entries are skipped, and each creation is started without being awaited, so one
        // slow cube does not hold up the rest and the cubes may not exist yet when this returns.
        foreach (var cube in notify.Cubes)
            if (cube is not null) manager.CreateTrackItemCube(cube.Index, cube.ItemID, cube.IsDouble, true).Forget();
    }

    public static void OnResponseItemValidation(ResponseItemValidation answer)
    {
        if (!Actor(answer.UserIndex, out var user)) return;
        // An item the server does not know is removed first; the inventory then gets the answer in
        // every case, so it also hears the code for an item just deleted.
        if (answer.ResponseCode == ResponseCode.NotFoundIngameItem) user.ItemInventory.DeleteTrackItem(answer.ItemID);
        user.ItemInventory.ReceiveUsableTrackItem(answer.ItemID, answer.ResponseCode);
    }

    public static void OnResponseItemSlotChange(ResponseItemSlotChange answer)
    {
        if (Actor(answer.UserIndex, out var user)) user.ItemInventory.ReceiveSwapItem(answer.ResponseCode);
    }

    public static void OnNotifyAbilityEffectStart(NotifyAbilityEffectStart notify)
    {
        if (!Actor(notify.ActivatorUserIndex, out var activator)) return;
        // The item is looked up on the activator, not on the targets, because the message carries
        // only the ability group number. An unknown group is logged and ends the handling before
        // any target is touched.
        var item = activator.AbilitySystem.Active.GetActiveItem(notify.VehicleAbilityGroupSN);
        if (item is null)
        {
            Log.Error($"Do not found Active Ability. User : {notify.ActivatorUserIndex} Ability SN : {notify.VehicleAbilityGroupSN}");
            return;
        }

        // A missing list counts as empty, and an absent target is passed over without stopping the
        // loop: for 1, 7, 2 with no racer 7, racers 1 and 2 still get the effect.
        foreach (var index in notify.TargetUserIndices ?? [])
            if (RaceStorage.TryGetActor(index, out var target) && target is not null)
                target.AbilitySystem.Active.ApplyActiveItem(notify.ActivatorUserIndex, item, notify.ApplyValue);
    }

    public static void OnNotifyAbilityEffectEnd(NotifyAbilityEffectEnd notify)
    {
        if (Actor(notify.UserIndex, out var user)) user.AbilitySystem.Active.ReleaseActiveItem(notify.VehicleAbilityGroupSN);
    }

    /// <summary>Another client's boost; answers whether it was applied.</summary>
    public static bool OnNotifyBoostOn(NotifyBoostOn notify)
    {
        if (!RaceStorage.UserDic.TryGetValue(notify.UserIndex, out var user) || user is null || user.IsLocalSimulation) return false;
        var d = notify.Direction;
        // One NaN or infinite component rejects the whole message, since such a value would spread
        // through any arithmetic done with the direction.
        if (!float.IsFinite(d.X) || !float.IsFinite(d.Y) || !float.IsFinite(d.Z)) return false;
        user.BoostSystem.StartForSync(notify.BoostType, notify.BoostLevel, d);
        return true;
    }

    /// <summary>
    /// True means that the racer was found and is simulated elsewhere; it does not tell whether a
    /// boost of that type was running.
    /// </summary>
    public static bool OnNotifyBoostOff(NotifyBoostOff notify)
    {
        if (!RaceStorage.UserDic.TryGetValue(notify.UserIndex, out var user) || user is null || user.IsLocalSimulation) return false;
        user.BoostSystem.Stop(notify.BoostType);
        return true;
    }

    /// <summary>The racer of an index a message names; a message for an index without one is dropped silently.</summary>
    private static bool Actor(byte index, out ActorUser user)
    {
        // The lookup's own result is ignored and the null test below decides. When this method
        // returns false, user is null despite its type, so callers must test the result before
        // using it.
        RaceStorage.TryGetActor(index, out var found);
        user = found!;
        return found is not null;
    }
}
