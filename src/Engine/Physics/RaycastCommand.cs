/*
 * Bundles one ray with its reach, layer mask and trigger choice, so queries can be batched; a
 * default-initialised element skips the constructor, leaving MaxDistance and LayerMask at 0.
 */
using System.Numerics;

namespace Engine;

/// <summary>One ray of a batch (see <see cref="Physics.RaycastBatch"/>).</summary>
public struct RaycastCommand
{
    public Vector3 Origin;
    public Vector3 Direction;
    public float MaxDistance;
    public int LayerMask;
    public QueryTriggerInteraction Triggers;

    /// <summary>
    /// Stores its arguments unchecked, without normalising the direction.
    /// </summary>
    public RaycastCommand(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        Origin = origin;
        Direction = direction;
        MaxDistance = maxDistance;
        LayerMask = layerMask;
        Triggers = triggers;
    }
}
