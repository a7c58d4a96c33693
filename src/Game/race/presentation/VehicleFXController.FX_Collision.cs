/*
 * Shows a spark and plays a sound where a vehicle collided. Execute stores the contact point, then
 * ExecuteFX and ExecuteSound request the effect and sound, whose callbacks move them to that
 * point.
 */
using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Sound;
using PositionType = Game.Race.Presentation.TransformContainer.PositionType;
using FxType = Game.Race.Presentation.VehicleFXContainer.VehicleFxType;

namespace Game.Race.Presentation;

public sealed partial class VehicleFXController
{
    /// <summary>A collision spark and sound at the contact point (nothing for a zero point).</summary>
    public sealed class FX_Collision : FX_Base
    {
        private readonly VehicleFXContainer.VehicleFxData _fxData;
        /// <summary>
        /// Read when a callback runs, not when the request is made, so a later Execute also moves
        /// results still pending.
        /// </summary>
        private Vector3 _position;
        private readonly Action<EffectBase?> _place;
        private readonly Action<AudioSource?> _placeSound;

        public FX_Collision(VehicleFXController parent) : base(parent)
        {
            _fxData = parent.Row(FxType.VehicleCollision);
            _place = e =>
            {
                if (e is not null) e.Transform.Position = _position;
            };
            _placeSound = s =>
            {
                if (s is not null) s.Transform.Position = _position;
            };
        }

        /// <summary>
        /// Compares squared length, so points within 0.00001 of the origin count as none; a length
        /// of 0.001 gives 0.000001 and passes.
        /// </summary>
        private bool IsZero => _position.LengthSquared() < 1e-10f;

        /// <summary>
        /// A missing or differently typed parameter yields the zero vector, which suppresses both
        /// spark and sound.
        /// </summary>
        public override void Execute(object?[] parameters) => _position = First<Vector3>(parameters);

        public override void ExecuteFX()
        {
            if (!IsZero) Effects.Load(_fxData.FXPath, _fxData.FXName, Vehicle.Transform, IsFocused, _place);
        }

        public override void ExecuteSound()
        {
            if (IsZero || string.IsNullOrEmpty(_fxData.SoundName)) return;
            // Bypasses PlaySound, so the source is not tracked and ClearSound leaves it playing.
            SoundManager.GetInstance?.PlayActorSound(_fxData.SoundName, SOUND_EXT, _parent.SoundActor, null, 0f, false, _placeSound);
        }
    }
}
