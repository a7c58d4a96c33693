namespace Game.Race.Items;

/// <summary>
/// The stat bonuses of a vehicle's abilities. Stand-in until the items and boosts are built: neutral values (no added
/// speed or acceleration, factors of 1, no locks), and it counts the calls the actors make.
/// </summary>
public sealed class AbilityStat
{
    public float Accel;
    public float DriftDeceleration;
    public float MaxSpeed;
    public float Handling;
    public float Power;
    public float Torque;
}
