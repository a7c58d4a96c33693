using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Presentation;

namespace Game.Race.Items;

/// <summary>The effect object attached to the holder's vehicle while the item is held.</summary>
public sealed class TrackItemHoldingData : IMatchTypeData
{
    public bool HasHoldingData;
    public TransformContainer.PositionType PositionType;
    public string EffectPath = string.Empty;
    public string EffectName = string.Empty;
    public TrackItemDataContainer.MatchDedicatedType MatchDedicatedType;

    public TrackItemDataContainer.MatchDedicatedType DedicatedType() => MatchDedicatedType;
}

/// <summary>The use effect played at the owner's vehicle when the item is used.</summary>
public sealed class TrackItemUsingData : IMatchTypeData
{
    public bool HasUsingData;
    public TransformContainer.PositionType PositionType;
    public string EffectPath = string.Empty;
    public string EffectName = string.Empty;
    public TrackItemDataContainer.MatchDedicatedType MatchDedicatedType;

    public TrackItemDataContainer.MatchDedicatedType DedicatedType() => MatchDedicatedType;
}

/// <summary>The item aims: candidates nearer than the distance and within half the angle of the vehicle's forward.</summary>
public sealed class TrackItemAimData
{
    public bool EnableAim;
    public float AimAngle;
    public float AimDistance;
}

/// <summary>The trap laid when the item is used.</summary>
public sealed class TrackItemTrapData : IMatchTypeData
{
    public bool HasTrap;
    public TrackItemTrapType TrapType;
    public TrackItemDataContainer.MatchDedicatedType MatchDedicatedType;

    public TrackItemDataContainer.MatchDedicatedType DedicatedType() => MatchDedicatedType;
}

/// <summary>The projectile fired on use: one without a target (no flags), else one per target of the flagged relations.</summary>
public sealed class TrackItemProjectileData : IMatchTypeData
{
    public bool HasProjectile;
    public TrackItemDataContainer.ApplyTargetType ApplyTarget;
    public string ProjectilePath = string.Empty;
    public string ProjectileName = string.Empty;
    public string ProjectileSfx = string.Empty;
    public TrackItemDataContainer.MatchDedicatedType MatchDedicatedType;

    public TrackItemDataContainer.MatchDedicatedType DedicatedType() => MatchDedicatedType;
}

/// <summary>The sound played at the owner's vehicle pivot when the item is used.</summary>
public sealed class TrackItemUsingSfx
{
    public bool HasUsingSfx;
    public string SfxName = string.Empty;
}

/// <summary>The warning the item raises; its checker belongs to the item warnings.</summary>
public sealed class TrackItemWarningData
{
    public bool HasWarning;
    public TrackItemWarningChecker? Warning;
}

/// <summary>One trap kind: its object, size, placement distance and offset, sound, and its table row (bound at start-up).</summary>
public sealed class TrapData
{
    public string Path = string.Empty;
    public string Name = string.Empty;
    public float Size;
    public float Distance;
    public System.Numerics.Vector3 Offset;
    public string SfxName = string.Empty;

    [System.Text.Json.Serialization.JsonIgnore]
    public TrackItemTrapDataTable? Table;
}
