/*
 * Checks the plain data behind drawing: hex colours, texture storage and sampling, linear fog, the
 * debug line queue and transformed bounds. Fog settings and debug lines live in static state, so
 * the tests that touch them put it back in a finally block; without that, a failed assertion would
 * leak values into later tests. The other tests work on local objects.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class RenderDataTests
{
    /// <summary>
    /// Six digits leave alpha at 255; with eight, the last pair is alpha, so 80 gives 128. The
    /// leading # is optional.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("20406080", 32, 64, 96, 128)]
    public void Hex_colours_parse(string text, byte r, byte g, byte b, byte a)
    {
        Assert.True(Color.TryParseHex(text, out var color));
        Assert.Equal(new Color32(r, g, b, a), (Color32)color);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    public void Malformed_hex_colours_are_refused(string? text) => Assert.False(Color.TryParseHex(text, out _));

    [Fact]
    public void Texture_rows_start_at_the_bottom_and_sampling_wraps_or_clamps()
    {
        var tex = new Texture(2, 2);
        tex.SetPixel(0, 0, new Color32(255, 0, 0));   // bottom left
        tex.SetPixel(1, 1, new Color32(0, 0, 255));   // top right
        tex.SetPixel(5, 5, new Color32(9, 9, 9));     // outside: ignored

        // In a 2x2 texture the texel centres lie at 0.25 and 0.75, so these samples hit one texel
        // exactly and no neighbour blends in.
        Assert.Equal(new Color32(255, 0, 0), (Color32)tex.GetPixelBilinear(0.25f, 0.25f));
        Assert.Equal(new Color32(0, 0, 255), (Color32)tex.GetPixelBilinear(0.75f, 0.75f));
        // Repeat is the starting mode: 2 mod 2 is 0, the red texel. Under clamp, 7 becomes 1, the
        // blue one.
        Assert.Equal(new Color32(255, 0, 0), tex.GetPixel(2, 2)); // repeat
        tex.Wrap = TextureWrap.Clamp;
        Assert.Equal(new Color32(0, 0, 255), tex.GetPixel(7, 7));
    }

    /// <summary>
    /// Halfway case: (115 - 30) / (200 - 30) = 85 / 170 = 0.5. Distances before the start or past
    /// the end are held at 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(false, 100f, 0f)]
    [InlineData(true, 10f, 0f)]
    [InlineData(true, 30f, 0f)]
    [InlineData(true, 115f, 0.5f)]
    [InlineData(true, 500f, 1f)]
    public void Fog_covers_linearly_between_its_start_and_end(bool enabled, float distance, float expected)
    {
        try
        {
            RenderSettings.FogEnabled = enabled;
            RenderSettings.FogStart = 30f;
            RenderSettings.FogEnd = 200f;
            Assert.Equal(expected, RenderSettings.FogFactor(distance), 3);
        }
        finally
        {
            RenderSettings.Reset();
        }
    }

    [Fact]
    public void Debug_lines_without_duration_last_one_frame_and_timed_ones_their_seconds()
    {
        DebugDraw.Clear();
        try
        {
            DebugDraw.Line(Vector3.Zero, Vector3.UnitX, Color.Red);
            DebugDraw.Line(Vector3.Zero, Vector3.UnitY, Color.Green, duration: 0.25f);
            DebugDraw.WireBox(new Bounds(Vector3.Zero, Vector3.One), Color.Blue);
            // Two single lines plus the twelve edges of the box.
            Assert.Equal(14, DebugDraw.Count);

            // The timed line has 0.15 s left after this frame, 0.05 s after the next, and runs out
            // in the third.
            DebugDraw.EndFrame(0.1f);
            Assert.Equal(1, DebugDraw.Count);
            Assert.Equal(Vector3.UnitY, DebugDraw.Lines[0].To);
            DebugDraw.EndFrame(0.1f);
            Assert.Equal(1, DebugDraw.Count);
            DebugDraw.EndFrame(0.1f);
            Assert.Equal(0, DebugDraw.Count);
        }
        finally
        {
            DebugDraw.Clear();
        }
    }

    [Fact]
    public void Debug_line_queue_is_bounded_when_nothing_draws_it()
    {
        DebugDraw.Clear();
        try
        {
            for (var i = 0; i < DebugDraw.MaxLines + 10; i++) DebugDraw.Line(Vector3.Zero, Vector3.One, Color.White);
            Assert.Equal(DebugDraw.MaxLines, DebugDraw.Count);
        }
        finally
        {
            DebugDraw.Clear();
        }
    }

    [Fact]
    public void Bounds_transformed_by_a_rotation_hold_every_turned_corner()
    {
        var box = new Bounds(new Vector3(1, 0, 0), new Vector3(2, 1, 4));
        var m = Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(3, 2, 1);

        var turned = box.Transformed(m);

        for (var i = 0; i < 8; i++)
        {
            // The three bits of i choose the sign on each axis; the offsets are half of the size
            // (2, 1, 4).
            var corner = box.Center + new Vector3((i & 1) != 0 ? 1 : -1, (i & 2) != 0 ? 0.5f : -0.5f, (i & 4) != 0 ? 2 : -2);
            var p = Vector3.Transform(corner, m);
            var grown = turned;
            grown.Expand(1e-4f);
            Assert.True(grown.Contains(p), $"{p} outside {turned}");
        }
    }
}
