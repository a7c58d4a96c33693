using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>Makes a control a member of a focus list; it reacts to no button itself.</summary>
public sealed class ZunConsoleFocusableButton : Component, IZunConsoleUIFocusable
{
}
