/*
 * Runs the desktop program for 30 demo frames with a camera screenshot requested, then checks the
 * exit code, the logged path, the size and the variety of colours in the one PNG it wrote.
 */
namespace Desktop.Tests;

public sealed class CameraScreenshotWindowTests
{
    [NeedsDisplayFact]
    public async Task A_camera_screenshot_writes_a_png_that_is_not_blank()
    {
        var dir = Directory.CreateTempSubdirectory("desktop-camera-shot-");
        try
        {
            var (code, output) = await WindowSmokeTests.RunDesktop("--demo", "--frames", "30", "--camera-shot", dir.FullName);
            Assert.True(code == 0, $"desktop run ended with {code}:\n{output}");
            var files = Directory.GetFiles(Path.Combine(dir.FullName, "Screenshot"), "screenshot_*.png");
            var file = Assert.Single(files);
            Assert.Contains("Camera screenshot written to " + file, output);
            var image = PngImage.Read(file);
            Assert.Equal((320, 180), (image.Width, image.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            // Every fourth pixel each way gives 80 x 45 = 3600 samples of the 320 x 180 picture.
            for (var y = 0; y < image.Height; y += 4)
                for (var x = 0; x < image.Width; x += 4)
                    colours.Add(image[x, y]);
            Assert.True(colours.Count > 20, $"only {colours.Count} colours: the picture looks blank");
        }
        finally
        {
            // An IOException while cleaning up is swallowed, so it cannot replace the test's own
            // result.
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }
}
