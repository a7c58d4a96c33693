using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The frame's shadow map from the main directional light, as data: the light's box fitted to the shadowing camera's
/// view (out to <see cref="RenderSettings.ShadowDistance"/>), its matrices, and the renderers drawn into the map. The
/// box is the bounding sphere of the near part of the camera's view, so it keeps its size while the camera turns and
/// only its field of view (rounded up to whole metres) changes it; its centre moves in whole map texels, so shadow
/// edges stand still while the camera travels. The backend renders <see cref="Casters"/> into a depth map with
/// <see cref="View"/> and <see cref="Projection"/> and every lit surface that receives shadows samples it.
/// Built by <see cref="FramePlan"/>; allocates nothing once its list has grown.
/// </summary>
public sealed class ShadowPass
{
    /// <summary>How far the box reaches towards the light beyond the view, for casters above or behind it (metres).</summary>
    public const float CasterReach = 80f;

    internal readonly List<DrawItem> CasterList = new();

    /// <summary>True when the frame draws a shadow map: an enabled main light that casts shadows and a camera to fit it to.</summary>
    public bool Active { get; private set; }

    /// <summary>Soft (filtered) or hard shadows; meaningful while <see cref="Active"/>.</summary>
    public bool Soft { get; private set; }

    public DirectionalLight? Light { get; private set; }

    /// <summary>The camera the box is fitted to.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>World to the light's backend space (looking down −z along the light), row-vector form.</summary>
    public Matrix4x4 View { get; private set; }

    /// <summary>The light's orthographic projection: the box to clip space, depth −1..1.</summary>
    public Matrix4x4 Projection { get; private set; }

    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>Centre of the fitted box (on the texel grid) and its half width.</summary>
    public Vector3 Center { get; private set; }

    public float Radius { get; private set; }

    /// <summary>Depth of the box along the light, from the near face (towards the light) to the far face.</summary>
    public float DepthRange => 2f * Radius + CasterReach;

    /// <summary>Side of the square map in texels.</summary>
    public int Resolution { get; private set; }

    /// <summary>How dark a full shadow is (0 none, 1 the light's whole direct term).</summary>
    public float Strength { get; private set; }

    /// <summary>Renderers drawn into the map, in renderer order.</summary>
    public ReadOnlySpan<DrawItem> Casters => CollectionsMarshal.AsSpan(CasterList);

    /// <summary>
    /// Fits the box to <paramref name="camera"/> for <paramref name="light"/> and collects the casters; inactive when
    /// either is missing, the light casts no shadows or the shadow distance is not positive.
    /// </summary>
    public void Build(DirectionalLight? light, Camera? camera)
    {
        CasterList.Clear();
        Light = light;
        Camera = camera;
        Active = false;
        if (light is null || camera is null || light.Shadows == LightShadows.None) return;
        var distance = MathF.Min(RenderSettings.ShadowDistance, camera.Far);
        if (!(distance > camera.Near) || !(light.Intensity > 0f)) return;

        Resolution = Math.Clamp(RenderSettings.ShadowResolution, 256, 8192);
        Strength = Math.Clamp(RenderSettings.ShadowStrength, 0f, 1f);
        Soft = light.Shadows == LightShadows.Soft;
        var rotation = Quaternion.Normalize(light.Transform.Rotation);
        var (center, radius) = FitSphere(camera, camera.Near, distance);
        // Whole metres: the race camera widens its view with speed, and a box that grew every frame would shimmer.
        radius = MathF.Ceiling(radius);
        center = SnapToTexels(center, rotation, 2f * radius / Resolution);
        Center = center;
        Radius = radius;
        View = RenderMath.ToRightHandedView(center, rotation);
        Projection = Orthographic(radius, -(radius + CasterReach), radius);
        Active = true;
        CollectCasters(camera);
    }

    /// <summary>
    /// The smallest sphere around the part of the camera's view from <paramref name="near"/> to <paramref name="far"/>
    /// (its centre on the view axis): the same for every turn of the camera.
    /// </summary>
    public static (Vector3 Center, float Radius) FitSphere(Camera camera, float near, float far)
    {
        var tanV = MathF.Tan(Math.Clamp(camera.FieldOfView, 1e-3f, 179f) * (MathF.PI / 180f) * 0.5f);
        var aspect = camera.Aspect > 0f ? camera.Aspect : 1f;
        var tanH = tanV * aspect;
        var t2 = tanV * tanV + tanH * tanH;
        // Equal distance to the near and the far corners; past the far plane the far corners alone bound it.
        var along = MathF.Min((far + near) * (1f + t2) * 0.5f, far);
        var farCorner = far * MathF.Sqrt(t2);
        var nearCorner = near * MathF.Sqrt(t2);
        var radius = MathF.Max(
            MathF.Sqrt((far - along) * (far - along) + farCorner * farCorner),
            MathF.Sqrt((along - near) * (along - near) + nearCorner * nearCorner));
        var transform = camera.Transform;
        return (transform.Position + transform.Forward * along, radius);
    }

    /// <summary>Moves <paramref name="center"/> onto the grid of map texels of size <paramref name="texel"/>.</summary>
    public static Vector3 SnapToTexels(Vector3 center, Quaternion lightRotation, float texel)
    {
        if (!(texel > 0f)) return center;
        var right = Vector3.Transform(Vector3.UnitX, lightRotation);
        var up = Vector3.Transform(Vector3.UnitY, lightRotation);
        var forward = Vector3.Transform(Vector3.UnitZ, lightRotation);
        var x = MathF.Floor(Vector3.Dot(center, right) / texel) * texel;
        var y = MathF.Floor(Vector3.Dot(center, up) / texel) * texel;
        var z = MathF.Floor(Vector3.Dot(center, forward) / texel) * texel;
        return right * x + up * y + forward * z;
    }

    /// <summary>Orthographic projection of a square of half width <paramref name="half"/>, for a view looking down −z; depth −1..1.</summary>
    public static Matrix4x4 Orthographic(float half, float near, float far) => new(
        1f / half, 0, 0, 0,
        0, 1f / half, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>Whether a renderer is drawn into the map: it draws, casts, is opaque and lit, and the camera sees its layer.</summary>
    public static bool Casts(Renderer renderer, Camera camera)
    {
        if (!renderer.CastShadows || !renderer.CanDraw || !camera.Draws(renderer.SceneObject.Layer)) return false;
        var material = renderer.SharedMaterial!;
        if (material.IsTransparent || material.Unlit) return false;
        var name = material.Shader.Name;
        return name == Shader.Lit || name == Shader.Reflection;
    }

    private void CollectCasters(Camera camera)
    {
        var frustum = Frustum.FromMatrix(View * Projection);
        var renderers = Renderer.AllEnabledRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!Casts(renderer, camera)) continue;
            var bounds = renderer.WorldBounds;
            if (!frustum.Intersects(bounds)) continue;
            CasterList.Add(new DrawItem(renderer, renderer.DrawMesh!, renderer.SharedMaterial!, renderer.Transform.LocalToWorld, 0f));
        }
    }
}
