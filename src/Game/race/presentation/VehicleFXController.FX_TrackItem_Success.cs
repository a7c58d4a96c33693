using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using PositionType = Game.Race.Presentation.TransformContainer.PositionType;
using FxType = Game.Race.Presentation.VehicleFXContainer.VehicleFxType;

namespace Game.Race.Presentation;

public sealed partial class VehicleFXController
{
    /// <summary>An attack that landed: one kept success effect over the driver's head.</summary>
    public sealed class FX_TrackItem_Success : FX_Base
    {
        public const string FX_NAME = "FX_ItemSuccess";
        public const string FX_PATH = "TrackItems/Prefabs/ItemUse/";

        private readonly Transform? _fxParent;
        private readonly Action<EffectBase?> _keep;

        public FX_TrackItem_Success(VehicleFXController parent) : base(parent)
        {
            _fxParent = Points?.GetTransform(PositionType.DRIVER_HEAD, 0);
            _keep = Keep;
        }

        public override void ExecuteFX()
        {
            Exit([]);
            Effects.Load(FX_PATH, FX_NAME, _fxParent, true, _keep);
        }
    }
}
