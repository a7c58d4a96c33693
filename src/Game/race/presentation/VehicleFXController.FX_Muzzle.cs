/*
 * Keeps a vehicle's exhaust flames loaded and switches them on and off. The constructor requests
 * one effect per attach point, and each is stored hidden in _effects when it arrives. ExecuteFX
 * and ClearFX then only play or hide that list, without loading again.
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
    /// <summary>The exhaust flames: loaded once per vehicle (kept out of the pool), shown with the "Me" look on every show.</summary>
    public sealed class FX_Muzzle : FX_Base
    {
        private readonly List<EffectBase> _effects = [];

        public FX_Muzzle(VehicleFXController parent) : base(parent)
        {
            var row = parent.Row(FxType.VehicleMuzzleIdle);
            // The vehicle's own engine effect wins over the row's name; a missing table entry or
            // an empty name falls back to the row.
            var name = string.IsNullOrEmpty(Vehicle.VehicleTable?.EngineEffect) ? row.FXName : Vehicle.VehicleTable!.EngineEffect;
            foreach (var p in Points?.GetAllTransform(row.FXPosition) ?? [])
                Effects.Load(row.FXPath, name, p, IsFocused, e =>
                {
                    if (e is null) return;
                    e.SetIgnorePool(true);
                    e.Hide();
                    _effects.Add(e);
                });
        }

        public IReadOnlyList<EffectBase> MuzzleEffects => _effects;

        public override void ExecuteFX()
        {
            _positionType = FXPositionType.Muzzle;
            // Only effects that have already arrived are played, and those whose engine object is
            // gone are skipped.
            foreach (var e in _effects)
                if (EngineObject.Exists(e)) e.Play(true, null);
        }

        /// <summary>
        /// Hides the flames but keeps the list, because the next ExecuteFX plays the same
        /// instances.
        /// </summary>
        public override void ClearFX()
        {
            foreach (var e in _effects)
                if (EngineObject.Exists(e)) e.Hide();
        }
    }
}
