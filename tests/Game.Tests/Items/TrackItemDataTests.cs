/*
 * Checks the item data containers: effect group lookups, the sync and one-shot rules, team colours
 * in names, preloading, and reading the sample asset files. The rule tests build small containers
 * in memory through Container, while the last two tests parse files from the test output folder.
 * The icon, name and preload tests depend on static race state: each creates an ItemFixture, then
 * sets the room's match type, and only then asks for a result. The icon test also registers its
 * row and container with the shared managers before it creates the item.
 */
using Game.Protocol.Enums;
using Game.Race.Items;
using Game.Race.Session;
using static Game.Race.Items.TrackItemDataContainer;

namespace Game.Tests.Items;

[Collection(EngineCollection.Name)]
public class TrackItemDataTests
{
    /// <summary>
    /// Sets the type and the group list before Initialize, so that whatever Initialize derives from
    /// them, such as the defence and using groups, sees the final values.
    /// </summary>
    private static TrackItemDataContainer Container(MatchDedicatedType dedicated, params TrackItemEffectGroup[] groups)
    {
        var c = new TrackItemDataContainer { DedicatedType = dedicated, EffectList = [.. groups] };
        c.Initialize();
        return c;
    }

    [Fact]
    public void Group_lookups_take_the_first_group_holding_every_bit_and_the_empty_group_when_none()
    {
        var meAlly = new TrackItemEffectGroup { Activation = ActivationType.Immediately, ApplyTarget = ApplyTargetType.Me | ApplyTargetType.Ally };
        var allyEnemy = new TrackItemEffectGroup { Activation = ActivationType.Immediately, ApplyTarget = ApplyTargetType.Ally | ApplyTargetType.Enemy };
        var trap0 = new TrackItemEffectGroup { Activation = ActivationType.Trap, TargetTrapType = TrackItemTrapType.Banana };
        var c = Container(MatchDedicatedType.None, meAlly, allyEnemy, trap0);
        // Both groups are activated immediately, but the first lacks the Enemy bit, so the second
        // is returned.
        Assert.Same(allyEnemy, c.GetTrackItemEffectGroup(ActivationType.Immediately, ApplyTargetType.Enemy));
        // None asks for no bits, which any group satisfies; list order then decides, and the first
        // group with this activation wins.
        Assert.Same(meAlly, c.GetTrackItemEffectGroup(ActivationType.Immediately, ApplyTargetType.None));
        // A failed lookup gives the shared empty group and not null, so callers test IsEmpty. The
        // container's defence and using groups follow the same rule.
        Assert.True(c.GetTrackItemEffectGroup(ActivationType.Defense, ApplyTargetType.None).IsEmpty);
        Assert.Same(c.EmptyEffect, c.DefenseEffect);
        Assert.Same(c.EmptyEffect, c.UsingEffect);
        // Trap lookups match the trap type as well as the target bits. This group sets no targets,
        // so asking for None finds it, while asking for Enemy or for another trap type gives the
        // empty group.
        Assert.Same(trap0, c.GetTrackItemTrapEffectGroup(TrackItemTrapType.Banana, ApplyTargetType.None));
        Assert.True(c.GetTrackItemTrapEffectGroup(TrackItemTrapType.Banana, ApplyTargetType.Enemy).IsEmpty);
        Assert.True(c.GetTrackItemTrapEffectGroup(TrackItemTrapType.IceCube, ApplyTargetType.None).IsEmpty);
    }

    [Theory]
    [InlineData(ActivationType.Trigger, true, 0f, true, false)]
    [InlineData(ActivationType.Attack, true, 0f, false, true)]
    [InlineData(ActivationType.Attack, true, 1f, false, false)]
    [InlineData(ActivationType.Defense, true, 5f, false, true)]
    [InlineData(ActivationType.Immediately, false, 2f, false, false)]
    [InlineData(ActivationType.Using, true, 0f, false, true)]
    public void Server_sync_and_one_shot_rules(ActivationType activation, bool sync, float duration, bool serverSync, bool oneShot)
    {
        // The sync flag alone is not enough: Trigger with it is synced by the server, Attack with
        // it is not. Duration matters for Attack, which is one-shot at 0 s but not at 1 s, whereas
        // Defense stays one-shot even at 5 s. Trigger is not one-shot even with a duration of 0.
        var g = new TrackItemEffectGroup { Activation = activation, SyncServerDuration = sync, EffectDuration = duration };
        Assert.Equal(serverSync, g.IsServerSync);
        Assert.Equal(oneShot, g.IsOneShot);
    }

    // The icon of an item and of the trap it lays: the row's, coloured in a team battle when the item is made for team races
    // ("_Red" for a red owner, "_Blue" for any other).
    [Theory]
    [InlineData(RaceMatchType.Solo, MatchDedicatedType.Team, TeamType.Red, "Icon_Item_Ring")]
    [InlineData(RaceMatchType.Team, MatchDedicatedType.Team, TeamType.Red, "Icon_Item_Ring_Red")]
    [InlineData(RaceMatchType.Team, MatchDedicatedType.Solo | MatchDedicatedType.Team, TeamType.Blue, "Icon_Item_Ring_Blue")]
    [InlineData(RaceMatchType.Team, MatchDedicatedType.Team, TeamType.None, "Icon_Item_Ring_Blue")]
    [InlineData(RaceMatchType.Team, MatchDedicatedType.Solo, TeamType.Red, "Icon_Item_Ring")]
    [InlineData(RaceMatchType.Team, MatchDedicatedType.None, TeamType.Red, "Icon_Item_Ring")]
    public void An_items_icon_name_carries_its_owners_team_colour_only_in_team_battles_for_team_items(RaceMatchType match,
        MatchDedicatedType dedicated, TeamType team, string icon)
    {
        const int Ring = 9941;
        using var f = new ItemFixture();
        RaceStorage.RoomInfo.RoomMatchType = match;
        var player = Game.Tests.Actors.ActorFixture.Participant(Game.Tests.Actors.ActorFixture.PlayerNo, 0);
        // The team is set before BuildAll makes the owner from this participant, and the icon's
        // colour follows it.
        player.TeamType = team;
        var owner = f.BuildAll(player)[0];
        // Comes first because the next statement fetches the item table and assumes that it
        // exists.
        ItemEffectTests.AddRows();
        ((Game.DataTables.TrackItemDataTable_List)Game.DataTables.DataTableManager.Instance.GetDataTableList(Game.DataTables.TrackItemDataTable_List.NAME)!)
            .Add(Ring, new Game.DataTables.TrackItemDataTable { SerialNo = Ring, TrackItemType = TrackItemType.Shield, UseCount = 1, TrackItemIcon = "Icon_Item_Ring" });
        // Item and trap take their icon name from the row under this id and their team rule from
        // the container under the same id, so both are registered before either object is created.
        TrackItemManager.Instance.SetTrackItemDataContainer(Ring, Container(dedicated));
        var item = new TrackItem(owner, 1, Ring);
        Assert.Equal(icon, item.IconName);
        Assert.Equal(icon, new TrackItemTrap(owner, 2, Ring, TrackItemTrapType.Banana).IconName);
        // An item counts as new from its creation until DisableNew is called.
        Assert.True(item.IsNew);
        item.DisableNew();
        Assert.False(item.IsNew);
    }

    /// <summary>
    /// The colour needs three things at once: a team battle, the Team bit in the container and the
    /// Team bit in the record. Further bits do no harm, as Solo | Team shows. Unlike the icon,
    /// which turns blue for an owner without a team, a resource name stays plain for TeamType.None.
    /// </summary>
    [Theory]
    [InlineData(RaceMatchType.Solo, MatchDedicatedType.Team, MatchDedicatedType.Team, TeamType.Red, "Ring")]
    [InlineData(RaceMatchType.Team, MatchDedicatedType.Team, MatchDedicatedType.Team, TeamType.Red, "Ring_Red")]
    [InlineData(RaceMatchType.Team, MatchDedicatedType.Solo | MatchDedicatedType.Team, MatchDedicatedType.Team, TeamType.Blue, "Ring_Blue")]
    [InlineData(RaceMatchType.Team, MatchDedicatedType.Team, MatchDedicatedType.Team, TeamType.None, "Ring")]
    [InlineData(RaceMatchType.Team, MatchDedicatedType.Team, MatchDedicatedType.None, TeamType.Red, "Ring")]
    [InlineData(RaceMatchType.Team, MatchDedicatedType.Solo, MatchDedicatedType.Team, TeamType.Red, "Ring")]
    public void Team_names_get_a_colour_only_in_team_battles_with_both_flags(RaceMatchType match, MatchDedicatedType container, MatchDedicatedType record, TeamType team, string name)
    {
        using var f = new ItemFixture();
        RaceStorage.RoomInfo.RoomMatchType = match;
        var c = Container(container);
        Assert.Equal(name, c.GetTeamResourceName("Ring", team, new TrackItemEffectData { MatchDedicatedType = record }));
    }

    /// <summary>
    /// The record is made for teams in all rows, so the container and the match type decide. A
    /// container for the other race kind loads nothing, and one without a dedicated type loads the
    /// plain name in either kind. A team container in a team battle loads both colours, since no
    /// team is passed in.
    /// </summary>
    [Theory]
    [InlineData(RaceMatchType.Team, MatchDedicatedType.Solo, new string[0])]
    [InlineData(RaceMatchType.Solo, MatchDedicatedType.Team, new string[0])]
    [InlineData(RaceMatchType.Solo, MatchDedicatedType.None, new[] { "Fx:2" })]
    [InlineData(RaceMatchType.Team, MatchDedicatedType.None, new[] { "Fx:2" })]
    [InlineData(RaceMatchType.Team, MatchDedicatedType.Team, new[] { "Fx_Red:2", "Fx_Blue:2" })]
    public async Task Preloads_two_per_name_and_colour_once_per_run_and_nothing_for_the_other_race_kind(RaceMatchType match, MatchDedicatedType dedicated, string[] loads)
    {
        using var f = new ItemFixture();
        RaceStorage.RoomInfo.RoomMatchType = match;
        var c = Container(dedicated);
        var asked = new List<string>();
        // Replaces the real loader and notes only name and count, so "Fx_Red:2" means two of
        // Fx_Red were asked for. The path is not compared.
        Task Load(string path, string name, int count)
        {
            asked.Add($"{name}:{count}");
            return Task.CompletedTask;
        }

        var entry = new TrackItemEffectData { MatchDedicatedType = MatchDedicatedType.Team };
        await c.PreloadResource("Path", "Fx", entry, Load);
        // The repeated call must ask for nothing more: the container remembers what it has
        // requested, so the expected lists hold each name once.
        await c.PreloadResource("Path", "Fx", entry, Load);
        Assert.Equal(loads, asked);
    }

    [Fact]
    public void The_sample_containers_read_and_a_name_with_a_path_is_refused()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Assets", "TrackItems", "EffectData");
        var files = Directory.GetFiles(dir, "*.asset");
        // A lower bound, so new items can be added freely while an empty or partly copied folder
        // still fails.
        Assert.True(files.Length >= 13);
        foreach (var file in files)
        {
            // The trap list has its own layout and parser and must hold exactly 8 traps; adding a
            // trap to the data means changing this number here and in the next test.
            if (file.EndsWith("TrackItemTrapData.asset")) Assert.Equal(8, TrackItemTrapDataContainer.Parse(File.ReadAllBytes(file))!.TrapDataList.Count);
            else Assert.NotNull(TrackItemDataContainer.Parse(File.ReadAllBytes(file), file));
        }

        var shark = TrackItemDataContainer.Parse(File.ReadAllBytes(Path.Combine(dir, "ItemData_SharkMissile.asset")), "shark")!;
        Assert.True(shark.ProjectileData.HasProjectile);
        Assert.False(shark.GetTrackItemEffectGroup(ActivationType.Trigger, ApplyTargetType.Enemy).IsEmpty);
        // A name may not step to a parent folder, and a path may neither do so midway nor start at
        // the root. The last check shows that an ordinary folder with a trailing slash plus a
        // plain name is accepted.
        Assert.False(ContentNames.IsSafeName("../ItemData_SharkMissile"));
        Assert.False(ContentNames.IsSafePath("TrackItems/../../etc"));
        Assert.False(ContentNames.IsSafePath("/etc"));
        Assert.True(ContentNames.IsSafe("TrackItems/Holding/", "Hold_Shield"));
    }

    [Fact]
    public async Task The_reader_made_ahead_from_several_workers_at_once_then_reads_the_sample_containers()
    {
        // The start-up makes it on a worker while the main thread may already parse: several at once must agree.
        await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(PrepareReader)));
        var dir = Path.Combine(AppContext.BaseDirectory, "Assets", "TrackItems", "EffectData");
        // Parse, like PrepareReader above, is the container's static method, reached through the
        // using static line. Reading both kinds of file after the parallel preparation shows that
        // the reader it left behind works.
        var shark = Parse(File.ReadAllBytes(Path.Combine(dir, "ItemData_SharkMissile.asset")), "shark")!;
        Assert.True(shark.ProjectileData.HasProjectile);
        Assert.False(shark.GetTrackItemEffectGroup(ActivationType.Trigger, ApplyTargetType.Enemy).IsEmpty);
        Assert.Equal(8, TrackItemTrapDataContainer.Parse(File.ReadAllBytes(Path.Combine(dir, "TrackItemTrapData.asset")))!.TrapDataList.Count);
    }
}
