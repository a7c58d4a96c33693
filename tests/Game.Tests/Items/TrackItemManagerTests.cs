/*
 * Tests the track item manager and its object pools: which cubes and coins a race type gets, how
 * cubes are looked up, who may be an item's target, and how pooled objects are handed out and
 * taken back. A test makes an ItemFixture, fills the static RaceStorage, and only then initializes
 * the singleton TrackItemManager, because the result depends on what the storage holds at that
 * moment. Asynchronous calls are driven to their end by the fixture's runtime. The targeting tests
 * share Four, which builds four racers with fixed places and hands over a fixture that the caller
 * must dispose.
 */
using System.Numerics;
using Engine;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;
using Sample;

namespace Game.Tests.Items;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because they write to the static RaceStorage and use one shared manager instance.
/// </summary>
[Collection(EngineCollection.Name)]
public class TrackItemManagerTests
{
    /// <summary>
    /// Sets the storage first and initializes last, so anything else a test wants in RaceStorage
    /// must be written before this call. A null starting list adds nothing, while a given list is
    /// appended to what is already there.
    /// </summary>
    private static TrackItemManager Manager(ItemFixture f, RaceType race, bool test, List<CubeCreateInfo>? starting = null)
    {
        TrackGenerator.Load();
        RaceStorage.RoomInfo.RoomRaceType = race;
        RaceStorage.TestInfo.IsTest = test;
        if (starting is not null) RaceStorage.StartingItemCubes.AddRange(starting);
        var m = TrackItemManager.Instance;
        // Initialize is asynchronous, so the runtime has to be run until it completes. Without
        // that the asserts would look at a half-built manager.
        Assert.True(f.Runtime.RunUntilComplete(m.Initialize()));
        return m;
    }

    [Fact]
    public void Outside_item_races_the_root_is_off_and_cube_calls_are_ignored()
    {
        using var f = new ItemFixture();
        var m = Manager(f, RaceType.Speed, test: true);
        Assert.True(m.IsNotReadied);
        // The root is expected to be switched off, so the look-up has to include inactive objects
        // to find it.
        Assert.False(SceneObject.FindIncludingInactive(TrackItemManager.TRACK_ITEM_ROOT)!.ActiveSelf);
        // The call still has to complete in a speed race; it just adds no cube.
        Assert.True(f.Runtime.RunUntilComplete(m.CreateTrackItemCube(0, 1, false, true)));
        Assert.Empty(m.TrackItemCubeList);
        Assert.True(f.Runtime.RunUntilComplete(m.InitializeTrackItemData()));
        Assert.Empty(m.DataContainers);
    }

    [Fact]
    public void A_test_item_race_without_a_starting_list_gets_one_cube_per_point_on_the_road()
    {
        using var f = new ItemFixture();
        var m = Manager(f, RaceType.Item, test: true);
        // Three points stand side by side in each row, and the next assert asks for as many cubes
        // as points.
        Assert.Equal(TrackItemLayout.PointRows * 3, m.TrackItemPoints.Count);
        Assert.Equal(m.TrackItemPoints.Count, m.TrackItemCubeList.Count);
        for (int i = 0; i < m.TrackItemCubeList.Count; i++)
        {
            // With no starting list a cube's ItemID equals its point index, so cube 4 has ItemID
            // 4.
            Assert.Equal(i, m.GetCube(i)!.ItemID);
            Assert.True(m.GetCube(i)!.IsVisible);
            // snapped down onto the road (the points stand 1 m above it)
            Assert.True(Physics.Raycast(m.TrackItemPoints[i].Position + Vector3.UnitY, -Vector3.UnitY, out var hit, 1.2f, Game.Core.Var.LAYER_MASK_ROAD));
            // The ray starts 1 m above the point and is 1.2 m long, so it reaches only 0.2 m below
            // it. A point still standing 1 m above the road would miss; a snapped one hits within
            // 5 cm.
            Assert.InRange(Vector3.Distance(hit.Point, m.TrackItemPoints[i].Position), 0f, 0.05f);
        }

        int count = m.TrackItemCubeList.Count;
        // Point 3 already has a cube, so creating one there again must replace its id with 77 and
        // leave the count as it was.
        Assert.True(f.Runtime.RunUntilComplete(m.CreateTrackItemCube(3, 77, true, true)));
        Assert.Equal(count, m.TrackItemCubeList.Count);
        Assert.Equal(77, m.GetCube(3)!.ItemID);
        Assert.True(f.Runtime.RunUntilComplete(m.CreateTrackItemCube(200, 1, false, true)));
        Assert.Equal(count, m.TrackItemCubeList.Count);
    }

    [Fact]
    public void Cubes_are_kept_by_point_so_a_starting_list_that_skips_points_still_names_the_right_cube()
    {
        using var f = new ItemFixture();
        // The list holds indices 0, 2 and 5 at list positions 0, 1 and 2. A look-up by position
        // would give ItemID 15 for GetCube(2) and 12 for GetCube(1); a look-up by point gives 12
        // and null.
        var m = Manager(f, RaceType.Item, test: false,
            [new CubeCreateInfo { ItemID = 10, Index = 0 }, new CubeCreateInfo { ItemID = 12, Index = 2 }, new CubeCreateInfo { ItemID = 15, Index = 5 }]);
        Assert.Equal(3, m.TrackItemCubeList.Count);
        Assert.Null(m.GetCube(1));
        Assert.Equal(12, m.GetCube(2)!.ItemID);
        // The cube is hidden first so that the reset has something to undo; it was visible from
        // the start otherwise.
        m.GetCube(2)!.OnHide();
        m.ResetTrackItemCube(2);
        Assert.True(m.GetCube(2)!.IsVisible);
        // A snapshot names the cubes that are present. Index 2 is left out, so its cube is hidden,
        // yet it stays in the manager and GetCube(2) still finds it.
        m.SetTrackItemCubeSnapshot([new CubeCreateInfo { ItemID = 10, Index = 0 }, new CubeCreateInfo { ItemID = 15, Index = 5 }]);
        Assert.True(m.GetCube(0)!.IsVisible);
        Assert.False(m.GetCube(2)!.IsVisible);
        Assert.True(m.GetCube(5)!.IsVisible);
    }

    /// <summary>
    /// The table row asks for 10 coins both times. The normal race obeys it, while the test race
    /// ignores it and uses the full layout.
    /// </summary>
    [Theory]
    [InlineData(false, 10, 10)]
    [InlineData(true, 10, TrackItemLayout.CoinCount)]
    public void Time_attack_coins_are_limited_by_the_track_row_except_in_a_test_race(bool test, int coinCount, int active)
    {
        using var f = new ItemFixture();
        // The coin count and the first coin id must be in place before Manager runs, since the
        // coins already exist when it returns.
        RaceStorage.TrackTableData = new Game.DataTables.RaceTrackDataTable { CoinCount = coinCount };
        RaceStorage.RoomInfo.CointIdBegin = 500;
        var m = Manager(f, RaceType.TimeAttack, test);
        Assert.Equal(active, m.TrackCoinList.Count);
        Assert.Equal(500, m.TrackCoinList[0].Index);
        // Coin indices run on without gaps from the room's first id: 10 coins starting at 500 end
        // at 509.
        Assert.Equal(500 + active - 1, m.TrackCoinList[^1].Index);
        m.AddCoinCount();
        Assert.Equal(1, m.GainCoinCount);
        m.Clear();
        // Clear must leave the coin's scene object in existence. The look-up includes inactive
        // objects, so a coin that is merely hidden passes.
        Assert.True(EngineObject.Exists(SceneObject.FindIncludingInactive("Coin_00")));
    }

    [Fact]
    public void Pools_hand_out_first_in_first_out_by_name_and_nothing_for_an_unknown_name()
    {
        using var f = new ItemFixture();
        var pool = new TrackItemObjectPool();
        Assert.Null(pool.Get("Ring"));
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var parent = new SceneObject("p");
        // The object gets a parent only so that the later assert can show that Add detaches it;
        // Add also switches it off.
        a.Transform.SetParent(parent.Transform);
        pool.Add("Ring", a);
        pool.Add("Ring", b);
        Assert.Null(a.Transform.Parent);
        Assert.False(a.ActiveSelf);
        Assert.Same(a, pool.Get("Ring"));
        Assert.Same(b, pool.Get("Ring"));
        Assert.Null(pool.Get("Ring"));
        // A queue that has been emptied remains known by its name, although Get now returns null
        // for it just as for an unknown name.
        Assert.True(pool.HasQueue("Ring"));
    }

    // The pools preload two of each item object whatever the field; a load for use past them builds the object, and
    // every object returned joins its queue, so the pool grows by returns; clearing the pools destroys what waits.
    [Fact]
    public void Pools_preload_two_and_grow_by_the_objects_returned_to_them()
    {
        using var f = new ItemFixture();
        // Five racers are built, the player and the indices -1 to -4, so a preload that followed
        // the size of the field would not come out at two.
        f.BuildAll([.. Enumerable.Range(0, 5).Select(i => ActorFixture.Participant(i == 0 ? ActorFixture.PlayerNo : -i, (byte)i))]);
        int built = 0;
        // The key is the folder and the name joined by a slash. The counter tells built objects
        // from reused ones, and the name \"built\" lets a later assert show that the manager
        // renames the object to \"Ring\".
        Assets.RegisterTemplate("TestItems/Ring", () =>
        {
            built++;
            return new SceneObject("built");
        });
        var m = TrackItemManager.Instance;
        Assert.True(f.Runtime.RunUntilComplete(m.PreloadTrackItemLoopObjectPool("TestItems", "Ring", 2)));
        Assert.Equal(2, m.PooledLoopObjects("Ring"));
        Assert.Equal(2, built); // two, whatever the field

        var parent = new SceneObject("point");
        var arrived = new List<SceneObject>();
        // Five loads meet two waiting objects: two come out of the pool and three are built, which
        // brings the counter from 2 to 5.
        for (int i = 0; i < 5; i++) m.LoadTrackItemLoopObjectPool("TestItems", "Ring", parent.Transform, arrived.Add);
        f.Frames(3); // a load of the template arrives in a later frame
        Assert.Equal(5, arrived.Count);
        Assert.Equal(5, built); // three built past the pool
        // Guards against one object being handed to two users, which the count of arrivals alone
        // would not show.
        Assert.Equal(5, arrived.Distinct().Count());
        Assert.All(arrived, o => Assert.True(o.Name == "Ring" && o.ActiveSelf && o.Transform.Parent == parent.Transform));
        Assert.Equal(0, m.PooledLoopObjects("Ring"));

        // The return call receives only the object, and all five must land in the Ring queue,
        // switched off and without a parent.
        foreach (var o in arrived) m.AddTrackItemLoopObjectPool(o);
        Assert.Equal(5, m.PooledLoopObjects("Ring"));
        Assert.All(arrived, o => Assert.True(!o.ActiveSelf && o.Transform.Parent is null));
        m.ClearPool();
        f.Frames();
        // The objects that waited in the pool were inactive, so the search includes those. It runs
        // after a frame has passed and drops objects the engine no longer counts as existing.
        Assert.Empty(SceneObject.FindObjectsOfType<Transform>(includeInactive: true)
            .Select(t => t.SceneObject).Where(o => EngineObject.Exists(o) && o.Name == "Ring"));
    }

    /// <summary>
    /// Builds two red racers (0 and 1) and two blue ones (2 and 3), all with a known place. The
    /// fixture is returned undisposed, so each caller binds it to a using local.
    /// </summary>
    private static (ItemFixture f, List<ActorUser> u) Four(bool team = false)
    {
        var f = new ItemFixture();
        if (team) RaceStorage.RoomInfo.RoomMatchType = RaceMatchType.Team;
        var users = f.BuildAll(
            ActorFixture.Participant(ActorFixture.PlayerNo, 0, team: TeamType.Red), ActorFixture.Participant(-1, 1, team: TeamType.Red),
            ActorFixture.Participant(-2, 2, team: TeamType.Blue), ActorFixture.Participant(-3, 3, team: TeamType.Blue));
        // places: 2 leads, then 0, 3, 1
        int[] place = [1, 3, 0, 2];
        // The array is indexed by racer and holds places counted from zero. CurRank counts from
        // one, so racer 0 gets CurRank 2 and PlayingRank 1.
        for (int i = 0; i < 4; i++)
        {
            users[i].Driving.CurRank = place[i] + 1;
            users[i].Driving.PlayingRank = place[i];
        }

        // The arguments are the overall place, the place within the team and the racer directly
        // ahead, with null for the leader. Without teams the second equals the first. With teams
        // racer 3 is third overall (2) but second of the blue team (1).
        users[0].SetPlayingRank(1, team ? 0 : 1, users[2]);
        users[1].SetPlayingRank(3, team ? 1 : 3, users[3]);
        users[2].SetPlayingRank(0, 0, null);
        users[3].SetPlayingRank(2, team ? 1 : 2, users[0]);
        return (f, users);
    }

    /// <summary>
    /// Racer 0 is second, so only the leader, racer 2, lies in front of it and racer 3 behind does
    /// not count. A target type outside the enum matches nobody.
    /// </summary>
    [Theory]
    [InlineData(0, 0, TargetType.Me, TargetCondition.None, true)]
    [InlineData(0, 1, TargetType.Me, TargetCondition.None, false)]
    [InlineData(0, 2, TargetType.Enemy, TargetCondition.Front, true)]
    [InlineData(0, 3, TargetType.Enemy, TargetCondition.Front, false)]
    [InlineData(0, 2, TargetType.Enemy, TargetCondition.NearFront, true)]
    [InlineData(0, 3, TargetType.Enemy, TargetCondition.NearFront, false)]
    [InlineData(0, 2, TargetType.Everyone, TargetCondition.NearFront, true)]
    [InlineData(2, 0, TargetType.Everyone, TargetCondition.NearFront, false)] // the leader finds nothing
    [InlineData(2, 2, TargetType.Everyone, TargetCondition.NearFront, false)]
    [InlineData(1, 2, TargetType.Enemy, TargetCondition.FirstOverall, true)]
    [InlineData(1, 2, TargetType.EveryoneExceptMe, TargetCondition.First, true)] // the team place of the target
    [InlineData(2, 2, TargetType.EveryoneExceptMe, TargetCondition.None, false)]
    [InlineData(0, 0, TargetType.Friendly, TargetCondition.None, true)]
    [InlineData(0, 0, (TargetType)9, TargetCondition.None, false)]
    public void IsTarget_follows_the_type_and_condition_tables(int owner, int target, TargetType type, TargetCondition condition, bool expected)
    {
        var (f, u) = Four();
        using var _ = f;
        Assert.Equal(expected, TrackItemManager.IsTarget(u[owner], u[target], type, condition));
    }

    [Fact]
    public void A_finished_racer_is_never_a_target_and_team_rules_use_the_teams()
    {
        var (f, u) = Four(team: true);
        using var _ = f;
        Assert.True(TrackItemManager.IsTarget(u[0], u[0], TargetType.Friendly, TargetCondition.First)); // leads its team
        Assert.True(TrackItemManager.IsTarget(u[0], u[1], TargetType.Friendly, TargetCondition.None));
        Assert.False(TrackItemManager.IsTarget(u[0], u[2], TargetType.Friendly, TargetCondition.None));
        // The same question, racer 0 aiming at itself with type Me, is true in the table above;
        // the finish state alone turns it false.
        u[0].SetActorState(ActorState.FINISH, true, 0);
        Assert.False(TrackItemManager.IsTarget(u[0], u[0], TargetType.Me, TargetCondition.None));
        // A missing target counts as an enemy. Racer 0 has finished by now, yet it is still an
        // ally to racer 1, so this sorting looks at the teams and not at the finish.
        Assert.Equal(TrackItemDataContainer.ApplyTargetType.Enemy, TrackItemManager.GetApplyTargetType(u[0], null));
        Assert.Equal(TrackItemDataContainer.ApplyTargetType.Me, TrackItemManager.GetApplyTargetType(u[1], u[1]));
        Assert.Equal(TrackItemDataContainer.ApplyTargetType.Ally, TrackItemManager.GetApplyTargetType(u[1], u[0]));
        Assert.Equal(TrackItemDataContainer.ApplyTargetType.Enemy, TrackItemManager.GetApplyTargetType(u[1], u[3]));
    }

    /// <summary>
    /// Shield counts like Success because the hit did arrive. A missing target, a buff, the empty
    /// effect or a failure code each rule the action out.
    /// </summary>
    [Theory]
    [InlineData(TrackItemDataContainer.ApplyEffectType.Debuff, false, true, ResponseCode.Success, true)]
    [InlineData(TrackItemDataContainer.ApplyEffectType.Debuff, false, true, ResponseCode.Shield, true)]
    [InlineData(TrackItemDataContainer.ApplyEffectType.Debuff, false, true, ResponseCode.NotFoundIngameItem, false)]
    [InlineData(TrackItemDataContainer.ApplyEffectType.Debuff, false, false, ResponseCode.Success, false)]
    [InlineData(TrackItemDataContainer.ApplyEffectType.Buff, false, true, ResponseCode.Success, false)]
    [InlineData(TrackItemDataContainer.ApplyEffectType.Debuff, true, true, ResponseCode.Success, false)]
    public void IsPostActionCondition_is_a_debuff_hit_that_reached_or_was_shielded(TrackItemDataContainer.ApplyEffectType kind, bool empty, bool hasTarget, ResponseCode code, bool expected)
    {
        using var f = new ItemFixture();
        var me = f.Player();
        var container = new TrackItemDataContainer();
        container.Initialize();
        var g = empty ? container.EmptyEffect : new TrackItemEffectGroup { EffectType = kind };
        // The empty effect is marked with the same kind as a real debuff, so its rejection comes
        // from being the empty effect and not from its kind.
        if (empty) g.EffectType = kind;
        Assert.Equal(expected, TrackItemManager.IsPostActionCondition(g, hasTarget ? me : null, code));
        // The second overload takes another result enum, in which only Success is accepted. The
        // Shield row is therefore true above but false here, where its code becomes the undefined
        // value 9.
        Assert.Equal(expected && code == ResponseCode.Success, TrackItemManager.IsPostActionCondition(g, hasTarget ? me : null, code == ResponseCode.Success ? TrackItemActiveResultCode.Success : (TrackItemActiveResultCode)9));
    }
}
