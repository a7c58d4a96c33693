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
    public sealed class FX_DriftCharging : FX_Base
    {
        private int _level = -1;
        private readonly VehicleFXContainer.VehicleFxData _fxData;
        private readonly Transform[] _fxParents;
        private readonly Transform? _soundParent;

        public FX_DriftCharging(VehicleFXController parent) : base(parent)
        {
            _fxData = parent.Row(FxType.VehicleDrift);
            _fxParents = Points?.GetAllTransform(_fxData.FXPosition) ?? [];
            _soundParent = Points?.GetTransform(PositionType.VEHICLE_PIVOT, 0);
        }

        public int Level => _level;

        public override void Execute(object?[] parameters) => _level = First<int>(parameters);

        public override void ExecuteFX()
        {
            ClearFX();
            int requested = _level;
            var name = VehicleFXContainer.LevelName(_fxData.FXName, requested);
            foreach (var p in _fxParents)
                Effects.Load(_fxData.FXPath, name, p, IsFocused, e =>
                {
                    if (e is null) return;
                    if (_level != requested) e.Hide();
                    else _fxList.Add(e);
                });
        }

        public override void ExecuteSound()
        {
            if (_level == 0) return;
            ClearSound();
            if (!string.IsNullOrEmpty(_fxData.SoundName)) PlayActorSound(VehicleFXContainer.LevelName(_fxData.SoundName, _level), _soundParent);
        }

        public override void Exit(object?[] parameters)
        {
            ClearFX();
            ClearSound();
            _level = -1;
        }
    }
}
