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
    /// <summary>Smoke of a badly damaged vehicle: on while 0 &lt; HP % ≤ the threshold, loaded once and kept with the vehicle.</summary>
    public sealed class FX_VehicleSmoke : FX_Base
    {
        private bool _isActive;
        private readonly VehicleFXContainer.VehicleFxData _fxData;
        private readonly Transform? _fxParent;
        private EffectBase? _fxSmoke;
        private readonly int _thresholdHpPercent;

        public FX_VehicleSmoke(VehicleFXController parent) : base(parent)
        {
            _fxData = parent.Row(FxType.VehicleSmoke);
            _fxParent = Points?.GetTransform(_fxData.FXPosition, 0);
            _thresholdHpPercent = (int)App.ConstantManager.Instance.GetConstant(Protocol.Enums.ConstantType.VehicleSmokeThresholdHpPercent);
        }

        public bool IsActive => _isActive;

        public int ThresholdHpPercent => _thresholdHpPercent;

        /// <summary>HP changed: smoke on at 0 &lt; percent ≤ threshold, off at 0 or above it. A full HP of 0 gives no smoke.</summary>
        public void UpdateHP(int curHP, int fullHP)
        {
            // Multiplied first: 30 of 100 is exactly 30 %, not a hair above the threshold.
            float percent = fullHP > 0 ? curHP * 100f / fullHP : 0f;
            if (_isActive)
            {
                if (percent <= 0f || percent > _thresholdHpPercent) ClearFX();
            }
            else if (percent > 0f && percent <= _thresholdHpPercent) ExecuteFX();
        }

        public void UpdateHealHP(int healHP, int curHP, int fullHP) => UpdateHP(curHP, fullHP);

        public override void ExecuteFX()
        {
            if (_isActive) return;
            _isActive = true;
            if (_fxSmoke is null)
            {
                Effects.Load(_fxData.FXPath, _fxData.FXName, _fxParent, IsFocused, e =>
                {
                    if (e is null) return;
                    _fxSmoke = e;
                    e.SetIgnorePool(true);
                    if (!_isActive) e.Hide();
                });
                return;
            }

            if (EngineObject.Exists(_fxSmoke)) _fxSmoke.Play(IsFocused, null);
        }

        public override void ClearFX()
        {
            if (!_isActive) return;
            _isActive = false;
            if (_fxSmoke is not null && EngineObject.Exists(_fxSmoke)) _fxSmoke.Hide();
        }
    }
}
