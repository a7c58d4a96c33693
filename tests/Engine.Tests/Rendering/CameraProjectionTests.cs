using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class CameraProjectionTests : EngineTest
{
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, float fov = 60f)
    {
        var o = new SceneObject("Eye");
        o.Transform.SetPositionAndRotation(position, rotation);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // point in camera space (x right, y up, z forward) → viewport; a 90° camera with a square target
    [InlineData(0f, 0f, 10f, 0.5f, 0.5f, 10f)]
    [InlineData(-10f, -10f, 10f, 0f, 0f, 10f)]
    [InlineData(10f, 10f, 10f, 1f, 1f, 10f)]
    [InlineData(-5f, 5f, 5f, 0f, 1f, 5f)]
    [InlineData(5f, -5f, 5f, 1f, 0f, 5f)]
    [InlineData(0f, 0f, -3f, 0.5f, 0.5f, -3f)]
    public void The_view_centre_and_corners_map_to_the_viewport_with_z_as_distance(float x, float y, float z, float vx, float vy, float vz)
    {
        var texture = new RenderTexture(256, 256, 0);
        // Turned and moved, so the test covers the whole world-to-camera change.
        var rotation = MathEx.Euler(10f, 35f, 0f);
        var position = new Vector3(4, 2, -6);
        var camera = MakeCamera(position, rotation, 90f);
        camera.TargetTexture = texture;
        var world = position + Vector3.Transform(new Vector3(x, y, z), rotation);

        var v = camera.WorldToViewportPoint(world);

        Near(new Vector3(vx, vy, vz), v);
        Near(new Vector3(vx * 256, vy * 256, vz), camera.WorldToScreenPoint(world), 0.05f);
        if (z > 0) Near(world, camera.ViewportToWorldPoint(v), 2e-3f);
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_z()
    {
        var camera = MakeCamera(new Vector3(0, 1, 0), Quaternion.Identity);
        Assert.True(camera.WorldToViewportPoint(new Vector3(0.5f, 1, -2)).Z < 0f);
        Assert.Equal(-2f, camera.WorldToViewportPoint(new Vector3(0, 1, -2)).Z, 4);
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(100f, 50f)]
    [InlineData(1200f, 300f)]
    public void Screen_to_ray_to_ground_and_back_lands_on_the_same_pixel(float px, float py)
    {
        var camera = MakeCamera(new Vector3(2, 12, -20), MathEx.Euler(35f, 10f, 0f), 55f);

        var (origin, direction) = camera.ScreenPointToRay(new Vector2(px, py));
        Assert.True(direction.Y < 0f, "the ray should go down to the ground");
        var hit = origin + direction * (-origin.Y / direction.Y);
        var back = camera.WorldToScreenPoint(hit);

        Assert.Equal(0f, hit.Y, 3);
        Assert.Equal(px, back.X, 1);
        Assert.Equal(py, back.Y, 1);
    }

    [Fact]
    public void A_viewport_rect_scales_screen_points_into_its_part_of_the_target()
    {
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity);
        camera.Rect = new ViewRect(0.5f, 0f, 0.5f, 0.5f);

        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 5));

        Assert.Equal(Camera.ScreenSize.X * 0.75f, centre.X, 2);
        Assert.Equal(Camera.ScreenSize.Y * 0.25f, centre.Y, 2);
        Assert.Equal(16f / 9f, camera.Aspect, 3);
    }

    [Fact]
    public void The_reflection_about_a_plane_matches_hand_computed_values()
    {
        // The plane y = 2 (normal up, offset −2): (x, y, z) mirrors to (x, 4 − y, z).
        var m = RenderMath.Reflection(new Vector4(0, 1, 0, -2));
        var expected = new Matrix4x4(
            1, 0, 0, 0,
            0, -1, 0, 0,
            0, 0, 1, 0,
            0, 4, 0, 1);
        Assert.Equal(expected, m);
        Near(new Vector3(3, 1, -5), Vector3.Transform(new Vector3(3, 3, -5), m));

        // A slanted plane through the origin, normal (1, 1, 0)/√2: x and y swap and change sign.
        var s = 1f / MathF.Sqrt(2f);
        var slanted = RenderMath.Reflection(new Vector4(s, s, 0, 0));
        Near(new Vector3(-2, -1, 7), Vector3.Transform(new Vector3(1, 2, 7), slanted), 1e-5f);
        Assert.Equal(-1f, slanted.GetDeterminant(), 4);
    }

    [Fact]
    public void An_oblique_projection_matches_hand_computed_values()
    {
        var projection = RenderMath.Perspective(90f, 1f, 1f, 100f);

        // The camera's own near plane (z = 1 ahead) gives the projection back.
        var same = RenderMath.Oblique(projection, new Vector4(0, 0, 1, -1));
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++) Assert.Equal(projection[i, j], same[i, j], 3);
        }

        // A plane 2 m ahead facing the camera, c = (0, 0, −1, −2) in backend space. By hand: the far corner
        // q = (1, 1, 1, 1)·P⁻¹ = (1, 1, −1, 0.01), c·q = 0.98, c' = c · 2/0.98, so the clip z column becomes
        // (0, 0, −2/0.98 + 1, −4/0.98): M33 = −1.0408, M43 = −4.0816.
        var oblique = RenderMath.Oblique(projection, new Vector4(0, 0, 1, -2));
        Assert.Equal(-2f / 0.98f + 1f, oblique.M33, 3);
        Assert.Equal(-4f / 0.98f, oblique.M43, 3);
        Assert.Equal((0f, 0f), (oblique.M13, oblique.M23));

        // Points on the new plane land on the near clip plane (depth −1).
        var onPlane = Vector4.Transform(new Vector4(0.5f, -0.3f, -2f, 1f), oblique);
        Assert.Equal(-1f, onPlane.Z / onPlane.W, 4);
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity, 90f);
        camera.TargetTexture = new RenderTexture(64, 64, 0);
        camera.Near = 1f;
        camera.Far = 100f;
        Assert.Equal(oblique, camera.CalculateObliqueMatrix(new Vector4(0, 0, 1, -2)));
    }

    [Fact]
    public void Custom_matrices_drive_the_projection_until_reset()
    {
        var camera = MakeCamera(new Vector3(0, 3, 0), Quaternion.Identity);
        var mirror = RenderMath.Reflection(new Vector4(0, 1, 0, 0));
        camera.WorldToCameraMatrix = mirror * camera.WorldToCameraMatrix;

        // Under the ground mirror the camera at y = 3 sees y = 1 where it would see y = −1.
        var seen = camera.WorldToViewportPoint(new Vector3(0, 1, 10));
        var plain = MakeCamera(new Vector3(0, 3, 0), Quaternion.Identity).WorldToViewportPoint(new Vector3(0, -1, 10));
        Near(plain, seen);

        camera.ResetWorldToCameraMatrix();
        Assert.False(camera.HasCustomWorldToCamera);
        Assert.True(camera.WorldToViewportPoint(new Vector3(0, 1, 10)).Y < 0.5f);
    }

    [Fact]
    public void World_planes_move_into_camera_space()
    {
        var camera = MakeCamera(new Vector3(0, 5, 0), Quaternion.Identity);
        var plane = RenderMath.PlaneToCameraSpace(new Vector4(0, 1, 0, 0), camera.WorldToCameraMatrix);
        // The ground is 5 m below the camera: y_cam + 5 = 0.
        Assert.Equal(new Vector4(0, 1, 0, 5), plane);
    }
}
