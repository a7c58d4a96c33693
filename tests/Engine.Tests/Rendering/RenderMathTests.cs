using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class RenderMathTests
{
    private static Vector3 Ndc(Vector3 world, Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var clip = RenderMath.ToClip(world, RenderMath.ToRightHandedView(cameraPosition, cameraRotation), RenderMath.Perspective(60, 16f / 9f, 0.3f, 100f));
        Assert.True(clip.W > 0, $"{world} should be in front of the camera");
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    // camera yaw (degrees about +y), world point, expected screen side: x sign, y sign
    [InlineData(0f, 1f, 0f, 5f, 1, 0)]     // looking along +z: world +x is on the right
    [InlineData(0f, -1f, 0f, 5f, -1, 0)]
    [InlineData(0f, 0f, 1f, 5f, 0, 1)]     // +y is up
    [InlineData(90f, 5f, 0f, -1f, 1, 0)]   // turned right to look along +x: world -z is on the right
    [InlineData(90f, 5f, 0f, 1f, -1, 0)]
    [InlineData(180f, -1f, 0f, -5f, 1, 0)] // looking back along -z: world -x is on the right
    public void World_points_land_on_the_side_of_the_screen_a_left_handed_camera_sees_them(float yaw, float x, float y, float z, int side, int up)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var ndc = Ndc(new Vector3(x, y, z), Vector3.Zero, rotation);

        Assert.Equal(side, Math.Sign(MathF.Round(ndc.X, 4)));
        Assert.Equal(up, Math.Sign(MathF.Round(ndc.Y, 4)));
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void Depth_runs_from_minus_one_at_near_to_one_at_far_and_points_behind_are_rejected()
    {
        var view = RenderMath.ToRightHandedView(new Vector3(0, 0, -10), Quaternion.Identity);
        var proj = RenderMath.Perspective(60, 1, 0.5f, 50f);

        var near = RenderMath.ToClip(new Vector3(0, 0, -9.5f), view, proj);
        var far = RenderMath.ToClip(new Vector3(0, 0, 40f), view, proj);
        var behind = RenderMath.ToClip(new Vector3(0, 0, -11f), view, proj);

        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
        Assert.True(behind.W < 0);
    }

    [Fact]
    public void Faces_toward_the_camera_wind_counter_clockwise_on_screen_after_the_flip_and_far_faces_clockwise()
    {
        // The backend keeps counter-clockwise triangles: after the mirror and the flip exactly the faces
        // turned toward the camera must be counter-clockwise.
        var mesh = Mesh.Box(2f);
        var triangles = mesh.Triangles.ToArray();
        RenderMath.FlipWinding(triangles);
        var cameraPosition = new Vector3(3, 4, -6);
        var rotation = Quaternion.CreateFromYawPitchRoll(-0.45f, 0.5f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var front = 0;
        Span<Vector2> p = stackalloc Vector2[3];
        for (var i = 0; i < triangles.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var n = Ndc(mesh.Vertices[triangles[i + k]], cameraPosition, rotation);
                p[k] = new Vector2(n.X, n.Y);
            }
            var area = (p[1].X - p[0].X) * (p[2].Y - p[0].Y) - (p[2].X - p[0].X) * (p[1].Y - p[0].Y);
            var normal = mesh.Normals[triangles[i]];
            var facesCamera = Vector3.Dot(normal, mesh.Vertices[triangles[i]] - cameraPosition) < 0;
            Assert.Equal(facesCamera, area > 0);
            if (facesCamera) front++;
        }
        Assert.Equal(6, front); // three faces of a box seen from a corner, two triangles each
        Assert.True(Vector3.Dot(forward, -cameraPosition) > 0);
    }
}
