/*
 * Shows the drift charge glow on every attach point of its row and plays a charging sound chosen
 * by level. Execute must store the level first, since both ExecuteFX and ExecuteSound read it;
 * FX_Levelled does the swapping and hides glows that arrive for an outdated level.
 */
using System.Numerics;
using Engine;
using Game.DataTables;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Sound;
using Game.Race.Track;
using PositionType = Game.Race.Presentation.TransformContainer.PositionType;
using FxType = Game.Race.Presentation.VehicleFXContainer.VehicleFxType;

namespace Game.Race.Presentation;

public sealed partial class VehicleFXController
{
    /// <summary>The drift charge glow by level; from level 1 a charging sound named by the level.</summary>
    public sealed class FX_DriftCharging : FX_Levelled
    {
        private readonly VehicleFXContainer.VehicleFxData _fxData;
        private readonly Transform[] _fxParents;
        private readonly Transform? _soundParent;

        public FX_DriftCharging(VehicleFXController parent) : base(parent, -1)
        {
            _fxData = parent.Row(FxType.VehicleDrift);
            _fxParents = Points?.GetAllTransform(_fxData.FXPosition) ?? [];
            _soundParent = Points?.GetTransform(PositionType.VEHICLE_PIVOT, 0);
            PrepareArrivals();
        }

        public override void ExecuteFX() => ShowLevel(_fxData, _fxParents);

        public override void ExecuteSound()
        {
            // Level 0 returns before ClearSound, so it neither starts a sound nor stops one
            // already held.
            if (_level == 0) return;
            ClearSound();
            // The level becomes part of the sound name, so each level needs its own sound.
            if (!string.IsNullOrEmpty(_fxData.SoundName)) PlayActorSound(VehicleFXContainer.LevelName(_fxData.SoundName, _level), _soundParent);
        }
    }
}
