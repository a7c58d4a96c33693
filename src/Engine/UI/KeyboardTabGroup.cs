namespace Engine;

/// <summary>
/// Keeps the controls under this object together in the keyboard's Tab order: the group takes its place in reading
/// order by its own rectangle's top left corner, and its controls follow one another inside it in reading order. A
/// panel beside another (a left column of buttons next to a right one) is walked whole before the next.
/// </summary>
public sealed class KeyboardTabGroup : Component;
