/*
 * Checks how MaterialAtlasMaker packs the textures of a model's renderers into atlas pages, and
 * how texture coordinates are moved to fit. The model tests build a small object tree, run
 * Generator on it, then read LastEntries for the planned positions and the renderers for the
 * materials and meshes they ended with. Generator has to run first, since both are its results.
 * TextureInfo and ConvertUV are called directly, without a model. The class belongs to the engine
 * collection, so xUnit does not run it in parallel with the other classes of that collection.
 */
using System.Numerics;
using Engine;
using Game.Race.Presentation;
using Int2 = Game.Race.Presentation.MaterialAtlasMaker.Int2;

namespace Game.Tests.Presentation;

[Collection(EngineCollection.Name)]
public sealed class MaterialAtlasTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// runtime and disposes it at the end.
    /// </summary>
    private readonly EngineRuntime _runtime = EngineRuntime.CreateHeadless();

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Makes a root with one child plane per size. Texture i is filled with red 10 * i + 10, so the
    /// third one is red 30 and a texel read from the page tells which texture it came from.
    /// </summary>
    private static SceneObject Model(params int[] sizes)
    {
        var root = new SceneObject("Model");
        for (int i = 0; i < sizes.Length; i++)
        {
            var part = new SceneObject($"Part{i}");
            part.Transform.SetParent(root.Transform, keepWorld: false);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Plane(1f, 1f);
            var texture = new Texture(sizes[i], sizes[i], $"Tex{i}");
            texture.Fill(new Color32((byte)(10 * i + 10), 0, 0));
            var material = new Material(texture, $"Mat{i}");
            material.SetTexture(MaterialAtlasMaker.MainTex, texture);
            renderer.SharedMaterial = material;
        }

        return root;
    }

    /// <summary>
    /// The page is the smallest listed size whose area holds the textures: four 512s fill 1024 x
    /// 1024 exactly, while a fifth needs 2048. On that page four 512s fill the first row and the
    /// fifth starts the next at (0, 512).
    /// </summary>
    [Theory]
    [InlineData(new[] { 1024, 1024, 1024 }, new[] { 2048 }, "0,0;1024,0;0,1024")]
    [InlineData(new[] { 512 }, new[] { 512 }, "0,0")]
    [InlineData(new[] { 512, 512, 512, 512 }, new[] { 1024 }, "0,0;512,0;0,512;512,512")]
    [InlineData(new[] { 512, 512, 512, 512, 512 }, new[] { 2048 }, "0,0;512,0;1024,0;1536,0;0,512")]
    public void Pages_are_planned_by_volume_and_packed_row_by_row(int[] sizes, int[] pages, string positions)
    {
        var maker = new MaterialAtlasMaker();
        var model = Model(sizes);
        maker.Generator(model, Shader.Lit);
        var entries = maker.LastEntries;
        Assert.Equal(pages, entries.Select(e => e.NewSize).Distinct());
        Assert.Equal(positions, string.Join(";", entries.Select(e => $"{e.Pos.X},{e.Pos.Y}")));
        var renderers = model.GetComponentsInChildren<MeshRenderer>();
        Assert.All(renderers, r => Assert.StartsWith("TextureAtlasMat", r.SharedMaterial!.Name));
        // Each block carries its own texture's texels.
        var page = (Texture)renderers[0].SharedMaterial!.GetTexture(MaterialAtlasMaker.MainTex)!;
        foreach (var e in entries) Assert.Equal(e.Diff!.GetPixel(0, 0), page.GetPixel(e.Pos.X, e.Pos.Y));
    }

    [Fact]
    public void A_bump_map_of_the_wrong_size_is_resampled_to_half_the_main_size()
    {
        var main = new Texture(64, 64);
        var material = new Material(main, "M");
        material.SetTexture(MaterialAtlasMaker.MainTex, main);
        material.SetTexture(MaterialAtlasMaker.BumpMap, new Texture(16, 16));
        var info = new MaterialAtlasMaker.TextureInfo("M", material);
        Assert.Equal(32, info.Bump!.Width);
    }

    /// <summary>
    /// The whole part of the coordinate is dropped, the rest is scaled by 512 / 1024 and the offset
    /// is added: 1.25 gives 0.25 * 0.5 + 0.5 = 0.625. The remainder keeps its sign, so -0.25 gives
    /// -0.125 + 0.5 = 0.375.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 0.625f)]
    [InlineData(-0.25f, 0.375f)]
    [InlineData(0.5f, 0.75f)]
    public void Coordinates_wrap_into_the_entry_rectangle(float c, float expected)
    {
        var uv = MaterialAtlasMaker.ConvertUV([new Vector2(c, 0f)], 512, 1024, new Vector2(0.5f, 0f));
        Assert.Equal(expected, uv[0].X, 5);
    }

    [Fact]
    public void Renderers_sharing_a_material_are_packed_once_and_share_the_page()
    {
        var model = Model(256);
        var second = new SceneObject("Twin");
        second.Transform.SetParent(model.Transform, keepWorld: false);
        var twin = second.AddComponent<MeshRenderer>();
        twin.Mesh = Mesh.Plane(1f, 1f);
        twin.SharedMaterial = model.GetComponentsInChildren<MeshRenderer>()[0].SharedMaterial;
        var maker = new MaterialAtlasMaker();
        maker.Generator(model, Shader.Lit);
        Assert.Single(maker.LastEntries);
        var renderers = model.GetComponentsInChildren<MeshRenderer>();
        Assert.Same(renderers[0].SharedMaterial, renderers[1].SharedMaterial);
        Assert.NotSame(renderers[0].Mesh, renderers[1].Mesh);
    }

    [Fact]
    public void A_new_row_skips_taller_entries_of_the_row_above()
    {
        // 1024 then four 512s on a 2048 page: the second row starts right of nothing, the 1024 block covers (0, 512).
        var maker = new MaterialAtlasMaker();
        // Five 512s follow the 1024 block. Two of them fill the first row up to x = 2048, so the
        // next row starts at y = 512, where the big block still covers x from 0 to 1024 and pushes
        // the entry to (1024, 512).
        maker.Generator(Model(1024, 512, 512, 512, 512, 512), Shader.Lit);
        var entries = maker.LastEntries;
        Assert.Equal(new Int2(0, 0), entries[0].Pos);
        Assert.Equal(new Int2(1024, 0), entries[1].Pos);
        Assert.Equal(new Int2(1536, 0), entries[2].Pos);
        Assert.Equal(new Int2(1024, 512), entries[3].Pos);
    }
}
