namespace Engine;

/// <summary>How the arrow keys leave a focused control.</summary>
public enum NavigationMode
{
    /// <summary>The arrows step the control itself (a dropdown's choice, a slider, a toggle).</summary>
    Automatic,

    /// <summary>Each arrow moves the focus to the control named for that direction; a direction without one stays put.</summary>
    Explicit,
}

/// <summary>The neighbours a focused control hands the focus to, by arrow key (explicit mode only).</summary>
public record struct Navigation(NavigationMode Mode, Selectable? Up = null, Selectable? Down = null, Selectable? Left = null, Selectable? Right = null)
{
    public static readonly Navigation Default = new(NavigationMode.Automatic);

    /// <summary>The neighbour for an arrow (dx, dy: -1, 0 or 1; dy up is 1), or none.</summary>
    public readonly Selectable? Toward(int dx, int dy) => dy > 0 ? Up : dy < 0 ? Down : dx < 0 ? Left : dx > 0 ? Right : null;
}
