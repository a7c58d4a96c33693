/*
 * Checks how bought abilities turn into numbers and effects in a race: passive stat sums, timed
 * active abilities and abilities tied to a track item. Row builds the table data each test needs,
 * Stat and Item wrap it for their category, and the tests feed the result to AbilityStat,
 * AbilityActive or AbilityItemData. Most of that runs on bare objects; the effect and notice tests
 * build racers through a fixture, because there the ability has to reach other users.
 */
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Items;
using Game.Tests.Actors;

namespace Game.Tests.Items;

[Collection(EngineCollection.Name)]
public class AbilityTests
{
    /// <summary>
    /// Builds an ability row the way the game looks it up: a one-row list is registered under the
    /// category's table name, and the group row points at it through AbilitySN. The 7 passed to
    /// Add, the 7 in AbilitySN and the SerialNo the callers set must agree, or the lookup finds
    /// nothing.
    /// </summary>
    private static AbilityDataTable Row(int groupSN, AbilityCategory category, DataTableBase ability, byte maxCount = 3)
    {
        var tables = new DataTableManager();
        var name = AbilityDataTable.AbilityTableName(category)!;
        var list = (DataTableListBase)Activator.CreateInstance(DataTableCatalogType(name))!;
        // The list type is known only at run time, so its typed Add is reached by reflection. The
        // ability must be of the row type that list holds.
        list.GetType().GetMethod("Add")!.Invoke(list, [7, ability]);
        tables.AddDataTable(name, list);
        return new AbilityDataTable(new VehicleAbilityGroupDataTable { SerialNo = groupSN, AbilityCategory = category, AbilitySN = 7, MaxCount = maxCount }, tables);
    }

    /// <summary>
    /// Any name other than the stat and active tables falls through to the item table, so a test
    /// for a further category needs its own arm here.
    /// </summary>
    private static Type DataTableCatalogType(string name) => name switch
    {
        AbilityStatDataTable_List.NAME => typeof(AbilityStatDataTable_List),
        AbilityActiveDataTable_List.NAME => typeof(AbilityActiveDataTable_List),
        _ => typeof(AbilityItemDataDataTable_List),
    };

    private static AbilityDataTable Stat(AbilityType type, float value, float final, byte max = 3) =>
        Row(1, AbilityCategory.Stat, new AbilityStatDataTable { SerialNo = 7, AbilityType = type, Value = value, FinalValue = final }, max);

    /// <summary>
    /// The final value is added once, when the count reaches the maximum: 3 × 2.5 + 4 = 11.5, but 2
    /// × 2.5 = 5 with one step missing, and a count of 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(3, 2.5f, 4f, 3, 11.5f)]
    [InlineData(2, 2.5f, 4f, 3, 5f)]
    [InlineData(0, 2.5f, 4f, 3, 0f)]
    public void A_stat_value_is_count_times_value_plus_the_final_value_at_the_max(int count, float value, float final, byte max, float sum)
    {
        var stat = new AbilityStat();
        stat.Add(new AbilityTuningData { Count = (byte)count }, Stat(AbilityType.NitroTank, value, final, max));
        Assert.Equal(sum, stat.NitroTank);
    }

    [Fact]
    public void Nitro_bonus_is_cut_to_whole_charges_and_the_other_types_land_in_their_sums()
    {
        // One shared AbilityStat takes all four types, so a value landing in the wrong sum would
        // show. The nitro bonus of 1.9 is cut to 1 rather than rounded to 2, DriftAcceleration is
        // read back as DriftDeceleration, and Gallop, an active type, adds to none of the four
        // sums checked last.
        var stat = new AbilityStat();
        stat.Add(new AbilityTuningData { Count = 1 }, Stat(AbilityType.NitroBonus, 1.9f, 0f, 5));
        stat.Add(new AbilityTuningData { Count = 1 }, Stat(AbilityType.Torque, 3f, 0f, 5));
        stat.Add(new AbilityTuningData { Count = 1 }, Stat(AbilityType.DriftAcceleration, 0.5f, 0f, 5));
        stat.Add(new AbilityTuningData { Count = 1 }, Stat(AbilityType.Gallop, 9f, 0f, 5));
        Assert.Equal(1, stat.NitroCount);
        Assert.Equal(3f, stat.Torque);
        Assert.Equal(0.5f, stat.DriftDeceleration);
        Assert.Equal(0f, stat.MaxSpeed + stat.Accel + stat.Handling + stat.Power);
    }

    /// <summary>
    /// The tuning data and the table row share the group number, which is the key for a later
    /// release. The row's ability type is Gallop whatever active type is passed, so the effect
    /// lookup by ability type finds the Gallop entries.
    /// </summary>
    private static AbilityActive.AbilityActiveItem Item(AbilityActive.AbilityActiveType type, int group = 5) =>
        new(type, new AbilityTuningData { AbilityGroupSN = group, Count = 1 },
            Row(group, AbilityCategory.Active, new AbilityActiveDataTable { SerialNo = 7, AbilityType = AbilityType.Gallop }));

    [Fact]
    public void An_applied_ability_asks_the_effect_pool_for_its_effects_for_every_racer_it_acts_on()
    {
        using var f = new ActorFixture();
        var me = f.BuildPlayer();
        var rival = f.BuildRival();
        var data = new AbilityDataContainer
        {
            AbilityDataList =
            [
                new AbilityDataContainer.AbilityFXData { AbilityType = AbilityType.Gallop, FxPath = "FX_InGame/Ability/", FxName = "FX_Gallop", SfxName = "SFX_Gallop" },
                new AbilityDataContainer.AbilityFXData { AbilityType = AbilityType.Gallop, FxName = string.Empty, SfxName = "SFX_Only" },
            ],
        };
        data.Initialize();
        Game.Race.Session.RaceStorage.AbilityData = data;
        var asked = new List<string>();
        // Collects the effect names the pool is asked for. The second Gallop entry has an empty
        // FxName and must add none, which leaves one name per racer.
        Game.Race.Presentation.EffectManager.MissWatch.Set(asked.Add);
        me.AbilitySystem.Active.ApplyActiveItem(1, Item(AbilityActive.AbilityActiveType.MaxSpeed, 6), 10f);
        rival.AbilitySystem.Active.ApplyActiveItem(1, Item(AbilityActive.AbilityActiveType.MaxSpeed, 6), 10f);
        Assert.Equal(["FX_Gallop", "FX_Gallop"], asked);
    }

    /// <summary>
    /// Two items act side by side: group 6 carries speed and group 5 carries power. The speed is
    /// given in km/h and read in m/s, so 36 / 3.6 = 10.
    /// </summary>
    [Fact]
    public void Power_is_set_and_its_release_subtracts_it_and_speeds_are_read_in_metres_per_second()
    {
        var active = new AbilityActive();
        var power = Item(AbilityActive.AbilityActiveType.Power, 5);
        active.ApplyActiveItem(1, Item(AbilityActive.AbilityActiveType.MaxSpeed, 6), 36f);
        active.ApplyActiveItem(1, power, 0.3f);
        Assert.Equal(0.3f, active.Power);
        Assert.Equal(10f, active.MaxSpeed, 4);
        active.ApplyActiveItem(1, power, 0.9f); // already acting
        Assert.Equal(0.3f, active.Power);
        // Release goes by group number. The second call finds nothing acting and must not subtract
        // the power again, and the group 6 item stays recorded throughout.
        active.ReleaseActiveItem(5);
        Assert.Equal(0f, active.Power, 5);
        active.ReleaseActiveItem(5);
        Assert.Single(active.AppliedItems);
    }

    /// <summary>
    /// A recorded item refuses a second apply while it acts. These three types are not recorded, so
    /// both applies go through, and the applied callback counts 2 even for None, which changes
    /// neither durability nor gauge.
    /// </summary>
    [Theory]
    [InlineData(AbilityActive.AbilityActiveType.Durability)]
    [InlineData(AbilityActive.AbilityActiveType.NitroGauge)]
    [InlineData(AbilityActive.AbilityActiveType.None)]
    public void Durability_nitro_gauge_and_none_apply_again_at_once_and_are_never_recorded(AbilityActive.AbilityActiveType type)
    {
        var active = new AbilityActive();
        int durability = 0, gauge = 0, applied = 0;
        active.ChangeDurabilityHandler += (_, _) => durability++;
        active.ChangeNitroGaugeHandler += _ => gauge++;
        active.AppiedCallback += _ => applied++;
        var item = Item(type);
        active.ApplyActiveItem(1, item, 40f);
        active.ApplyActiveItem(1, item, 40f);
        Assert.Equal(type == AbilityActive.AbilityActiveType.Durability ? 2 : 0, durability);
        Assert.Equal(type == AbilityActive.AbilityActiveType.NitroGauge ? 2 : 0, gauge);
        Assert.Equal(2, applied);
        Assert.Empty(active.AppliedItems);
    }

    [Theory]
    [InlineData(AbilityType.Gallop, AbilityActive.AbilityActiveType.MaxSpeed)]
    [InlineData(AbilityType.PerfectStarter, AbilityActive.AbilityActiveType.Acceleration)]
    [InlineData(AbilityType.NitroRecycling, AbilityActive.AbilityActiveType.Durability)]
    [InlineData(AbilityType.DryIce, AbilityActive.AbilityActiveType.None)]
    public void Active_types_map_from_ability_types(AbilityType type, AbilityActive.AbilityActiveType active) =>
        Assert.Equal(active, AbilityActive.TypeOf(type));

    /// <summary>
    /// Racer 1 holds no ability of its own here: the handler finds the item by group number on the
    /// activator, racer 0, and applies it to the targets. The value 18 km/h becomes 18 / 3.6 = 5
    /// m/s.
    /// </summary>
    [Fact]
    public void The_ability_start_notice_applies_the_activators_item_to_each_target_and_the_end_releases_it()
    {
        using var f = new ItemFixture();
        var users = f.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        users[0].AbilitySystem.Active.AddActiveItem(Item(AbilityActive.AbilityActiveType.MaxSpeed, 9));
        // Index 7 belongs to no racer and is passed over without disturbing the other targets.
        TrackItemResponseHandlers.OnNotifyAbilityEffectStart(new NotifyAbilityEffectStart { VehicleAbilityGroupSN = 9, ApplyValue = 18f, ActivatorUserIndex = 0, TargetUserIndices = [0, 1, 7] });
        Assert.Equal(5f, users[1].AbilitySystem.ActiveMaxSpeed, 4);
        Assert.Equal(5f, users[0].AbilitySystem.ActiveMaxSpeed, 4);
        // The activator has no item of group 4, so this notice applies nothing; the speed is back
        // at 0 once group 9 alone has ended.
        TrackItemResponseHandlers.OnNotifyAbilityEffectStart(new NotifyAbilityEffectStart { VehicleAbilityGroupSN = 4, ActivatorUserIndex = 0, TargetUserIndices = [1] });
        TrackItemResponseHandlers.OnNotifyAbilityEffectEnd(new NotifyAbilityEffectEnd { VehicleAbilityGroupSN = 9, UserIndex = 1 });
        Assert.Equal(0f, users[1].AbilitySystem.ActiveMaxSpeed, 4);
    }

    /// <summary>
    /// A row with count 0 is added but not owned, so using item 104 raises nothing. With count 2 a
    /// use raises one notice, not two, and item 105 matches no ability.
    /// </summary>
    [Fact]
    public void An_item_ability_raises_its_notice_only_when_bought()
    {
        var data = new AbilityItemData();
        var row = Row(3, AbilityCategory.TrackItem, new AbilityItemDataDataTable { SerialNo = 7, AbilityType = AbilityType.FusionMissile, TrackItemSN = 104 });
        data.Add(new AbilityTuningData { AbilityGroupSN = 3, Count = 0 }, row);
        int used = 0;
        data.UsedCallback += _ => used++;
        data.UseAbilityTrackItem(104);
        Assert.False(data.HasAbilityTrackItem(104));
        data.Add(new AbilityTuningData { AbilityGroupSN = 3, Count = 2 }, row);
        data.UseAbilityTrackItem(104);
        data.UseAbilityTrackItem(105);
        Assert.Equal(1, used);
    }
}
