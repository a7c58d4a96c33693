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
    /// <summary>
    /// One boost kind's flames (every effect id of the boost row, on every point of each effect's row) and sound; the
    /// focus is the local player's vehicle only. A one-shot boost sound runs to its end after the boost; a looping
    /// one stops with it. An effect id missing from the table is logged and skipped.
    /// </summary>
    public sealed class FX_Boost : FX_Base
    {
        private RaceBoostDataTable? _curBoostData;
        // Made with the handler: every racer's first boost of each kind would otherwise make it mid-race.
        private readonly Action<EffectBase?> _arrived;

        public FX_Boost(VehicleFXController parent) : base(parent) => _arrived = Arrived;

        private void Arrived(EffectBase? e)
        {
            if (e is null) return;
            if (_curBoostData is null) e.Hide();
            else _fxList.Add(e);
        }

        public RaceBoostDataTable? CurBoostData => _curBoostData;

        public override void Execute(object?[] parameters) => _curBoostData = First<RaceBoostDataTable>(parameters);

        public override void ExecuteFX()
        {
            ClearFX();
            if (_curBoostData is null || _parent.FxData is not { } table) return;
            foreach (var id in _curBoostData.FXList)
            {
                if (table.GetData(id) is not { } row) continue;
                foreach (var p in Points?.GetAllTransform(row.FXPosition) ?? [])
                    Effects.Load(row.FXPath, row.FXName, p, Vehicle.IsMe, _arrived);
            }
        }

        public override void ExecuteSound()
        {
            ClearSound();
            if (_curBoostData is null) return;
            PlaySound(_curBoostData.SoundName, SOUND_EXT, _parent.SoundActor, Vehicle.Transform, 0f, false, null);
            if (_audio is not null && !_audio.Loop)
            {
                _audio = null;
                _playedAudioName = string.Empty;
            }
        }

        public override void Exit(object?[] parameters)
        {
            ClearFX();
            ClearSound();
            _curBoostData = null;
        }
    }
}
