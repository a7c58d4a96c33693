/*
 * Checks how FramePlan.Build turns the enabled cameras into passes and how post-process volumes
 * blend into a look. Tests set up a scene with the helpers, call Build on the plan they hold, then
 * read Passes. Passes show the scene as it was at the last Build, so a test that changes a camera
 * or its data builds again before it asserts. The last two tests skip the plan and ask
 * PostProcessLook.Evaluate directly, giving it a position and a layer mask.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class CameraPipelineTests : EngineTest
{
    /// <summary>
    /// Reused for each Build within a test. The collection test depends on that: only a plan that
    /// has already drawn the larger frame could still hold something of it.
    /// </summary>
    private readonly FramePlan _plan = new();

    private static Camera MakeCamera(string name, float depth = 0f)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    /// <summary>
    /// The defaults give a global volume on layer 0, which a layer mask of 1 selects wherever the
    /// camera stands.
    /// </summary>
    private static PostProcessVolume MakeVolume(PostProcessProfile profile, float priority = 0f, int layer = 0, bool global = true)
    {
        var volume = new SceneObject("Volume " + profile.Name) { Layer = layer }.AddComponent<PostProcessVolume>();
        volume.Profile = profile;
        volume.Priority = priority;
        volume.IsGlobal = global;
        return volume;
    }

    /// <summary>
    /// Pass order as text: an overlay is written with its base, so Hud drawn over World reads
    /// "Hud^World".
    /// </summary>
    private string[] Order() => [.. _plan.Passes.ToArray().Select(p => p.Camera.Name + (p.IsOverlay ? "^" + p.Base!.Name : ""))];

    // A frame with fewer cameras than an earlier one (the lobby after a race) keeps nothing of the earlier frame's
    // extra cameras, their targets or what they drew: once destroyed, they are collected.
    [Fact]
    public void A_frame_with_fewer_cameras_keeps_nothing_of_the_cameras_and_renderers_an_earlier_frame_drew()
    {
        MakeCamera("Lobby").Transform.Position = new Vector3(0, 0, -10);
        var gone = Race();
        // This larger frame must be built first, so that the plan has had references to the race
        // objects to let go of. Its three passes are Lobby, Race and Mirror.
        _plan.Build();
        Assert.Equal(3, _plan.Passes.Length);
        DestroyAll(gone);
        // Destroy takes effect with the step, so the next Build sees only the lobby camera.
        Runtime.Step(Dt);
        _plan.Build();
        Assert.Single(_plan.Passes.ToArray());
        // An object with a finalizer is freed only by a collection that comes after its finalizer
        // has run, so one round is not enough.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        Assert.All(gone, weak => Assert.False(weak.TryGetTarget(out _), "a destroyed object of the earlier frame is still reachable"));

        // On frames of their own, so no local of the test keeps one alive (a debug build keeps every local).
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        static void DestroyAll(List<WeakReference<SceneObject>> objects)
        {
            foreach (var weak in objects)
                if (weak.TryGetTarget(out var o)) EngineObject.Destroy(o);
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        static List<WeakReference<SceneObject>> Race()
        {
            var race = MakeCamera("Race", depth: 1f);
            race.Transform.Position = new Vector3(0, 0, -10);
            // The mirror draws into a texture, so targets held by the plan are covered as well as
            // cameras; the car does the same for renderers.
            var mirror = MakeCamera("Mirror", depth: 2f);
            mirror.TargetTexture = new RenderTexture(64, 64);
            var car = new SceneObject("Car");
            var renderer = car.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Box();
            renderer.SharedMaterial = new Material(Color.White);
            return [new(race.SceneObject), new(mirror.SceneObject), new(car)];
        }
    }

    [Fact]
    public void Overlay_cameras_draw_right_after_their_base_in_stack_order_and_never_alone()
    {
        var world = MakeCamera("World", depth: 0f);
        var hud = MakeCamera("Hud", depth: -5f);
        var effects = MakeCamera("Effects", depth: 9f);
        MakeCamera("Late", depth: 3f);
        var stack = world.SceneObject.AddComponent<CameraPipelineData>().CameraStack;
        // The stack runs against the depths (9 before -5), so the expected order can only come
        // from the stack. By depth alone it would be Hud, World, Late, Effects.
        stack.Add(effects);
        stack.Add(hud);
        hud.ClearFlags = CameraClearFlags.Color;
        effects.ClearFlags = CameraClearFlags.Nothing;

        _plan.Build();

        Assert.Equal(["World", "Effects^World", "Hud^World", "Late"], Order());
        var passes = _plan.Passes;
        // Overlays keep the base's picture: a colour clear becomes a depth clear; "nothing" stays nothing.
        Assert.Equal((CameraClearFlags.Nothing, CameraClearFlags.DepthOnly), (passes[1].ClearFlags, passes[2].ClearFlags));
        Assert.Equal(passes[0].PixelRect, passes[2].PixelRect);
    }

    [Fact]
    public void A_disabled_overlay_or_one_in_the_stack_of_a_disabled_camera_follows_the_ordinary_rules()
    {
        var world = MakeCamera("World");
        var hud = MakeCamera("Hud", depth: 1f);
        var gone = MakeCamera("Gone", depth: 2f);
        // The disabled camera stands first in the stack, to show that it is skipped without
        // cutting off the overlay behind it.
        world.SceneObject.AddComponent<CameraPipelineData>().CameraStack.AddRange([gone, hud]);
        gone.Enabled = false;

        _plan.Build();
        Assert.Equal(["World", "Hud^World"], Order());

        // With its base off, Hud is drawn as an ordinary camera: its name comes back without
        // "^World".
        world.Enabled = false;
        _plan.Build();
        Assert.Equal(["Hud"], Order());
    }

    [Fact]
    public void The_game_set_up_post_processing_off_leaves_the_look_neutral_even_with_volumes()
    {
        var camera = MakeCamera("Eye");
        var data = camera.SceneObject.AddComponent<CameraPipelineData>();
        data.RenderPostProcessing = false;
        // The mask selects the volume's layer 0, so only the RenderPostProcessing flag can keep
        // the look neutral in the first Build.
        data.VolumeLayerMask = 1;
        MakeVolume(new PostProcessProfile { Saturation = -100f });

        _plan.Build();
        Assert.True(_plan.Passes[0].PostProcess.IsNeutral);

        data.RenderPostProcessing = true;
        _plan.Build();
        Assert.Equal(-100f, _plan.Passes[0].PostProcess.Saturation);

        // A camera without pipeline data reads no volumes.
        EngineObject.DestroyImmediate(data);
        // DestroyImmediate needs no step, so this Build already finds the camera without its data.
        _plan.Build();
        Assert.True(_plan.Passes[0].PostProcess.IsNeutral);
    }

    [Fact]
    public void Volumes_blend_by_priority_weight_and_layer_and_leave_what_they_do_not_set()
    {
        // Made before the lower-priority volume, so creation order gives another result: half of
        // 40 is 20, then Base at full weight sets 20 again, not 30.
        MakeVolume(new PostProcessProfile { Name = "Top", Contrast = 40f }, priority: 5f).Weight = 0.5f;
        MakeVolume(new PostProcessProfile { Name = "Base", Contrast = 20f, Saturation = 30f, VignetteIntensity = 0.4f }, priority: 1f);
        MakeVolume(new PostProcessProfile { Name = "OtherLayer", PostExposure = 3f }, layer: 4);

        var look = PostProcessLook.Evaluate(Vector3.Zero, 1);

        // Base first (20), then half of the way to Top's 40.
        Assert.Equal(30f, look.Contrast, 4);
        // Top sets neither saturation nor vignette, so Base's values stand. The exposure of 3 is
        // on layer 4, which mask 1 leaves out.
        Assert.Equal((30f, 0.4f, 0f), (look.Saturation, look.VignetteIntensity, look.PostExposure));
        Assert.Equal(3f, PostProcessLook.Evaluate(Vector3.Zero, (1 << 4) | 1).PostExposure);
        Assert.True(PostProcessLook.Evaluate(Vector3.Zero, 0).IsNeutral);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2.9f, 1f)]
    [InlineData(5f, 0.5f)]
    [InlineData(7f, 0f)]
    [InlineData(30f, 0f)]
    public void A_local_volume_gives_its_weight_inside_and_fades_over_the_blend_distance(float x, float weight)
    {
        var volume = MakeVolume(new PostProcessProfile { Saturation = 50f }, global: false);
        // The volume sits at the origin, so its face is at x = 3 and the fade ends at 3 + 4 = 7.
        // At x = 5 the point is 2 outside: 1 - 2/4 = 0.5, which gives a saturation of 25.
        volume.Size = new Vector3(6f, 6f, 6f);
        volume.BlendDistance = 4f;

        Assert.Equal(weight, volume.WeightAt(new Vector3(x, 0f, 0f)), 4);
        Assert.Equal(50f * weight, PostProcessLook.Evaluate(new Vector3(x, 0f, 0f), 1).Saturation, 3);
    }
}
