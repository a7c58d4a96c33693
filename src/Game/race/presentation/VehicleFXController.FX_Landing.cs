/*
 * Plays the landing effect and sound of a vehicle, both gated by the same race-state check. The
 * constructor resolves the row and points once and builds one placing callback that each later
 * load reuses.
 */
using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using PositionType = Game.Race.Presentation.TransformContainer.PositionType;
using FxType = Game.Race.Presentation.VehicleFXContainer.VehicleFxType;

namespace Game.Race.Presentation;

public sealed partial class VehicleFXController
{
    /// <summary>The landing after a jump, shown only while the race is driving (or outside a race).</summary>
    public sealed class FX_Landing : FX_Base
    {
        private readonly VehicleFXContainer.VehicleFxData _fxData;
        private readonly Transform? _fxParent, _soundParent;
        private readonly Action<EffectBase?> _place;

        public FX_Landing(VehicleFXController parent) : base(parent)
        {
            _fxData = parent.Row(FxType.VehicleLanding);
            _fxParent = Points?.GetTransform(_fxData.FXPosition, 0);
            _soundParent = Points?.GetTransform(PositionType.VEHICLE_PIVOT, 0);
            _place = e =>
            {
                // Sets the effect to the attach point's pose at the moment it arrives, which may
                // be later than the request; without a point it keeps the pose it came with.
                if (e is not null && _fxParent is not null) e.Transform.SetPositionAndRotation(_fxParent.Position, _fxParent.Rotation);
            };
        }

        /// <summary>
        /// A missing RaceManager counts as allowed, so landings also show where no race exists.
        /// </summary>
        private static bool Allowed => RaceManager.GetInstance is null || RaceManager.IsDriving;

        public override void ExecuteFX()
        {
            if (Allowed) Effects.Load(_fxData.FXPath, _fxData.FXName, _fxParent, IsFocused, _place);
        }

        public override void ExecuteSound()
        {
            if (Allowed) PlayActorSound(_fxData.SoundName, _soundParent);
        }
    }
}
