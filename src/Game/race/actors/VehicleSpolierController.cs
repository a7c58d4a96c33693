namespace Game.Race.Actors;

/// <summary>
/// The spoiler's open and close animation, held open while any boost bit is on. Stand-in until that part of the vehicle
/// simulation is built: it holds the links and the state the actor framework needs.
/// </summary>
public sealed class VehicleSpolierController
{
    public int Bits { get; private set; }

    /// <summary>Ors a boost bit (1, 2, 4 … 128) into the mask; the spoiler is open while the mask is not empty.</summary>
    public void TurnOn(int bit) => Bits |= bit;

    public void TurnOff(int bit) => Bits &= ~bit;

    public bool IsOpen => Bits != 0;
}
