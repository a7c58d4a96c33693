namespace Game.Race.Actors;

/// <summary>
/// The spoiler's open and close animation, held open while any boost bit is on. Stand-in until that part of the vehicle
/// simulation is built: it holds the links and the state the actor framework needs.
/// </summary>
public sealed class VehicleSpolierController
{
    public int Bits { get; private set; }

    public void TurnOn(int bit) => Bits |= 1 << bit;

    public void TurnOff(int bit) => Bits &= ~(1 << bit);
}
