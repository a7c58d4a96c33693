using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Shell;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Race.Session;
using Game.Race.Track;
using AreaType = Game.Lobby.Shell.Lobby3DController.AreaType;

namespace Game.Lobby.World;

/// <summary>
/// The shared lobby world, the 3D area of the first lobby page: my own car, one car per other member of the world
/// channel (built from the manager's member list, invisible until its first position), the name tags over them, the
/// trigger areas, the coins, the tutorial steps, the follow camera and the time-attack board. The channel and its
/// members live in <see cref="LobbyWorldManager"/>; pushes about the channel arrive as lobby events 36 to 45. It is
/// the main lobby model of the world area. Main thread.
/// </summary>
public partial class LobbyWorld : Lobby3DMain
{
    public const string ErrorNotFoundActor = "Not found ActorWorld. sn: ";
    public const string ErrorNotFoundItem = "Not found item. sn: ";
    public const string ErrorNotFoundVehicle = "Not foudn vehicle. sn: ";
    public const string ErrorNotFoundDriver = "Not found driver. sn: ";
    public const string ErrorTutorialRange = "Out of range. World tutorial step length.";

    /// <summary>One step of the world tutorial, by the player's career race count.</summary>
    public sealed class TutoStep
    {
        public SceneObject? root;
        public Transform? spawnPosition;
        public SceneObject? coinRoot;
        public Transform? targetPosition;
        public SceneObject? objArrow;
    }

    public Transform? _playerRoot;
    public Transform? _otherRoot;
    public Transform? _spawnRoot;
    public Transform? _coinRoot;
    public List<WorldArea> _areaList = [];
    public DefaultSetting _setting = new();
    public Ranking[] _rank = [];
    public QualityBasedObjectHider? _objectHider;
    public TutoStep[] _tutorials = [];

    private ActorWorld? _actor;
    private readonly Dictionary<long, ActorWorld> _actorDict = [];
    private readonly Dictionary<LobbyEvent.EventType, Action<LobbyEvent>> _receiveDic = [];
    private WorldPlayerName? _templateName;
    private readonly List<WorldPlayerName> _nameList = [];
    private bool _needReloadMyActor;
    private bool _listening;

    /// <summary>The random draws of coins and spawn points (tests seed it).</summary>
    public Random Random { get; set; } = new();

    public DefaultSetting Settings
    {
        get => _setting;
        set => _setting = value ?? new DefaultSetting();
    }

    /// <summary>My own car, once built.</summary>
    public ActorWorld? Me => _actor;

    public List<WorldArea> AreaList => _areaList;

    public bool NeedReloadMyActor => _needReloadMyActor;

    public bool IsActive { get; set; }

    /// <summary>The other members' cars by account (never mine).</summary>
    public IReadOnlyDictionary<long, ActorWorld> Actors => _actorDict;

    public IReadOnlyList<WorldPlayerName> NameList => _nameList;

    /// <summary>The lobby HUD while it is the scene's HUD.</summary>
    public static HUDLobby? CurrentHud => GameManager.SceneHud is HUDLobby hud && Exists(hud) ? hud : null;

    // ---- life cycle --------------------------------------------------------------------------------------------

    public override void Initialize(Lobby3DController parent)
    {
        if (_initialized) return;
        base.Initialize(parent);
        // The world's positions are shared with the other members, so the world stands at the scene's origin whatever
        // holds the 3D lobby (the lobby HUD keeps it under its canvas, which stands at the screen's middle).
        if (Transform.Parent is { } holder && !IsOrigin(holder)) Transform.SetParent(null, keepWorld: false);
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        foreach (var area in _areaList) area?.Init(this);
        _ = WorldItemManager.Instance.Initialize(Transform);
        _receiveDic[LobbyEvent.EventType.WorldPosition] = OnWorldPosition;
        _receiveDic[LobbyEvent.EventType.WorldChannelJoin] = OnChannelJoin;
        _receiveDic[LobbyEvent.EventType.WorldChannelLeave] = static _ => { };
        _receiveDic[LobbyEvent.EventType.WorldChannelJoinMember] = e => StartCreate(e.GetObjectValue(0) as ChannelMember);
        _receiveDic[LobbyEvent.EventType.WorldChannelLeaveMember] = OnChannelLeaveMember;
        _receiveDic[LobbyEvent.EventType.WorldEmoticonChat] = e => FindPlayerName(AccountOf(e))?.ShowEmoticon(e.GetIntValue(0));
        _receiveDic[LobbyEvent.EventType.WorldDriverChange] = OnDriverChange;
        _receiveDic[LobbyEvent.EventType.WorldVehicleChange] = OnVehicleChange;
        _receiveDic[LobbyEvent.EventType.WorldResetPosition] = static _ => { };
        _receiveDic[LobbyEvent.EventType.WorldChangeNickname] = OnChangeNickname;
        WorldSyncPosition.Preload();
        PlaceCoins();
    }

    private static bool IsOrigin(Transform t) =>
        t.Position == System.Numerics.Vector3.Zero && t.Rotation == System.Numerics.Quaternion.Identity && t.LossyScale == System.Numerics.Vector3.One;

    /// <summary>Shows the smaller of <c>coinCountMax</c> and the number of coins, chosen at random.</summary>
    private void PlaceCoins()
    {
        if (_coinRoot is null) return;
        var list = new List<SceneObject>();
        for (int c = 0; c < _coinRoot.ChildCount; c++)
        {
            var child = _coinRoot.GetChild(c).SceneObject;
            child.SetActive(false);
            list.Add(child);
        }
        int shown = 0;
        while (list.Count > 0 && shown < _setting.coinCountMax)
        {
            int i = Random.Next(list.Count);
            list[i].SetActive(true);
            list.RemoveAt(i);
            shown++;
        }
    }

    /// <summary>The coins shown by this world's placement.</summary>
    public int ShownCoinCount
    {
        get
        {
            int n = 0;
            if (_coinRoot is null) return 0;
            for (int c = 0; c < _coinRoot.ChildCount; c++)
                if (_coinRoot.GetChild(c).SceneObject.ActiveSelf) n++;
            return n;
        }
    }

    public override void EnterArea(AreaType area)
    {
        base.EnterArea(area);
        if (!_listening)
        {
            LobbyNotify.AddObserver(this, EventListener);
            _listening = true;
        }
        LoadChannelMembers(true);
        if (LobbyWorldManager.Instance is { } manager) manager.World = this;
        SetVisibleAllActors(true);
        _objectHider?.Execute();
        IsActive = true;
        IsScreenShotMode = false;
        PlayBoardInfomation(ContentsInstanceDataManager.HotTime.GetActiveSchedule(HotTimeEventType.TimeAttack, ClientClock.ServerUtcNow));
        RegisterTimeAttackCallback(true);
        CheckTutorial();
    }

    public override void ExitArea(AreaType area)
    {
        base.ExitArea(area);
        if (_listening)
        {
            LobbyNotify.RemoveObserver(this);
            _listening = false;
        }
        SetVisibleAllActors(false);
        EffectManager.GetInstance?.Clear();
        WorldItemManager.GetInstance?.ClearObjectPool();
        IsActive = false;
        StopBoardInfomation();
        RegisterTimeAttackCallback(false);
    }

    public override void OnDestroyed()
    {
        WorldSyncPosition.Clear();
        WorldItemManager.GetInstance?.Clear();
        StopBoardInfomation();
        RegisterTimeAttackCallback(false);
        if (_listening) LobbyNotify.RemoveObserver(this);
        if (!GameManager.IsQuitting && LobbyWorldManager.GetInstance is { } manager && ReferenceEquals(manager.World, this)) manager.World = null;
        IsActive = false;
        base.OnDestroyed();
    }

    /// <summary>The lobby event bus: the world's own events go to their handlers.</summary>
    public void EventListener(object? notification)
    {
        if (notification is not LobbyNotify { Event: { } e }) return;
        if (_receiveDic.TryGetValue(e.Type, out var handler)) handler(e);
    }

    private static long AccountOf(LobbyEvent e) => e.GetObjectValue(0) is long sn ? sn : 0;

    // ---- members -----------------------------------------------------------------------------------------------

    /// <summary>Rebuilds the other cars from the manager's member list (a full clear first when asked).</summary>
    public void LoadChannelMembers(bool clear)
    {
        if (clear) ClearAllActors();
        var manager = LobbyWorldManager.Instance;
        foreach (var sn in _actorDict.Keys.ToArray())
            if (manager is null || !manager.TryGetMember(sn, out _)) RemoveActor(sn);
        if (_otherRoot is not null)
        {
            for (int c = _otherRoot.ChildCount - 1; c >= 0; c--)
            {
                var child = _otherRoot.GetChild(c).SceneObject;
                if (child.GetComponent<ActorWorld>() is not { } a || !_actorDict.ContainsValue(a)) Destroy(child);
            }
        }
        foreach (var tag in _nameList)
            if (Exists(tag)) Destroy(tag.SceneObject);
        _nameList.Clear();
        if (manager is null) return;
        foreach (var member in manager.Members.ToArray()) StartCreate(member);
    }

    private void StartCreate(ChannelMember? member)
    {
        if (member is not null) Watch(CreateChannelMember(member));
    }

    private static async void Watch(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            Log.Error($"[LobbyWorld] {e}");
        }
    }

    /// <summary>A member's car: none for myself or an account that has one; one car per account even when two creations overlap.</summary>
    public async Task CreateChannelMember(ChannelMember member)
    {
        if (member.AccountSN == UserData.Instance.AccountSN || _actorDict.ContainsKey(member.AccountSN)) return;
        if (LobbyWorldManager.Instance is not { IsInitialized: true }) await Tasks.WaitUntil(static () => LobbyWorldManager.GetInstance is { IsInitialized: true });
        if (_actorDict.ContainsKey(member.AccountSN)) return;
        var info = new BattleUserInfo
        {
            TeamType = TeamType.None,
            PlayerType = PlayerType.Player,
            No = member.AccountSN,
            NickName = member.Nickname ?? string.Empty,
            VehicleInfo = member.VehicleInfo,
            DriverInfo = member.DriverInfo,
        };
        var actor = await Factory.CreateWorldUser<ActorWorld>(info);
        if (actor is null || !Exists(this))
        {
            if (actor is not null) Destroy(actor.SceneObject);
            return;
        }
        if (_otherRoot is not null) actor.Transform.SetParent(_otherRoot, keepWorld: true);
        actor.EnterActionState(ActorWorld.ExState.Loading);
        if (_actorDict.TryGetValue(member.AccountSN, out var other) && Exists(other))
        {
            Destroy(actor.SceneObject);
            return;
        }
        _actorDict[member.AccountSN] = actor;
        if (_actor is not null && !_actor.IsActionState(ActorWorld.ExState.Loading)) ActiveOtherActor(actor);
        SendSpawnTransform();
    }

    /// <summary>My car: kept unless a page changed my car or driver; placed at my last position, a spawn point or the tutorial's start.</summary>
    public async Task CreateWorldPlayer()
    {
        if (_actor is not null && Exists(_actor))
        {
            if (!_needReloadMyActor) return;
            RemoveActor(_actor);
        }
        var info = GetPlayerBattleInfo();
        // A car or driver the tables do not know is not built here: the race's rule (back to the login scene) would
        // send the player round the login and this page for ever. The page opens without my car and says why.
        if (!Factory.TryGetDriverNVehicleRows(info, out _, out _))
        {
            Log.Error($"[LobbyWorld] my car is not built: driver {info.DriverInfo.SerialNo} or vehicle {info.VehicleInfo.SerialNo} has no table row");
            return;
        }
        var actor = await Factory.CreateWorldUser<ActorWorld>(info);
        if (actor is null) return;
        _actor = actor;
        if (_needReloadMyActor)
        {
            _needReloadMyActor = false;
            LobbyNotify.SendNotify(LobbyEvent.EventType.ReloadMyWorldActor, true);
        }
        if (_playerRoot is not null) actor.Transform.SetParent(_playerRoot, keepWorld: true);
        actor.EnterActionState(ActorWorld.ExState.Loading);
        PlaceMyActor(actor);
    }

    private void PlaceMyActor(ActorWorld actor)
    {
        if (TutorialManager.IsTutorialDone())
        {
            if (LobbyWorldManager.Instance?.GetLastPosition(actor.AccountNo) is { } last) Place(actor, last.Position, last.Rotation);
            else if (GetRandomSpawnTransform() is { } spawn) Place(actor, spawn.Position, spawn.Rotation);
            ResetCameraPosition();
            return;
        }
        int n = TutorialManager.GetTotalRaceCount();
        if (n >= 0 && n < _tutorials.Length)
        {
            if (_tutorials[n].spawnPosition is { } start) Place(actor, start.Position, start.Rotation);
            ResetCameraPosition();
        }
        else Log.Error(ErrorTutorialRange);
    }

    private static void Place(ActorWorld actor, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        actor.Transform.Position = position;
        actor.Transform.Rotation = rotation;
        if (actor.RigidBody is { } body)
        {
            body.Position = position;
            body.Rotation = rotation;
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
    }

    /// <summary>Wakes my car and the others; my position goes out once when there are others.</summary>
    public void ActiveActor()
    {
        if (_actor is null || !Exists(_actor)) return;
        _actor.EnterActionState(ActorWorld.ExState.Normal);
        if (_actorDict.Count > 0)
        {
            foreach (var other in _actorDict.Values.ToArray()) ActiveOtherActor(other);
            SendSpawnTransform();
        }
        CreatePlayerName(_actor);
    }

    /// <summary>Another car with a last known position appears there; without one it waits for its first position.</summary>
    public void ActiveOtherActor(ActorWorld actor)
    {
        if (LobbyWorldManager.Instance?.GetLastPosition(actor.AccountNo) is not { } last) return;
        Place(actor, last.Position, last.Rotation);
        actor.EnterActionState(ActorWorld.ExState.Normal);
        CreatePlayerName(actor);
        Watch(AddMinimapActorAsync(actor));
    }

    /// <summary>My car sends its position through the next 0.6 s, so that a newcomer learns where I am.</summary>
    public void SendSpawnTransform() => _actor?.FindComponent<ComponentWorldSync>()?.SendTransformForce();

    /// <summary>Takes a car built elsewhere (tools, tests): mine as my car, another as that member's car.</summary>
    public void AddActor(ActorWorld actor)
    {
        if (actor.IsMe) _actor = actor;
        else _actorDict[actor.AccountNo] = actor;
    }

    public void SetRefashMyActor() => _needReloadMyActor = true;

    public ActorWorld? FindActor(long accountSN)
    {
        if (_actor is not null && _actor.AccountNo == accountSN) return _actor;
        return _actorDict.GetValueOrDefault(accountSN);
    }

    public List<ActorWorld> GetActorList() => [.. _actorDict.Values];

    public void RemoveActor(long accountSN)
    {
        if (FindActor(accountSN) is { } actor) RemoveActor(actor);
    }

    public void RemoveActor(ActorWorld actor)
    {
        if (_actor is not null && ReferenceEquals(actor, _actor))
        {
            RemovePlayerName(actor);
            Destroy(actor.SceneObject);
            _actor = null;
            return;
        }
        _actorDict.Remove(actor.AccountNo);
        RemovePlayerName(actor);
        if (Exists(actor)) Destroy(actor.SceneObject);
    }

    public void ClearAllActors()
    {
        foreach (var actor in _actorDict.Values.ToArray())
        {
            RemovePlayerName(actor);
            if (Exists(actor)) Destroy(actor.SceneObject);
        }
        _actorDict.Clear();
    }

    /// <summary>
    /// Shows or parks every car. Another member's car that has no place yet (still loading, waiting for its first
    /// position) is left as it is: woken, it would stand at the world's origin, seen there, until its first position
    /// made it drive across the world to where its member is.
    /// </summary>
    private void SetVisibleAllActors(bool visible)
    {
        var state = visible ? ActorWorld.ExState.Normal : ActorWorld.ExState.Hidden;
        if (_actor is not null && Exists(_actor)) _actor.EnterActionState(state);
        foreach (var a in _actorDict.Values)
        {
            if (!Exists(a) || (visible && a.IsActionState(ActorWorld.ExState.Loading))) continue;
            a.EnterActionState(state);
        }
        foreach (var tag in _nameList)
            if (Exists(tag)) tag.SetActive(visible);
    }

    /// <summary>My record for the car factory.</summary>
    public static BattleUserInfo GetPlayerBattleInfo()
    {
        var user = UserData.Instance;
        // An unknown selection falls back to the default car or driver, as on the garage and driver pages.
        var vehicle = user.GetCurrentVehicleData();
        var driver = user.GetCurrentDriverData();
        return new BattleUserInfo
        {
            UserIndex = 0,
            TeamType = TeamType.None,
            PlayerType = PlayerType.Player,
            No = user.AccountSN,
            NickName = user.NickName ?? string.Empty,
            VehicleInfo = vehicle?.VehicleInfo ?? new Vehicle { SerialNo = vehicle?.VehicleItemSN ?? user.UserInfo.SelectedVehicleItemSN },
            DriverInfo = driver?.DriverInfo ?? new Driver { SerialNo = driver?.DriverItemSN ?? user.UserInfo.SelectedDriverItemSN },
        };
    }

    public Transform? GetRandomSpawnTransform()
    {
        if (_spawnRoot is null || _spawnRoot.ChildCount == 0) return null;
        return _spawnRoot.GetChild(Random.Next(_spawnRoot.ChildCount));
    }

    // ---- tutorial ----------------------------------------------------------------------------------------------

    public TutoStep? GetTutoStep(int step)
    {
        if (step >= 0) return step < _tutorials.Length ? _tutorials[step] : null;
        if (TutorialManager.IsTutorialDone()) return null;
        int n = TutorialManager.GetTotalRaceCount();
        return n >= 0 && n < _tutorials.Length ? _tutorials[n] : null;
    }

    private void CheckTutorial()
    {
        foreach (var step in _tutorials)
        {
            step.root?.SetActive(false);
            step.objArrow?.SetActive(false);
        }
        if (!TutorialManager.IsTutorialDone() && GetTutoStep(-1) is { root: { } root }) root.SetActive(true);
    }

    // ---- frame and physics step --------------------------------------------------------------------------------

    public override void OnFrame()
    {
        base.OnFrame();
        if (_actor is null || !Exists(_actor)) return;
        if (!IsScreenShotMode && _actor.VehicleBody is { } body && Serves(AreaType.World)) SetCameraPivotPosition(AreaType.World, body.Position);
        UpdateNameSibiling();
    }

    public override void OnFixedStep()
    {
        if (_actor is null || !Exists(_actor)) return;
        StepCameraReturn(Time.FixedDeltaTime);
    }
}
