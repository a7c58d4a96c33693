using Game.Race.Presentation;

namespace Game.Race.Session;

public sealed partial class RaceManager
{
    private VehicleFXContainer? _vehicleFX;

    /// <summary>The race effect rows of this race, read from the loaded table at first use.</summary>
    public VehicleFXContainer VehicleFX
    {
        get
        {
            if (_vehicleFX is null)
            {
                _vehicleFX = new VehicleFXContainer();
                _vehicleFX.Initialize();
            }

            return _vehicleFX;
        }
    }
}
