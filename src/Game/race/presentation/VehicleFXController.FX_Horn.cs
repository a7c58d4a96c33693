/*
 * Plays a vehicle's horn as an effect on its pivot and a sound at the race camera. Execute takes
 * the sound name from its parameters and has to run before ExecuteSound, while the effect has a
 * fixed name and needs no parameter.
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
    /// <summary>The horn: a kept horn effect on the pivot and the named sound at the race camera.</summary>
    public sealed class FX_Horn : FX_Base
    {
        public const string FX_HORN_NAME = "FX_Vehicle_Horn";

        private readonly Transform? _fxParent;
        private readonly string _fxPath = "FX_InGame/Vehicle/";
        private string? _soundName;
        private readonly Action<EffectBase?> _keep;

        public FX_Horn(VehicleFXController parent) : base(parent)
        {
            _fxParent = Points?.GetTransform(PositionType.VEHICLE_PIVOT, 0);
            _keep = Keep;
        }

        public override void Execute(object?[] parameters) => _soundName = First<string>(parameters);

        public override void ExecuteFX()
        {
            // Drops the horn effect still held before loading the next, so repeated presses do not
            // pile up.
            Exit([]);
            Effects.Load(_fxPath, FX_HORN_NAME, _fxParent, true, _keep);
        }

        /// <summary>
        /// Without a race camera the sound is requested with a null parent.
        /// </summary>
        public override void ExecuteSound() => PlayPlainSound(_soundName, Hud.HudScreenMark.RaceCam()?.Transform);
    }
}
