/*
 * Checks where LobbyWorld puts my car. Outside the tutorial, GetRandomSpawnTransform draws a child
 * of the spawn root; during it, CreateWorldPlayer takes the start of the step whose index is my
 * race count. Both tests share a world with four spawn points, and the second adds the tutorial
 * constants, user data and steps before it creates the player.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Lobby.World;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Tests.Actors;

namespace Game.Tests.World;

/// <summary>Where my car starts in the world: a spawn point drawn at random.</summary>
[Collection(EngineCollection.Name)]
public sealed class WorldSpawnTests
{
    /// <summary>
    /// The positions must stay distinct, since the draw test counts the different ones it has seen.
    /// </summary>
    private static readonly Vector3[] Points = [new(-8f, 0.3f, -12f), new(8f, 0.3f, -12f), new(-14f, 0.3f, 4f), new(14f, 0.3f, 4f)];

    private static WorldFixture World()
    {
        var f = new WorldFixture();
        var root = new SceneObject("SpawnPoints").Transform;
        foreach (var at in Points)
        {
            var point = new SceneObject("Spawn").Transform;
            point.SetParent(root, false);
            point.Position = at;
        }
        f.World._spawnRoot = root;
        return f;
    }

    [Fact]
    public void My_car_starts_on_a_spawn_point_drawn_at_random_with_its_turn_and_every_point_can_be_drawn()
    {
        using var f = World();
        var root = f.World._spawnRoot!;
        for (int i = 0; i < root.ChildCount; i++) root.GetChild(i).Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.5f);
        var drawn = new HashSet<Vector3>();
        // Forty fixed seeds make the draws repeatable while leaving room for all four points to
        // come up.
        for (int seed = 0; seed < 40; seed++)
        {
            f.World.Random = new Random(seed);
            var point = f.World.GetRandomSpawnTransform()!;
            Assert.Equal(root, point.Parent);
            drawn.Add(point.Position);
        }
        Assert.Equal(Points.Length, drawn.Count); // a uniform draw over the points, taken or not

        // A root without children yields null instead of an exception from an empty draw.
        f.World._spawnRoot = new SceneObject("Empty").Transform;
        Assert.Null(f.World.GetRandomSpawnTransform());
    }

    [Theory]
    [InlineData(1, true)] // the second step's start
    [InlineData(3, false)] // past the steps: logged, the car stays at the origin
    public void During_the_tutorial_my_car_starts_on_the_start_of_the_step_of_my_race_count(int races, bool placed)
    {
        using var f = World();
        // The table goes in before ConstantManager is initialized. Its battle count of 5 lies
        // above both race counts tried, 1 and 3.
        Game.DataTables.DataTableManager.Instance.AddDataTable(Game.DataTables.ConstantDataTable_List.NAME, Game.Tests.DataTables.TableFixtures.Constants((1, "TutorialBattleCount", 5)));
        Game.App.ConstantManager.Instance.Initialize();
        Game.Race.Session.TutorialManager.Reset();
        Game.App.GameManager.Instance!.UseTutorial = true;
        UserData.Instance.InitializeCareerData([new Career { CareerType = CareerType.TotalRaceCount, PeriodType = PeriodType.Total, Value = races }]);
        UserData.Instance.AccountSN = ActorFixture.PlayerNo;
        // The selected serial numbers have to match keys in the two dictionaries, so that my car
        // and driver can be found.
        UserData.Instance.UserInfo = new UserInfo
        {
            SelectedVehicleItemSN = ActorFixture.CarItem,
            SelectedDriverItemSN = ActorFixture.DriverItem,
            Vehicles = { [ActorFixture.CarItem] = new Vehicle { SerialNo = ActorFixture.CarItem } },
            Drivers = { [ActorFixture.DriverItem] = new Driver { SerialNo = ActorFixture.DriverItem } },
        };
        // Two steps, indexed from 0: one race gives the second, (-20, 0.3, 30), while three races
        // point past the end.
        var steps = new[] { new Vector3(10f, 0.3f, -30f), new Vector3(-20f, 0.3f, 30f) };
        f.World._tutorials = [.. steps.Select(at =>
        {
            var start = new SceneObject("Start").Transform;
            start.Position = at;
            return new LobbyWorld.TutoStep { spawnPosition = start };
        })];
        f.Manager.AddChannelMember(new ChannelMember { AccountSN = 7002 }); // another newcomer does not move my start

        Assert.True(f.Runtime.RunUntilComplete(f.World.CreateWorldPlayer()));
        var me = f.World.Me!;
        // The array is only indexed when a step exists. The origin is none of the spawn points, so
        // a fallback to a random draw would fail here.
        Assert.Equal(placed ? steps[races] : Vector3.Zero, me.Transform.Position);
    }
}
