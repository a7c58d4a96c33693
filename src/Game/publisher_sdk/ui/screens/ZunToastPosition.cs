namespace Game.PublisherSdk.UI.Screens;

/// <summary>Where a toast sits on the screen.</summary>
public enum ZunToastPosition
{
    TOP = 0,
    CENTER = 1,
    BOTTOM = 2,
    TOP_LEFT = 3,
    TOP_RIGHT = 4,
    BOTTOM_LEFT = 5,
    BOTTOM_RIGHT = 6,
}
