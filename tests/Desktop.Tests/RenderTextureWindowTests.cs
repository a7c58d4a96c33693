using System.Text.RegularExpressions;

namespace Desktop.Tests;

public partial class RenderTextureWindowTests
{
    [NeedsDisplayFact]
    public async Task A_second_camera_draws_layer_5_into_a_texture_shown_in_the_main_view_and_uploads_follow_changes()
    {
        var dir = Directory.CreateTempSubdirectory("desktop-rt-");
        try
        {
            var shot = Path.Combine(dir.FullName, "demo.png");
            var (code, output) = await WindowSmokeTests.RunDesktop("--demo", "--frames", "60", "--screenshot", shot);
            Assert.True(code == 0, $"desktop run ended with {code}:\n{output}");
            Assert.DoesNotContain("did not compile", output);

            // The prop lives only on layer 5, which the main camera does not draw: any of its magenta on screen came
            // through the render texture on the board, left of the road.
            var image = PngImage.Read(shot);
            int prop = 0, propOutsideBoard = 0;
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var (r, g, b) = image[x, y];
                    if (r < 140 || b < 140 || g > 90) continue;
                    prop++;
                    if (x > image.Width / 2) propOutsideBoard++;
                }
            }
            Assert.True(prop > 400, $"only {prop} pixels of the layer-5 prop are on screen");
            Assert.Equal(0, propOutsideBoard);

            // 512², 384², 512² again, and the screen-sized picture the demo's post-processing volume grades: one image
            // per size, never one per frame.
            Assert.Matches(RenderTextureLine(), output);
            var images = int.Parse(RenderTextureLine().Match(output).Groups[1].Value);
            Assert.Equal(4, images);

            // The ripple is rewritten on every second frame: one upload per rewrite plus the first.
            var ripple = RippleLine().Match(output);
            Assert.True(ripple.Success, output);
            var rewrites = int.Parse(ripple.Groups[1].Value);
            var uploads = int.Parse(ripple.Groups[2].Value);
            Assert.Equal(30, rewrites);
            Assert.Equal(rewrites + 1, uploads);
        }
        finally
        {
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    [GeneratedRegex(@"Render texture images made: (\d+)")]
    private static partial Regex RenderTextureLine();

    [GeneratedRegex(@"Ripple mesh: (\d+) rewrites, (\d+) uploads")]
    private static partial Regex RippleLine();
}

public class ShaderSourceTests
{
    /// <summary>Properties kept for the game's own use; no shader needs a uniform for them.</summary>
    private static readonly HashSet<string> DataOnly = ["_BumpMap", "_SpecMap", "_EffectIntensity", "_DissolveTarget", "_DissolveRadius"];

    [Fact]
    public void Every_engine_shader_has_glsl_code_that_declares_its_properties()
    {
        foreach (var name in Engine.Shader.Names)
        {
            Assert.True(Engine.Raylib.ShaderLibrary.Sources.TryGetValue(name, out var code), $"no code for '{name}'");
            var text = code.Vertex + code.Fragment;
            Assert.Contains("#version 330", code.Fragment);
            foreach (var property in Engine.Shader.Find(name)!.Properties)
            {
                if (DataOnly.Contains(property.Name)) continue;
                // The main texture is raylib's texture0.
                var uniform = property.Name == Engine.Material.MainTextureProperty ? "texture0" : property.Name;
                Assert.True(text.Contains(uniform, StringComparison.Ordinal), $"'{name}' has no uniform for {property.Name}");
            }
        }
    }
}
