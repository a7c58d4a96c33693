/*
 * Plays the launch from a jump trigger: FX_RowAtPoint resolves the row and its points and loads
 * the effect, and this class adds the row's sound at the vehicle pivot.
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
    /// <summary>The jump-trigger launch effect and sound.</summary>
    public sealed class FX_JumpTrigger(VehicleFXController parent) : FX_RowAtPoint(parent, FxType.VehicleJumpTrigger)
    {
        public override void ExecuteSound() => PlayActorSound(_fxData.SoundName, _soundParent);
    }
}
