using System.Globalization;
using System.Numerics;
using Engine.Raylib;
using Raylib_cs;

namespace Bench.Probes;

/// <summary>
/// What the window itself costs the process, without the game: the desktop's window (its size, its 4x multisampling,
/// the heap settings it makes first) opened in this process, a lit cube and a text drawn for a few seconds, and the
/// process's resident memory before the window and after, split by what holds it (the GL driver's libraries, the
/// window's and driver's anonymous memory, the C library's heap). The lobby's resident figure less this one's growth
/// is what the game itself holds. <c>probe window [--seconds S] [--width W] [--height H]</c>; needs a display.
/// </summary>
public static class WindowProbe
{
    public static int Run(string[] args)
    {
        var seconds = double.Parse(CodecProbe.Option(args, "--seconds") ?? "5", CultureInfo.InvariantCulture);
        var width = int.Parse(CodecProbe.Option(args, "--width") ?? "1280", CultureInfo.InvariantCulture);
        var height = int.Parse(CodecProbe.Option(args, "--height") ?? "720", CultureInfo.InvariantCulture);

        GC.Collect();
        var before = MemoryMap.Read();
        if (!DesktopWindow.OpenNative(width, height, "window probe"))
        {
            Console.Error.WriteLine("no window: is a display set (DISPLAY, an Xvfb)?");
            return 1;
        }
        Raylib.SetTargetFPS(60);
        var camera = new Camera3D(new Vector3(4, 3, 4), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            Raylib.BeginMode3D(camera);
            Raylib.DrawCube(Vector3.Zero, 1, 1, 1, Color.Orange);
            Raylib.DrawGrid(10, 1);
            Raylib.EndMode3D();
            Raylib.DrawText("window probe", 20, 20, 20, Color.White);
            Raylib.EndDrawing();
        }
        GC.Collect();
        var after = MemoryMap.Read();
        Raylib.CloseWindow();

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window {width}x{height}, 4x multisampling, {seconds:F0} s drawn; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
        Console.WriteLine("part                               before MB   after MB   grown MB");
        foreach (var (name, a) in after.Parts)
        {
            before.Parts.TryGetValue(name, out var b);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-34} {b / 1024.0,9:F1} {a / 1024.0,10:F1} {(a - b) / 1024.0,10:F1}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"resident",-34} {before.Total / 1024.0,9:F1} {after.Total / 1024.0,10:F1} {(after.Total - before.Total) / 1024.0,10:F1}"));
        return 0;
    }
}
