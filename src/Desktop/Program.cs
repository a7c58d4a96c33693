using Engine;
using Engine.Raylib;

namespace Desktop;

public static class Program
{
    /// <summary>Opens the engine demo scene instead of the drivable car on the generated track.</summary>
    public const string DemoSwitch = "--demo";

    public static int Main(string[] args)
    {
        var rest = new List<string>(args);
        bool demo = rest.Remove(DemoSwitch);
        var track = TrackView.TakeTrackArgument(rest);
        if (track is not null && !TrackView.IsKnown(track))
        {
            Console.Error.WriteLine($"unknown track '{track}'; known: {string.Join(", ", Game.Race.Track.TrackGenerator.SceneNames)}");
            return 2;
        }
        if (!HostOptions.TryParse(rest, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        Log.Info("starting");
        if (track is not null) return DesktopHost.Run(options, _ => TrackView.Build(track));
        if (demo) return DesktopHost.Run(options, _ => DemoScene.Build());
        return DesktopHost.Run(options, _ => DriveScene.Build());
    }
}
