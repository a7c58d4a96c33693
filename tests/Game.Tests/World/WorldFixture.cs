using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Lobby.World;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Tests.Actors;
using LobbyWorldArea = Game.Lobby.World.LobbyWorld;

namespace Game.Tests.World;

/// <summary>
/// A headless lobby world on a flat road: the sample rows plus two trigger boost rows, the world manager and a world
/// area with its tuning (top speed 60 km/h), a fixed server clock, and the sent messages caught. My account is 1001.
/// </summary>
internal sealed class WorldFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>The trigger boost rows: 36 km/h more top speed, 18 km/h/s more acceleration, a 9 km/h kick, for 1 s (row 0) or 1.5 s (row 1).</summary>
    public static readonly RaceBoostDataTable[] BoostRows =
    [
        new() { SerialNo = 10, BoostType = Game.Protocol.Enums.BoostType.TRIGGER_BOOST, BoostLevel = 0, UsingTime = 1f, AdditionalMaxSpeedKPH = 36, AdditionalAccelKPH = 18, AdditionalCurSpeedKPH = 9, ImpulseAngle = 6, BikeImpulseAngle = 4 },
        new() { SerialNo = 11, BoostType = Game.Protocol.Enums.BoostType.TRIGGER_BOOST, BoostLevel = 1, UsingTime = 1.5f, AdditionalMaxSpeedKPH = 36, AdditionalAccelKPH = 18, AdditionalCurSpeedKPH = 9, ImpulseAngle = 6, BikeImpulseAngle = 4 },
    ];

    /// <summary>The body-bounce constants, which the built-in starting values leave at 0, and the fence constants.</summary>
    public static readonly Dictionary<Game.Protocol.Enums.ConstantType, double> Elastic = new()
    {
        [Game.Protocol.Enums.ConstantType.ElasticityShakingTime] = 0.3, [Game.Protocol.Enums.ConstantType.ElasticityShakingHalve] = 0.5,
        [Game.Protocol.Enums.ConstantType.ElasticityBounceHalve] = 0.4, [Game.Protocol.Enums.ConstantType.ElasticityBounceMinVelocity] = 0.5,
        [Game.Protocol.Enums.ConstantType.ElasticityBounceMaxVelocity] = 4, [Game.Protocol.Enums.ConstantType.ElasticityBounceStartMinVelocity] = 1,
        [Game.Protocol.Enums.ConstantType.ElasticityBounceMagnification] = 0.5,
        [Game.Protocol.Enums.ConstantType.CollisionFenceForwardRotationSpeed] = 120, [Game.Protocol.Enums.ConstantType.CollisionFenceForwardAddAngle] = 5,
        [Game.Protocol.Enums.ConstantType.CollisionFenceForwardLossSpeedRate] = 0.5, [Game.Protocol.Enums.ConstantType.CollisionFenceReverseRotationSpeed] = 180,
        [Game.Protocol.Enums.ConstantType.CollideSpeedDecreaseBounce] = 0.8, [Game.Protocol.Enums.ConstantType.CollideSpeedDecreaseSpin] = 0.4,
    };

    public static readonly DateTime ServerStart = new(2026, 12, 20, 13, 0, 0, DateTimeKind.Utc);

    public readonly ActorFixture Fixture;
    public readonly LobbyWorldManager Manager;
    public readonly LobbyWorldArea World;
    public readonly List<IPacket> Sent = [];

    public WorldFixture(bool withRoad = true)
    {
        Fixture = new ActorFixture();
        ClientRequest.Sender.Set((p, _) =>
        {
            Sent.Add(p);
            return true;
        });
        World = InstallWorld(withRoad);
        Manager = LobbyWorldManager.Instance!;
    }

    /// <summary>
    /// The world's rows, constants and clock (server time = the engine's time since start), the world manager with a
    /// world area, the sample pool and (unless told otherwise) a flat road; on a runtime with the sample rows.
    /// </summary>
    public static LobbyWorldArea InstallWorld(bool withRoad = true)
    {
        var boosts = new RaceBoostDataTable_List();
        foreach (var row in BoostRows) boosts.Add(row.SerialNo, row);
        DataTableManager.Instance.AddDataTable(RaceBoostDataTable_List.NAME, boosts);
        ActorConstants.Source.Set(k => Elastic.TryGetValue(k, out var v) ? v : ActorConstants.TryGetBuiltIn(k, out var b) ? b : 0);
        ClientClock.Source.Set(() => ServerStart + TimeSpan.FromSeconds(Time.TimeSinceStartPrecise));
        var world = new SceneObject("LobbyWorld").AddComponent<LobbyWorldArea>();
        LobbyWorldManager.Instance!.World = world;
        WorldSyncPosition.Preload();
        if (withRoad)
        {
            var ground = new SceneObject("Road") { Layer = Var.LAYER_TRACK_ROAD };
            ground.AddComponent<MeshCollider>().Mesh = Mesh.Plane(4000f, 4000f);
        }

        return world;
    }

    /// <summary>Builds a member's car through the factory and enters it in the world (my account gives my car).</summary>
    public static ActorWorld Build(EngineRuntime runtime, LobbyWorldArea world, long no, int vehicle = ActorFixture.CarItem)
    {
        var task = Factory.CreateWorldUser<ActorWorld>(ActorFixture.Participant(no, 0, vehicle));
        Assert.True(runtime.RunUntilComplete(task));
        var car = task.Result ?? throw new InvalidOperationException("no car built");
        world.AddActor(car);
        return car;
    }

    /// <summary>Wakes a car at <paramref name="at"/> and runs frames until it rests on its wheels.</summary>
    public static void Settle(EngineRuntime runtime, ActorWorld car, Vector3 at)
    {
        car.EnterActionState(ActorWorld.ExState.Normal);
        car.Transform.Position = at;
        car.RigidBody.Position = at;
        car.RigidBody.Velocity = Vector3.Zero;
        int calm = 0;
        for (int i = 0; i < 600 && calm < 10; i++)
        {
            float y = car.Transform.Position.Y;
            runtime.Step(Dt);
            calm = car.Driving.IsWheelGroundedAll && MathF.Abs(car.Transform.Position.Y - y) < 0.001f ? calm + 1 : 0;
        }

        Assert.Equal(10, calm);
    }

    public EngineRuntime Runtime => Fixture.Runtime;

    public int SentPositions => Sent.Count(p => p is NotifyWorldPosition);

    public ActorWorld Build(long no, int vehicle = ActorFixture.CarItem) => Build(Runtime, World, no, vehicle);

    /// <summary>A car woken at <paramref name="at"/> on the road and settled on its wheels.</summary>
    public ActorWorld Driving(long no = ActorFixture.PlayerNo, Vector3? at = null, int vehicle = ActorFixture.CarItem)
    {
        var car = Build(no, vehicle);
        Settle(Runtime, car, at ?? Vector3.Zero);
        return car;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Step(Dt);
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    public void Dispose() => Fixture.Dispose();
}
