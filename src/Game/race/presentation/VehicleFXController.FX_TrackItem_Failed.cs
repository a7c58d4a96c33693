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
    public sealed class FX_TrackItem_Failed(VehicleFXController parent) : FX_ItemResult(parent, FX_NAME, PositionType.VEHICLE_PIVOT)
    {
        public const string FX_NAME = "FX_Item_Fail";
    }
}
