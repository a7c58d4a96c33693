using System.Numerics;
using Game.ClientState;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Items;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// The only owner of changes to a racer's HP (<see cref="DrivingData.PreHP"/>, <see cref="DrivingData.CurHP"/>; the
/// maximum is <see cref="StatData.HP"/>). Resolves vehicle hits (locally in test races, offline and in tutorials,
/// otherwise through the battle server), applies the HP the server or the items report, heals, sets HP from a
/// snapshot, enters the damage or explosion state and feeds the HUD's HP callbacks. Main thread; one per racer, built
/// by its <see cref="ActorUser"/>.
/// </summary>
public sealed partial class VehicleHPController
{
    public const string DAMEGE_FONT_PATH = "TrackItems/Prefabs/_PopArt/";
    public const string DAMEGE_FONT_NAME = "FX_PopArt_Num";

    /// <summary>The attacker index of a hit without an attacker.</summary>
    public const byte NoAttacker = 255;

    private readonly ActorUser _owner;
    private readonly Dictionary<DamageResultType, ActionBase> _damageActions;
    private readonly DamageInfo _passingDamage = new();
    private readonly DamageInfo[] _explosionDamage = [new(), new()];
    private int _explosions;
    private int _popArtValue;
    private readonly Action<Presentation.EffectBase?> _showPopArt;

    public VehicleHPController(ActorUser owner)
    {
        _owner = owner;
        _damageActions = new()
        {
            [DamageResultType.None] = new ActionBase(this),
            [DamageResultType.Damage] = new ActionDamage(this),
            [DamageResultType.Explosion] = new ActionExplosion(this),
        };
        owner.AbilitySystem.ChangeDurabilityHandler += ApplyAbilityActive;
        _showPopArt = ShowPooledPopArt;
    }

    public ActorUser User => _owner;

    /// <summary>A floating HP number was asked for at the racer (negative for damage, positive for a heal); the number's effect is loaded beside it.</summary>
    public event Action<int>? PopArtShown;

    /// <summary>
    /// The racer took a hit from <paramref name="attacker"/>; <paramref name="damageRatio"/> is 0 to 1 from the hit
    /// (the racer's HP for a weak body). Online the server resolves it and answers through <see cref="ApplyDamage(byte, DamageType, int, AttackResultType)"/>;
    /// in a test race, offline or in a tutorial it is resolved here.
    /// </summary>
    public void SendCollisionDamage(ActorUser attacker, DamageType damageType, float damageRatio)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        if (!RaceStorage.TestInfo.IsTest && GameManager.isServerConnected && !TutorialManager.IsTutorialActive)
        {
            _owner.SyncController.SendRequestCollisionUser(attacker.UserIndex, damageType, damageRatio);
            return;
        }

        var remaining = ResolveLocal(attacker, damageType, damageRatio, out var result);
        ApplyDamage(attacker.UserIndex, damageType, remaining, result);
        TrackItemManager.ApplyTestDamageEffect(_owner);
    }

    /// <summary>The local rules of a hit: the HP left and the result reported. Invincibility changes only the result.</summary>
    internal int ResolveLocal(ActorUser attacker, DamageType damageType, float damageRatio, out AttackResultType result)
    {
        float amount;
        bool invincible = _owner.GetActorState(ActorState.INVINCIBILITY);
        if (invincible && !(damageType == DamageType.Collision && _owner.GetActorState(ActorState.FREEZING)))
        {
            result = AttackResultType.Fail_AlreadyExplosion;
            amount = RatioAmount(attacker, damageRatio);
        }
        else
        {
            result = AttackResultType.Success;
            amount = _owner.GetActorState(ActorState.WEAK_BODY) ? _owner.Stat.HP : RatioAmount(attacker, damageRatio);
        }

        if (damageType == DamageType.Collision)
        {
            int damage = (int)(amount * (attacker.Stat.Power + attacker.AbilitySystem.ActivePower));
            return Math.Max(0, _owner.Driving.CurHP - damage);
        }

        return (int)amount;
    }

    private float RatioAmount(ActorUser attacker, float damageRatio)
    {
        if (_owner.ItemEffectSystem.HasSuperItem) return 0f;
        if (attacker.ItemEffectSystem.HasSuperItem) return _owner.Stat.HP;
        return damageRatio;
    }

    /// <summary>
    /// The final HP after a hit, from the server's answer or notice, the items or the local rules: the track items
    /// hear of the result first, then the HP changes towards the attacker's direction.
    /// </summary>
    public void ApplyDamage(byte attackerIdx, DamageType damageType, int remainHP, AttackResultType resultType)
    {
        Vector3 dir;
        RaceStorage.UserDic.TryGetValue(attackerIdx, out var attacker);
        if (attacker is not null)
        {
            var delta = _owner.Transform.Position - attacker.Transform.Position;
            float len = delta.Length();
            dir = len > 1e-5f ? delta / len : Vector3.Zero;
        }
        else
        {
            dir = _owner.Transform.Forward;
        }

        TrackItemManager.ReceiveCollision(attacker, _owner, resultType);
        ApplyDamage(attackerIdx, damageType, dir, remainHP);
    }

    /// <summary>Sets the HP to <paramref name="remainHP"/> and enters the action its change calls for; no change does nothing.</summary>
    public void ApplyDamage(byte attackerIdx, DamageType damageType, Vector3 damageDir, int remainHP)
    {
        var d = _owner.Driving;
        if (remainHP == d.CurHP) return;
        d.PreHP = d.CurHP;
        d.CurHP = remainHP;
        int damage = d.PreHP - d.CurHP;
        var result = damage <= 0 ? DamageResultType.None : d.CurHP == 0 ? DamageResultType.Explosion : DamageResultType.Damage;
        // The explosion keeps its record until the next explosion (the respawn reads it), so explosions take turns with
        // two records; the other results read theirs only while they run, so the controller fills one record again for them.
        var info = result == DamageResultType.Explosion ? _explosionDamage[_explosions++ & 1] : _passingDamage;
        info.Target = _owner;
        info.Damage = damage;
        info.DamageResult = DamageResultType.None;
        info.DamageType = damageType;
        info.DamageDir = damageDir;
        info.HideExplosiveEffects = _owner.ItemEffectSystem.HideExplosiveEffects;
        ActorUser? attacker = null;
        if (attackerIdx != NoAttacker) RaceStorage.UserDic.TryGetValue(attackerIdx, out attacker);
        if (damage > 0)
        {
            info.DamageResult = result;
            _owner.UpdateActorDamageHPCallback?.Invoke(d.CurHP, _owner.Stat.HP);
            if (_owner.IsMe || (RaceStorage.Me is { } me && attacker is not null && ReferenceEquals(me, attacker)))
                ShowPopArtHPFont(-damage);
        }

        _damageActions[result].Execute(attacker, info);
        if (result == DamageResultType.Explosion && attacker is not null) attacker.Driving.EnemyExplosionCount++;
    }

    /// <summary>Raises (or sets) the HP to <paramref name="resultHP"/>; the HUD hears of the heal whatever its sign.</summary>
    public void ApplyHeal(int resultHP)
    {
        var d = _owner.Driving;
        int heal = resultHP - d.CurHP;
        d.PreHP = d.CurHP;
        d.CurHP = resultHP;
        _owner.UpdateActorHealHPCallback?.Invoke(heal, d.CurHP, _owner.Stat.HP);
        if (_owner.IsMe && heal > 0) ShowPopArtHPFont(heal);
    }

    /// <summary>Sets the HP outright (a battle snapshot): no action, no number.</summary>
    public void ApplyHP(int currentHP)
    {
        var d = _owner.Driving;
        d.PreHP = d.CurHP = currentHP;
        _owner.UpdateImmediatelyActorHPCallback?.Invoke(d.CurHP, _owner.Stat.HP);
    }

    /// <summary>An active ability's durability moved the HP to <paramref name="value"/>.</summary>
    public void ApplyAbilityActive(byte attackderIdx, int value)
    {
        int cur = _owner.Driving.CurHP;
        if (value > cur) ApplyHeal(value);
        else if (value < cur) ApplyDamage(attackderIdx, DamageType.Collision, value, AttackResultType.Success);
    }

    /// <summary>
    /// Shows a floating number at the racer: the pop-art numbers effect, under the racer and focused for the player,
    /// set to <paramref name="applyValue"/> (negative for damage) and replayed where the racer is when it arrives.
    /// </summary>
    public void ShowPopArtHPFont(int applyValue)
    {
        PopArtShown?.Invoke(applyValue);
        var owner = _owner;
        var manager = Presentation.EffectManager.Instance;
        if (manager.PoolCount(DAMEGE_FONT_NAME) > 0)
        {
            // An idle number is placed and called back before Load returns: the kept callback reads the value here.
            _popArtValue = applyValue;
            manager.Load(DAMEGE_FONT_PATH, DAMEGE_FONT_NAME, owner.Transform, owner.IsMe, _showPopArt);
            return;
        }

        ShowMissedPopArt(manager, applyValue);
    }

    // Apart from the pooled show, whose frame would otherwise make this closure's record at every call.
    private void ShowMissedPopArt(Presentation.EffectManager manager, int applyValue)
    {
        var owner = _owner;
        manager.Load(DAMEGE_FONT_PATH, DAMEGE_FONT_NAME, owner.Transform, owner.IsMe, effect =>
        {
            if (effect is not Presentation.EffectPopArtNumbers numbers || !Engine.EngineObject.Exists(owner)) return;
            numbers.Transform.Position = owner.Transform.Position;
            numbers.SetNumbers(applyValue);
            numbers.Replay();
        });
    }

    private void ShowPooledPopArt(Presentation.EffectBase? effect)
    {
        if (effect is not Presentation.EffectPopArtNumbers numbers || !Engine.EngineObject.Exists(_owner)) return;
        numbers.Transform.Position = _owner.Transform.Position;
        numbers.SetNumbers(_popArtValue);
        numbers.Replay();
    }
}
