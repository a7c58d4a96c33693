using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using PositionType = Game.Race.Presentation.TransformContainer.PositionType;
using FxType = Game.Race.Presentation.VehicleFXContainer.VehicleFxType;

namespace Game.Race.Presentation;

public sealed partial class VehicleFXController
{
    /// <summary>An own item stopped by a defence: one kept failure effect on the pivot.</summary>
    public sealed class FX_TrackItem_Failed : FX_Base
    {
        public const string FX_NAME = "FX_Item_Fail";
        public const string FX_PATH = "TrackItems/Prefabs/ItemUse/";

        private readonly Transform? _fxParent;
        private readonly Action<EffectBase?> _keep;

        public FX_TrackItem_Failed(VehicleFXController parent) : base(parent)
        {
            _fxParent = Points?.GetTransform(PositionType.VEHICLE_PIVOT, 0);
            _keep = Keep;
        }

        public override void ExecuteFX()
        {
            Exit([]);
            Effects.Load(FX_PATH, FX_NAME, _fxParent, true, _keep);
        }
    }
}
