namespace Game.Protocol.Enums;

/// <summary>The outcome of a hit on a vehicle.</summary>
public enum DamageResultType
{
    None = 0,
    Damage = 1,
    Explosion = 2,
}
