using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using PositionType = Game.Race.Presentation.TransformContainer.PositionType;
using FxType = Game.Race.Presentation.VehicleFXContainer.VehicleFxType;

namespace Game.Race.Presentation;

public sealed partial class VehicleFXController
{
    /// <summary>A one-shot effect of one row at the first point of the row's position, its sound at the pivot.</summary>
    public abstract class FX_RowAtPoint : FX_Base
    {
        protected readonly VehicleFXContainer.VehicleFxData _fxData;
        protected readonly Transform? _fxParent, _soundParent;

        protected FX_RowAtPoint(VehicleFXController parent, FxType row) : base(parent)
        {
            _fxData = parent.Row(row);
            _fxParent = Points?.GetTransform(_fxData.FXPosition, 0);
            _soundParent = Points?.GetTransform(PositionType.VEHICLE_PIVOT, 0);
        }

        public override void ExecuteFX() => Effects.Load(_fxData.FXPath, _fxData.FXName, _fxParent, IsFocused, null);
    }

    /// <summary>A kept item-result effect (success over the head, failure on the pivot); a new one replaces the last.</summary>
    public abstract class FX_ItemResult : FX_Base
    {
        public const string FX_PATH = "TrackItems/Prefabs/ItemUse/";

        private readonly string _name;
        private readonly Transform? _fxParent;
        private readonly Action<EffectBase?> _keep;

        protected FX_ItemResult(VehicleFXController parent, string name, PositionType point) : base(parent)
        {
            _name = name;
            _fxParent = Points?.GetTransform(point, 0);
            _keep = Keep;
        }

        public override void ExecuteFX()
        {
            Exit([]);
            Effects.Load(FX_PATH, _name, _fxParent, true, _keep);
        }
    }
}
