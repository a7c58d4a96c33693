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
    public sealed class FX_TrackItem_Acquisition : FX_Base
    {
        private readonly VehicleFXContainer.VehicleFxData _fxData;
        private readonly Transform? _fxParent, _sfxParent;

        public FX_TrackItem_Acquisition(VehicleFXController parent) : base(parent)
        {
            _fxData = parent.Row(FxType.TrackItemAcquisition);
            _fxParent = Points?.GetTransform(_fxData.FXPosition, 0);
            _sfxParent = Points?.GetTransform(PositionType.VEHICLE_PIVOT, 0);
        }

        public override void ExecuteFX() => Effects.Load(_fxData.FXPath, _fxData.FXName, _fxParent, IsFocused, null);

        public override void ExecuteSound()
        {
            if (Vehicle.IsMe) PlayPlainSound(_fxData.SoundName, _sfxParent);
        }
    }
}
