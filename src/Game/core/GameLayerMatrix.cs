using Engine;

namespace Game.Core;

/// <summary>
/// The game's physics layer tables: which layers make solid contact and which raise trigger overlaps.
/// </summary>
/// <remarks>
/// A vehicle carries two colliders: an outer trigger box on <see cref="Var.LAYER_VEHICLE"/> (14) and a solid inner box
/// on <see cref="Var.LAYER_VEHICLE_BODY"/> (15). Vehicles meet each other only through their outer boxes (14 with 14),
/// never as solids (15 with 15). Track zones (21) and props, coins and traps (20) are met by the inner box only, so a zone
/// never fires twice for one car. While a vehicle runs on the road only, its outer box moves to
/// <see cref="Var.LAYER_ONLY_ROAD"/> (22), which meets the road and nothing else. Wheel sensors (13) and part renderers (16)
/// carry no colliders and meet nothing, except the debris an explosion flings (<c>ExplosionParts</c>, also on 16), which
/// lands on the road and nothing else. Every other pair keeps the engine default (everything meets).
/// </remarks>
public static class GameLayerMatrix
{
    /// <summary>Solid-contact masks of the vehicle layers.</summary>
    public static int VehicleBodySolids { get; } = Mask(Var.LAYER_DEFAULT, Var.LAYER_TRACK_ROAD, Var.LAYER_TRACK_FENCE,
        Var.LAYER_TRACK_OBJECT, Var.LAYER_TERRAIN);

    /// <summary>Trigger-overlap mask of the solid vehicle body.</summary>
    public static int VehicleBodyOverlaps { get; } = Mask(Var.LAYER_DEFAULT, Var.LAYER_TRACK_OBJECT, Var.LAYER_TRACK_TRIGGER);

    /// <summary>Installs the game's tables into the physics engine (idempotent).</summary>
    public static void Apply()
    {
        Span<int> solid = stackalloc int[32];
        Span<int> trigger = stackalloc int[32];
        solid.Fill(-1);
        trigger.Fill(-1);

        solid[Var.LAYER_VEHICLE_BODY] = VehicleBodySolids;
        solid[Var.LAYER_VEHICLE] = 0;
        solid[Var.LAYER_ONLY_ROAD] = Mask(Var.LAYER_TRACK_ROAD);
        solid[Var.LAYER_WHEEL] = 0;
        solid[Var.LAYER_VEHICLE_PARTS] = Mask(Var.LAYER_TRACK_ROAD);

        trigger[Var.LAYER_VEHICLE] = Mask(Var.LAYER_VEHICLE);
        trigger[Var.LAYER_VEHICLE_BODY] = VehicleBodyOverlaps;
        trigger[Var.LAYER_ONLY_ROAD] = Mask(Var.LAYER_TRACK_ROAD);
        trigger[Var.LAYER_WHEEL] = 0;
        trigger[Var.LAYER_VEHICLE_PARTS] = 0;

        Physics.SetCollisionLayerMatrix(solid);
        Physics.SetTriggerLayerMatrix(trigger);
    }

    private static int Mask(params int[] layers)
    {
        int mask = 0;
        foreach (int layer in layers) mask |= 1 << layer;
        return mask;
    }
}
