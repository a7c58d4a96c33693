using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Lobby.World;
using Game.Protocol.Data;
using Game.Tests.Actors;

namespace Game.Tests.World;

/// <summary>Where my car starts in the world: a party's members each on their own point, elsewhere a point no car stands on.</summary>
[Collection(EngineCollection.Name)]
public sealed class WorldSpawnTests
{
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

    private static Vector3 SpawnOf(WorldFixture f, long me, int seed)
    {
        UserData.Instance.AccountSN = me;
        f.World.Random = new Random(seed);
        return f.World.GetSpawnPlacement()!.Value.Position;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)] // more members than points
    public void Every_member_of_a_party_takes_a_spot_of_its_own_whatever_it_draws(int size)
    {
        using var f = World();
        long[] accounts = [.. Enumerable.Range(0, size).Select(i => 5000L - i * 7)];
        f.Manager.Type = LobbyWorldManager.ChannelType.Party;
        foreach (var a in accounts) f.Manager.AddChannelMember(new ChannelMember { AccountSN = a });

        // Each member works its spot out on its own screen, even with the very same random draws as the others.
        var spots = accounts.Select(a => SpawnOf(f, a, seed: 3)).ToList();
        for (int i = 0; i < spots.Count; i++)
            for (int j = i + 1; j < spots.Count; j++)
                Assert.True(Vector3.Distance(spots[i], spots[j]) >= LobbyWorld.SpawnClearance, $"members {i} and {j} start on one spot");
        Assert.Equal(Math.Min(size, Points.Length), spots.Count(Points.Contains)); // the rest line up beside the points
    }

    [Fact]
    public void Outside_a_party_a_point_where_a_car_stands_or_is_last_seen_is_not_taken_while_another_is_free()
    {
        using var f = World();
        f.Manager.Type = LobbyWorldManager.ChannelType.General;
        var parked = f.Driving(2001, Points[0] + new Vector3(1f, 0f, 1f));
        f.Build(2002); // not placed yet: its last known position counts
        f.Manager.UpdateWorldPosition(2002, new PositionSync { Position = Points[1], Rotation = Quaternion.Identity });
        f.Build(2003);
        f.Manager.UpdateWorldPosition(2003, new PositionSync { Position = Points[2], Rotation = Quaternion.Identity });

        for (int seed = 0; seed < 20; seed++) Assert.Equal(Points[3], SpawnOf(f, ActorFixture.PlayerNo, seed));

        parked.Transform.Position = Points[3]; // every point taken: any point will do
        Assert.Contains(SpawnOf(f, ActorFixture.PlayerNo, 1), Points);
    }

    [Fact]
    public void Newcomers_who_come_in_together_start_the_tutorial_beside_one_another_and_a_taken_start_is_passed_over()
    {
        using var f = World();
        var start = new SceneObject("TutorialStart").Transform;
        start.Position = new Vector3(10f, 0.3f, -30f);
        start.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        f.World._tutorials = [new LobbyWorld.TutoStep { spawnPosition = start }];

        // Two newcomers enter at once: neither knows where the other's car is, each works its spot out on its own screen.
        f.Manager.AddChannelMember(new ChannelMember { AccountSN = 7002 });
        UserData.Instance.AccountSN = 7001;
        var first = f.World.GetTutorialPlacement()!.Value.Position;
        f.Manager.ClearMembers();
        f.Manager.AddChannelMember(new ChannelMember { AccountSN = 7001 });
        UserData.Instance.AccountSN = 7002;
        var second = f.World.GetTutorialPlacement()!.Value.Position;
        Assert.Equal(start.Position, first);
        Assert.True(Vector3.Distance(first, second) >= LobbyWorld.SpawnClearance, $"both start at {first} and {second}");

        // Coming in later, the newcomer finds the start taken by a car it knows: it starts beside it.
        f.Build(7001);
        f.Manager.UpdateWorldPosition(7001, new PositionSync { Position = start.Position, Rotation = start.Rotation });
        var later = f.World.GetTutorialPlacement()!.Value.Position;
        Assert.True(Vector3.Distance(start.Position, later) >= LobbyWorld.SpawnClearance);
        Assert.Equal(start.Position.Y, later.Y, 3);
    }
}
