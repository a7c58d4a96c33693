/*
 * Shows level-dependent drift sparks at the rear wheels and plays the drift sound, building on the
 * level handling in FX_Levelled. The constructor resolves the data row and wheel points once.
 * After that Execute stores the level, ExecuteFX swaps the sparks to it, and Exit drops effects
 * and sound and returns to the idle level.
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
    /// <summary>Drift sparks at the rear wheels, one look per charge level; the drift sound once per drift.</summary>
    public sealed class FX_Drift : FX_Levelled
    {
        private readonly VehicleFXContainer.VehicleFxData _fxData;
        private readonly List<Transform> _fxParentList = [];
        private readonly Transform? _soundParent;

        /// <summary>
        /// An idle level of int.MinValue matches none of the prepared levels 0 to 5, so sparks that
        /// arrive after Exit are hidden.
        /// </summary>
        public FX_Drift(VehicleFXController parent) : base(parent, int.MinValue)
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
            PrepareArrivals();
        }

        public override void ExecuteFX() => ShowLevel(_fxData, _fxParentList);

        public override void ExecuteSound()
        {
            // A source still held in _audio blocks a restart, so a level change in mid-drift swaps
            // the sparks only.
            if (_audio is null) PlaySound(_fxData.SoundName, SOUND_EXT, _parent.SoundActor, _soundParent, 0f, false, null);
        }
    }
}
