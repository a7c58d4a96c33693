/*
 * Checks cameras, renderers, lights and the frustum directly, without building a frame plan.
 * Camera, MeshRenderer and Renderer keep static lists of what is enabled, and much of this is
 * about when an object enters or leaves them: enabling, activating, destroying, or the end of a
 * runtime. The rest covers projection to the viewport and back, layer masks, private material
 * copies and world bounds. Where Destroy is used, a Runtime.Step must follow before its effect is
 * checked.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class RenderComponentTests : EngineTest
{
    /// <summary>
    /// Tag and pose are in place before the camera is added, so it is never enabled with the wrong
    /// ones.
    /// </summary>
    private static Camera MakeCamera(string name, Vector3 position, Quaternion rotation, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.SetPositionAndRotation(position, rotation);
        return o.AddComponent<Camera>();
    }

    [Theory]
    // world point, expected viewport x, y (0..1 from the bottom left), distance
    [InlineData(0f, 0f, 10f, 0.5f, 0.5f, 10f)]
    [InlineData(2f, 0f, 10f, 0.597f, 0.5f, 10f)]
    [InlineData(0f, -3f, 10f, 0.5f, 0.24f, 10f)]
    [InlineData(0f, 0f, -4f, 0.5f, 0.5f, -4f)]
    public void World_points_map_to_the_viewport_with_x_right_and_y_up(float x, float y, float z, float vx, float vy, float distance)
    {
        // The expected values come from the default 60° vertical view at 16:9. At distance 10 the
        // half height is 10·tan 30° = 5.77 and the half width 10.26, so x = 2 gives 0.5 + 2/20.53
        // = 0.597.
        var camera = MakeCamera("Eye", Vector3.Zero, Quaternion.Identity);

        var v = camera.WorldToViewportPoint(new Vector3(x, y, z));

        Assert.Equal(vx, v.X, 2);
        Assert.Equal(vy, v.Y, 2);
        Assert.Equal(distance, v.Z, 3);
    }

    [Fact]
    public void Viewport_to_world_undoes_world_to_viewport_for_a_turned_camera()
    {
        // Turned about all three axes, so a wrong rotation order cannot cancel out.
        var camera = MakeCamera("Eye", new Vector3(3, 5, -8), MathEx.Euler(25f, 40f, 10f));
        camera.FieldOfView = 45f;
        var world = new Vector3(-2, 1, 7);

        var viewport = camera.WorldToViewportPoint(world);
        var back = camera.ViewportToWorldPoint(viewport);
        // Multiplying by the whole screen size is right only because this camera covers the full
        // screen.
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(viewport.X * Camera.ScreenSize.X, viewport.Y * Camera.ScreenSize.Y));

        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{back}");
        // Compared with a unit vector, so the ray's direction must be normalised as well.
        Assert.True(Vector3.Distance(Vector3.Normalize(world - origin), direction) < 1e-4f);
    }

    /// <summary>
    /// Two cases guard the bit arithmetic. Bit 31 is the sign bit, so a test for "greater than
    /// zero" would miss that layer. C# takes a shift count modulo 32, so 1 &lt;&lt; 32 is 1 and
    /// layer 32 would pass as layer 0 without a range check.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(-1, 31, true)]
    [InlineData(0, 0, false)]
    [InlineData(1 << 5, 5, true)]
    [InlineData(~(1 << 5), 5, false)]
    [InlineData(-1, 32, false)]
    public void The_culling_mask_selects_layers_by_bit(int mask, int layer, bool drawn)
    {
        var camera = MakeCamera("Eye", Vector3.Zero, Quaternion.Identity);
        camera.CullingMask = mask;

        Assert.Equal(drawn, camera.Draws(layer));
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_enabled_one_and_forgets_disabled_or_destroyed_ones()
    {
        var first = MakeCamera("First", Vector3.Zero, Quaternion.Identity);
        var tagged = MakeCamera("Tagged", Vector3.Zero, Quaternion.Identity, Camera.MainCameraTag);

        // The tagged camera was made second, so it wins by its tag and not by order.
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        tagged.Enabled = true;
        // An inactive object takes its camera out just as Enabled = false does; the untagged
        // camera steps in again.
        tagged.SceneObject.SetActive(false);
        Assert.Same(first, Camera.Main);
        // The tagged camera is still inactive, so destroying the other one leaves no candidate and
        // Main is null.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Null(Camera.Main);
        Assert.DoesNotContain(first, Camera.AllEnabled);
    }

    [Fact]
    public void Renderers_enter_and_leave_the_draw_list_with_their_object()
    {
        var o = new SceneObject("Crate");
        // No mesh or material is set: being listed depends only on being enabled.
        var renderer = o.AddComponent<MeshRenderer>();
        Assert.Contains(renderer, MeshRenderer.AllEnabled);

        o.SetActive(false);
        Assert.DoesNotContain(renderer, MeshRenderer.AllEnabled);
        o.SetActive(true);
        Assert.Contains(renderer, MeshRenderer.AllEnabled);
        EngineObject.Destroy(o);
        Runtime.Step(Dt);
        Assert.DoesNotContain(renderer, MeshRenderer.AllEnabled);
    }

    [Fact]
    public void The_draw_lists_keep_enable_order_and_hold_each_renderer_once()
    {
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        var c = new SceneObject("C").AddComponent<MeshRenderer>();

        // Switching off and on moves B to the end, so A, B, C becomes A, C, B.
        b.Enabled = false;
        b.Enabled = true;
        // B's object is already active, so this must not list it a second time.
        b.SceneObject.SetActive(true);
        a.SceneObject.SetActive(false);

        // The filter keeps the check to this test's three renderers, whatever else the static
        // lists hold.
        Assert.Equal([c, b], MeshRenderer.AllEnabled.Where(r => r == a || r == b || r == c));
        Assert.Equal([c, b], Renderer.AllEnabledRenderers.Where(r => r == a || r == b || r == c));
        a.SceneObject.SetActive(true);
        Assert.Equal([c, b, a], MeshRenderer.AllEnabled.Where(r => r == a || r == b || r == c));
        Assert.Equal([c, b, a], Renderer.AllEnabledRenderers.Where(r => r == a || r == b || r == c));
    }

    [Fact]
    public void Renderers_of_a_torn_down_runtime_leave_the_draw_lists_at_the_next_enable()
    {
        // Never destroyed, so only the end of its runtime can take it out of the lists.
        var old = new SceneObject("Old").AddComponent<MeshRenderer>();
        Runtime.Dispose();
        using var next = EngineRuntime.CreateHeadless();

        // The old entries are dropped when a renderer is enabled under the new runtime, so this
        // has to come before the checks.
        var fresh = new SceneObject("Fresh").AddComponent<MeshRenderer>();

        Assert.DoesNotContain(old, MeshRenderer.AllEnabled);
        Assert.DoesNotContain(old, Renderer.AllEnabledRenderers);
        Assert.Contains(fresh, MeshRenderer.AllEnabled);
        Assert.Single(Renderer.AllEnabledRenderers, r => r == fresh);
    }

    [Fact]
    public void Reading_the_material_makes_a_private_copy_and_leaves_the_shared_one_alone()
    {
        var shared = new Material(Color.Red, "Paint");
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        a.Material!.Color = Color.Blue;

        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        // The copy is made on the first read only; a new one each time would lose earlier changes.
        Assert.Same(a.Material, a.Material);
        Assert.Equal(Color.Blue, a.SharedMaterial!.Color);
    }

    [Fact]
    public void World_bounds_follow_the_transform()
    {
        var o = new SceneObject("Box");
        o.Transform.Position = new Vector3(10, 0, 0);
        // The unit box reaches 0.5 from its centre, so a scale of 2 gives an extent of 1 along x.
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box();

        Assert.Equal(new Vector3(10, 0, 0), r.WorldBounds.Center);
        Assert.Equal(new Vector3(1, 0.5f, 0.5f), r.WorldBounds.Extents);
    }

    [Fact]
    public void The_frustum_keeps_boxes_in_view_and_drops_those_behind_beside_or_beyond()
    {
        var camera = MakeCamera("Eye", Vector3.Zero, Quaternion.Identity);
        camera.Far = 100f;
        // Vectors are rows in System.Numerics, so the view comes first in the product. The planes
        // are then in world space, like the boxes tested.
        var frustum = Frustum.FromMatrix(camera.ViewMatrix * camera.ProjectionMatrix);

        Assert.True(frustum.Intersects(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        Assert.True(frustum.Intersects(new Bounds(new Vector3(0, 0, 0), Vector3.One))); // straddles the near plane
        Assert.False(frustum.Intersects(new Bounds(new Vector3(0, 0, -10), Vector3.One)));
        // At distance 10 the view reaches about 10.3 to each side, far short of 60.
        Assert.False(frustum.Intersects(new Bounds(new Vector3(60, 0, 10), Vector3.One)));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(0, 0, 150), Vector3.One)));
    }

    [Fact]
    public void The_first_enabled_light_shines_along_its_forward_axis()
    {
        Assert.Null(DirectionalLight.Main);
        var sun = new SceneObject("Sun");
        // A quarter turn about x takes forward from +z to straight down.
        sun.Transform.Rotation = MathEx.Euler(90f, 0f, 0f);
        var light = sun.AddComponent<DirectionalLight>();

        Assert.Same(light, DirectionalLight.Main);
        Assert.True(Vector3.Distance(-Vector3.UnitY, light.Direction) < 1e-5f);
    }
}
