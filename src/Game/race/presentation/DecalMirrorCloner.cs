using System.Numerics;
using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// Put on a paint target (or below it) to paint every decal a second time, mirrored: each matrix maps the target's
/// local space onto its mirror image (across the local x = 0 plane for a left-right symmetric body). The decal painter
/// reads the matrices each time it paints. Main thread.
/// </summary>
public sealed class DecalMirrorCloner : Component
{
    /// <summary>The mirror matrices in the target's local space (row-vector convention, like the engine's).</summary>
    public List<Matrix4x4> Matrices { get; } = [];

    /// <summary>Mirrors across the target's local plane through <paramref name="point"/> with <paramref name="normal"/>.</summary>
    public DecalMirrorCloner AddPlane(Vector3 point, Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        Matrices.Add(Matrix4x4.CreateReflection(new Plane(n, -Vector3.Dot(n, point))));
        return this;
    }

    /// <summary>A left-right mirror: across the local x = 0 plane.</summary>
    public DecalMirrorCloner AddLeftRight() => AddPlane(Vector3.Zero, Vector3.UnitX);
}
