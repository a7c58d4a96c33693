/*
 * Tests two helpers tied to meshes: finding the mesh point under a texture coordinate, and putting
 * baked lighting data back on renderers and lights. The lookup tests build tiny meshes by hand,
 * hand them to UVController.Init, then query in local or world space. The lighting test follows
 * LightmapTool through enabling, a scene load and disabling.
 */
using System.Numerics;
using Engine;
using Game.Race.Track;

namespace Game.Tests.Track;

[Collection(EngineCollection.Name)]
public class SurfaceLookupTests
{
    // Two triangles over the unit square in UV, sharing the diagonal (0,0)-(1,1); the mesh lies in the xz-plane,
    // 10 m a side, with the second triangle's normals tilted so blends show.
    private static UVController Square(SceneObject? host = null)
    {
        var mesh = new Mesh("Square")
        {
            Vertices = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10)],
        };
        // Each UV is the vertex position divided by 10, so a coordinate such as (0.75, 0.25) must
        // come back as x 7.5, z 2.5.
        mesh.Uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        // Only corner 3, at UV (0, 1), has a different normal. The first triangle doesn't use it,
        // so any x in a normal comes from the second.
        mesh.Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitX];
        mesh.Triangles = [0, 2, 1, 0, 3, 2];
        var uv = (host ?? new SceneObject("Sign")).AddComponent<UVController>();
        uv.Init(mesh);
        return uv;
    }

    [Theory]
    [InlineData(0.75f, 0.25f, true, 7.5f, 2.5f)]
    [InlineData(0.5f, 0.5f, true, 5f, 5f)]      // on the shared diagonal: the first triangle in index order
    [InlineData(0f, 0f, true, 0f, 0f)]          // a corner
    [InlineData(1.5f, 0.5f, false, 0f, 0f)]     // outside every triangle
    [InlineData(-0.01f, 0.5f, false, 0f, 0f)]
    public void A_texture_coordinate_finds_its_point_on_the_mesh(float u, float v, bool found, float x, float z)
    {
        using var f = new TrackFixture();
        var c = Square();
        Assert.Equal(found, c.Local(new Vector2(u, v), out var p, out var n));
        // On a miss the point and normal are both zero, so callers need the returned flag to tell
        // a miss from a real hit at the origin.
        Assert.Equal(x, p.X, 1e-4f);
        Assert.Equal(z, p.Z, 1e-4f);
        Assert.Equal(found ? Vector3.UnitY : Vector3.Zero, n); // the diagonal and the corner take the first triangle's normals
    }

    [Fact]
    public void Normals_blend_unnormalised_and_world_answers_follow_the_transform()
    {
        using var f = new TrackFixture();
        var host = new SceneObject("Sign");
        host.Transform.Position = new Vector3(100, 0, 0);
        // The host is both moved and turned, so an answer that applied only the offset would fail.
        host.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var c = Square(host);
        // In triangle 0, 3, 2 this coordinate has weights 0.25, 0.5 and 0.25. Corner 3 brings half
        // of the x normal and the other two half of the y normal, giving (0.5, 0.5, 0), which is
        // shorter than one unit.
        Assert.True(c.Local(new Vector2(0.25f, 0.75f), out var lp, out var ln));
        Assert.Equal(new Vector3(2.5f, 0, 7.5f), lp);
        Assert.Equal(0.5f, ln.X, 1e-5f); // half way from the y-normal corners to the x-normal corner
        Assert.Equal(0.5f, ln.Y, 1e-5f);
        Assert.True(c.World(new Vector2(0.25f, 0.75f), out var wp, out _));
        Assert.Equal(host.Transform.TransformPoint(lp).X, wp.X, 1e-4f);
        Assert.Equal(host.Transform.TransformPoint(lp).Z, wp.Z, 1e-4f);
        Assert.False(c.World(new Vector2(2f, 2f), out wp, out var wn));
        Assert.Equal(Vector3.Zero, wp);
        Assert.Equal(Vector3.Zero, wn);
    }

    [Fact]
    public void A_degenerate_uv_triangle_is_skipped_and_a_mesh_without_one_finds_nothing()
    {
        using var f = new TrackFixture();
        var mesh = new Mesh("Flat") { Vertices = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)] };
        // The three UVs enclose no area, so no weights can be worked out. The query is exactly the
        // middle vertex's UV and still finds nothing.
        mesh.Uvs = [new(0, 0), new(0.5f, 0.5f), new(1, 1)]; // all on one line
        mesh.Triangles = [0, 1, 2];
        var c = new SceneObject("Flat").AddComponent<UVController>();
        c.Init(mesh);
        Assert.False(c.Local(new Vector2(0.5f, 0.5f), out _, out _));
        var none = new SceneObject("Empty").AddComponent<UVController>();
        // Init without a mesh on an object that has none must leave a component that answers false
        // instead of throwing.
        none.Init();
        Assert.False(none.Local(Vector2.Zero, out _, out _));
    }

    [Fact]
    public void Baked_lighting_is_put_back_after_every_scene_load_while_enabled()
    {
        using var f = new TrackFixture();
        var host = new SceneObject("Lightmaps");
        // The host stays inactive while the tool is added and filled, so its enabling code runs
        // only once both arrays are set.
        host.SetActive(false);
        var renderer = new SceneObject("Rock").AddComponent<MeshRenderer>();
        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        var tool = host.AddComponent<LightmapTool>();
        // The second entry has no renderer and must be passed over without stopping the rest.
        tool._meshDataArray = [new() { Renderer = renderer, LightmapIndex = 3, LightmapScaleOffset = new(0.5f, 0.5f, 0.25f, 0f) }, new() { Renderer = null }];
        tool._lightDataArray = [new(sun, true, 2, 1)];
        host.SetActive(true);
        Assert.Equal(3, renderer.LightmapIndex);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0f), renderer.LightmapScaleOffset);
        Assert.Equal(new LightBakingOutput(0, 0, 2, 1, true), sun.BakingOutput);

        SceneSystem.Register("LightmapExtra", _ => { });
        // The index is spoiled by hand, so finding 3 again proves that the scene load applied the
        // stored data anew.
        renderer.LightmapIndex = -1;
        SceneSystem.Load("LightmapExtra", LoadMode.Additive);
        Assert.Equal(3, renderer.LightmapIndex);

        tool.Enabled = false;
        renderer.LightmapIndex = -1;
        // The extra scene is taken out first, so the next Load brings it in again under the same
        // conditions as before, with only the tool's state changed.
        SceneSystem.Unload("LightmapExtra");
        SceneSystem.Load("LightmapExtra", LoadMode.Additive);
        Assert.Equal(-1, renderer.LightmapIndex); // unsubscribed while disabled
    }
}
