using Engine.Raylib;

namespace Desktop;

/// <summary>
/// The desktop program: reads the command line (<see cref="DesktopOptions"/>), puts the game together in the window
/// (<see cref="DesktopComposition"/>) and runs it until the window closes.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Parse, compose, run. Help and errors go to the given writers; a bad command line ends with 2 and opens no window.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var problem))
        {
            error.WriteLine(problem);
            error.WriteLine("(--help lists the switches)");
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        foreach (var note in options.Notes) error.WriteLine(note);
        // The code the last run compiled in its first minute is compiled again on other cores while this one starts.
        StartupJitProfile.Start(StartupJitProfile.Folder(options.DataFolder));

        using var memory = options.MemoryEvery > 0 ? new MemoryLog(TimeSpan.FromSeconds(options.MemoryEvery)) : null;
        using var game = new DesktopComposition(options);
        return DesktopHost.Run(options.Host, game.Compose);
    }
}
