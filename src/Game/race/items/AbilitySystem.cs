using System.Numerics;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// A racer's vehicle abilities. Stand-in until the items and boosts are built: neutral values (no added speed or
/// acceleration, factors of 1, no locks), and it counts the calls the actors make.
/// </summary>
public sealed class AbilitySystem(ActorUser user)
{
    public ActorUser User { get; } = user;

    public AbilityStat stat { get; } = new();

    /// <summary>Top speed of the active abilities, m/s.</summary>
    public float ActiveMaxSpeed { get; set; }

    /// <summary>Acceleration of the active abilities, m/s².</summary>
    public float ActiveAccel { get; set; }

    public float ActivePower { get; set; }

    public Vector3 LastDirection { get; set; }
}
