namespace Game.PublisherSdk.UI.Screens;

/// <summary>How a modal dialog lines up its two buttons; <see cref="NONE"/> follows the screen's aspect.</summary>
public enum ZunModalUIButtonDirection
{
    NONE = 0,
    HORIZONTAL = 1,
    VERTICAL = 2,
}
