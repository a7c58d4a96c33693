using Game.Protocol.Enums;
using Game.Race.Actors.BehaviorTree;
using Game.Race.Items;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// A computer rival's item, nitro-item and boost use, decided by behaviour trees with random waits and rolls and acted
/// out through the same requests a player's buttons make. Acts only on vehicles this client simulates, with auto
/// handling on; main thread, physics step, after the auto handling and before the input component.
/// The turbo-boost tree is built but not ticked: rivals take turbo boosts only from the respawn rules.
/// </summary>
public class ComponentAutoAIAction : ComponentBase, IFixedUpdate
{
    /// <summary>The item cool time without a constant table, seconds.</summary>
    public const float DefaultItemCoolTime = 1f;

    /// <summary>The chance in percent that a boost try fires.</summary>
    public const float BoostTryRate = 70f;

    /// <summary>The back-off after a failed twin-boost roll, seconds.</summary>
    public const float TwinBoostRetryTime = 1f;

    /// <summary>The back-off after a failed nitro-boost roll, seconds.</summary>
    public const float NitroBoostRetryTime = 2f;

    /// <summary>Whether the turbo-boost tree is ticked, after the other trees while in game (it is not).</summary>
    public static readonly bool TickTurboBoostTree = false;

    private RootNode? _trackItemRoot, _nitroItemRoot, _nitroBoostRoot, _turboBoostRoot;
    private float _itemCoolTime;
    private readonly NitroItemData _nitroItemData = new();

    /// <summary>Stands in for the dice of the trees' random nodes (min, max: a roll), read as <see cref="Init"/> builds them.</summary>
    internal static readonly Engine.RuntimeSeam<Func<int, int, int>> RollSource = new("the rivals' behaviour-tree dice");

    public NitroItemData NitroData => _nitroItemData;

    public RootNode? TrackItemRoot => _trackItemRoot;
    public RootNode? NitroItemRoot => _nitroItemRoot;
    public RootNode? NitroBoostRoot => _nitroBoostRoot;
    public RootNode? TurboBoostRoot => _turboBoostRoot;

    public override void Init()
    {
        var user = _user;
        if (user is null) return;
        _itemCoolTime = ComponentAutoHandleBase.Constant(ConstantType.TrackItemUsableCoolTime, DefaultItemCoolTime);
        var row = user.AITable;
        _nitroItemData.MaxLevel = user.NitroItem.MaxLevel;
        _nitroItemData.Rate1 = row?.Nitro1ChargeRate ?? 0;
        _nitroItemData.Rate2 = row?.Nitro2ChargeRate ?? 0;
        _nitroItemData.Rate3 = row?.Nitro3ChargeRate ?? 0;
        var roll = RollSource.Current;
        _trackItemRoot = BuildTrackItemTree(user, row?.UseItemMinDelay ?? 1f, row?.UseItemMaxDelay ?? 3f, row?.UseShieldMinDelay ?? 0.5f,
            row?.UseShieldMaxDelay ?? 2f, roll);
        _nitroItemRoot = new BehaviorTreeBuilder()
            .AddComposite(new SequenceNode())
                .AddDecorator(new SelectNitroItemLevel(_nitroItemData, roll))
                .AddDecorator(new WaitIfNode(IsNitroReady))
                .AddDecorator(new UseNitroItemNode(user))
            .End()
            .Root;
        var boost = user.BoostSystem;
        _nitroBoostRoot = new BehaviorTreeBuilder()
            .AddComposite(new SelectorNode())
                .AddComposite(new SequenceNode())
                    .AddDecorator(new IfNode(() => boost.IsActivationCondition(BoostType.TWIN_BOOST)))
                    .AddComposite(TryBoost(user, BoostType.TWIN_BOOST, TwinBoostRetryTime, roll)).End()
                .End()
                .AddComposite(new SequenceNode())
                    .AddDecorator(new IfNode(() => boost.IsActivationCondition(BoostType.NITRO_BOOST)))
                    .AddComposite(TryBoost(user, BoostType.NITRO_BOOST, NitroBoostRetryTime, roll)).End()
                .End()
            .End()
            .Root;
        _turboBoostRoot = new BehaviorTreeBuilder()
            .AddComposite(new SequenceNode())
                .AddDecorator(new IfNode(() => boost.IsActivationCondition(BoostType.TURBO_BOOST)))
                .AddDecorator(new IfNode(() => !user.GetActorState(ActorState.FLY_TRIGGER_ON)))
                .AddComposite(TryBoost(user, BoostType.TURBO_BOOST, TwinBoostRetryTime, roll)).End()
            .End()
            .Root;
    }

    /// <summary>Selector [Sequence [IfRandom100(70), Boost(type)], Sequence [WaitTime(retry)]].</summary>
    private static SelectorNode TryBoost(ActorUser user, BoostType type, float retry, Func<int, int, int>? roll)
    {
        var selector = new SelectorNode();
        var fire = new SequenceNode();
        fire.Add(new IfRandom100Node(BoostTryRate, roll: roll));
        fire.Add(new BoostNode(user, type));
        var wait = new SequenceNode();
        wait.Add(new WaitTimeNode(retry));
        selector.Add(fire);
        selector.Add(wait);
        return selector;
    }

    private RootNode BuildTrackItemTree(ActorUser user, float itemMin, float itemMax, float shieldMin, float shieldMax,
        Func<int, int, int>? roll)
    {
        var inv = user.ItemInventory;
        bool Holds() => inv.CurrentTrackItem is not null;
        bool Available() => inv.IsAvailable;
        var b = new BehaviorTreeBuilder()
            .AddComposite(new SequenceNode())
                .AddDecorator(new IfNode(Available))
                .AddComposite(new SelectorNode())
                    .AddComposite(new SequenceNode())
                        .AddDecorator(new IfNode(() => inv.CurrentTrackItem?.TrackItemType == TrackItemType.Shield))
                        .AddComposite(new SelectorNode())
                            .AddComposite(new SequenceNode())
                                .AddDecorator(new IfNode(() => inv.CurrentTrackItem?.TargetType == TargetType.Friendly))
                                .AddDecorator(new WaitRandomTimeOrIfNode(shieldMin, shieldMax, () => TrackItemManager.IsTeamWarining(user.TeamType), roll: roll));
        AddUse(b, user, Holds, Available).End()
                            .AddComposite(new SequenceNode())
                                .AddDecorator(new WaitRandomTimeOrIfNode(shieldMin, shieldMax, () => TrackItemManager.IsWarning(user.UserIndex), roll: roll));
        AddUse(b, user, Holds, Available).End()
                        .End()
                    .End()
                    .AddComposite(new SequenceNode())
                        .AddDecorator(new WaitRandomTimeNode(itemMin, itemMax, roll: roll));
        AddUse(b, user, Holds, Available).End()
                .End()
            .End();
        return b.Root;
    }

    /// <summary>If holds, WaitIf(available), If holds, UseItem, WaitTime(cool time).</summary>
    private BehaviorTreeBuilder AddUse(BehaviorTreeBuilder b, ActorUser user, Func<bool> holds, Func<bool> available) =>
        b.AddDecorator(new IfNode(holds))
            .AddDecorator(new WaitIfNode(available))
            .AddDecorator(new IfNode(holds))
            .AddDecorator(new UseItemNode(user))
            .AddDecorator(new WaitTimeNode(_itemCoolTime));

    private bool IsNitroReady() =>
        _user!.NitroItem.IsValid(_nitroItemData.TargetLevel) && !_user.GetActorState(ActorState.ITEM_LOCK);

    public virtual void OnFixedUpdate()
    {
        var user = _user;
        if (user is null || !user.IsLocalSimulation || !user.GetActorState(ActorState.AUTO_HANDLE_ON)) return;
        _trackItemRoot?.Action();
        if (!RaceManager.IsIngame) return;
        if (RaceStorage.RaceType != RaceType.Item) _nitroBoostRoot?.Action();
        else _nitroItemRoot?.Action();
        if (TickTurboBoostTree) _turboBoostRoot?.Action();
    }
}
