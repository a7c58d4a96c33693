/*
 * Tests the item test panel, which lists items to be hit by, gives items to the player and creates
 * a test enemy and ally. Each test builds a three-racer fixture, adds the panel to a new scene
 * object and calls Initialize before using it. Room settings and table rows are written before
 * Initialize, because the panel's lists are checked straight after it.
 */
using Game.Protocol.Enums;
using Game.Race.Items;
using Game.Race.Session;

namespace Game.Tests.Items;

[Collection(EngineCollection.Name)]
public class TrackItemTestUITests
{
    [Theory]
    [InlineData(RaceMatchType.Solo, 16)]
    [InlineData(RaceMatchType.Team, 17)]
    public void The_hit_list_has_the_bread_knife_last_only_in_team_battles(RaceMatchType match, int count)
    {
        var (f, _) = ItemLifeCycleTests.Three();
        using var _f = f;
        RaceStorage.RoomInfo.RoomMatchType = match;
        var panel = new Engine.SceneObject("panel").AddComponent<TrackItemTestUI>();
        panel.Initialize();
        Assert.Equal(count, panel.HitNames.Count);
        Assert.Equal("SharkMissile", panel.HitNames[0]);
        // Comparing two booleans checks both ways: the knife must be last in a team battle and
        // must not be last in a solo one.
        Assert.Equal(match == RaceMatchType.Team, panel.HitNames[^1] == "BreadKnife");
    }

    [Fact]
    public void Two_gives_fill_both_slots_with_consecutive_ids_and_a_third_gives_nothing()
    {
        var (f, u) = ItemLifeCycleTests.Three();
        using var _f = f;
        f.Online(false);
        // Reading Instance is enough to bring the manager into being before the panel needs it.
        _ = TrackItemManager.Instance;
        var panel = new Engine.SceneObject("panel").AddComponent<TrackItemTestUI>();
        panel.Initialize();
        Assert.NotEmpty(panel.GiveRows);
        panel.OnClickGet();
        panel.OnClickGet();
        panel.OnClickGet();
        var slots = u[0].ItemInventory.InventoryItems;
        Assert.Equal(slots[0]!.Id + 1, slots[1]!.Id);
        // The third click finds both slots taken. Had it given an item, that item would carry the
        // id after the second one.
        Assert.Null(u[0].ItemInventory.GetTrackItem(slots[1]!.Id + 1));
    }

    [Fact]
    public void The_test_enemy_is_made_once_at_100_and_keeps_every_test_item()
    {
        var (f, u) = ItemLifeCycleTests.Three();
        using var _f = f;
        f.Online(false);
        _ = TrackItemManager.Instance;
        var rows = (Game.DataTables.TrackItemDataTable_List)Game.DataTables.DataTableManager.Instance.GetDataTableList(Game.DataTables.TrackItemDataTable_List.NAME)!;
        // The enemy is to keep two items, so a second row is added if the table lacks one.
        if (rows.Get(2) is null) rows.Add(2, new Game.DataTables.TrackItemDataTable { SerialNo = 2, TrackItemType = TrackItemType.SharkMissile, UseCount = 1 });
        var panel = new Engine.SceneObject("panel").AddComponent<TrackItemTestUI>();
        panel.Initialize();
        panel.HitDropdownValue(0);
        panel.HitTrigger();
        var enemy = panel.TestEnemy;
        // The second trigger must reuse the enemy; a new one would fail the identity checks below.
        panel.HitTrigger();
        Assert.NotNull(enemy);
        Assert.Same(enemy, panel.CreateTestEnemy());
        Assert.Equal(TrackItemTestUI.TestEnemyIndex, enemy!.UserIndex);
        Assert.Same(enemy, RaceStorage.UserDic[TrackItemTestUI.TestEnemyIndex]);
        Assert.True(enemy.IsTestUser);
        int kept = 0;
        // The enemy's items are looked up by the ids 1 and 2, and both must be there.
        for (int id = 1; id <= 2; id++) if (enemy.ItemInventory.GetTrackItem(id) is not null) kept++;
        Assert.Equal(2, kept);
        Assert.Equal(TrackItemTestUI.TestAllyIndex, panel.CreateTestAlly().UserIndex);
    }
}
