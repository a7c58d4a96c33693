using System.Numerics;

namespace Engine;

/// <summary>Sums the mass properties of solid pieces (unit density) in a body's frame.</summary>
internal struct MassAccumulator
{
    public float Volume;
    public Vector3 WeightedCenter;
    // Second moments about the frame origin: Σ m (|r|² I − r rᵀ) plus each piece's own inertia about its centre.
    public float Ixx, Iyy, Izz, Ixy, Ixz, Iyz;

    /// <summary>Adds a piece of <paramref name="volume"/> centred at <paramref name="center"/> with its own inertia (per unit density, in its frame) rotated by <paramref name="rotation"/>.</summary>
    public void Add(float volume, Vector3 center, Quaternion rotation, Vector3 principal)
    {
        if (!(volume > 0f)) return;
        Volume += volume;
        WeightedCenter += center * volume;
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        // I_world = R diag(p) Rᵀ
        Span<Vector3> axes = [new(r.M11, r.M12, r.M13), new(r.M21, r.M22, r.M23), new(r.M31, r.M32, r.M33)];
        Span<float> p = [principal.X, principal.Y, principal.Z];
        float xx = 0, yy = 0, zz = 0, xy = 0, xz = 0, yz = 0;
        for (int k = 0; k < 3; k++)
        {
            var a = axes[k];
            xx += p[k] * a.X * a.X; yy += p[k] * a.Y * a.Y; zz += p[k] * a.Z * a.Z;
            xy += p[k] * a.X * a.Y; xz += p[k] * a.X * a.Z; yz += p[k] * a.Y * a.Z;
        }
        // Parallel axis to the frame origin.
        var c = center;
        float c2 = c.LengthSquared();
        Ixx += xx + volume * (c2 - c.X * c.X);
        Iyy += yy + volume * (c2 - c.Y * c.Y);
        Izz += zz + volume * (c2 - c.Z * c.Z);
        Ixy += xy - volume * c.X * c.Y;
        Ixz += xz - volume * c.X * c.Z;
        Iyz += yz - volume * c.Y * c.Z;
    }
}
