/*
 * Simulates item pick-ups and item hits on the local player without a server. Initialize fills
 * both choice lists and wires the controls; a dropdown change stores the current choice in the
 * _cur fields, and a button click acts on them. A hit click goes through OnClickHit to one of five
 * methods, which obtain a test attacker, work out result code and remaining HP with
 * TrackItemManager's test rules, and deliver the finished message to its receive methods. The test
 * racers are created on first need and then reused.
 */
using System.Numerics;
using Engine;
using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;
using static Game.Race.Items.TrackItemDataContainer;

namespace Game.Race.Items;

/// <summary>
/// The developer's item panel of the race test scene: gives the player any item of the item table, or lets a test
/// opponent (index 100) or test team mate (index 99) hit the player with a chosen item in one of five ways. It builds
/// the server's own messages from the offline rules and hands them to the item manager. The dropdowns and buttons
/// are optional (a panel without controls still offers its lists). Main thread; <see cref="Initialize"/> once.
/// </summary>
public sealed class TrackItemTestUI : Component
{
    /// <summary>
    /// Selects which message a hit is delivered as; OnClickHit maps each value to one method, so a
    /// new value needs a case there too.
    /// </summary>
    public enum TestActiveType { Immediately = 0, Trigger = 1, TriggerGroup = 2, Trap = 3, ForceCanceler = 4 }

    /// <summary>
    /// Both serve as keys in RaceStorage.UserDic, where creating a test racer replaces an existing
    /// entry, so no real racer may use them.
    /// </summary>
    public const byte TestEnemyIndex = 100, TestAllyIndex = 99;

    /// <summary>
    /// Assign the controls before Initialize, because the options and listeners are attached there
    /// and nowhere else.
    /// </summary>
    public Button? GetItemBtn;
    public Dropdown? GetItemDropdown;
    public Button? HitItemBtn;
    public Dropdown? HitItemDropdown;

    private TrackItemDataTable? _curGetItem;
    private TrackItemDataTable? _curHitItem;
    private ApplyEffectType _curHitApplyType;
    private TestActiveType _curHitActiveType;
    private TrackItemTrapType _curHitTrapType;
    private ActorOther? _testEnemy, _testAlly;
    /// <summary>
    /// The list index equals the dropdown index; the dictionary beside it serves to drop rows with
    /// a repeated serial number.
    /// </summary>
    private readonly List<TrackItemDataTable> _trackItemDataTableList = [];
    private readonly Dictionary<int, TrackItemDataTable> _trackItemDataTables = [];
    /// <summary>
    /// Keyed by the shown name. A null row marks an item that the table lacks.
    /// </summary>
    private readonly Dictionary<string, (TrackItemDataTable? row, ApplyEffectType apply, TestActiveType active, TrackItemTrapType trap)> _trackItemHits = [];
    private readonly List<string> _hitNames = [];

    /// <summary>The hit entries in offer order.</summary>
    public IReadOnlyList<string> HitNames => _hitNames;

    public IReadOnlyList<TrackItemDataTable> GiveRows => _trackItemDataTableList;

    /// <summary>
    /// Null until the first hit that needs an enemy; the team mate below works the same way.
    /// </summary>
    public ActorOther? TestEnemy => _testEnemy;

    public ActorOther? TestAlly => _testAlly;

    /// <summary>
    /// Lists and options are cleared on entry but listeners are only added, so a second call would
    /// make each click act twice. The item table must be loaded by now, and
    /// RaceStorage.IsTeamBattle settled, as both are read once here.
    /// </summary>
    public void Initialize()
    {
        _trackItemDataTableList.Clear();
        _trackItemDataTables.Clear();
        GetItemDropdown?.ClearOptions();
        // Without the table the list stays empty and the choice below becomes null. For a repeated
        // serial number the first row wins.
        if (DataTableManager.Instance.GetDataTableList(TrackItemDataTable_List.NAME) is TrackItemDataTable_List rows)
            foreach (var row in rows.Rows)
                if (_trackItemDataTables.TryAdd(row.SerialNo, row)) _trackItemDataTableList.Add(row);
        GetItemDropdown?.AddOptions(_trackItemDataTableList.Select(r => r.TrackItemType.ToString()));
        GetItemDropdown?.OnValueChanged.AddListener(GetDropdownValue);
        GetItemBtn?.OnClick.AddListener(OnClickGet);
        // Selects the first entry directly, so the button works before the user has changed the
        // dropdown.
        GetDropdownValue(0);

        _trackItemHits.Clear();
        _hitNames.Clear();
        // The number is the item's serial in the table. A serial may appear twice under different
        // names: 14 lays either an Oil or a Drum trap, and 15 hits by Trigger or by TriggerGroup.
        // Max fills the trap column of entries that are not traps, whose paths do not read it.
        AddHitData("SharkMissile", 2, ApplyEffectType.Debuff, TestActiveType.Immediately, TrackItemTrapType.Max);
        AddHitData("RubberDuck", 5, ApplyEffectType.Debuff, TestActiveType.Immediately, TrackItemTrapType.Max);
        AddHitData("IceCube", 6, ApplyEffectType.Debuff, TestActiveType.Trap, TrackItemTrapType.IceCube);
        AddHitData("CricketBat", 8, ApplyEffectType.Debuff, TestActiveType.Immediately, TrackItemTrapType.Max);
        AddHitData("BowlingBall", 9, ApplyEffectType.Debuff, TestActiveType.Trap, TrackItemTrapType.BowlingBall);
        AddHitData("Portal", 10, ApplyEffectType.Buff, TestActiveType.Trap, TrackItemTrapType.Portal);
        AddHitData("Flash", 11, ApplyEffectType.Debuff, TestActiveType.TriggerGroup, TrackItemTrapType.Max);
        AddHitData("ChickenCoop", 12, ApplyEffectType.Debuff, TestActiveType.Trap, TrackItemTrapType.ChickenCoop);
        AddHitData("Bicycle", 13, ApplyEffectType.Debuff, TestActiveType.Immediately, TrackItemTrapType.Max);
        AddHitData("Oil", 14, ApplyEffectType.Debuff, TestActiveType.Trap, TrackItemTrapType.Oil);
        AddHitData("Drum", 14, ApplyEffectType.Debuff, TestActiveType.Trap, TrackItemTrapType.Drum);
        AddHitData("NanoSuit Target", 15, ApplyEffectType.Debuff, TestActiveType.Trigger, TrackItemTrapType.Max);
        AddHitData("NanoSuit Splash", 15, ApplyEffectType.Debuff, TestActiveType.TriggerGroup, TrackItemTrapType.Max);
        AddHitData("Thunderbolt", 16, ApplyEffectType.Debuff, TestActiveType.Immediately, TrackItemTrapType.Max);
        AddHitData("Banana", 25, ApplyEffectType.Debuff, TestActiveType.Trap, TrackItemTrapType.Banana);
        AddHitData("BananaKing", 26, ApplyEffectType.Debuff, TestActiveType.Trap, TrackItemTrapType.BananaKing);
        // Offered only in team battles; being a Buff entry, it makes Attacker choose the test team
        // mate.
        if (RaceStorage.IsTeamBattle) AddHitData("BreadKnife", 17, ApplyEffectType.Buff, TestActiveType.ForceCanceler, TrackItemTrapType.Max);
        HitItemDropdown?.ClearOptions();
        HitItemDropdown?.AddOptions(_hitNames);
        HitItemDropdown?.OnValueChanged.AddListener(HitDropdownValue);
        HitItemBtn?.OnClick.AddListener(OnClickHit);
        HitDropdownValue(0);
    }

    /// <summary>
    /// Names must be unique: a repeated one would overwrite the stored hit but still add a second
    /// line to the list. A serial without a row is listed all the same, and clicking it does
    /// nothing.
    /// </summary>
    private void AddHitData(string name, int serial, ApplyEffectType apply, TestActiveType active, TrackItemTrapType trap)
    {
        _trackItemHits[name] = (DataTableManager.Instance.GetDataTableOrNull<TrackItemDataTable>(serial), apply, active, trap);
        _hitNames.Add(name);
    }

    public void GetDropdownValue(int value) =>
        _curGetItem = value >= 0 && value < _trackItemDataTableList.Count ? _trackItemDataTableList[value] : null;

    public void HitDropdownValue(int value)
    {
        if (value < 0 || value >= _hitNames.Count || !_trackItemHits.TryGetValue(_hitNames[value], out var hit))
        {
            // Clearing the row is enough to disable the hit: each hit path checks it first, so the
            // other three fields may keep their old values.
            _curHitItem = null;
            return;
        }

        (_curHitItem, _curHitApplyType, _curHitActiveType, _curHitTrapType) = hit;
    }

    /// <summary>Gives the chosen item through the pick-up handler (nothing without a row, a player, or room).</summary>
    public void OnClickGet()
    {
        if (_curGetItem is null || RaceStorage.Me is not { } me || me.ItemInventory.IsFull || TrackItemManager.GetInstance is not { } m) return;
        // No cube is involved, so the cube index gets the NoUserIndex marker. The item itself
        // travels in ItemInfo with a newly generated id, while the outer ItemID stays 0.
        var notify = new NotifyCubeCollision { ItemID = 0, UserIndex = me.UserIndex, CubeIndex = ActorUser.NoUserIndex };
        notify.ItemInfo.Add(new Item { RoomItemID = m.GenerateTestTrackItemId(), TrackItemSN = _curGetItem.SerialNo });
        TrackItemManager.AcquisitionTrackItemCube(notify);
    }

    public void OnClickHit()
    {
        if (_curHitItem is null || RaceStorage.Me is null) return;
        switch (_curHitActiveType)
        {
            case TestActiveType.Immediately: HitActivation(); break;
            case TestActiveType.Trigger: HitTrigger(); break;
            case TestActiveType.TriggerGroup: HitTriggerGroup(); break;
            case TestActiveType.Trap: HitTrap(_curHitTrapType); break;
            case TestActiveType.ForceCanceler: HitForceCanceler(); break;
        }
    }

    /// <summary>
    /// A debuff comes from the enemy and anything else from the team mate; the racer is created
    /// here if it does not exist yet.
    /// </summary>
    private ActorOther Attacker() => _curHitApplyType == ApplyEffectType.Debuff ? CreateTestEnemy() : CreateTestAlly();

    /// <summary>
    /// Shared start of the hits that use a held item. All checks come before Attacker, so a refused
    /// hit creates no racer. The item is then put into the attacker's inventory under a new id, the
    /// id that the message will name. A null result means do nothing.
    /// </summary>
    private (ActorOther attacker, TrackItem item, ActorUser me, TrackItemManager m)? Prepare()
    {
        if (_curHitItem is null || RaceStorage.Me is not { } me || TrackItemManager.GetInstance is not { } m) return null;
        var attacker = Attacker();
        var item = attacker.ItemInventory.ForceAddTrackItem(m.GenerateTestTrackItemId(), _curHitItem.SerialNo);
        return (attacker, item, me, m);
    }

    public void HitActivation()
    {
        if (Prepare() is not var (attacker, item, me, m)) return;
        // Puts the attacker 20 units behind the player: with the player at z = 50 facing +Z, it
        // stands at z = 30.
        attacker.Transform.Position = me.Transform.Position - 20f * me.Transform.Forward;
        var group = item.DataContainer?.GetTrackItemEffectGroup(ActivationType.Immediately, ApplyTargetType.Enemy);
        // A missing effect group is judged like a buff. The code has to be known before the HP,
        // because TestHPControl is told whether the hit succeeded.
        var code = TrackItemManager.GetTestActivationResult(me, group is null || group.IsBuff, item.DataContainer?.ProjectileData.HasProjectile == true);
        var result = new TrackItemActiveResult
        {
            ResultCode = code, UserIndex = me.UserIndex, RemainingHP = TrackItemManager.TestHPControl(me, item, group, code == TrackItemActiveResultCode.Success),
        };
        // The targets are stored under the item id before the activation is delivered and the wait
        // begins, so both calls run with them in place.
        m.AddTestTargets(item.Id, [me]);
        TrackItemManager.ReceiveTrackItemActivation(new NotifyItemActivation { ItemID = item.Id, ActiveUserIndex = attacker.UserIndex, TargetUserIndices = [result] });
        // Deliberately not awaited: the click returns while the wait for the trigger goes on.
        _ = m.TestWaitTrigger(attacker, item);
    }

    public void HitTrigger()
    {
        // Goes straight to the trigger message, with no activation before it; the manager in the
        // tuple is not needed, as the receiver is static.
        if (Prepare() is not var (attacker, item, me, _)) return;
        var (code, hp) = TriggerAnswer(item, me);
        TrackItemManager.ReceiveTrackItemTrigger(new NotifyItemTrigger
        {
            ItemID = item.Id, AttackUserIndex = attacker.UserIndex, TargetIndex = me.UserIndex, ResultCode = code, TargetUserRemainingHP = hp,
        });
    }

    public void HitTriggerGroup()
    {
        if (Prepare() is not var (attacker, item, me, _)) return;
        var (code, hp) = TriggerAnswer(item, me);
        TrackItemManager.ReceiveTrackItemTriggerList(new NotifyItemTriggerList
        {
            ItemID = item.Id, UserIndex = attacker.UserIndex,
            TargetUserIndices = [new TrackItemTriggerResult { ResultCode = code, UserIndex = me.UserIndex, RemainingHP = hp, HitDirection = me.Transform.Right }],
        });
    }

    /// <summary>
    /// Works out code and remaining HP for both trigger forms, so that a single and a group trigger
    /// follow the same rules.
    /// </summary>
    private static (TrackItemTriggerResultCode code, int hp) TriggerAnswer(TrackItem item, ActorUser me)
    {
        var group = item.DataContainer?.GetTrackItemEffectGroup(ActivationType.Trigger, ApplyTargetType.Enemy);
        var code = TrackItemManager.GetTestTriggerResult(me, group is null || group.IsBuff);
        return (code, TrackItemManager.TestHPControl(me, item, group, code == TrackItemTriggerResultCode.Success));
    }

    public void HitTrap(TrackItemTrapType trapType)
    {
        // Does not use Prepare, since the item is not held by anyone: AddTestTrap makes the trap
        // for the attacker, and the collision message names that trap's id.
        if (_curHitItem is null || RaceStorage.Me is not { } me || TrackItemManager.GetInstance is not { } m) return;
        var trap = m.AddTestTrap(Attacker(), m.GenerateTestTrackItemId(), _curHitItem.SerialNo, trapType);
        var group = trap.DataContainer?.GetTrackItemEffectGroup(ActivationType.Trap, ApplyTargetType.Enemy);
        var code = TrackItemManager.GetTestResponseResult(me, group is null || group.IsBuff);
        m.ReceiveTrapCollision(new NotifyTrapCollision
        {
            UserIndex = me.UserIndex, TrapID = trap.Id, ResponseCode = code, RemainingHP = TrackItemManager.TestHPControl(me, trap, group, code == ResponseCode.Success),
        });
    }

    public void HitForceCanceler()
    {
        if (Prepare() is not var (attacker, item, me, m)) return;
        attacker.Transform.Position = me.Transform.Position - 20f * me.Transform.Forward;
        // Only a BreadKnife can close something, and only if the player has a Bicycle waiting for
        // its trigger; otherwise no message is sent.
        if (item.TrackItemType != TrackItemType.BreadKnife || me.ItemEvent.GetWatiTriggerEventItem(TrackItemType.Bicycle) is not { } bicycle) return;
        m.AddTestTargets(item.Id, [me]);
        TrackItemManager.ReceiveTrackItemForceClose(new NotifyItemForceClose
        {
            CloseItemID = bicycle.Id, ActivationItemID = item.Id, CloseTargetIndex = me.UserIndex, ActivationUserIndex = attacker.UserIndex,
        });
    }

    /// <summary>
    /// Created once and kept, so repeated hits come from the same racer and its inventory carries
    /// over between them.
    /// </summary>
    public ActorOther CreateTestEnemy() => _testEnemy ??= CreateTestUser("Test Enemy", TestEnemyIndex, enemy: true);

    public ActorOther CreateTestAlly() => _testAlly ??= CreateTestUser("Test Ally", TestAllyIndex, enemy: false);

    private static ActorOther CreateTestUser(string name, byte index, bool enemy)
    {
        var mine = RaceStorage.Me?.TeamType ?? TeamType.None;
        // Outside team battles everyone gets None. In one, the team mate copies the player's team
        // and the enemy takes the other: Red gives Blue, while Blue or None gives Red.
        var team = !RaceStorage.IsTeamBattle ? TeamType.None : !enemy ? mine : mine == TeamType.Red ? TeamType.Blue : TeamType.Red;
        var obj = new SceneObject(name);
        var actor = obj.AddComponent<ActorOther>();
        // The component is switched off before it is set up; the hit methods that need the racer
        // near the player place it themselves.
        actor.Enabled = false;
        actor.Initialize(new BattleVehicleInfo(), new BattleUserInfo { UserIndex = index, NickName = name, TeamType = team });
        actor.SetTestUser();
        actor.SetActorType(ActorType.AI);
        // Registered last, so a lookup by index can only find a racer that is fully set up.
        RaceStorage.UserDic[index] = actor;
        return actor;
    }
}
