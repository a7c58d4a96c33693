using System.Numerics;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Core;

/// <summary>A hit on a racer, handed from the hit-point code to its damage reactions.</summary>
public class DamageInfo
{
    public ActorUser? Target;
    public int Damage;
    public DamageResultType DamageResult;
    public DamageType DamageType;
    public Vector3 DamageDir;
    public bool HideExplosiveEffects;
}

/// <summary>The outcome of a track item on one racer.</summary>
public class TrackItemResultData
{
    public ActorUser? Target;
    public bool IsSuccess;
}
