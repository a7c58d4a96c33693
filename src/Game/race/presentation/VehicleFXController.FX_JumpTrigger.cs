using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using PositionType = Game.Race.Presentation.TransformContainer.PositionType;
using FxType = Game.Race.Presentation.VehicleFXContainer.VehicleFxType;

namespace Game.Race.Presentation;

public sealed partial class VehicleFXController
{
    /// <summary>The jump-trigger launch effect and sound.</summary>
    public sealed class FX_JumpTrigger : FX_Base
    {
        private readonly VehicleFXContainer.VehicleFxData _fxData;
        private readonly Transform? _fxParent, _soundParent;

        public FX_JumpTrigger(VehicleFXController parent) : base(parent)
        {
            _fxData = parent.Row(FxType.VehicleJumpTrigger);
            _fxParent = Points?.GetTransform(_fxData.FXPosition, 0);
            _soundParent = Points?.GetTransform(PositionType.VEHICLE_PIVOT, 0);
        }

        public override void ExecuteFX() => Effects.Load(_fxData.FXPath, _fxData.FXName, _fxParent, IsFocused, null);

        public override void ExecuteSound() => PlayActorSound(_fxData.SoundName, _soundParent);
    }
}
