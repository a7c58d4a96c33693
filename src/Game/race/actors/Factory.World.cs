using System.Numerics;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Lobby.World;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Presentation;

namespace Game.Race.Actors;

// The lobby world's cars: the race vehicle and driver models with the lobby car's class and component set.
public static partial class Factory
{
    /// <summary>Where a new lobby car's model waits until the world places it.</summary>
    public static readonly Vector3 WorldUserParking = new(0f, -10f, 0f);

    /// <summary>Builds a lobby world car from a member's record; null when its driver or vehicle row is missing.</summary>
    public static async Task<T?> CreateWorldUser<T>(BattleUserInfo userInfo) where T : ActorWorld, new()
    {
        if (!GetDriverNVehicleDataTable(userInfo, out var driverTable, out var vehicleTable)) return null;
        var info = await LoadVehicle<BattleVehicleInfo>(Var.VEHICLE_PATH, vehicleTable!, true);
        try
        {
            info.Root.Transform.Position = WorldUserParking;
            CreateBattleVehicleInfo(info);
            await ApplyVehicleDecoration(info, userInfo.VehicleInfo, vehicleTable!, isLobby: false);
            var model = info.BodyRoot!.GetOrAddComponent<VehicleModel>();
            model.InitializeVehicleParts(info);
            info.Character = await LoadDriver(Var.CHARACTER_BODY, driverTable!, info.Sheet?.Transform, true);
        }
        catch
        {
            // A model the world cannot use is not left in the scene.
            Engine.EngineObject.DestroyImmediate(info.Root);
            throw;
        }

        return CreateWorldUserImpl<T>(userInfo, info, driverTable!);
    }

    /// <summary>
    /// The last, synchronous step: the car's class, my own or another player's, its set-up and its components
    /// (the throttle, steering and trap components only on my car).
    /// </summary>
    public static T CreateWorldUserImpl<T>(BattleUserInfo userInfo, BattleVehicleInfo info, DriverDataTable driverDataTable)
        where T : ActorWorld, new()
    {
        var actor = info.Root.AddComponent<T>();
        actor.SetActorType(userInfo.No == UserData.Instance.AccountSN ? ActorType.ME : ActorType.OTHER);
        actor.Initialize(info, userInfo);
        AddWorldComponents(actor);
        actor.OrganizeComponent();
        return actor;
    }

    /// <summary>The lobby car's component set, in add order, with its physics-step and frame orders.</summary>
    public static void AddWorldComponents(ActorWorld actor)
    {
        actor.AddComponent<ComponentInput>(0, -1)
            .AddComponent<ComponentWorldMaxSpeed>(1, -1)
            .AddComponent<ComponentWorldGroundHit>(2, -1)
            .AddComponent<ComponentBalance>(7, -1)
            .AddComponent<ComponentImpulse>(9, -1)
            .AddComponent<ComponentWorldWheelGraphics>(-1, 2)
            .AddComponent<ComponentWorldExaggeratedForce>(-1, 3)
            .AddComponent<ComponentSuspension>(-1, 4)
            .AddComponent<ComponentWorldSync>(-1, 5)
            .AddComponent<ComponentWorldCollisionFence>(9, -1)
            .AddComponent<ComponentWorldCollision>(-1, -1);
        if (!actor.IsMe) return;
        actor.AddComponent<ComponentWorldThrottle>(3, -1)
            .AddComponent<ComponentWorldSteering>(6, -1)
            .AddComponent<ComponentWorldCollisionWorldItem>(-1, -1);
    }
}
