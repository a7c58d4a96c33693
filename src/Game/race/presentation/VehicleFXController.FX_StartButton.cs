/*
 * Shows the start-button effect on each attach point of its row and plays the row's sound at the
 * vehicle. Execute clears what the previous press left, then ExecuteFX loads a fresh set through
 * one shared Keep callback.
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
    /// <summary>The start-button press: one kept effect per attach point of its row; a new press drops the last one's.</summary>
    public sealed class FX_StartButton : FX_Base
    {
        private readonly VehicleFXContainer.VehicleFxData _fxData;
        private readonly Transform[] _fxParents;
        private readonly Action<EffectBase?> _keep;

        public FX_StartButton(VehicleFXController parent) : base(parent)
        {
            _fxData = parent.Row(FxType.VehicleStartButton);
            _fxParents = Points?.GetAllTransform(_fxData.FXPosition) ?? [];
            _keep = Keep;
        }

        /// <summary>
        /// The clearing happens here, once per press, and not inside the load loop, where it would
        /// drop effects already kept for earlier points.
        /// </summary>
        public override void Execute(object?[] parameters) => Exit(parameters);

        public override void ExecuteFX()
        {
            // A row without an effect name loads nothing, yet may still have a sound.
            if (string.IsNullOrEmpty(_fxData.FXName)) return;
            foreach (var p in _fxParents) Effects.Load(_fxData.FXPath, _fxData.FXName, p, IsFocused, _keep);
        }

        public override void ExecuteSound()
        {
            if (!string.IsNullOrEmpty(_fxData.SoundName)) PlayActorSound(_fxData.SoundName, Vehicle.Transform);
        }
    }
}
