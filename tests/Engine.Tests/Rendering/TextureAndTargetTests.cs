/*
 * Covers textures, render textures, queued screen quads and dynamic meshes as far as they work
 * without a graphics device. Two conventions run through the tests: pixel row 0 is the bottom one,
 * and a render texture changes its Generation number whenever its image has to be made anew.
 * Refused input is checked both by its result and, where the engine logs it, by the ErrorCount
 * inherited from the base class.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class TextureAndTargetTests : EngineTest
{
    [Fact]
    public void Resizing_a_render_texture_makes_a_new_image_only_when_its_size_changes()
    {
        var texture = new RenderTexture(512, 512, 24);
        var generations = new List<int> { texture.Generation };

        // Of the six recorded generations three are distinct: one for 512x512, one for 640x360 and
        // one for 1280x720. Repeating a size still returns true but keeps the image.
        foreach (var (w, h) in new[] { (512, 512), (512, 512), (640, 360), (640, 360), (1280, 720) })
        {
            Assert.True(texture.Resize(w, h));
            generations.Add(texture.Generation);
        }

        Assert.Equal(3, generations.Distinct().Count());
        Assert.Equal((1280, 720), (texture.Width, texture.Height));
    }

    [Theory]
    [InlineData(0, 16, 24)]
    [InlineData(16, 0, 24)]
    [InlineData(16, 16, 8)]
    [InlineData(16, 16, 32)]
    [InlineData(RenderTexture.MaxSize + 1, 16, 0)]
    public void Bad_render_texture_sizes_and_depths_are_refused(int w, int h, int depth)
    {
        // The same bad values throw in the constructor but make Resize return false. A refused
        // Resize logs one error and leaves size and depth as they were.
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(w, h, depth));
        var texture = new RenderTexture(8, 8, 16);
        Assert.False(texture.Resize(w, h, depth));
        Assert.Equal((8, 8, 16), (texture.Width, texture.Height, texture.DepthBits));
        Assert.Equal(1, ErrorCount);
    }

    [Fact]
    public void Headless_read_back_answers_false_and_release_asks_for_a_new_image()
    {
        var texture = new RenderTexture(4, 4, 0);
        Assert.False(texture.ReadPixels(new Texture(4, 4)));
        texture.Create();
        var generation = texture.Generation;
        texture.Release();
        Assert.False(texture.IsCreated);
        // The number moves on at release, so whoever remembers the old one can tell that its image
        // is gone.
        Assert.NotEqual(generation, texture.Generation);
    }

    [Fact]
    public void Pixel_blocks_read_and_write_row_by_row_from_the_bottom()
    {
        var texture = new Texture(4, 3);
        var block = new Color32[] { new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0) };

        // Arguments are x, y, width, height. The block fills its bottom row first, so the third
        // entry starts the second row and lands at x 1, y 1 + 1 = 2.
        texture.SetPixels(1, 1, 2, 2, block);
        var back = new Color32[4];
        texture.GetPixels(1, 1, 2, 2, back);

        Assert.Equal(block, back);
        Assert.Equal(new Color32(3, 0, 0), texture.GetPixel(1, 2));
        Assert.Equal(default, texture.GetPixel(0, 0));
        // Columns 3 and 4 are asked for, but a width of 4 ends at column 3.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixels(3, 0, 2, 1, block));
        // A 2x2 block needs four entries and the array holds three.
        Assert.Throws<ArgumentException>(() => texture.GetPixels(0, 0, 2, 2, new Color32[3]));
    }

    [Fact]
    public void Bilinear_samples_blend_neighbours_and_clear_to_resets_to_a_base()
    {
        var texture = new Texture(2, 1) { Wrap = TextureWrap.Clamp };
        texture.SetPixel(0, 0, new Color32(0, 0, 0));
        texture.SetPixel(1, 0, new Color32(255, 255, 255));

        // The two texel centres lie at 0.25 and 0.75, so 0.5 is midway and weighs black and white
        // equally.
        var middle = texture.GetPixelBilinear(0.5f, 0.5f);
        Assert.Equal(0.5f, middle.R, 2);

        var painted = new Texture(4, 2);
        painted.Fill(new Color32(9, 9, 9));
        // The base is 2x1 and the target 4x2, so it is stretched; opposite corners must still show
        // its pure end colours.
        painted.ClearTo(texture);
        Assert.Equal(new Color32(0, 0, 0), painted.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 255, 255), painted.GetPixel(3, 1));

        var same = new Texture(2, 1);
        same.ClearTo(texture);
        Assert.Equal(texture.Pixels, same.Pixels);
    }

    [Fact]
    public void Png_export_reads_back_the_same_pixels_bottom_row_first()
    {
        var texture = new Texture(3, 2, "Swatch");
        // Two marks in opposite corners reveal a flip in either direction, and the alpha of 128
        // shows that transparency survives.
        texture.SetPixel(0, 0, new Color32(255, 0, 0));
        texture.SetPixel(2, 1, new Color32(0, 0, 255, 128));

        var loaded = Texture.Load(texture.EncodeToPng());

        Assert.NotNull(loaded);
        Assert.Equal(texture.Pixels, loaded!.Pixels);
        // Three bytes are no PNG: the loader answers null and logs one error instead of throwing.
        Assert.Null(Texture.Load([1, 2, 3]));
        Assert.Equal(1, ErrorCount);
    }

    [Fact]
    public void Screen_quads_queue_in_order_and_skip_invisible_ones()
    {
        // The queue is static, so it is emptied before the test as well as after it.
        ScreenPasses.Clear();
        ScreenPasses.Fade(new Color(0, 0, 0, 0.5f));
        // Fully transparent, so it must not be queued.
        ScreenPasses.Fade(new Color(0, 0, 0, 0f));
        var texture = new RenderTexture(8, 8);
        ScreenPasses.Quad(Color.White, texture);

        Assert.Equal([new ScreenQuad(new Color(0, 0, 0, 0.5f), null), new ScreenQuad(Color.White, texture)], ScreenPasses.Quads.ToArray());
        ScreenPasses.Clear();
    }

    [Fact]
    public void Dynamic_meshes_keep_tangents_and_extra_uv_sets_and_copies_are_deep()
    {
        var mesh = new Mesh("Skid");
        mesh.MarkDynamic();
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];
        mesh.Tangents = [new Vector4(1, 0, 0, 1), new Vector4(1, 0, 0, 1), new Vector4(1, 0, 0, -1)];
        mesh.SetUVs(3, [Vector2.Zero, Vector2.One, Vector2.UnitX]);
        mesh.Triangles = [0, 1, 2];
        mesh.IndexFormat = IndexFormat.UInt32;
        Assert.Null(mesh.Validate());

        var copy = mesh.Copy();
        // Writes into the copy's arrays; if they were shared, the checks on the source mesh below
        // would fail.
        copy.GetUVs(3)[0] = new Vector2(5, 5);
        copy.Vertices[0] = Vector3.One;

        Assert.Equal(Vector2.Zero, mesh.GetUVs(3)[0]);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.Equal((IndexFormat.UInt32, true), (copy.IndexFormat, copy.IsDynamic));
        // A set that was never filled reads as empty, not null.
        Assert.Empty(mesh.GetUVs(7));

        // One coordinate for three vertices: Validate returns a message naming the set, where a
        // sound mesh gives null.
        mesh.SetUVs(2, [Vector2.Zero]);
        Assert.Contains("set 2", mesh.Validate());
    }
}
