using System.Numerics;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Items.TrackItemDataContainer;
using static Game.Tests.Items.ItemEffectTests;

namespace Game.Tests.Items;

/// <summary>The offline waits for the hits that follow a use: the flash, the nano suit's chase and the bread knife.</summary>
[Collection(EngineCollection.Name)]
public class OfflineWaitTests
{
    private static int _serial = 99700;

    private static (ItemFixture f, List<ActorUser> u) Race(bool team = false)
    {
        var f = new ItemFixture(race: RaceType.Item);
        AddRows();
        if (team) RaceStorage.RoomInfo.RoomMatchType = RaceMatchType.Team;
        var u = f.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0, team: TeamType.Blue), ActorFixture.Participant(-1, 1, team: TeamType.Red),
            ActorFixture.Participant(-2, 2, team: TeamType.Blue), ActorFixture.Participant(-3, 3, team: TeamType.Red));
        f.Online(false);
        return (f, u);
    }

    private static int Row(TrackItemType type, float duration = 0f, float radius = 0f, float spacing = 0f, float range = 0f, float ability = 0f)
    {
        int sn = Interlocked.Increment(ref _serial);
        var list = (TrackItemDataTable_List)DataTableManager.Instance.GetDataTableList(TrackItemDataTable_List.NAME)!;
        list.Add(sn, new TrackItemDataTable
        {
            SerialNo = sn, TrackItemType = type, DurationTime = duration, AttackRadius = radius, ConsecutiveHitDelay = spacing,
            ProjectileRange = range, AbilityValue = ability, UseCount = 1, TargetType = TargetType.Enemy,
        });
        return sn;
    }

    private static TrackItem Give(ActorUser owner, int id, int sn, params TrackItemEffectGroup[] groups) => ItemLifeCycleTests.Give(owner, id, sn, groups);

    private static void Place(List<ActorUser> u, params float[] z)
    {
        for (int i = 0; i < z.Length; i++) u[i].Transform.Position = new Vector3(0f, 0f, z[i]);
    }

    // Racers 1 to 3 at 5, 11 and 30 m from the flash (radius 12, hits 1 s apart): who each frame's hit takes, by real time.
    [Theory]
    [InlineData(new[] { 0f }, "1,2")]
    [InlineData(new[] { 0f, 0.5f }, "1,2|")]
    [InlineData(new[] { 0f, 0.5f, 1f }, "1,2||1,2")]
    [InlineData(new[] { 0f, 0.99f, 1.2f }, "1,2||1,2")]
    public void A_flash_hits_the_racers_in_its_radius_again_only_after_its_hit_spacing(float[] times, string expected)
    {
        var (f, u) = Race();
        using var _ = f;
        Place(u, 0f, 5f, 11f, 30f);
        var flash = Give(u[0], 60, Row(TrackItemType.Flash, 1f, radius: 12f, spacing: 1f));
        var m = TrackItemManager.Instance;
        var last = new Dictionary<byte, float>();
        var frames = new List<string>();
        foreach (float t in times)
        {
            m.FlashStep(u[0], flash, last, t);
            frames.Add(string.Join(",", m.GetTestTargets(flash.Id).Select(r => r!.UserIndex)));
        }

        Assert.Equal(expected, string.Join("|", frames));
    }

    [Fact]
    public void A_flash_sends_one_group_hit_per_frame_of_its_duration_even_with_nobody_in_range()
    {
        var (f, u) = Race();
        using var _ = f;
        Place(u, 0f, 50f, 60f, 70f);
        var flash = Give(u[0], 61, Row(TrackItemType.Flash, 0.25f, radius: 12f, spacing: 1f));
        var wait = TrackItemManager.Instance.TestWaitFlashTrigger(u[0], flash);
        f.Frames(40, 0.05f);
        Assert.True(wait.IsCompleted);
        // An empty group hit fails the owner once: one per frame of the 0.25 s.
        Assert.Equal(5, u[0].ItemEffectSystem.FailedCount);
    }

    // The chase: the first racer ahead (by race distance) is hit by the suit's own hit (HP 0) once within its range, with
    // the group hit (damage) for the racers around it; a target that falls behind the owner ends the chase unhit.
    [Theory]
    [InlineData(80f, 1, 40)]
    [InlineData(105f, 0, 50)]
    public void The_nano_suit_chases_the_racer_ahead_and_hits_it_once_in_range(float ownerLater, int explosions, int splashHp)
    {
        var (f, u) = Race();
        using var _ = f;
        Place(u, 0f, 100f, 102f, -50f);
        foreach (var r in u) r.Driving.CurHP = 50;
        var hit = Group(ActivationType.Trigger, ApplyEffectType.Debuff, 0f, false, Entry(EffectType.MaxSpeed, 1f));
        hit.ApplyTarget = ApplyTargetType.Enemy;
        hit.IsChangeInHP = true;
        var splash = Group(ActivationType.TriggerGroup, ApplyEffectType.Debuff, 0f, false, Entry(EffectType.MaxSpeed, 1f));
        splash.ApplyTarget = ApplyTargetType.Enemy;
        splash.IsChangeInHP = true;
        var suit = Give(u[0], 62, Row(TrackItemType.NanoSuit, radius: 6f, range: 30f, ability: 10f), hit, splash);
        void Distances(float owner)
        {
            u[0].Driving.TotalRaceDistance = owner;
            u[1].Driving.TotalRaceDistance = 100f;
            u[2].Driving.TotalRaceDistance = 102f;
            u[3].Driving.TotalRaceDistance = -50f;
        }

        Distances(0f);
        var wait = TrackItemManager.Instance.TestWaitNanoSuitTrigger(u[0], suit);
        for (int i = 0; i < 5; i++)
        {
            Distances(0f);
            f.Frames(1);
        }

        Assert.Equal(50, u[1].Driving.CurHP);
        Assert.Same(u[1], Assert.Single(TrackItemManager.Instance.GetTestTargets(suit.Id)));
        // The owner closes in to 20 m (within the range), or passes the target.
        for (int i = 0; i < 5; i++)
        {
            Distances(ownerLater);
            f.Frames(1);
        }

        // The suit's own hit leaves HP 0: the target blows up, once.
        Assert.Equal(explosions, u[0].Driving.EnemyExplosionCount);
        Assert.Equal(splashHp, u[2].Driving.CurHP);
        Assert.Equal(50, u[3].Driving.CurHP);
        Assert.False(wait.IsFaulted);
    }

    // The bread knife frees the first racer in rank order on the owner's side (itself, or a team mate in a team race)
    // whose bicycle waits; with none it answers an activation without targets.
    [Theory]
    [InlineData(false, new[] { 2 }, -1)]
    [InlineData(false, new[] { 0, 2 }, 0)]
    [InlineData(true, new[] { 1, 2 }, 2)]
    [InlineData(true, new[] { 1, 3 }, -1)]
    [InlineData(true, new int[0], -1)]
    public void The_bread_knife_offline_frees_the_first_bicycle_on_the_owners_side(bool team, int[] riders, int freed)
    {
        var (f, u) = Race(team);
        using var _ = f;
        int bike = Row(TrackItemType.Bicycle, 4f);
        var closed = new List<int>();
        foreach (int r in riders)
        {
            var b = Give(u[r], 70 + r, bike);
            u[r].ItemEvent.RegisterWaitTriggerEvent(b, (id, ok) => closed.Add(id));
        }

        var knife = Give(u[0], 80, Row(TrackItemType.BreadKnife));
        TrackItemManager.Instance.TestActivation(u[0], knife.Id);
        Assert.Equal(0, knife.UseCount);
        if (freed < 0)
        {
            Assert.Empty(closed);
            Assert.Empty(TrackItemManager.Instance.GetTestTargets(knife.Id));
            Assert.Equal(1, u[0].ItemEffectSystem.FailedCount);
            return;
        }

        Assert.Equal([70 + freed], closed);
        Assert.Same(u[freed], Assert.Single(TrackItemManager.Instance.GetTestTargets(knife.Id)));
        Assert.False(u[freed].ItemEvent.HasWaitTriggerEvent(70 + freed));
        Assert.Equal(0, u[0].ItemEffectSystem.FailedCount);
    }

    [Fact]
    public void A_bread_knife_with_no_bicycle_to_close_answers_in_the_kept_message_without_allocating()
    {
        var (f, u) = Race();
        using var _ = f;
        var manager = TrackItemManager.Instance;
        var knife = Give(u[0], 80, Row(TrackItemType.BreadKnife));
        manager.DoTestItemForceClose(u[0], knife.Id);
        int failed = u[0].ItemEffectSystem.FailedCount;
        Assert.Equal(1, failed);
        Action window = () =>
        {
            for (int i = 0; i < 8; i++) manager.DoTestItemForceClose(u[0], knife.Id);
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        // The kept message still answers the next knife as the first was answered.
        failed = u[0].ItemEffectSystem.FailedCount;
        var next = Give(u[0], 81, Row(TrackItemType.BreadKnife));
        TrackItemManager.Instance.TestActivation(u[0], next.Id);
        Assert.Equal(0, next.UseCount);
        Assert.Equal(failed + 1, u[0].ItemEffectSystem.FailedCount);
        Assert.Empty(TrackItemManager.Instance.GetTestTargets(next.Id));
    }
}
