/*
 * Lets code without its own focusable class take part in a focus list by plugging in one action
 * per event. The legal screen uses it for its start button, setting the focus and X actions and
 * removing X again once the consent is submitted.
 */
using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>A focus-list entry whose handlers run the actions set on it (an unset action does nothing).</summary>
public sealed class ZunConsoleDefaultFocusable : Component, IZunConsoleUIFocusable
{
    private Action? defaultActionFocus;
    private Action? defaultActionDefocus;
    private Action? defaultActionA;
    private Action? defaultActionB;
    private Action? defaultActionX;
    private Action? defaultActionY;

    /// <summary>
    /// Each setter replaces the earlier action instead of adding to it, and null switches the event
    /// off. The handlers read the field at the moment of the event, so a change applies from the
    /// next one.
    /// </summary>
    public void SetDefaultActionFocus(Action? action) => defaultActionFocus = action;
    public void SetDefaultActionDefocus(Action? action) => defaultActionDefocus = action;
    public void SetDefaultActionA(Action? action) => defaultActionA = action;
    public void SetDefaultActionB(Action? action) => defaultActionB = action;
    public void SetDefaultActionX(Action? action) => defaultActionX = action;
    public void SetDefaultActionY(Action? action) => defaultActionY = action;

    public void OnFocus() => defaultActionFocus?.Invoke();
    public void OnDefocus() => defaultActionDefocus?.Invoke();
    public void OnAPressed() => defaultActionA?.Invoke();
    public void OnBPressed() => defaultActionB?.Invoke();
    public void OnXPressed() => defaultActionX?.Invoke();
    public void OnYPressed() => defaultActionY?.Invoke();
}
