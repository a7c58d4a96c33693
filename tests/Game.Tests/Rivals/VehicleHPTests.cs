/*
 * Checks how a racer's hit points change in an offline race, through a collision worked out
 * locally, through results applied directly, and through heals and ability changes. Each test
 * builds a player and one rival with Pair, hooks the callbacks it wants to watch, drives the
 * target's HP controller and then reads back HP, action state and callback arguments. Hits are
 * also read from static lists on TrackItemManager, so the single-entry assertions rely on those
 * lists starting empty for each case.
 */
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Rivals;

[Collection(EngineCollection.Name)]
public class VehicleHPTests
{
    /// <summary>
    /// The player is the attacker and the rival the target. The caller owns the returned fixture
    /// and must dispose it.
    /// </summary>
    private static (ActorFixture f, ActorUser target, ActorUser attacker) Pair(float attackerPower)
    {
        var f = new ActorFixture();
        var all = f.BuildAll([ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1)]);
        var attacker = all[0];
        // The ability stat is given as a difference, so that added to the car's own power it comes
        // to attackerPower.
        attacker.Stat.ApplyAbilityStat(new AbilityStat { Power = attackerPower - attacker.Stat.Power });
        return (f, all[1], attacker);
    }

    // target state, ratio, attacker power, expected HP, expected result reported, expected state
    public static TheoryData<string, float, float, int, AttackResultType, ActionState?> LocalRoad => new()
    {
        { "", 0.5f, 1.2f, 100, AttackResultType.Success, null },
        { "", 0.5f, 30f, 85, AttackResultType.Success, ActionState.Damage },
        { "weak", 0.01f, 1f, 0, AttackResultType.Success, ActionState.Explosion },
        { "invincible weak", 0.5f, 30f, 85, AttackResultType.Fail_AlreadyExplosion, ActionState.Damage },
        { "invincible freezing", 0.5f, 30f, 85, AttackResultType.Success, ActionState.Damage },
        { "super", 1f, 500f, 100, AttackResultType.Success, null },
        { "attacker super", 0.01f, 1f, 0, AttackResultType.Success, ActionState.Explosion },
        { "", 1f, 250f, 0, AttackResultType.Success, ActionState.Explosion },
    };

    /// <summary>
    /// Damage is power times ratio taken from 100 HP: 30 × 0.5 = 15 leaves 85, while 1.2 × 0.5 =
    /// 0.6 takes nothing. A power of 250 at full ratio stops at 0. A weak target or a super
    /// attacker brings HP to 0 even from 0.01 damage, but invincibility holds a weak target to the
    /// ordinary 85.
    /// </summary>
    [Theory]
    [MemberData(nameof(LocalRoad))]
    public void A_local_hit_follows_the_offline_rules(string state, float ratio, float power, int hp, AttackResultType result,
        ActionState? entered)
    {
        var (f, target, attacker) = Pair(power);
        using var _ = f;
        if (state.Contains("weak")) target.SetActorState(ActorState.WEAK_BODY, true, 0);
        if (state.Contains("invincible")) target.SetActorState(ActorState.INVINCIBILITY, true, 0);
        if (state.Contains("freezing")) target.SetActorState(ActorState.FREEZING, true, 0);
        // Compared whole, unlike the flags above, because "attacker super" also contains "super"
        // and must not protect the target.
        if (state == "super") target.ItemEffectSystem.HasSuperItem = true;
        if (state == "attacker super") attacker.ItemEffectSystem.HasSuperItem = true;
        var damages = new List<(int, int)>();
        target.UpdateActorDamageHPCallback = (cur, max) => damages.Add((cur, max));

        target.HPController.SendCollisionDamage(attacker, DamageType.Collision, ratio);

        Assert.Equal(hp, target.Driving.CurHP);
        // The collision and its effect are reported once even when no HP is lost.
        Assert.Equal((attacker, target, result), Assert.Single(TrackItemManager.Collisions));
        Assert.Same(target, Assert.Single(TrackItemManager.TestDamageEffects));
        if (entered is { } s)
        {
            Assert.Equal(s, target.CurrentStateType);
            Assert.Equal((hp, 100), Assert.Single(damages));
        }
        else
        {
            Assert.Empty(damages);
            Assert.NotEqual(ActionState.Damage, target.CurrentStateType);
        }

        if (hp == 0)
        {
            Assert.Equal(1, attacker.Driving.EnemyExplosionCount);
            Assert.True(target.GetActorState(ActorState.EXPLOSION));
        }
    }

    [Fact]
    public void The_player_attacking_a_rival_sees_the_number_and_an_unknown_attacker_counts_no_explosion()
    {
        var (f, target, attacker) = Pair(30f);
        using var _ = f;
        var shown = new List<int>();
        target.HPController.PopArtShown += shown.Add;
        // The number passed is the HP left, not the damage: 100 to 70 shows -30.
        target.HPController.ApplyDamage(attacker.UserIndex, DamageType.Collision, 70, AttackResultType.Success);
        Assert.Equal([-30], shown);
        // This drop from 70 to 0 explodes the target, yet with no attacker nobody is credited.
        target.HPController.ApplyDamage(VehicleHPController.NoAttacker, DamageType.Item, 0, AttackResultType.Success);
        Assert.Equal([-30], shown); // a hit between others shows nothing
        Assert.Equal(0, attacker.Driving.EnemyExplosionCount);
        Assert.Null(TrackItemManager.Collisions[^1].attacker);
        Assert.True(target.GetActorState(ActorState.EXPLOSION));
    }

    [Fact]
    public void Heals_sets_and_ability_changes_move_the_hp_as_asked()
    {
        var (f, _, player) = Pair(1f);
        using var __ = f;
        var heals = new List<(int, int, int)>();
        var immediate = new List<(int, int)>();
        var shown = new List<int>();
        player.UpdateActorHealHPCallback = (h, c, m) => heals.Add((h, c, m));
        player.UpdateImmediatelyActorHPCallback = (c, m) => immediate.Add((c, m));
        player.HPController.PopArtShown += shown.Add;
        var hp = player.HPController;

        // Healing at full HP still calls back, with a gain of 0, but pops no number.
        hp.ApplyHeal(100);
        Assert.Equal((0, 100, 100), Assert.Single(heals));
        Assert.Empty(shown);

        // Setting HP moves the previous value too, leaving no difference between them.
        hp.ApplyHP(40);
        Assert.Equal((40, 40), (player.Driving.PreHP, player.Driving.CurHP));
        Assert.Equal((40, 100), Assert.Single(immediate));

        // HP is already 40, so this counts as neither heal nor damage.
        hp.ApplyAbilityActive(1, 40);
        Assert.Single(heals);
        Assert.NotEqual(ActionState.Damage, player.CurrentStateType);

        // A durability change is judged against current HP: 40 to 60 heals 20, and the later 60 to
        // 50 is handled as a hit.
        player.AbilitySystem.RaiseChangeDurability(1, 60);
        Assert.Equal((20, 60, 100), heals[^1]);
        Assert.Equal([20], shown);

        player.AbilitySystem.RaiseChangeDurability(1, 50);
        Assert.Equal(50, player.Driving.CurHP);
        Assert.Equal(ActionState.Damage, player.CurrentStateType);
        Assert.Equal(AttackResultType.Success, TrackItemManager.Collisions[^1].result);
    }
}
