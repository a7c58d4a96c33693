using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Session;

namespace Game.Race.Items;

/// <summary>
/// The data asset of one track item kind ("TrackItems/EffectData/{AssetData}.asset"): what it shows while held and
/// when used, its sound, aim, projectile, trap and warning, and its effect groups. Loaded and initialised by the track
/// item manager at race start and shared read-only by every item of its kind; only the preload bookkeeping changes,
/// during one preload run. Main thread.
/// </summary>
public sealed class TrackItemDataContainer
{
    public const string SUFFIX_RED_TEAM = "_Red";
    public const string SUFFIX_BLUE_TEAM = "_Blue";

    public enum ActivationType { Immediately = 0, Trigger = 1, TriggerGroup = 2, Defense = 3, Attack = 4, Trap = 5, Using = 6 }

    [Flags]
    public enum ApplyTargetType : byte { None = 0, Me = 1, Ally = 2, Enemy = 4 }

    public enum ApplyEffectType { Buff = 0, Debuff = 1 }

    public enum TimingType { Begin = 0, Doing = 1, Ending = 2 }

    [Flags]
    public enum MatchDedicatedType { None = 0, Solo = 1, Team = 2 }

    public enum EffectType
    {
        MaxSpeed = 0, MaxSpeedPercent = 1, MaxSpeedLock = 2, CurrentSpeed = 3, CurrentSpeedPercent = 4, Accel = 5,
        AccelPercent = 6, AccelLock = 7, Handling = 8, CameraData = 9, SpinVehicle = 10, PushVehicle = 11, Freezing = 12,
        UnableToHandle = 13, UnableToMove = 14, EnableToKinematic = 15, UnableToItem = 16, UnableToDrift = 17,
        EnableToSlip = 18, FX = 19, LoopObject = 20, TransformationVehicle = 21, TransformationDriver = 22,
        TransformationAll = 23, ExaggeratedMovement = 24, ImpulseJumping = 25, WeakBody = 26, ItemHitCameraAnimation = 27,
        HideExplosiveEffects = 28, TrapInstallation = 29, DriverAnimation = 30, Flight = 31, Spoiler = 32, Teleport = 33,
        TeleportToTarget = 34, WorldTrailFX = 35, AutoDriving = 36, InvisibleObject = 37, CameraStay = 38, Sfx = 39,
        SkidMark = 40, PlayTransformAnimation = 41, ConcentrationLine = 42, MAX = 43,
    }

    /// <summary>Loads <paramref name="count"/> instances of one resource; completes when they are ready.</summary>
    public delegate Task PreloadFunction(string path, string name, int count);

    /// <summary>The JSON form of the data assets: fields included, enumerations by name or number.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new(JsonUtility.Options) { Converters = { new JsonStringEnumConverter() } };

    public MatchDedicatedType DedicatedType;
    public TrackItemHoldingData HoldingData = new();
    public TrackItemUsingData UsingData = new();
    public TrackItemAimData AimData = new();
    public TrackItemTrapData TrapData = new();
    public TrackItemProjectileData ProjectileData = new();
    public TrackItemUsingSfx UsingSfx = new();
    public TrackItemWarningData WarningData = new();
    public List<TrackItemEffectGroup> EffectList = [];

    private readonly Dictionary<string, bool> _preloadChecking = [];

    [JsonIgnore] public TrackItemEffectGroup DefenseEffect { get; private set; } = null!;
    [JsonIgnore] public TrackItemEffectGroup AttackEffect { get; private set; } = null!;
    [JsonIgnore] public TrackItemEffectGroup UsingEffect { get; private set; } = null!;
    [JsonIgnore] public TrackItemEffectGroup EmptyEffect { get; private set; } = null!;

    [JsonIgnore] public bool IsAllDedicated => (DedicatedType & (MatchDedicatedType.Solo | MatchDedicatedType.Team)) == (MatchDedicatedType.Solo | MatchDedicatedType.Team);
    [JsonIgnore] public bool IsNoneDedicated => DedicatedType == MatchDedicatedType.None;

    /// <summary>The resource names being preloaded (false) or preloaded (true) in the current run.</summary>
    [JsonIgnore] public IReadOnlyDictionary<string, bool> PreloadChecking => _preloadChecking;

    public void Initialize()
    {
        EffectList ??= [];
        EmptyEffect = new TrackItemEffectGroup { IsChangeInHP = false, IsEmpty = true };
        DefenseEffect = GetTrackItemEffectGroup(ActivationType.Defense, ApplyTargetType.None);
        AttackEffect = GetTrackItemEffectGroup(ActivationType.Attack, ApplyTargetType.None);
        UsingEffect = GetTrackItemEffectGroup(ActivationType.Using, ApplyTargetType.None);
    }

    /// <summary>The first group of the activation (holding every bit of the target when one is given); the empty group when none.</summary>
    public TrackItemEffectGroup GetTrackItemEffectGroup(ActivationType activation, ApplyTargetType applyTarget)
    {
        foreach (var g in EffectList)
        {
            if (g is null || g.Activation != activation) continue;
            if (applyTarget == ApplyTargetType.None || (g.ApplyTarget & applyTarget) == applyTarget) return g;
        }

        return EmptyEffect;
    }

    /// <summary>The first trap group of the trap kind whose target holds every bit asked (none is held by all).</summary>
    public TrackItemEffectGroup GetTrackItemTrapEffectGroup(TrackItemTrapType trapType, ApplyTargetType applyTarget)
    {
        foreach (var g in EffectList)
        {
            if (g is null || g.Activation != ActivationType.Trap || g.TargetTrapType != trapType) continue;
            if ((g.ApplyTarget & applyTarget) == applyTarget) return g;
        }

        return EmptyEffect;
    }

    /// <summary>The name plus "_Red" or "_Blue" in a team battle when both the container and the record are team-marked.</summary>
    public string GetTeamResourceName(string oriName, TeamType teamType, IMatchTypeData? data)
    {
        if (!RaceStorage.IsTeamBattle || (DedicatedType & MatchDedicatedType.Team) == 0) return oriName;
        if (data is null || (data.DedicatedType() & MatchDedicatedType.Team) == 0) return oriName;
        if (teamType is not (TeamType.Red or TeamType.Blue)) return oriName;
        // Made once a name and team (the preload makes the preloaded ones), not at every use in a race frame.
        return teamType == TeamType.Red
            ? _redNames.GetOrAdd(oriName, static name => name + SUFFIX_RED_TEAM)
            : _blueNames.GetOrAdd(oriName, static name => name + SUFFIX_BLUE_TEAM);
    }

    /// <summary>
    /// Fires one projectile of <paramref name="trackItem"/> at the racer <paramref name="targetIndex"/> (255: none): the
    /// track item manager's pooled object of the team resource name, else its template, started with the server's
    /// success and appearance variant.
    /// </summary>
    public void LoadTrackItemProjectile(TrackItem trackItem, byte targetIndex, bool isSuccess, byte appearanceIndex) =>
        TrackItemManager.GetInstance?.LoadTrackItemProjectile(trackItem, targetIndex, isSuccess, appearanceIndex);

    // The comparer is given, not the default one made at the first lookup.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _redNames = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _blueNames = new(StringComparer.Ordinal);

    /// <summary>Preloads every resource of the item, each step awaited; the bookkeeping is emptied at the end.</summary>
    public async Task PreloadResource(TrackItemManager manager)
    {
        if (HoldingData.HasHoldingData) await PreloadResource(HoldingData.EffectPath, HoldingData.EffectName, HoldingData, manager.PreloadTrackItemHoldingEffect);
        if (UsingData.HasUsingData) await PreloadResource(UsingData.EffectPath, UsingData.EffectName, UsingData, manager.PreloadTrackItemUsingEffect);
        if (TrapData.HasTrap && manager.GetTrackItemTrapData(TrapData.TrapType) is { } trap)
            await PreloadResource(trap.Path, trap.Name, TrapData, manager.PreloadTrackItemTrapPool);
        if (ProjectileData.HasProjectile)
            await PreloadResource(ProjectileData.ProjectilePath, ProjectileData.ProjectileName, ProjectileData, manager.PreloadTrackItemProjectilePool);
        foreach (var group in EffectList) await PreloadTrackItemEffectGroupFX(group, manager);
        _preloadChecking.Clear();
    }

    public async Task PreloadTrackItemEffectGroupFX(TrackItemEffectGroup group, TrackItemManager manager)
    {
        if (group is null || group.IsEmpty) return;
        foreach (var e in group.EffectDataList)
        {
            if (e is null) continue;
            switch (e.EffectType)
            {
                case EffectType.TransformationVehicle:
                case EffectType.TransformationDriver:
                case EffectType.TransformationAll:
                    await manager.PreloadTrackItemTransformPool(e.StringValue1 ?? string.Empty, e.StringValue2 ?? string.Empty, PreloadCount);
                    break;
                case EffectType.FX:
                    await PreloadResource(e.StringValue1 ?? string.Empty, e.StringValue2 ?? string.Empty, e, manager.PreloadEffect);
                    break;
                case EffectType.LoopObject:
                    await PreloadResource(e.StringValue1 ?? string.Empty, e.StringValue2 ?? string.Empty, e, manager.PreloadTrackItemLoopObjectPool);
                    break;
            }
        }
    }

    /// <summary>Instances preloaded of every item resource (of each colour when team-coloured), whatever the race's size.</summary>
    public const int PreloadCount = 2;

    /// <summary>Preloads one resource (<see cref="PreloadCount"/> instances, per colour when team-coloured), once per run; nothing for a race kind the item is not made for.</summary>
    public async Task PreloadResource(string path, string name, IMatchTypeData data, PreloadFunction func)
    {
        bool team = RaceStorage.IsTeamBattle;
        if (team && DedicatedType == MatchDedicatedType.Solo) return;
        if (!team && DedicatedType == MatchDedicatedType.Team) return;
        if (_preloadChecking.ContainsKey(name)) return;
        _preloadChecking[name] = false;
        if (team && DedicatedType != MatchDedicatedType.None && (data.DedicatedType() & MatchDedicatedType.Team) != 0)
        {
            await func(path, GetTeamResourceName(name, TeamType.Red, data), PreloadCount);
            await func(path, GetTeamResourceName(name, TeamType.Blue, data), PreloadCount);
        }
        else
        {
            await func(path, name, PreloadCount);
        }

        _preloadChecking[name] = true;
    }

    /// <summary>
    /// Makes the serializer's description of the item data and the trap data, and of every type they hold, on a
    /// worker thread: built by reflection at the first parse otherwise, it cost the main thread about 0.1 s of the
    /// first lobby's build (its world items) or of the first race's load. The options keep what it makes; a failure
    /// is logged and leaves the first parse to make it as before.
    /// </summary>
    public static Task PrepareReaderAhead() => Task.Run(static () =>
    {
        try
        {
            PrepareReader();
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"[TrackItemDataContainer] the item data's reader was not made ahead: {e.Message}");
        }
    });

    /// <summary>Makes the serializer's description of the item and trap data and of every type they hold (any thread).</summary>
    public static void PrepareReader()
    {
        var seen = new HashSet<Type>();
        PrepareReader(typeof(TrackItemDataContainer), seen);
        PrepareReader(typeof(TrackItemTrapDataContainer), seen);
    }

    private static void PrepareReader(Type type, HashSet<Type> seen)
    {
        if (!seen.Add(type)) return;
        JsonTypeInfo info;
        try
        {
            info = JsonOptions.GetTypeInfo(type);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            // A member type the serializer cannot read (a span, say): a parse meets it only when a document names
            // that member, and then fails as it would have.
            return;
        }
        foreach (var member in info.Properties) PrepareReader(member.PropertyType, seen);
        if (info.ElementType is { } element) PrepareReader(element, seen);
        if (info.KeyType is { } key) PrepareReader(key, seen);
    }

    /// <summary>Reads a container's JSON and initialises it; none (logged) when unreadable.</summary>
    public static TrackItemDataContainer? Parse(ReadOnlySpan<byte> json, string name)
    {
        try
        {
            var c = JsonSerializer.Deserialize<TrackItemDataContainer>(json, JsonOptions);
            if (c is null) return null;
            c.HoldingData ??= new();
            c.UsingData ??= new();
            c.AimData ??= new();
            c.TrapData ??= new();
            c.ProjectileData ??= new();
            c.UsingSfx ??= new();
            c.WarningData ??= new();
            c.Initialize();
            return c;
        }
        catch (JsonException e)
        {
            Log.Error($"[TrackItemDataContainer] {name} could not be read: {e.Message}");
            return null;
        }
    }
}
