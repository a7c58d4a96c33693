using System.Numerics;

namespace Engine;

/// <summary>
/// Camera matrices and the change from the engine's left-handed world (x right, y up, z forward) to the
/// right-handed clip conventions of the drawing backend (the camera looks down −z, depth −1..1).
/// Matrices follow System.Numerics: row vectors, <c>v * M</c>.
/// </summary>
public static class RenderMath
{
    /// <summary>Mirrors z; applied once, at the camera.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to camera space in engine terms: the camera sits at the origin looking along +z, +x to its right.</summary>
    public static Matrix4x4 EngineView(Vector3 cameraPosition, Quaternion cameraRotation) =>
        Matrix4x4.CreateTranslation(-cameraPosition) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(cameraRotation)));

    /// <summary>
    /// The view matrix handed to the backend: the engine view followed by the z mirror, so the camera
    /// looks down −z as the backend expects while world +x stays on the right of the screen. Meshes keep
    /// their engine coordinates; only their winding is turned round at upload (<see cref="FlipWinding"/>),
    /// because the mirror turns clockwise front faces into the backend's counter-clockwise ones.
    /// </summary>
    public static Matrix4x4 ToRightHandedView(Vector3 cameraPosition, Quaternion cameraRotation) =>
        EngineView(cameraPosition, cameraRotation) * MirrorZ;

    /// <summary>Perspective projection for a camera looking down −z; depth maps to −1 (near) .. 1 (far).</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        fieldOfViewDegrees = Math.Clamp(fieldOfViewDegrees, 1e-3f, 179f);
        if (!(aspect > 0f)) aspect = 1f;
        if (!(near > 0f)) near = 0.01f;
        if (!(far > near)) far = near + 1f;
        var f = 1f / MathF.Tan(fieldOfViewDegrees * (MathF.PI / 180f) * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Swaps the second and third index of every triangle (clockwise ↔ counter-clockwise).</summary>
    public static void FlipWinding(Span<int> triangles)
    {
        for (var i = 0; i + 2 < triangles.Length; i += 3) (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
    }

    /// <summary>World point to clip space through a view and a projection matrix.</summary>
    public static Vector4 ToClip(Vector3 world, in Matrix4x4 view, in Matrix4x4 projection) =>
        Vector4.Transform(new Vector4(world, 1f), view * projection);

    /// <summary>
    /// The mirror about the plane n·p + w = 0 (<paramref name="plane"/> = n, w with n of unit length): a point p goes
    /// to p − 2(n·p + w)n. Its determinant is −1, so front faces turn round (draw with inverted culling).
    /// </summary>
    public static Matrix4x4 Reflection(Vector4 plane)
    {
        float x = plane.X, y = plane.Y, z = plane.Z, w = plane.W;
        return new Matrix4x4(
            1f - 2f * x * x, -2f * x * y, -2f * x * z, 0f,
            -2f * y * x, 1f - 2f * y * y, -2f * y * z, 0f,
            -2f * z * x, -2f * z * y, 1f - 2f * z * z, 0f,
            -2f * w * x, -2f * w * y, -2f * w * z, 1f);
    }

    /// <summary>
    /// <paramref name="projection"/> (backend camera space, as <see cref="Perspective"/> builds) with its near plane
    /// moved onto <paramref name="cameraSpacePlane"/>, given in engine camera space (looking along +z): points with
    /// n·p + w ≥ 0 stay, the rest is clipped. The far plane tilts to keep depth in range (the oblique-frustum method).
    /// </summary>
    public static Matrix4x4 Oblique(Matrix4x4 projection, Vector4 cameraSpacePlane)
    {
        // Into the backend's camera space, where z is mirrored.
        var c = new Vector4(cameraSpacePlane.X, cameraSpacePlane.Y, -cameraSpacePlane.Z, cameraSpacePlane.W);
        if (!Matrix4x4.Invert(projection, out var inverse)) return projection;
        // The corner of the view volume opposite the plane, back in camera space.
        var q = Vector4.Transform(new Vector4(MathF.Sign(c.X), MathF.Sign(c.Y), 1f, 1f), inverse);
        var dot = Vector4.Dot(c, q);
        if (MathF.Abs(dot) < 1e-20f) return projection;
        c *= 2f / dot;
        var m = projection;
        // Row vectors: the third column makes clip z; it becomes the plane minus the w column.
        m.M13 = c.X - m.M14;
        m.M23 = c.Y - m.M24;
        m.M33 = c.Z - m.M34;
        m.M43 = c.W - m.M44;
        return m;
    }

    /// <summary>A world-space plane (normal, offset) in the camera space of <paramref name="worldToCamera"/>.</summary>
    public static Vector4 PlaneToCameraSpace(Vector4 worldPlane, in Matrix4x4 worldToCamera)
    {
        if (!Matrix4x4.Invert(worldToCamera, out var cameraToWorld)) return worldPlane;
        // Planes transform by the inverse transpose; with row vectors that is the inverse applied on the left.
        return new Vector4(
            cameraToWorld.M11 * worldPlane.X + cameraToWorld.M12 * worldPlane.Y + cameraToWorld.M13 * worldPlane.Z,
            cameraToWorld.M21 * worldPlane.X + cameraToWorld.M22 * worldPlane.Y + cameraToWorld.M23 * worldPlane.Z,
            cameraToWorld.M31 * worldPlane.X + cameraToWorld.M32 * worldPlane.Y + cameraToWorld.M33 * worldPlane.Z,
            cameraToWorld.M41 * worldPlane.X + cameraToWorld.M42 * worldPlane.Y + cameraToWorld.M43 * worldPlane.Z + worldPlane.W);
    }
}
