using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using PositionType = Game.Race.Presentation.TransformContainer.PositionType;
using FxType = Game.Race.Presentation.VehicleFXContainer.VehicleFxType;

namespace Game.Race.Presentation;

public sealed partial class VehicleFXController
{
    /// <summary>The ready engine sound at the grid (tracked, so leaving the ready state stops it).</summary>
    public sealed class FX_Ready(VehicleFXController parent) : FX_Base(parent)
    {
        public override void ExecuteSound()
        {
            ClearSound();
            PlaySound(Vehicle.VehicleTable?.ReadyEngineSound, SOUND_EXT, _parent.SoundActor, Vehicle.Transform, 0f, false, null);
        }
    }
}
