/*
 * Drives a rival's ComponentAutoAIAction by hand, one OnFixedUpdate at a time, and checks when it
 * uses items, boosts and nitro. Random rolls come from a replaceable RollSource and time from
 * BTClock.DeltaOverride, so each outcome falls on a known update. The usual order is to build the
 * actor with the roll source set, start the race, switch on AUTO_HANDLE_ON and then step. Race
 * state, room info and the clock are static, so the class shares a test collection and each
 * fixture is disposed.
 */
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Actors.BehaviorTree;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Rivals;

[Collection(EngineCollection.Name)]
public class AIActionTests
{
    [Theory]
    [InlineData(2, 50, 30, 20)]
    [InlineData(1, 50, 50, 0)]
    [InlineData(0, 100, 0, 0)]
    public void Nitro_levels_follow_the_rolls_of_the_charge_rates(byte maxLevel, int level0, int level1, int level2)
    {
        // With rates 50/30/20 and MaxLevel 2, the hundred possible rolls split 50, 30 and 20. A
        // lower maximum gives the share of the cut-off levels to the highest one left: with
        // MaxLevel 1 the split is 50 and 50, and with 0 every roll gives level 0.
        var data = new NitroItemData { MaxLevel = maxLevel, Rate1 = 50, Rate2 = 30, Rate3 = 20 };
        int r = 0;
        var node = new SelectNitroItemLevel(data, (min, max) =>
        {
            Assert.Equal((0, 100), (min, max));
            // The lambda captures the variable r itself, so the loop below feeds 0 to 99 through
            // the same node, each roll once.
            return r;
        });
        var counts = new int[3];
        for (r = 0; r < 100; r++)
        {
            Assert.Equal(BTState.Success, node.Action());
            counts[data.TargetLevel]++;
        }

        Assert.Equal([level0, level1, level2], counts);
    }

    private static (ActorFixture f, ActorUser rival, ComponentAutoAIAction c) Rival(int roll = 0, TeamType team = TeamType.None)
    {
        var f = new ActorFixture();
        // The source only has to be set while the rival is built: the component keeps using it
        // after the static is cleared, and the clearing stops it from reaching actors built later.
        ComponentAutoAIAction.RollSource.Set((_, _) => roll);
        var rival = f.BuildAll([ActorFixture.Participant(-1, 1, team: team)])[0];
        ComponentAutoAIAction.RollSource.Set(null);
        RaceManager.ChangeState(RaceManager.RaceState.START);
        rival.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        // 32 updates make one second, and 1/32 is exact in binary floating point, so waits add up
        // without rounding drift.
        BTClock.DeltaOverride = 1f / 32f;
        return (f, rival, rival.FindComponent<ComponentAutoAIAction>()!);
    }

    [Theory]
    [InlineData(TrackItemType.Shield, TargetType.Me, "user", true)]
    [InlineData(TrackItemType.Shield, TargetType.Friendly, "team", true)]
    [InlineData(TrackItemType.Shield, TargetType.Friendly, "user", false)]
    [InlineData(TrackItemType.Shield, TargetType.Me, "", false)]
    [InlineData(TrackItemType.SharkMissile, TargetType.Enemy, "user", false)]
    public void A_shield_goes_up_at_once_on_its_warning_other_items_wait_their_delay(TrackItemType type, TargetType target, string warning,
        bool usedAtOnce)
    {
        var (f, rival, c) = Rival(team: warning == "team" ? TeamType.Blue : TeamType.None);
        using var _ = f;
        rival.ItemInventory.CurrentTrackItem = new HeldTrackItem { Id = 7, TrackItemType = type, TargetType = target };
        c.OnFixedUpdate(); // the pass starts its random wait (the row's minimum: 0.5 s for shields, 1 s for items)
        Assert.Empty(rival.ItemInventory.UseRequests);
        if (warning != "") TrackItemManager.StartWarning(rival.UserIndex); // a blue racer's warning is also its team's
        c.OnFixedUpdate();
        // The second update comes only 1/32 s after the first, far short of the 0.5 s minimum, so
        // a request here can come only from the warning. A shield for Friendly needs a team
        // warning; one for Me needs the user's own.
        Assert.Equal(usedAtOnce ? [7] : Array.Empty<int>(), rival.ItemInventory.UseRequests);
    }

    [Fact]
    public void No_item_decision_runs_without_an_item_or_during_the_cool_time()
    {
        var (f, rival, c) = Rival();
        using var _ = f;
        for (int i = 0; i < 100; i++) c.OnFixedUpdate();
        Assert.Empty(rival.ItemInventory.UseRequests);
        rival.ItemInventory.CurrentTrackItem = new HeldTrackItem { Id = 1, TrackItemType = TrackItemType.SharkMissile };
        for (int i = 0; i < 32; i++) c.OnFixedUpdate(); // the 1 s item delay
        Assert.Equal([1], rival.ItemInventory.UseRequests);
        rival.ItemInventory.CurrentTrackItem = new HeldTrackItem { Id = 2, TrackItemType = TrackItemType.SharkMissile };
        for (int i = 0; i < 31; i++) c.OnFixedUpdate(); // the 1 s cool time, then a fresh 1 s delay
        // 62 updates have passed since the first use, just under the 64 that make up both seconds.
        // The three that follow cross that mark, so the second item goes out between updates 63
        // and 65.
        for (int i = 0; i < 31; i++) c.OnFixedUpdate();
        Assert.Equal([1], rival.ItemInventory.UseRequests);
        for (int i = 0; i < 3; i++) c.OnFixedUpdate();
        Assert.Equal([1, 2], rival.ItemInventory.UseRequests);
    }

    [Theory]
    [InlineData(BoostType.TWIN_BOOST, 32)]
    [InlineData(BoostType.NITRO_BOOST, 64)]
    public void A_failed_boost_roll_backs_off_before_the_next_try(BoostType type, int backOffTicks)
    {
        using var f = new ActorFixture();
        int rolls = 0;
        // The counter makes the first roll 80, which fails, and later ones 10, which pass. The
        // failed try happens in the first update, so the next falls in update 33 after a 1 s
        // back-off for the twin boost, or 65 after 2 s for nitro.
        ComponentAutoAIAction.RollSource.Set((_, _) => rolls++ == 0 ? 80 : 10); // the first try fails its 70 % roll
        var rival = f.BuildAll([ActorFixture.Participant(-1, 1)])[0];
        ComponentAutoAIAction.RollSource.Set(null);
        RaceManager.ChangeState(RaceManager.RaceState.START);
        RaceStorage.RoomInfo.RoomRaceType = RaceType.Speed;
        rival.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        rival.BoostSystem.SetActivationCondition(type, true);
        BTClock.DeltaOverride = 1f / 32f;
        var c = rival.FindComponent<ComponentAutoAIAction>()!;
        for (int i = 0; i < backOffTicks; i++) c.OnFixedUpdate();
        Assert.Empty(rival.BoostSystem.Started);
        c.OnFixedUpdate();
        Assert.Equal(type, Assert.Single(rival.BoostSystem.Started).type);
    }

    [Fact]
    public void In_item_races_the_rival_waits_for_its_nitro_level_and_starts_no_boost()
    {
        var (f, rival, c) = Rival();
        using var _ = f;
        RaceStorage.RoomInfo.RoomRaceType = RaceType.Item;
        Game.Tests.Items.NitroItemSystemTests.InstallSteps();
        // The group id is needed only while Initialize loads the nitro steps, and is set to 0
        // again straight after.
        rival.VehicleTable!.NitroGroupID = Game.Tests.Items.NitroItemSystemTests.Group;
        rival.NitroItem.Initialize(rival);
        rival.VehicleTable.NitroGroupID = 0;
        ComponentAutoAIAction.RollSource.Set((_, _) => 60); // level 1 of 50/30/20
        // Init is run again so that the component takes up the new roll and the nitro levels just
        // installed; those from the build would otherwise remain.
        c.Init();
        ComponentAutoAIAction.RollSource.Set(null);
        Assert.Equal(2, c.NitroData.MaxLevel);
        var now = RaceBattleLink.UtcNow;
        // This charge ends an hour from now, so level 1 is not ready and the rival must hold back.
        // The second window ended an hour ago, which makes the level valid without waiting in real
        // time.
        rival.NitroItem.ReceiveStartCharging(1, now, now.AddHours(1));
        c.OnFixedUpdate();
        Assert.Equal(0, rival.NitroItem.UseAsked);
        rival.NitroItem.ReceiveStartCharging(1, now.AddHours(-2), now.AddHours(-1));
        Assert.True(rival.NitroItem.IsValid(1));
        c.OnFixedUpdate();
        Assert.Equal(1, rival.NitroItem.UseAsked);
        Assert.Empty(rival.BoostSystem.Started);
        Assert.False(ComponentAutoAIAction.TickTurboBoostTree);
    }

    [Fact]
    public void Rivals_of_a_room_this_client_does_not_own_do_not_act()
    {
        using var f = new ActorFixture(ownRoom: false);
        var rival = f.BuildAll([ActorFixture.Participant(-1, 1)])[0];
        RaceManager.ChangeState(RaceManager.RaceState.START);
        rival.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        rival.ItemInventory.CurrentTrackItem = new HeldTrackItem { Id = 3 };
        // Ten updates of a whole second go well past the item delays of 0.5 to 1 s, so an empty
        // request list cannot be explained by a wait still running.
        BTClock.DeltaOverride = 1f;
        var c = rival.FindComponent<ComponentAutoAIAction>()!;
        for (int i = 0; i < 10; i++) c.OnFixedUpdate();
        Assert.Empty(rival.ItemInventory.UseRequests);
    }
}
