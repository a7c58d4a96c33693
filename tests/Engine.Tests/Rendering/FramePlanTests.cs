/*
 * Checks what FramePlan.Build records for a frame: the order of the camera passes, the list each
 * renderer lands in, and the values its draws resolve. Tests place cameras and boxes with the
 * helpers, call Build, then read Passes. A few tests leave the plan out and check materials and
 * renderer copies alone. Shader globals are static state shared between tests, so Dispose clears
 * them.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class FramePlanTests : EngineTest
{
    private readonly FramePlan _plan = new();

    public override void Dispose()
    {
        // A global left behind would be found by Resolve in a later test wherever neither block
        // nor material sets that name.
        Shader.Globals.Clear();
        base.Dispose();
    }

    /// <summary>
    /// The default mask of -1 has all 32 bits set, so it selects each layer. The camera stands at z
    /// = -10 looking along +z, which puts a box at the origin 10 units ahead.
    /// </summary>
    private static Camera MakeCamera(string name, float depth = 0f, int mask = -1)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0, 0, -10);
        var camera = o.AddComponent<Camera>();
        camera.Depth = depth;
        camera.CullingMask = mask;
        return camera;
    }

    /// <summary>
    /// The material goes in through SharedMaterial, so several renderers can hold the same
    /// instance; reading Material would give the renderer a copy of its own.
    /// </summary>
    private static MeshRenderer MakeRenderer(string name, int layer, Material material, Vector3 position = default)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Opaque names come first, then see-through ones. AfterGrab is not read, so this suits passes
    /// without a colour copy.
    /// </summary>
    private static string[] Drawn(CameraPass pass) =>
        [.. pass.Opaque.ToArray().Concat(pass.Transparent.ToArray()).Select(d => d.Renderer.SceneObject.Name)];

    [Theory]
    // culling mask, renderers drawn (layers 0, 5 and 8)
    [InlineData(0, new string[0])]
    [InlineData(-1, new[] { "L0", "L5", "L8" })]
    [InlineData(1 << 5, new[] { "L5" })]
    [InlineData((1 << 0) | (1 << 8), new[] { "L0", "L8" })]
    [InlineData(~(1 << 5), new[] { "L0", "L8" })]
    public void The_culling_mask_picks_renderers_by_layer_bit_and_zero_draws_nothing(int mask, string[] drawn)
    {
        MakeCamera("Eye", mask: mask);
        var material = new Material(Color.White);
        // Each name carries its layer, so the expected names can be read straight off the mask:
        // ~(1 << 5) clears only bit 5 and leaves L0 and L8.
        foreach (var layer in new[] { 0, 5, 8 }) MakeRenderer($"L{layer}", layer, material);

        _plan.Build();

        Assert.Equal(drawn, Drawn(_plan.Passes[0]));
        Assert.Equal(drawn.Length, _plan.DrawCount);
    }

    // The camera's colour copy and its filtered layer; then which renderers wait for the copy. Renderers: opaque lit
    // and unlit on layer 9, a see-through one on 9, a full-screen-shaded one on 9, and an opaque lit one on layer 0.
    [Theory]
    [InlineData(true, 1 << 9, new[] { "Lit9", "Unlit9" })]
    [InlineData(true, 0, new string[0])]        // no filtered layer
    [InlineData(false, 1 << 9, new string[0])]  // no copy: nothing to wait for
    [InlineData(true, -1, new[] { "Lit0", "Lit9", "Unlit9" })]
    public void Renderers_of_the_grab_layer_wait_for_the_colour_copy(bool copy, int layers, string[] afterGrab)
    {
        var camera = MakeCamera("Eye");
        // A null name switches the copy off. The renderers on layer 9 then wait for nothing, yet
        // are still drawn.
        camera.CopyColorToGlobal = copy ? "_CustomCameraTexture" : null;
        camera.GrabFilteredLayerMask = layers;
        camera.GrabFilteredPassTags = [Shader.PassForward, Shader.PassUnlit];
        // Differs from Lit9 only in its layer, so it shows that the layer mask decides: it joins
        // the waiting ones for mask -1 but not for 1 << 9.
        MakeRenderer("Lit0", 0, new Material(Color.White));
        MakeRenderer("Lit9", 9, new Material(Color.White));
        MakeRenderer("Unlit9", 9, new Material(Shader.Unlit));
        MakeRenderer("Glass9", 9, new Material(Shader.Transparent));
        MakeRenderer("Screen9", 9, new Material(Shader.RadialBlur));

        _plan.Build();

        var pass = _plan.Passes[0];
        // Sorted by name, so the check is about which renderers wait and not about their draw
        // order.
        Assert.Equal(afterGrab, pass.AfterGrab.ToArray().Select(d => d.Renderer.SceneObject.Name).Order());
        Assert.Equal(["Glass9"], pass.Transparent.ToArray().Select(d => d.Renderer.SceneObject.Name));
        // Five renderers were made and five draws are counted in each case, so moving one behind
        // the copy neither loses nor doubles it.
        Assert.Equal(5, pass.DrawCount);
    }

    [Fact]
    public void Cameras_into_textures_come_first_then_screen_cameras_by_depth()
    {
        MakeCamera("Main", depth: 0);
        MakeCamera("Overlay", depth: 5);
        // Has the highest depth, yet is expected first because it draws into a texture. By depth
        // alone it would come last, after Overlay.
        var podium = MakeCamera("Podium", depth: 10);
        podium.TargetTexture = new RenderTexture(512, 512);
        MakeCamera("Back", depth: -1);
        var off = MakeCamera("Off");
        off.Enabled = false;

        _plan.Build();

        Assert.Equal(["Podium", "Back", "Main", "Overlay"], _plan.Passes.ToArray().Select(p => p.Camera.Name));
    }

    [Fact]
    public void See_through_renderers_are_listed_far_to_near_after_opaque_ones()
    {
        MakeCamera("Eye");
        var glass = new Material(Shader.Transparent);
        // Created before the farther ones, so creation order would fail the test. From the camera
        // at z = -10 the distances are Near 10, Glow 20 and Far 30; Glow has another shader, so
        // the sort must run across materials.
        MakeRenderer("Near", 0, glass, new Vector3(0, 0, 0));
        MakeRenderer("Far", 0, glass, new Vector3(0, 0, 20));
        MakeRenderer("Solid", 0, new Material(Color.White));
        MakeRenderer("Glow", 0, new Material(Shader.Additive), new Vector3(0, 0, 10));

        _plan.Build();
        var pass = _plan.Passes[0];

        Assert.Equal(["Solid"], pass.Opaque.ToArray().Select(d => d.Renderer.SceneObject.Name));
        Assert.Equal(["Far", "Glow", "Near"], pass.Transparent.ToArray().Select(d => d.Renderer.SceneObject.Name));
    }

    [Fact]
    public void Will_render_runs_per_camera_and_may_set_the_cameras_matrices_for_this_draw()
    {
        var main = MakeCamera("Main");
        var second = MakeCamera("Second", depth: 1);
        var mirror = MakeRenderer("Mirror", 0, new Material(Shader.Reflection));
        var seen = new List<string>();
        // Flips y in front of the ordinary matrix, so a pass that ignored the handler would have a
        // visibly different View. Both cameras stand at the same place, so Main's matrix serves
        // for Second too.
        var custom = Matrix4x4.CreateScale(1f, -1f, 1f) * main.WorldToCameraMatrix;
        // The handler runs inside Build, once for each camera that draws the mirror, with
        // Camera.Current set to that camera.
        mirror.WillRenderObject += camera =>
        {
            seen.Add(camera.Name);
            Assert.Same(camera, Camera.Current);
            if (camera == second) camera.WorldToCameraMatrix = custom;
        };

        _plan.Build();

        Assert.Equal(["Main", "Second"], seen);
        // The matrix has to be read after the handlers have run, or this pass would still have the
        // camera's own view. The plan then appends MirrorZ to whatever matrix it finds.
        Assert.Equal(custom * RenderMath.MirrorZ, _plan.Passes[1].View);
        Assert.Null(Camera.Current);
    }

    /// <summary>
    /// Follows one name through the lookup: _DissolveRadius resolves to 7.5 from the global, to 2
    /// once the material sets it, and to 1 once the block does.
    /// </summary>
    [Fact]
    public void Two_renderers_sharing_a_material_show_their_own_mask_colours_through_property_blocks()
    {
        MakeCamera("Eye");
        var paint = new Material(Color.White);
        paint.SetColor("_MaskColor", Color.Blue);
        var red = MakeRenderer("Red", 0, paint);
        var plain = MakeRenderer("Plain", 0, paint);
        var block = new ShaderProperties();
        block.SetColor("_MaskColor", Color.Red);
        red.SetPropertyBlock(block);
        Shader.SetGlobalFloat("_DissolveRadius", 7.5f);
        Shader.SetGlobalVector("_DissolveTarget", new Vector4(1, 2, 3, 0));

        _plan.Build();
        // Taken once and used to the end. The later checks see changed materials and blocks
        // without another Build, because Resolve looks values up when it is called.
        var draws = _plan.Passes[0].Opaque.ToArray();

        // A block changes the values of one renderer without giving it another material.
        Assert.Same(draws[0].Material, draws[1].Material);
        Assert.Equal(Color.Red, draws.Single(d => d.Renderer == red).Resolve("_MaskColor").Color);
        Assert.Equal(Color.Blue, draws.Single(d => d.Renderer == plain).Resolve("_MaskColor").Color);
        Assert.All(draws, d => Assert.Equal(7.5f, d.Resolve("_DissolveRadius").Float));
        Assert.All(draws, d => Assert.Equal(new Vector4(1, 2, 3, 0), d.Resolve("_DissolveTarget").Vector));

        // The material's own value wins over a global, the block over both.
        paint.SetFloat("_DissolveRadius", 2f);
        // Either draw would do here, as the block has no radius yet.
        Assert.Equal(2f, draws[1].Resolve("_DissolveRadius").Float);
        block.SetFloat("_DissolveRadius", 1f);
        // Set again after the change, so the result does not depend on whether the renderer keeps
        // the block itself or a copy of its values.
        red.SetPropertyBlock(block);
        Assert.Equal(1f, draws.Single(d => d.Renderer == red).Resolve("_DissolveRadius").Float);

        var read = new ShaderProperties();
        red.GetPropertyBlock(read);
        Assert.Equal(Color.Red, read.GetColor("_MaskColor"));
        // Null removes the block, and the colour falls back from the block's red to the material's
        // blue.
        red.SetPropertyBlock(null);
        Assert.Equal(Color.Blue, draws.Single(d => d.Renderer == red).Resolve("_MaskColor").Color);
    }

    [Theory]
    [InlineData(Shader.Lit, "_MaskColor", true)]
    [InlineData(Shader.Lit, "_DecalTex", true)]
    [InlineData(Shader.Lit, "_Color", true)]
    [InlineData(Shader.Lit, "_NoSuchThing", false)]
    [InlineData(Shader.Lit, "_maskcolor", false)]
    [InlineData(Shader.Reflection, "_ReflectionTex", true)]
    [InlineData(Shader.Unlit, "_MaskColor", false)]
    [InlineData(Shader.DecalProjection, "_ProjMatrix", true)]
    [InlineData(Shader.RadialBlur, "_Amount", true)]
    public void HasProperty_answers_what_the_shader_reads(string shader, string property, bool has)
    {
        var material = new Material(shader);
        // Stores a value under a name the shader does not read. HasProperty must still answer
        // false, so it cannot simply look at what has been set. The "_maskcolor" case shows that
        // names are matched by exact case.
        material.SetFloat("_NoSuchThing", 1f);

        Assert.Equal(has, material.HasProperty(property));
    }

    [Fact]
    public void Material_values_by_name_default_to_the_shaders_and_copies_are_independent()
    {
        var material = new Material(Shader.Lit);
        Assert.Equal(Color.White, material.GetColor("_MaskColor"));
        // Never set here, so the 1 comes from the shader's default; a name without a default reads
        // as 0.
        Assert.Equal(1f, material.GetFloat("_Intensity"));
        Assert.Equal(0f, material.GetFloat("_Unknown"));

        material.SetInt("_Level", 3);
        material.SetMatrix("_ProjMatrix", Matrix4x4.CreateScale(2f));
        var texture = new RenderTexture(32, 32);
        material.SetTexture("_DecalTex", texture);
        var copy = material.Clone();
        // Changing the copy must leave the original at 3. The texture is different: both materials
        // point to the same object.
        copy.SetInt("_Level", 4);

        Assert.Equal(3, material.GetInt("_Level"));
        Assert.Equal(4, copy.GetInt("_Level"));
        Assert.Equal(Matrix4x4.CreateScale(2f), copy.GetMatrix("_ProjMatrix"));
        Assert.Same(texture, copy.GetTexture("_DecalTex"));

        // An unknown shader name is refused: the old name stays and exactly one error is logged,
        // with no exception.
        material.ShaderName = "Nope/Missing";
        Assert.Equal(Shader.Lit, material.ShaderName);
        Assert.Equal(1, ErrorCount);
    }

    [Fact]
    public void A_renderers_own_material_is_copied_once_and_leaves_the_shared_one_alone()
    {
        var shared = new Material(Color.White);
        var a = MakeRenderer("A", 0, shared);
        var b = MakeRenderer("B", 0, shared);

        // Reading Material makes the copy and puts it in place of A's shared material, so the
        // colour change reaches neither B nor the shared instance.
        a.Material!.SetColor("_MaskColor", Color.Red);

        Assert.Same(a.Material, a.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.White, shared.GetColor("_MaskColor"));
    }

    [Fact]
    public void Sprite_renderers_draw_their_pixel_rect_with_world_bounds()
    {
        MakeCamera("Eye");
        var texture = new Texture(256, 128);
        var o = new SceneObject("Minimap");
        o.Transform.Position = new Vector3(1, 2, 3);
        var sprite = o.AddComponent<SpriteRenderer>();
        // The rect is x, y, width, height in pixels: 128 by 64 pixels at 64 per unit make 2 by 1
        // units.
        sprite.Sprite = new Sprite(texture, new Vector4(64, 0, 128, 64)) { PixelsPerUnit = 64 };

        var bounds = sprite.WorldBounds;
        _plan.Build();

        Assert.Equal(new Vector3(1, 2, 3), bounds.Center);
        Assert.Equal(new Vector3(2, 1, 0), bounds.Size);
        var uvs = sprite.Sprite.Quad.Uvs;
        // Opposite corners of the rect: u runs from 64/256 = 0.25 to 192/256 = 0.75, and v from 0
        // to 64/128 = 0.5.
        Assert.Equal(new Vector2(0.25f, 0f), uvs[0]);
        Assert.Equal(new Vector2(0.75f, 0.5f), uvs[2]);
        Assert.Single(_plan.Passes[0].Transparent.ToArray());
    }

    [Fact]
    public void Building_a_plan_again_allocates_nothing()
    {
        MakeCamera("Eye");
        var material = new Material(Color.White);
        for (var i = 0; i < 50; i++) MakeRenderer($"R{i}", 0, material, new Vector3(i % 5, 0, i));
        MakeRenderer("Glass", 0, new Material(Shader.Transparent));
        // Two Builds before the measurement let the plan's storage grow to this scene, so that
        // only what a repeated Build allocates is counted.
        _plan.Build();
        _plan.Build();

        // Runs ten Builds, so an allocation made only on some of them has a chance to show.
        Action window = () =>
        {
            for (var i = 0; i < 10; i++) _plan.Build();
        };

        Assert.Equal(0, SteadyState.AllocatedBytes(window));
    }
}
