/*
 * Runs the desktop program's decal check and reads two counts from its output: the decal texels
 * and how many of them agree. The test needs enough texels to be meaningful, a high share of
 * agreement and both pictures on disk.
 */
using System.Text.RegularExpressions;

namespace Desktop.Tests;

public partial class DecalCheckWindowTests
{
    [NeedsDisplayFact]
    public async Task The_gpu_decal_projection_and_the_cpu_painter_agree_on_a_test_decal()
    {
        var dir = Directory.CreateTempSubdirectory("desktop-decal-");
        try
        {
            var (code, output) = await WindowSmokeTests.RunDesktop("--decal-check", dir.FullName, "--frames", "10");
            Assert.True(code == 0, $"desktop run ended with {code}:\n{output}");
            var line = CheckLine().Match(output);
            Assert.True(line.Success, output);
            int either = int.Parse(line.Groups[1].Value), agree = int.Parse(line.Groups[2].Value);
            // Both draw the star in the same place; they differ only along its edges (sampling and coverage rules).
            Assert.True(either > 500, $"only {either} decal texels");
            // With 1000 decal texels, at least 850 must agree.
            Assert.True(agree >= either * 0.85, $"{agree} of {either} texels agree");
            Assert.True(File.Exists(Path.Combine(dir.FullName, "decal_gpu.png")));
            Assert.True(File.Exists(Path.Combine(dir.FullName, "decal_cpu.png")));
        }
        finally
        {
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Group 1 is the texel total and group 2 the agreeing count; the text must match the program's
    /// output line exactly.
    /// </summary>
    [GeneratedRegex(@"Decal check: (\d+) decal texels, (\d+) agree")]
    private static partial Regex CheckLine();
}
