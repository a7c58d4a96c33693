using System.Globalization;

namespace Desktop;

/// <summary>
/// One switch of the command line: its name (and a short alias), what follows it as the help shows it, its help text
/// (lines after the first are indented under it) and how it sets the options from what follows, checking it as it
/// reads: a missing or bad value throws a <see cref="SwitchException"/> that says what was expected.
/// </summary>
public sealed record CommandSwitch(string Name, string Arguments, string Help, Func<DesktopOptions, SwitchReader, DesktopOptions> Apply)
{
    /// <summary>Another name of the switch ("-h" for "--help"); none when null.</summary>
    public string? Alias { get; init; }

    /// <summary>The switch may be given more than once (each adds to the options); else a second one is refused.</summary>
    public bool Repeatable { get; init; }

    /// <summary>A switch with nothing after it.</summary>
    public static CommandSwitch Flag(string name, string help, Func<DesktopOptions, DesktopOptions> set) =>
        new(name, string.Empty, help, (o, _) => set(o));

    /// <summary>A switch followed by one value, refused when the value is missing (or blank, unless <paramref name="allowBlank"/>).</summary>
    public static CommandSwitch Value(string name, string arguments, string what, string help, Func<DesktopOptions, string, DesktopOptions> set,
        bool allowBlank = true) =>
        new(name, arguments, help, (o, r) => set(o, r.Next(what, allowBlank)));

    /// <summary>A switch followed by a whole number from <paramref name="min"/> to <paramref name="max"/> ("SWITCH needs WHAT" otherwise).</summary>
    public static CommandSwitch Whole(string name, string arguments, string what, int min, int max, string help, Func<DesktopOptions, int, DesktopOptions> set,
        NumberStyles styles = NumberStyles.None) =>
        new(name, arguments, help, (o, r) =>
        {
            var text = r.Next(what);
            return int.TryParse(text, styles, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max ? set(o, n) : throw r.Needs(what);
        });

    /// <summary>A switch followed by a finite number accepted by <paramref name="check"/> ("SWITCH needs WHAT" otherwise).</summary>
    public static CommandSwitch Number(string name, string arguments, string what, Func<float, bool> check, string help, Func<DesktopOptions, float, DesktopOptions> set) =>
        new(name, arguments, help, (o, r) =>
        {
            var text = r.Next(what);
            return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && check(v) ? set(o, v) : throw r.Needs(what);
        });
}

/// <summary>A command line that does not parse: the message names the switch and what it expected.</summary>
public sealed class SwitchException(string message) : Exception(message);
