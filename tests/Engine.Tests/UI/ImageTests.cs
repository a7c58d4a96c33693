/*
 * Checks the vertices that Image and RawImage produce for fills, slices, tiles and sprite sizes.
 * The tests set the properties and compare the mesh's area, bounds and texture coordinates with
 * values worked out by hand. Local positions are centred on zero, so an image 100 wide runs from
 * −50 to 50. FilledImage makes such an image and Bounds measures a mesh. Some tests read LocalMesh
 * right after a setter, without a Frame, and so rely on it being up to date by then.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class ImageTests : UiTest
{
    /// <summary>
    /// Runs no Frame itself; callers that want one run it after this returns.
    /// </summary>
    private Image FilledImage(FillMethod method, int origin, float amount, bool clockwise = true)
    {
        var canvas = UiFactory.CreateCanvas();
        var image = UiFactory.CreateImage("Fill", canvas.Transform, Color.White, new Vector2(100f, 100f));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        return image;
    }

    /// <summary>
    /// Starts from reversed extremes, so the first vertex sets both corners. A mesh without
    /// vertices would give them back unchanged, with min above max, so the mesh must hold
    /// something.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(UiMesh mesh)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }
        return (Round(min), Round(max));
    }

    /// <summary>
    /// Three decimals absorb the noise of computed points. Adding 0 turns a negative zero, which
    /// rounding −0.0001 gives, into plain zero.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f);

    [Theory]
    // Radial 360 from the bottom, clockwise: a quarter covers the lower-left quadrant.
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Bottom, true, 0.25f, -50f, -50f, 0f, 0f)]
    // Counter-clockwise from the bottom: the lower-right quadrant.
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Bottom, false, 0.25f, 0f, -50f, 50f, 0f)]
    // From the top, clockwise: the upper-right quadrant.
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Top, true, 0.25f, 0f, 0f, 50f, 50f)]
    // Radial 90 from the lower-left corner: the whole image at 1, a fan from the corner.
    [InlineData(FillMethod.Radial90, FillOrigin.BottomLeft, true, 1f, -50f, -50f, 50f, 50f)]
    // Radial 180 from the bottom edge, half way: the left half.
    [InlineData(FillMethod.Radial180, FillOrigin.Radial180Bottom, true, 0.5f, -50f, -50f, 0f, 50f)]
    public void A_radial_fill_draws_a_fan_of_its_share_from_its_origin(FillMethod method, int origin, bool clockwise, float amount, float minX, float minY, float maxX, float maxY)
    {
        var image = FilledImage(method, origin, amount, clockwise);
        Frame();
        var mesh = image.LocalMesh;

        // Area and bounds complete each other: area alone would accept the right share in the
        // wrong place, bounds alone a wrong shape inside the same box. A quarter is 100 × 100 ×
        // 0.25 = 2500, one quadrant of 50 × 50.
        Assert.Equal(100f * 100f * amount, mesh.Area(), 1);
        var (min, max) = Bounds(mesh);
        Assert.Equal(new Vector2(minX, minY), min);
        Assert.Equal(new Vector2(maxX, maxY), max);
    }

    /// <summary>
    /// The inner edge lies the share of 100 away from the origin's side: −50 + 60 = 10 from the
    /// left, 50 − 60 = −10 from the right, −50 + 25 = −25 from the bottom and 50 − 25 = 25 from the
    /// top.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.6f, -50f, -50f, 10f, 50f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.6f, -10f, -50f, 50f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.25f, -50f, -50f, 50f, -25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.25f, -50f, 25f, 50f, 50f)]
    public void A_linear_fill_stops_at_its_share(FillMethod method, int origin, float amount, float minX, float minY, float maxX, float maxY)
    {
        var image = FilledImage(method, origin, amount);
        Frame();
        var (min, max) = Bounds(image.LocalMesh);
        Assert.Equal((new Vector2(minX, minY), new Vector2(maxX, maxY)), (min, max));
        Assert.All(image.LocalMesh.Vertices, v => Assert.InRange(v.Uv.X, 0f, 1f));
    }

    [Fact]
    public void Fill_amount_is_clamped_and_nothing_is_drawn_at_zero()
    {
        var image = FilledImage(FillMethod.Radial360, FillOrigin.Radial360Bottom, 0f);
        Assert.Equal(0, image.LocalMesh.Count);
        image.FillAmount = 7f;
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(10_000f, image.LocalMesh.Area(), 1);
        // NaN compares false with both limits, so a clamp made of two plain comparisons would let
        // it through; here it has to end as 0.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void Sliced_keeps_its_corners_at_native_size_and_tiled_repeats_the_sprite()
    {
        var texture = new Texture(40, 40, "Frame");
        var sprite = new Sprite(texture, name: "Frame") { Border = new Vector4(10f, 10f, 10f, 10f) };
        var canvas = UiFactory.CreateCanvas();
        var sliced = UiFactory.CreateImage("Sliced", canvas.Transform, Color.White, new Vector2(200f, 100f), sprite: sprite);
        sliced.Type = ImageType.Sliced;
        var tiled = UiFactory.CreateImage("Tiled", canvas.Transform, Color.White, new Vector2(100f, 60f), sprite: sprite);
        tiled.Type = ImageType.Tiled;
        Frame();

        // Six vertices, two triangles, make one quad, so nine quads are the three by three grid of
        // a sliced image.
        var quads = sliced.LocalMesh.Vertices.Chunk(6).ToArray();
        Assert.Equal(9, quads.Length);
        var corner = quads[0];
        Assert.Equal(new Vector2(-100f, -50f), corner.Select(v => v.Position).Aggregate(Vector2.Min));
        // The corner keeps the border's 10 units although the image is 200 × 100, and it covers 10
        // / 40 = 0.25 of the texture each way.
        Assert.Equal(new Vector2(-90f, -40f), corner.Select(v => v.Position).Aggregate(Vector2.Max));
        Assert.Equal(new Vector2(0.25f, 0.25f), corner.Select(v => v.Uv).Aggregate(Vector2.Max));

        // 100×60 in 40×40 tiles: three columns by two rows, the last ones cut (and their uvs with them).
        var tiles = tiled.LocalMesh.Vertices.Chunk(6).ToArray();
        Assert.Equal(6, tiles.Length);
        // 100 / 40 = 2.5 and 60 / 40 = 1.5, so the last tile is cut to half both ways and its uvs
        // end at 0.5. Six uncut tiles would have an area of 9600 instead of 6000.
        Assert.Equal(new Vector2(0.5f, 0.5f), tiles[5].Select(v => v.Uv).Aggregate(Vector2.Max));
        Assert.Equal(6000f, tiled.LocalMesh.Area(), 1);
    }

    [Fact]
    public void Native_size_and_preserve_aspect_follow_the_sprite()
    {
        var sprite = Sprite.FromTexture(new Texture(64, 32, "Wide"));
        var canvas = UiFactory.CreateCanvas();
        var image = UiFactory.CreateImage("Image", canvas.Transform, Color.White, new Vector2(10f, 10f), sprite: sprite);
        image.SetNativeSize();
        Assert.Equal(new Vector2(64f, 32f), image.RectTransform.Rect.Size);

        image.RectTransform.SizeDelta = new Vector2(100f, 100f);
        image.PreserveAspect = true;
        // The sprite is twice as wide as high, so the width of 100 sets the scale: 32 × 100 / 64 =
        // 50 high, centred, which gives y from −25 to 25.
        var (min, max) = Bounds(image.LocalMesh);
        Assert.Equal((new Vector2(-50f, -25f), new Vector2(50f, 25f)), (min, max));
    }

    [Fact]
    public void A_raw_image_draws_its_uv_rectangle_of_a_render_texture()
    {
        var canvas = UiFactory.CreateCanvas();
        var raw = UiFactory.CreateRect("Raw", canvas.Transform, new Vector2(50f, 50f)).SceneObject.AddComponent<RawImage>();
        var target = new RenderTexture(256, 128, depthBits: 0, name: "Model View");
        raw.Texture = target;
        raw.UvRect = new UiRect(0.5f, 0f, 0.5f, 1f);
        // Comes after the texture and the uv rectangle because the size is taken from both: 256 ×
        // 0.5 = 128 wide and 128 × 1 = 128 high.
        raw.SetNativeSize();
        Frame();
        Assert.Equal(new Vector2(128f, 128f), raw.RectTransform.Rect.Size);

        var command = Assert.Single(canvas.DrawList.CommandsOf(raw));
        Assert.Same(target, command.Texture);
        var uvs = canvas.DrawList.Vertices.Slice(command.First, command.Count).ToArray().Select(v => v.Uv.X).ToArray();
        // The uv rectangle starts at 0.5 and is 0.5 wide, so the vertices span the right half of
        // the texture.
        Assert.Equal((0.5f, 1f), (uvs.Min(), uvs.Max()));
    }
}
