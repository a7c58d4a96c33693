using System.Globalization;

namespace Desktop;

/// <summary>Reads what follows the switch being applied; the arguments it takes are not looked at as switches.</summary>
public sealed class SwitchReader
{
    private readonly IReadOnlyList<string> _args;
    private int _at;

    public SwitchReader(IReadOnlyList<string> args) => _args = args;

    /// <summary>The switch being read (as given on the command line).</summary>
    public string Name { get; private set; } = string.Empty;

    /// <summary>True while arguments are left.</summary>
    public bool HasMore => _at < _args.Count;

    /// <summary>Reads the next argument as the switch to apply.</summary>
    public string TakeSwitch() => Name = _args[_at++];

    /// <summary>The next argument, whatever it looks like; refused with "SWITCH needs WHAT" when there is none (or it is blank, unless allowed).</summary>
    public string Next(string what, bool allowBlank = true)
    {
        if (_at >= _args.Count || (!allowBlank && string.IsNullOrWhiteSpace(_args[_at]))) throw Needs(what);
        return _args[_at++];
    }

    /// <summary>The next argument when it is no switch (does not start with "--") and <paramref name="accept"/> takes it; else none, and nothing is read.</summary>
    public string? Optional(Func<string, bool>? accept = null)
    {
        if (_at >= _args.Count || _args[_at].StartsWith("--", StringComparison.Ordinal) || (accept is not null && !accept(_args[_at]))) return null;
        return _args[_at++];
    }

    /// <summary>The next argument when it is a whole number of <paramref name="styles"/>; else none, and nothing is read.</summary>
    public int? OptionalWhole(NumberStyles styles = NumberStyles.None) =>
        Optional(t => int.TryParse(t, styles, CultureInfo.InvariantCulture, out _)) is { } text ? int.Parse(text, styles, CultureInfo.InvariantCulture) : null;

    /// <summary>"SWITCH needs WHAT".</summary>
    public SwitchException Needs(string what) => new($"{Name} needs {what}");

    /// <summary>A refusal with its own words.</summary>
    public static SwitchException Bad(string message) => new(message);
}
