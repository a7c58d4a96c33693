using System.Numerics;
using Engine;
using Game.App;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Items;

public sealed partial class TrackItemManager
{
    /// <summary>A cube was touched: online the pick-up request, in a tutorial the tutorial's answer, otherwise nothing (the cube only hides).</summary>
    public static void RequestCubeCollision(byte pointIndex, int itemId, byte userIndex)
    {
        if (TutorialManager.IsTutorialActive)
        {
            TutorialManager.OnCubeTouched(pointIndex, userIndex);
            return;
        }

        if (!RaceBattleLink.IsServerConnected) return;
        var touch = RaceBattleLink.Message<RequestCubeCollision>();
        touch.ItemID = itemId;
        touch.UserIndex = userIndex;
        RaceBattleLink.Send(touch, false);
    }

    /// <summary>The server granted a pick-up: the cube of the point hides and the picker receives the items.</summary>
    public static void AcquisitionTrackItemCube(NotifyCubeCollision notify)
    {
        if (notify.CubeIndex != ActorUser.NoUserIndex) GetInstance?.GetCube(notify.CubeIndex)?.OnHide();
        // A pick-up for a racer not in the race is ignored without a word.
        if (!RaceStorage.TryGetActor(notify.UserIndex, out var user) || user is null) return;
        user.FxController?.ShowEffect(Presentation.VehicleFXController.FXType.TrackItem_Acquisition);

        foreach (var item in notify.ItemInfo)
            if (item is not null) user.ItemInventory.AddTrackItem(item.RoomItemID, item.TrackItemSN);
    }

    /// <summary>Online the validation request; offline (or in a tutorial) the item is consumed on the device at once.</summary>
    public static void RequestItemValidation(ActorUser user, int itemId)
    {
        if (!user.IsLocalSimulation) return;
        if (RaceBattleLink.CanSend)
        {
            var validation = RaceBattleLink.Message<RequestItemValidation>();
            validation.ItemID = itemId;
            validation.UserIndex = user.UserIndex;
            RaceBattleLink.Send(validation, false);
            return;
        }

        Instance.TestActivation(user, itemId);
    }

    public static void RequestItemActivation(ActorUser user, int itemId)
    {
        if (!user.IsLocalSimulation || !RaceBattleLink.CanSend) return;
        var activation = RaceBattleLink.Message<RequestItemActivation>();
        activation.ItemID = itemId;
        activation.UserIndex = user.UserIndex;
        RaceBattleLink.Send(activation, false);
    }

    /// <summary>
    /// The held-item object of an item for its holder: a pooled one, else a freshly loaded one, handed to the callback
    /// with its pool name (none when the item has no holding data or the load fails).
    /// </summary>
    public void ExecuteTrackItemHoldingEffect(ActorVehicle vehicle, ITrackItemBase item, Action<string, SceneObject?> callback)
    {
        var data = item.DataContainer;
        if (vehicle.IsTestUser || data is null || !data.HoldingData.HasHoldingData)
        {
            callback(string.Empty, null);
            return;
        }

        string name = data.GetTeamResourceName(data.HoldingData.EffectName, vehicle.TeamType, data.HoldingData);
        if (GetTrackItemHoldingEffect(name) is { } pooled)
        {
            Attach(vehicle, data.HoldingData.PositionType, pooled);
            callback(name, pooled);
            return;
        }

        if (!ContentNames.IsSafe(data.HoldingData.EffectPath, name))
        {
            callback(name, null);
            return;
        }

        // A copy of the template made ahead is the load's object, at once.
        if (TakeCopy(data.HoldingData.EffectPath, name, null) is { } copy)
        {
            Attach(vehicle, data.HoldingData.PositionType, copy);
            callback(name, copy);
            return;
        }

        LoadHoldingEffect(vehicle, data, name, callback);
    }

    // Apart from the pooled path: the load's closure over the vehicle, row, name and callback is made where they are
    // declared, so in the caller it was made at every call, the pooled ones too.
    private static void LoadHoldingEffect(ActorVehicle vehicle, TrackItemDataContainer data, string name, Action<string, SceneObject?> callback) =>
        ResourceManager.LoadObject(data.HoldingData.EffectPath, name, o =>
        {
            if (o is null)
            {
                Log.Error("Not found Holding Effect : " + name);
                callback(string.Empty, null);
                return;
            }

            Attach(vehicle, data.HoldingData.PositionType, o);
            callback(name, o);
        }, null, false, false);

    private static void Attach(ActorVehicle vehicle, Presentation.TransformContainer.PositionType at, SceneObject obj)
    {
        var parent = vehicle.TransformContainer?.GetTransform(at) ?? vehicle.Transform;
        obj.Transform.SetParent(parent, keepWorld: false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Where a trap hit goes offline and in tutorials in place of the battle server (a test stands in for the server's
    /// answer); none: the device answers it (<see cref="TestTrap"/>).
    /// </summary>
    internal static readonly RuntimeSeam<Action<ActorUser, int, Vector3>> LocalTrapCollision = new("an offline trap hit in place of the battle server");

    /// <summary>A racer simulated here ran into a trap: online the trap collision goes to the battle server, otherwise it is resolved on the device.</summary>
    public static void NotificationTrapCollision(ActorUser user, int trapId, Vector3 hitDirection)
    {
        if (!user.IsLocalSimulation) return;
        if (RaceBattleLink.CanSend)
        {
            var hit = RaceBattleLink.Message<NotificationTrapCollision>();
            hit.TrapID = trapId;
            hit.UserIndex = user.UserIndex;
            hit.HitDirection = hitDirection;
            RaceBattleLink.Send(hit, false);
            return;
        }

        if (LocalTrapCollision.Current is { } local) local(user, trapId, hitDirection);
        else GetInstance?.TestTrap(user, trapId, hitDirection);
    }
}
