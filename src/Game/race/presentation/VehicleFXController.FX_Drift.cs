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
    /// <summary>Drift sparks at the rear wheels, one look per charge level; the drift sound once per drift.</summary>
    public sealed class FX_Drift : FX_Base
    {
        private readonly VehicleFXContainer.VehicleFxData _fxData;
        private int _level = int.MinValue;
        private readonly List<Transform> _fxParentList = [];
        private readonly Transform? _soundParent;

        public FX_Drift(VehicleFXController parent) : base(parent)
        {
            _fxData = parent.Row(FxType.VehicleDriftWheel);
            _soundParent = Points?.GetTransform(PositionType.VEHICLE_PIVOT, 0);
            if (Vehicle.WheelRList.Count == 1)
            {
                if (Points?.GetTransform(PositionType.VEHICLE_WHEEL_R, 0) is { } r) _fxParentList.Add(r);
            }
            else
            {
                if (Points?.GetTransform(PositionType.VEHICLE_WHEEL_RL, 0) is { } l) _fxParentList.Add(l);
                if (Points?.GetTransform(PositionType.VEHICLE_WHEEL_RR, 0) is { } r) _fxParentList.Add(r);
            }
        }

        public int Level => _level;

        public override void Execute(object?[] parameters) => _level = First<int>(parameters);

        public override void ExecuteFX()
        {
            ClearFX();
            int requested = _level;
            var name = VehicleFXContainer.LevelName(_fxData.FXName, requested);
            foreach (var p in _fxParentList)
                Effects.Load(_fxData.FXPath, name, p, IsFocused, e =>
                {
                    if (e is null) return;
                    if (_level != requested) e.Hide();
                    else _fxList.Add(e);
                });
        }

        public override void ExecuteSound()
        {
            if (_audio is null) PlaySound(_fxData.SoundName, SOUND_EXT, _parent.SoundActor, _soundParent, 0f, false, null);
        }

        public override void Exit(object?[] parameters)
        {
            ClearFX();
            ClearSound();
            _level = int.MinValue;
        }
    }
}
