using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using PositionType = Game.Race.Presentation.TransformContainer.PositionType;
using FxType = Game.Race.Presentation.VehicleFXContainer.VehicleFxType;

namespace Game.Race.Presentation;

public sealed partial class VehicleFXController
{
    /// <summary>An item cube picked up: the effect, and the pick-up sound for the local player.</summary>
    public sealed class FX_TrackItem_Acquisition(VehicleFXController parent) : FX_RowAtPoint(parent, FxType.TrackItemAcquisition)
    {
        public override void ExecuteSound()
        {
            if (Vehicle.IsMe) PlayPlainSound(_fxData.SoundName, _soundParent);
        }
    }
}
