using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using PositionType = Game.Race.Presentation.TransformContainer.PositionType;
using FxType = Game.Race.Presentation.VehicleFXContainer.VehicleFxType;

namespace Game.Race.Presentation;

public sealed partial class VehicleFXController
{
    /// <summary>
    /// The explosion: the effect stays under the effect manager, placed at the point when it arrives, and throws its
    /// debris from there; its sound only for race users.
    /// </summary>
    public sealed class FX_ExplosionUser : FX_Base
    {
        private readonly VehicleFXContainer.VehicleFxData _fxData;
        private readonly Transform? _fxParent;
        private readonly Action<EffectBase?> _place;

        public FX_ExplosionUser(VehicleFXController parent) : base(parent)
        {
            _fxData = parent.Row(FxType.ExplosionVehicle);
            _fxParent = Points?.GetTransform(_fxData.FXPosition, 0);
            _place = e =>
            {
                if (e is null) return;
                if (_fxParent is not null) e.Transform.SetPositionAndRotation(_fxParent.Position, _fxParent.Rotation);
                ThrowDebris(e);
            };
        }

        private readonly List<ExplosionParts> _debris = new(8);

        /// <summary>The explosion's loose parts (when its asset carries any) are flung from where it went off.</summary>
        private void ThrowDebris(EffectBase explosion)
        {
            _debris.Clear();
            explosion.SceneObject.GetComponentsInChildren(true, _debris);
            foreach (var part in _debris)
            {
                part.Initialize(explosion.Transform);
                part.OnShow(null);
            }

            _debris.Clear();
        }

        public override void ExecuteFX() => Effects.Load(_fxData.FXPath, _fxData.FXName, null, IsFocused, _place);

        public override void ExecuteSound()
        {
            if (Vehicle is ActorUser) PlayActorSound(_fxData.SoundName, Vehicle.Transform);
        }
    }
}
