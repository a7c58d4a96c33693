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
    public sealed class FX_TrackItem_Success(VehicleFXController parent) : FX_ItemResult(parent, FX_NAME, PositionType.DRIVER_HEAD)
    {
        public const string FX_NAME = "FX_ItemSuccess";
    }
}
