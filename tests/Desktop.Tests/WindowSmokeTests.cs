using System.Diagnostics;
using Engine;

namespace Desktop.Tests;

/// <summary>A test that needs an X display; skipped with a reason when there is none.</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No DISPLAY is set: the window test needs an X display (bash .ci/run starts Xvfb for it).";
    }
}

public class WindowSmokeTests
{
    private const int Frames = 60;

    [NeedsDisplayFact]
    public async Task The_window_draws_the_scene_and_holding_right_drives_the_car_right_of_centre()
    {
        var dir = Directory.CreateTempSubdirectory("desktop-shot-");
        try
        {
            var restPath = Path.Combine(dir.FullName, "rest.png");
            var rightPath = Path.Combine(dir.FullName, "right.png");
            var rest = RunDesktop("--demo", "--frames", $"{Frames}", "--screenshot", restPath);
            var right = RunDesktop("--demo", "--frames", $"{Frames}", "--hold-right", "--screenshot", rightPath);
            var (restCode, restOut) = await rest;
            var (rightCode, rightOut) = await right;
            Assert.True(restCode == 0, $"desktop run ended with {restCode}:\n{restOut}");
            Assert.True(rightCode == 0, $"desktop run ended with {rightCode}:\n{rightOut}");

            var restImage = PngImage.Read(restPath);
            var rightImage = PngImage.Read(rightPath);
            Assert.Equal((1280, 720), (restImage.Width, restImage.Height));
            AssertNotBlank(restImage);
            AssertNotBlank(rightImage);
            AssertSkyAboveGround(restImage);

            var restX = CarCentre(restImage, out var restPixels);
            var rightX = CarCentre(rightImage, out var rightPixels);
            Assert.True(restPixels > 1500, $"the car should be plainly visible at rest ({restPixels} pixels of its colour)");
            Assert.True(rightPixels > 1500, $"the car should be plainly visible after driving ({rightPixels} pixels of its colour)");
            Assert.InRange(restX, 640 - 60, 640 + 60);
            Assert.True(rightX > 640 + 100, $"after holding right the car should be right of centre, its centre is at x = {rightX:0}");
        }
        finally
        {
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    [NeedsDisplayFact]
    public async Task The_game_opens_on_the_track_and_holding_up_drives_the_car_down_the_road()
    {
        var dir = Directory.CreateTempSubdirectory("desktop-drive-");
        try
        {
            var restPath = Path.Combine(dir.FullName, "rest.png");
            var drivePath = Path.Combine(dir.FullName, "drive.png");
            var rest = RunDesktop("--drive", "--frames", "30", "--screenshot", restPath);
            var drive = RunDesktop("--drive", "--frames", "240", "--hold", "Up", "--screenshot", drivePath);
            var (restCode, restOut) = await rest;
            var (driveCode, driveOut) = await drive;
            Assert.True(restCode == 0, $"desktop run ended with {restCode}:\n{restOut}");
            Assert.True(driveCode == 0, $"desktop run ended with {driveCode}:\n{driveOut}");

            var restImage = PngImage.Read(restPath);
            var driveImage = PngImage.Read(drivePath);
            // The track is drawn in a few flat colours, shaded and fogged: fewer distinct colours than the demo scene.
            AssertNotBlank(restImage, minColours: 80);
            AssertNotBlank(driveImage, minColours: 80);
            // The chase camera keeps the car in view, so driving shows as the road and its surroundings moving past.
            double changed = ChangedShare(restImage, driveImage);
            Assert.True(changed > 0.2, $"after four seconds of throttle only {changed:P0} of the picture changed");
        }
        finally
        {
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    [NeedsDisplayFact]
    public async Task The_effects_stage_shows_the_particle_fountain_and_the_trail()
    {
        var dir = Directory.CreateTempSubdirectory("desktop-effects-");
        try
        {
            var path = Path.Combine(dir.FullName, "effects.png");
            var (code, output) = await RunDesktop("--effects", "--frames", "90", "--screenshot", path);
            Assert.True(code == 0, $"desktop run ended with {code}:\n{output}");
            var image = PngImage.Read(path);
            AssertNotBlank(image, minColours: 60);
            // Fountain: additive pink, on the left half. Trail: cyan, on the right half.
            int pink = Count(image, 0, image.Width / 2, (r, g, b) => r > 170 && b > 120 && g < r * 0.75);
            int cyan = Count(image, image.Width / 2, image.Width, (r, g, b) => g > 90 && b > 90 && r < g * 0.6);
            Assert.True(pink > 800, $"the particle fountain should be plainly visible ({pink} pink pixels)");
            Assert.True(cyan > 800, $"the trail should be plainly visible ({cyan} cyan pixels)");
        }
        finally
        {
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    [NeedsDisplayFact]
    public async Task The_start_menu_and_the_test_race_countdown_draw()
    {
        var dir = Directory.CreateTempSubdirectory("desktop-race-");
        try
        {
            var menuPath = Path.Combine(dir.FullName, "menu.png");
            var countPath = Path.Combine(dir.FullName, "count.png");
            var (menuCode, menuOut) = await RunDesktop("--start-menu", "--frames", "20", "--screenshot", menuPath);
            var (countCode, countOut) = await RunDesktop("--test-race", "--frames", "90", "--fps", "60", "--screenshot", countPath);
            Assert.True(menuCode == 0, $"desktop run ended with {menuCode}:\n{menuOut}");
            Assert.True(countCode == 0, $"desktop run ended with {countCode}:\n{countOut}");
            var menu = PngImage.Read(menuPath);
            // The menu's white text on its dark panel.
            Assert.True(Count(menu, 440, 840, (r, g, b) => r > 200 && g > 200 && b > 200, 230, 430) > 200, "the start menu's text should show");
            var count = PngImage.Read(countPath);
            AssertNotBlank(count, minColours: 20);
            // The debug overlay's panel at the top left, white text on it.
            Assert.True(Count(count, 10, 430, (r, g, b) => r > 200 && g > 200 && b > 200, 10, 88) > 100, "the race overlay should show the state");
            Assert.Contains("[RaceTestScene]", countOut);
        }
        finally
        {
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    [NeedsDisplayFact]
    public async Task The_track_preview_flies_the_road_and_whitens_the_picture_around_a_cut()
    {
        var dir = Directory.CreateTempSubdirectory("desktop-preview-");
        try
        {
            var earlyPath = Path.Combine(dir.FullName, "early.png");
            var fadePath = Path.Combine(dir.FullName, "fade.png");
            var early = RunDesktop("--preview", "--frames", "60", "--screenshot", earlyPath);
            // The first cut is 90 m in at 60 km/h; its 2 s fade starts a second before it.
            var fade = RunDesktop("--preview", "--frames", "310", "--screenshot", fadePath);
            var (earlyCode, earlyOut) = await early;
            var (fadeCode, fadeOut) = await fade;
            Assert.True(earlyCode == 0, $"desktop run ended with {earlyCode}:\n{earlyOut}");
            Assert.True(fadeCode == 0, $"desktop run ended with {fadeCode}:\n{fadeOut}");
            var before = PngImage.Read(earlyPath);
            var during = PngImage.Read(fadePath);
            AssertNotBlank(before, minColours: 20);
            Func<int, int, int, bool> pale = (r, g, b) => r > 190 && g > 190 && b > 190;
            int paleBefore = Count(before, 0, before.Width, pale), paleDuring = Count(during, 0, during.Width, pale);
            Assert.True(paleDuring > paleBefore + before.Width * before.Height / 4, $"pale pixels {paleBefore} before, {paleDuring} in the fade");
        }
        finally
        {
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    internal static int Count(PngImage image, int x0, int x1, Func<int, int, int, bool> match, int y0 = 0, int y1 = int.MaxValue)
    {
        int n = 0;
        for (var y = y0; y < Math.Min(y1, image.Height); y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = image[x, y];
                if (match(r, g, b)) n++;
            }
        }
        return n;
    }

    [NeedsDisplayFact]
    public async Task The_interface_sample_draws_over_the_scene_with_its_swatch_in_place_and_korean_text_from_a_hangul_font()
    {
        var dir = Directory.CreateTempSubdirectory("desktop-ui-");
        try
        {
            var path = Path.Combine(dir.FullName, "ui.png");
            var (code, output) = await RunDesktop("--ui-sample", "--frames", "20", "--screenshot", path);
            Assert.True(code == 0, $"desktop run ended with {code}:\n{output}");

            var image = PngImage.Read(path);
            AssertNotBlank(image);
            AssertSkyAboveGround(image);
            var (x, y, w, h) = global::Desktop.UiSampleScreen.SwatchRect;
            var want = (Color32)global::Desktop.UiSampleScreen.SwatchColor;
            foreach (var (px, py) in new[] { (x + 2, y + 2), (x + w / 2, y + h / 2), (x + w - 3, y + h - 3) })
            {
                var (r, g, b) = image[px, py];
                Assert.True(Math.Abs(r - want.R) + Math.Abs(g - want.G) + Math.Abs(b - want.B) <= 12,
                    $"pixel ({px}, {py}) inside the swatch is ({r}, {g}, {b}), expected ({want.R}, {want.G}, {want.B})");
            }
            // Textures keep their rows the right way up: the upper half of the two-tone image is yellow, the lower blue.
            var (tx, ty, tw, th) = global::Desktop.UiSampleScreen.TwoToneRect;
            var (ur, ug, ub) = image[tx + tw / 2, ty + th / 4];
            var (lr, lg, lb) = image[tx + tw / 2, ty + th * 3 / 4];
            Assert.True(ur > 200 && ug > 180 && ub < 90, $"the upper half should be yellow, found ({ur}, {ug}, {ub})");
            Assert.True(lb > 180 && lr < 90, $"the lower half should be blue, found ({lr}, {lg}, {lb})");
            // The raw image shows the second camera's render texture: the box's colour inside its rectangle.
            var (mx, my, mw, mh) = global::Desktop.UiSampleScreen.ModelViewRect;
            var model = (Color32)global::Desktop.UiSampleScreen.ModelColor;
            int boxPixels = Count(image, mx, mx + mw, (r, g, b) => Math.Abs(r - model.R) + Math.Abs(g - model.G) + Math.Abs(b - model.B) <= 24, my, my + mh);
            Assert.True(boxPixels > mw * mh / 8, $"the model view should show its box ({boxPixels} pixels of its colour)");
            var (or, og, ob) = image[x + w + 4, y + h / 2];
            Assert.False(Math.Abs(or - want.R) + Math.Abs(og - want.G) + Math.Abs(ob - want.B) <= 12, "the swatch spills past its right edge");

            if (File.Exists("/usr/share/fonts/truetype/nanum/NanumGothic.ttf"))
                Assert.Contains("NanumGothic.ttf", output);

            // The sparks of the interface particle system over the panel (right half, top half of the picture).
            int sparks = Count(image, image.Width / 2, image.Width, (r, g, b) => g > 200 && r < 140 && b < 150, 0, image.Height / 2);
            Assert.True(sparks > 100, $"the interface particles should show over the panel ({sparks} green pixels)");
        }
        finally
        {
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Share of sampled pixels whose colour differs clearly between two pictures of one size.</summary>
    private static double ChangedShare(PngImage a, PngImage b)
    {
        int changed = 0, total = 0;
        for (var y = 0; y < a.Height; y += 4)
        {
            for (var x = 0; x < a.Width; x += 4)
            {
                var (ar, ag, ab) = a[x, y];
                var (br, bg, bb) = b[x, y];
                if (Math.Abs(ar - br) + Math.Abs(ag - bg) + Math.Abs(ab - bb) > 48) changed++;
                total++;
            }
        }
        return (double)changed / total;
    }

    /// <summary>Not one flat colour: many colours, none covering most of the picture.</summary>
    /// <summary>More than <paramref name="minColours"/> distinct colours (5 bits a channel) and no colour over <paramref name="maxShare"/> of the picture.</summary>
    internal static void AssertNotBlank(PngImage image, int minColours = 200, double maxShare = 0.6, string what = "the picture")
    {
        var counts = new Dictionary<int, int>();
        for (var y = 0; y < image.Height; y += 2)
        {
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b) = image[x, y];
                var key = (r >> 3) << 10 | (g >> 3) << 5 | (b >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        var total = image.Width / 2 * (image.Height / 2);
        Assert.True(counts.Count > minColours, $"{what}: only {counts.Count} distinct colours, it looks blank");
        Assert.True(counts.Values.Max() < total * maxShare, $"{what}: one colour covers {counts.Values.Max() * 100 / total}% of it");
    }

    /// <summary>The top rows are sky (blue above red), the bottom rows are ground (green above blue).</summary>
    private static void AssertSkyAboveGround(PngImage image)
    {
        var (r, _, b) = image[image.Width / 2, 4];
        Assert.True(b > r + 40, $"top of the picture should be sky, found ({r}, _, {b})");
        var (gr, gg, gb) = image[image.Width / 8, image.Height - 4];
        Assert.True(gg > gb && gg > gr, $"bottom of the picture should be green ground, found ({gr}, {gg}, {gb})");
    }

    /// <summary>Mean x of the pixels in the car's orange (lit or shaded, red well above green, little blue).</summary>
    private static double CarCentre(PngImage image, out int pixels)
    {
        long sum = 0;
        pixels = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                if (r > 90 && g > r * 0.2 && g < r * 0.65 && b < r * 0.25)
                {
                    sum += x;
                    pixels++;
                }
            }
        }
        return pixels == 0 ? double.NaN : (double)sum / pixels;
    }

    // Only a program that hangs runs this long: a run counts frames, not seconds, and on a loaded machine the software
    // renderer of several windows at once may take minutes over a thousand frames.
    internal static Task<(int ExitCode, string Output)> RunDesktop(params string[] args) => RunDesktop(TimeSpan.FromSeconds(480), args);

    /// <summary>Runs the desktop program to its end; <paramref name="limit"/> only stops a run that hangs.</summary>
    internal static async Task<(int ExitCode, string Output)> RunDesktop(TimeSpan limit, params string[] args)
    {
        var dll = DesktopAssembly();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        // Mesa's software renderer would take every core; leave room for the other test assemblies.
        start.Environment["LP_NUM_THREADS"] = "2";
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Local servers keep no account: a run never writes into the user's data folder.
        if (!args.Contains("--fresh-servers")) start.ArgumentList.Add("--fresh-servers");
        // Every run is a fresh install with settings of its own, unless the test names a settings file.
        var settings = Path.Combine(Path.GetTempPath(), $"desktop-settings-{Guid.NewGuid():N}.json");
        if (!args.Contains("--settings"))
        {
            start.ArgumentList.Add("--settings");
            start.ArgumentList.Add(settings);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the desktop program");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the desktop program did not finish within {limit.TotalSeconds:0} s");
        }
        finally
        {
            File.Delete(settings);
        }
        return (process.ExitCode, await stdout + await stderr);
    }

    /// <summary>The built desktop program: beside the tests when copied there, else in its own output folder.</summary>
    internal static string DesktopAssembly()
    {
        var here = AppContext.BaseDirectory;
        if (File.Exists(Path.Combine(here, "Desktop.runtimeconfig.json")) && File.Exists(Path.Combine(here, "Desktop.dll")))
            return Path.Combine(here, "Desktop.dll");
        var dir = new DirectoryInfo(here);
        var tfm = dir.Name;
        var configuration = dir.Parent?.Name ?? "Debug";
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Racing.slnx"))) dir = dir.Parent;
        if (dir is null) throw new FileNotFoundException("the repository root (Racing.slnx) was not found above the tests");
        var dll = Path.Combine(dir.FullName, "src", "Desktop", "bin", configuration, tfm, "Desktop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"the desktop program is not built at {dll}");
        return dll;
    }
}
