using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Items;
using Game.Race.Presentation;
using Game.Race.Sound;

namespace Game.Lobby.World;

/// <summary>
/// The hub of the lobby world's item game: the items' world data and the trap data, the pools of reusable item
/// objects (projectiles, traps, using and holding effects), item use on a car, the registry of live traps and their
/// placement on the road, and the four peer events (use 4003, trap laid 4004, trap hit 4005, aim 4006) that my
/// client sends for my car and applies for the other members'. My own events come back from the server as echoes;
/// those are dropped, since my client applied them before sending. One per scene, parented under the world's root.
/// </summary>
public sealed class WorldItemManager : MonoSingleton<WorldItemManager>
{
    public const string DATA_PATH = "TrackItems/WorldItem/Data/";

    private readonly Dictionary<int, TrackItemDataContainer> _dataContainers = [];
    private TrackItemTrapDataContainer? _trapDataContainer;
    private readonly Dictionary<(long Owner, int Id), WorldItemTrap> _traps = [];
    private readonly List<WorldItemTrap> _trapScratch = [];
    private Dictionary<string, Queue<SceneObject>> _gameObjectPool = [];
    private int _itemGenCount;
    private double _lastTime;
    private bool _wasDisabled;

    /// <summary>A monotonic clock, seconds: traps keep ageing on it while the world is hidden (the wall clock may jump).
    /// The real-time clock; a test holds time still with its own, set before <see cref="Initialize"/>.</summary>
    public Func<double> Clock { get; set; } = static () => Time.RealtimeSinceStartupPrecise;

    public bool IsInitialized => _dataContainers.Count > 0 && _trapDataContainer is not null;

    /// <summary>The live traps (mine and relayed), by owner and id.</summary>
    public IReadOnlyDictionary<(long Owner, int Id), WorldItemTrap> Traps => _traps;

    public int PooledCount(string name) => _gameObjectPool.TryGetValue(name, out var q) ? q.Count : 0;

    /// <summary>The world exists, is shown and the item data is loaded.</summary>
    public bool IsWorldActive => World is { } w && EngineObject.Exists(w) && w.SceneObject.ActiveInHierarchy && IsInitialized;

    private static LobbyWorld? World => LobbyWorldManager.GetInstance?.World;

    private static long MyAccountSN => UserData.Instance.AccountSN;

    // ---- lifecycle ----

    /// <summary>Parents the manager under the world's root and loads the item and trap data.</summary>
    public Task Initialize(Transform? parent)
    {
        _lastTime = Clock();
        if (parent is not null) Transform.SetParent(parent, keepWorld: false);
        return InitWorldItemData();
    }

    public async Task InitWorldItemData(DataTableManager? tables = null)
    {
        var t = tables ?? DataTableManager.Instance;
        var rows = t.GetDataTableList(TrackItemDataTable_List.NAME) as TrackItemDataTable_List;
        int count = rows?.Count ?? 0;
        if (_dataContainers.Count != count && rows is not null)
        {
            _dataContainers.Clear();
            foreach (var row in rows.Rows.ToArray())
            {
                var bytes = await LoadAssetBytes(row.AssetData, quiet: true);
                if (bytes is null) continue;
                if (TrackItemDataContainer.Parse(bytes, row.AssetData) is { } container) _dataContainers.TryAdd(row.SerialNo, container);
            }
        }

        var trapBytes = await LoadAssetBytes(TrackItemTrapDataContainer.DATA_NAME, quiet: false);
        var trap = trapBytes is null ? null : TrackItemTrapDataContainer.Parse(trapBytes);
        trap?.Initialize(t);
        _trapDataContainer = trap;
    }

    private static async Task<byte[]?> LoadAssetBytes(string name, bool quiet)
    {
        if (!ContentNames.IsSafeName(name))
        {
            Log.Error($"[WorldItemManager] the data asset name '{name}' is not a plain name and was not loaded");
            return null;
        }

        try
        {
            return await ResourceManager.LoadWhenAnswered<byte[]>(DATA_PATH, name, ResourceConfig.ASSET_EXTENSION);
        }
        catch (Exception e)
        {
            if (!quiet) Log.Exception(e);
            return null;
        }
    }

    public override void OnDisable() => _lastTime = Clock();

    public override void OnEnable()
    {
        if (!_wasDisabled)
        {
            _wasDisabled = true;
            return;
        }

        ApplyElapsedTime((float)(Clock() - _lastTime));
    }

    /// <summary>Ages every trap whose object has arrived by <paramref name="seconds"/> and restarts its loop look.</summary>
    public void ApplyElapsedTime(float seconds)
    {
        if (seconds <= 0f) return;
        foreach (var trap in _traps.Values)
        {
            if (trap.GetTrapObject() is not { } obj) continue;
            obj.AddElapsedTime(seconds);
            obj.PlayLoopAnimation();
        }
    }

    /// <summary>Destroys every idle pooled object (objects in use come back into fresh queues later).</summary>
    public void ClearObjectPool()
    {
        foreach (var queue in _gameObjectPool.Values)
        {
            while (queue.TryDequeue(out var o))
                if (EngineObject.Exists(o)) EngineObject.Destroy(o);
        }

        _gameObjectPool.Clear();
    }

    /// <summary>The world is destroyed: data and pools dropped, the manager's object destroyed with what it holds.</summary>
    public void Clear()
    {
        _dataContainers.Clear();
        ClearObjectPool();
        _traps.Clear();
        if (EngineObject.Exists(SceneObject)) EngineObject.Destroy(SceneObject);
    }

    // ---- data ----

    public TrackItemDataContainer? GetWorldItemDataContainer(int itemSN)
    {
        if (_dataContainers.TryGetValue(itemSN, out var c)) return c;
        Log.Error("Not find world item data. => " + itemSN);
        return null;
    }

    public TrapData? GetWorldItemTrapData(TrackItemTrapType trapType) => _trapDataContainer?.Get(trapType);

    // ---- pools ----

    public SceneObject? GetObject(string name)
    {
        if (!_gameObjectPool.TryGetValue(name, out var q)) return null;
        while (q.TryDequeue(out var o))
            if (EngineObject.Exists(o)) return o;
        return null;
    }

    public T? GetObject<T>(string name) where T : Component
    {
        if (GetObject(name) is not { } o) return null;
        if (o.GetComponent<T>() is { } c) return c;
        EngineObject.Destroy(o);
        return null;
    }

    public void AddObject(string name, SceneObject? obj)
    {
        if (obj is null || !EngineObject.Exists(obj)) return;
        if (EngineObject.Exists(SceneObject)) obj.Transform.SetParent(Transform, keepWorld: false);
        obj.SetActive(false);
        if (!_gameObjectPool.TryGetValue(name, out var q)) _gameObjectPool[name] = q = new Queue<SceneObject>();
        q.Enqueue(obj);
    }

    public void AddObject<T>(string name, T? component) where T : Component => AddObject(name, component?.SceneObject);

    private void LoadTemplate(string path, string name, string missing, Action<SceneObject> done)
    {
        if (!ContentNames.IsSafe(path, name))
        {
            Log.Error(missing + name);
            return;
        }

        ResourceManager.LoadObject(path, name, o =>
        {
            if (o is null)
            {
                Log.Error(missing + name);
                return;
            }

            o.Name = name;
            done(o);
        }, Transform, false, false);
    }

    public void LoadWorldItemProjectilePool(string path, string name, Action<WorldItemProjectile> callback)
    {
        if (GetObject<WorldItemProjectile>(name) is { } pooled)
        {
            callback(pooled);
            return;
        }

        LoadTemplate(path, name, "Not found Projectile : ", o =>
        {
            if (o.GetComponent<WorldItemProjectile>() is { } p) callback(p);
            else Log.Error("Not found Projectile : " + name);
        });
    }

    public void LoadWorldItemTrapPool(WorldItemTrap trap, Action<WorldItemTrapObject> callback)
    {
        if (trap.TrapData is not { } data) return;
        if (GetObject<WorldItemTrapObject>(data.Name) is { } pooled)
        {
            callback(pooled);
            return;
        }

        LoadTemplate(data.Path, data.Name, "Not found Trap : ", o =>
        {
            if (o.GetComponent<WorldItemTrapObject>() is { } t) callback(t);
            else Log.Error("Not found Trap : " + data.Name);
        });
    }

    // ---- item use ----

    /// <summary>Starts an item's use by <paramref name="owner"/> on <paramref name="target"/> (may be none: the miss path).</summary>
    public void ItemActivation(ActorWorld owner, WorldItem item, ActorWorld? target)
    {
        if (item.TrackItemData is not { } data) return;
        ExecuteWorldItemUsingEffect(owner, item);
        if (data.ProjectileData.HasProjectile)
            LoadWorldItemProjectilePool(data.ProjectileData.ProjectilePath, data.ProjectileData.ProjectileName, p => p.Initialize(item, target));
        if (data.TrapData.HasTrap) CreateTrap(owner, item.TrackItemTableSN, data.TrapData.TrapType);
        bool me = item.TrackItemTable?.TargetType == TargetType.Me;
        if (me) target = owner;
        var group = data.GetTrackItemEffectGroup(TrackItemDataContainer.ActivationType.Immediately,
            me ? TrackItemDataContainer.ApplyTargetType.Me : TrackItemDataContainer.ApplyTargetType.Enemy);
        if (!group.IsEmpty && target is not null) target.ItemSystem.ExecuteEffect(item, group, Vector3.Zero);
    }

    /// <summary>A relayed use (4003): only while the world is active, for an owner in the world that is not my car.</summary>
    public void ItemActivation(NotifyWorldItemUse message)
    {
        if (!IsWorldActive || message.OwnerAccountSN == MyAccountSN) return;
        if (FindActor(message.OwnerAccountSN) is not { } owner) return;
        var target = message.TargetAccountSN == 0 ? null : FindActor(message.TargetAccountSN);
        ItemActivation(owner, new WorldItem(owner, message.ItemSN), target);
    }

    public void ExecuteWorldItemUsingEffect(ActorWorld owner, WorldItem item)
    {
        if (item.TrackItemData is not { } data) return;
        var using_ = data.UsingData;
        if (using_.HasUsingData)
        {
            var point = owner.TransformContainer?.GetTransform(using_.PositionType) ?? owner.Transform;
            if (GetObject<TrackItemUsingEffect>(using_.EffectName) is { } pooled) PlayUsing(pooled, owner, point, using_.EffectName);
            else
            {
                string name = using_.EffectName;
                LoadTemplate(using_.EffectPath, name, "Not found Using Effect : ", o =>
                {
                    if (o.GetComponent<TrackItemUsingEffect>() is not { } effect)
                    {
                        Log.Error("Not found Using Effect : " + name);
                        return;
                    }

                    effect.Initialize();
                    PlayUsing(effect, owner, point, name);
                });
            }
        }

        if (data.UsingSfx.HasUsingSfx && SoundManager.GetInstance is { } sound)
        {
            var pivot = owner.TransformContainer?.GetTransform(TransformContainer.PositionType.VEHICLE_PIVOT) ?? owner.Transform;
            sound.PlayActorSound(data.UsingSfx.SfxName, SoundManager.SOUND_EXT, new ActorSoundLink(owner), pivot);
        }
    }

    private void PlayUsing(TrackItemUsingEffect effect, ActorWorld owner, Transform point, string name) =>
        effect.OnPlay(owner, point, (n, e) => AddObject(n, e));

    /// <summary>The object shown in the driver's hand while the item is held; (none, none) without one.</summary>
    public void ExecuteWorldItemHoldingEffect(ActorWorld owner, WorldItem item, Action<string?, SceneObject?> callback)
    {
        var holding = item.TrackItemData?.HoldingData;
        if (holding is not { HasHoldingData: true })
        {
            callback(null, null);
            return;
        }

        var point = owner.TransformContainer?.GetTransform(holding.PositionType) ?? owner.Transform;
        void Attach(SceneObject o)
        {
            o.Transform.SetParent(point, keepWorld: false);
            o.Transform.LocalPosition = Vector3.Zero;
            o.Transform.LocalRotation = Quaternion.Identity;
            o.SetActive(true);
            callback(holding.EffectName, o);
        }

        if (GetObject(holding.EffectName) is { } pooled)
        {
            Attach(pooled);
            return;
        }

        if (!ContentNames.IsSafe(holding.EffectPath, holding.EffectName))
        {
            Log.Error("Not found Holding Effect : " + holding.EffectName);
            callback(null, null);
            return;
        }

        ResourceManager.LoadObject(holding.EffectPath, holding.EffectName, o =>
        {
            if (o is null)
            {
                Log.Error("Not found Holding Effect : " + holding.EffectName);
                callback(null, null);
                return;
            }

            o.Name = holding.EffectName;
            Attach(o);
        }, null, false, false);
    }

    public void RequestUseItem(ActorWorld? owner, WorldItem item, ActorWorld? target) =>
        ClientRequest.Send(new NotifyWorldItemUse { ItemSN = item.TrackItemTableSN, OwnerAccountSN = owner?.AccountNo ?? 0, TargetAccountSN = target?.AccountNo ?? 0 }, false);

    /// <summary>Sends the aim changes: off for the previous target, then on for the new one.</summary>
    public void RequestAimed(ActorWorld? prevTarget, ActorWorld? target)
    {
        if (prevTarget is not null) ClientRequest.Send(new NotifyWorldAim { OwnerAccountSN = MyAccountSN, TargetAccountSN = prevTarget.AccountNo, EnableAim = false }, false);
        if (target is not null) ClientRequest.Send(new NotifyWorldAim { OwnerAccountSN = MyAccountSN, TargetAccountSN = target.AccountNo, EnableAim = true }, false);
    }

    /// <summary>A relayed aim (4006): only one at my car from another player counts.</summary>
    public void NotificationAimed(NotifyWorldAim message)
    {
        if (World is not { } world || message.OwnerAccountSN == MyAccountSN) return;
        if (world.Me is { } me && me.AccountNo == message.TargetAccountSN) me.ItemSystem.AimedAtMe(message.EnableAim, message.OwnerAccountSN);
    }

    // ---- traps ----

    /// <summary>A 32-bit id from my nickname and a running counter (FNV-1a; stable across runs).</summary>
    public int GenerateItemID()
    {
        string text = UserData.Instance.NickName + _itemGenCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _itemGenCount++;
        uint hash = 2166136261;
        foreach (char c in text)
        {
            hash = (hash ^ (byte)c) * 16777619;
            hash = (hash ^ (byte)(c >> 8)) * 16777619;
        }

        return unchecked((int)hash);
    }

    /// <summary>Lays my car's trap: placed here, registered and sent (nothing for another car).</summary>
    public void CreateTrap(ActorWorld owner, int itemTableSN, TrackItemTrapType trapType)
    {
        if (!owner.IsMe) return;
        int id = GenerateItemID();
        var trap = new WorldItemTrap(owner, id, itemTableSN, trapType);
        var position = GetTrapPosition(owner, trap.TrapData?.Offset ?? Vector3.Zero);
        if (!Register(trap)) return;
        trap.LoadTrap(position);
        ClientRequest.Send(new NotifyWorldTrapCreate { ItemID = id, ItemSN = itemTableSN, OwnerAccountSN = owner.AccountNo, TrapType = trapType, Position = position }, false);
    }

    /// <summary>A relayed trap (4004), at its owner's position; my own echo and a duplicate are dropped.</summary>
    public void CreateTrap(NotifyWorldTrapCreate message)
    {
        if (!IsWorldActive || message.OwnerAccountSN == MyAccountSN) return;
        if (FindActor(message.OwnerAccountSN) is not { } owner) return;
        LoadTrap(owner, message.ItemID, message.ItemSN, message.TrapType, message.Position);
    }

    public WorldItemTrap? LoadTrap(ActorWorld owner, int itemID, int itemTableSN, TrackItemTrapType trapType, Vector3 position)
    {
        if (_traps.ContainsKey((owner.AccountNo, itemID))) return null;
        var trap = new WorldItemTrap(owner, itemID, itemTableSN, trapType);
        Register(trap);
        trap.LoadTrap(position);
        return trap;
    }

    private bool Register(WorldItemTrap trap) => _traps.TryAdd((trap.Actor.AccountNo, trap.Id), trap);

    /// <summary>Where a trap laid by <paramref name="actor"/> lies: the car's offset (stopped by a fence), dropped onto the road.</summary>
    public static Vector3 GetTrapPosition(ActorWorld actor, Vector3 offset)
    {
        var p = actor.Transform.Position;
        if (offset.LengthSquared() >= 1e-10f)
        {
            var d = Vector3.Transform(offset, actor.Transform.Rotation);
            float len = d.Length();
            if (MultiRaycaster.Raycast(p + Vector3.UnitY, d / len, out var fence, len, Var.LAYER_MASK_FENCE)) p = fence.Point;
            else p += d;
        }

        if (MultiRaycaster.Raycast(p + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var road, 40f, Var.LAYER_MASK_ROAD))
            return road.Point + road.Normal * offset.Y;
        return p;
    }

    public void DestroyWorldItemTrap(WorldItemTrap trap)
    {
        var key = (trap.Actor.AccountNo, trap.Id);
        if (_traps.TryGetValue(key, out var held) && ReferenceEquals(held, trap)) _traps.Remove(key);
        trap.DestroyTrap();
    }

    public void DestroyAllTrap()
    {
        _trapScratch.Clear();
        _trapScratch.AddRange(_traps.Values);
        _traps.Clear();
        foreach (var trap in _trapScratch) trap.DestroyTrap();
        _trapScratch.Clear();
    }

    /// <summary>The live trap of this id that may hit <paramref name="target"/> (a car never runs into its own).</summary>
    public WorldItemTrap? FindTrap(int trapID, ActorWorld target)
    {
        foreach (var (key, trap) in _traps)
            if (key.Id == trapID && key.Owner != target.AccountNo) return trap;
        return null;
    }

    /// <summary>A car ran into a trap: its trap group runs on the car, the trap goes and my car's hit is sent.</summary>
    public void NotificationTrapCollision(ActorWorld target, int trapID, Vector3 hitDirection)
    {
        if (FindTrap(trapID, target) is not { } trap) return;
        var group = trap.TrackItemData?.GetTrackItemTrapEffectGroup(trap.TrapType, TrackItemDataContainer.ApplyTargetType.Enemy);
        if (group is not null) target.ItemSystem.ExecuteEffect(trap, group, target.Transform.Forward);
        DestroyWorldItemTrap(trap);
        if (target.IsMe) ClientRequest.Send(new NotifyWorldTrapCollision { ItemID = trapID, TargetAccountSN = target.AccountNo, HitDirection = hitDirection }, false);
    }

    /// <summary>A relayed trap hit (4005) on another member's car.</summary>
    public void NotificationTrapCollision(NotifyWorldTrapCollision message)
    {
        if (World is null || message.TargetAccountSN == MyAccountSN) return;
        if (FindActor(message.TargetAccountSN) is not { } target) return;
        NotificationTrapCollision(target, message.ItemID, message.HitDirection);
    }

    /// <summary>The world's car of an account (mine included); none when it is not in the world.</summary>
    public static ActorWorld? FindActor(long accountSN)
    {
        if (World is not { } world) return null;
        if (world.Me is { } me && me.AccountNo == accountSN) return me;
        return world.Actors.GetValueOrDefault(accountSN);
    }
}
