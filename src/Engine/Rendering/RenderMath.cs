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
}
