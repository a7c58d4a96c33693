using System.Numerics;
using Engine;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;
using Sample;
using Xunit.Abstractions;
using static Game.Race.Items.TrackItemDataContainer;
using static Game.Tests.Items.ItemEffectTests;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Items;

/// <summary>
/// Eight racers in an offline item race on the generated track: every racer in turn fires a homing missile at the next
/// (its hit spins the target) and every few seconds one lays a banana, for <see cref="SimulatedSeconds"/> of game time;
/// the bytes allocated per frame are reported. What a frame costs in time is measured by the race frame benchmark
/// (<c>RaceFrameBenchmarks</c> in bench/), not here: a test's verdict does not hang on the machine's speed.
/// </summary>
[Collection(EngineCollection.Name)]
public class ItemRaceSoakTests(ITestOutputHelper output)
{
    /// <summary>Half a minute by default; ITEM_SOAK_SECONDS asks for a longer run (180 for the full three minutes).</summary>
    private static readonly float SimulatedSeconds =
        float.TryParse(Environment.GetEnvironmentVariable("ITEM_SOAK_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out float s) && s > 0f ? s : 30f;

    [Fact]
    [Trait("Category", "Soak")]
    public void Eight_racers_fire_missiles_and_lay_traps()
    {
        using var f = new ItemFixture(race: RaceType.Item);
        AddRows();
        TrackItemTemplates.Register();
        var track = TrackGenerator.Load();
        var who = new[] { ActorFixture.Participant(ActorFixture.PlayerNo, 0) }
            .Concat(Enumerable.Range(1, 7).Select(i => ActorFixture.Participant(-i, (byte)i))).ToList();
        foreach (var p in who.Skip(1)) p.AIStatSN = ActorFixture.AIStatHard;
        var racers = f.Actors.BuildAll(who);
        for (int i = 0; i < racers.Count; i++)
        {
            var start = track.SingleStartPoints[i % track.SingleStartPoints.Count].Transform;
            racers[i].SetActorPosition(start);
            racers[i].Transform.SetParent(null);
            racers[i].TrackData.Clear();
        }

        var traps = new TrackItemTrapDataContainer();
        for (int i = 0; i < 8; i++)
            traps.TrapDataList.Add(new TrapData { Path = TrackItemTemplates.TrapPath, Name = "Banana", Table = new() { Delay = 0f, DurationTime = 6f, ApplyDurationTime = 1f } });
        var manager = TrackItemManager.Instance;
        manager.SetTrapDataContainer(traps);
        var hit = Group(ActivationType.Trigger, ApplyEffectType.Debuff, 1f, false, new TrackItemEffectData { EffectType = EffectType.SpinVehicle, FloatValue1 = 0.8f, IntValue1 = 1 });
        hit.ApplyTarget = ApplyTargetType.Enemy;

        // The battle server's answer to a missile's hit report: the hit succeeds (HP kept, so nobody explodes).
        var targets = new Dictionary<int, ActorUser>();
        int hits = 0;
        TrackItemManager.LocalTrigger.Set((owner, id, dir) =>
        {
            if (!targets.Remove(id, out var target)) return;
            hits++;
            TrackItemManager.ReceiveTrackItemTrigger(new Game.Protocol.Packet.NotifyItemTrigger
            {
                ItemID = id, AttackUserIndex = owner.UserIndex, AttackUserRemainingHP = owner.Driving.CurHP, TargetIndex = target.UserIndex,
                TargetUserRemainingHP = target.Driving.CurHP, HitDirection = dir,
            });
        });
        RaceStorage.TestInfo.IsTest = true;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        foreach (var u in racers) u.EnterActionState(ActionState.Start);
        const float dt = 1f / 60f;
        int frames = (int)(SimulatedSeconds * 60f);
        long allocated = 0;
        int fired = 0, laid = 0, nextId = 7000;
        for (int frame = 0; frame < frames; frame++)
        {
            if (frame > 120 && frame % 30 == 0)
            {
                var owner = racers[fired % racers.Count];
                var target = racers[(fired + 1) % racers.Count];
                int id = nextId++;
                var item = owner.ItemInventory.ForceAddTrackItem(id, Missile);
                var data = new TrackItemDataContainer { EffectList = [hit] };
                data.ProjectileData = new TrackItemProjectileData
                {
                    HasProjectile = true, ApplyTarget = ApplyTargetType.Enemy, ProjectilePath = TrackItemTemplates.ProjectilePath, ProjectileName = "SharkMissile",
                };
                data.Initialize();
                item.DataContainer = data;
                targets[id] = target;
                TrackItemManager.DoItemActivation(owner, id, null,
                    [new TrackItemActiveResult { ResultCode = TrackItemActiveResultCode.Success, UserIndex = target.UserIndex, RemainingHP = target.Driving.CurHP }]);
                fired++;
            }

            if (frame > 120 && frame % 150 == 75)
            {
                var layer = racers[laid % racers.Count];
                manager.RequestCreateTrap(layer.UserIndex, nextId++, Layer, TrackItemTrapType.Banana, false, layer.TrackData.TargetWayPoint,
                    layer.Transform.Position - layer.Transform.Forward * 3f);
                laid++;
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Runtime.Step(dt);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        output.WriteLine($"{racers.Count} racers, {frames} frames ({frames / 60f:F0} s): {allocated / frames} B/frame; {fired} missiles ({hits} hits), {laid} traps");
        Assert.True(fired >= 40);
        Assert.True(hits >= fired / 2, $"{hits} hits of {fired}");
        Assert.NotEmpty(TrackItemManager.AttackLog);
    }
}
