using System.Numerics;

namespace Game.Race.Items;

/// <summary>Why an item effect ended.</summary>
[Flags]
public enum TrackItemEffectEndedType
{
    None = 0,
    TimeOut = 1,
    Explosion = 2,
    Respawn = 4,
    Duplication = 8,
    Finish = 16,
}

/// <summary>Why and from where an item effect ended; handed to the effect's transform objects, which leave by it.</summary>
public readonly record struct TrackItemEffectEndedInfo(TrackItemEffectEndedType EndedType, Vector3 DamageDir);
