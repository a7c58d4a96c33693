using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// A console screen's focus list: the left stick (one step per push past <see cref="stickThreshold"/>, no repeat) and
/// the d-pad move the focus, wrapping at both ends; each face button runs its default action, then the focused entry's
/// handler. Nothing happens in a frame without a connected gamepad.
/// </summary>
public sealed class ZunConsoleUIInput : Component
{
    private List<Component?> focusables = new();
    private int currentIdx = -1;
    public float stickThreshold = 0.5f;
    private float lastStickY;
    private Action? defaultActionA;
    private Action? defaultActionB;
    private Action? defaultActionX;
    private Action? defaultActionY;

    /// <summary>The index of the focused entry (-1 for an empty list).</summary>
    public int CurrentIndex => currentIdx;

    /// <summary>The list's entries in order.</summary>
    public IReadOnlyList<Component?> Focusables => focusables;

    /// <summary>The focused entry, or none (out of range, or an element that is not a focus-list entry).</summary>
    public IZunConsoleUIFocusable? Focused =>
        currentIdx >= 0 && currentIdx < focusables.Count && focusables[currentIdx] is IZunConsoleUIFocusable f ? f : null;

    /// <summary>Takes the list (a new empty one when none) and focuses <paramref name="idx"/>, clamped; nothing is defocused.</summary>
    public void Init(List<Component?>? list, int idx)
    {
        focusables = list ?? new List<Component?>();
        currentIdx = focusables.Count == 0 ? -1 : Math.Clamp(idx, 0, focusables.Count - 1);
        Focused?.OnFocus();
    }

    /// <summary>Appends the entry unless it is missing, destroyed or already listed.</summary>
    public void AddFocusable(Component? component)
    {
        if (component is null || !EngineObject.Exists(component) || focusables.Contains(component)) return;
        focusables.Add(component);
    }

    /// <summary>Removes the entry; the index stays and no handler runs.</summary>
    public void RemoveFocusable(Component? component) => focusables.Remove(component);

    /// <summary>Moves the focus forward by one, as the stick does downward.</summary>
    public void MoveNext() => Move(1);

    public void SetDefaultActionA(Action? action) => defaultActionA = action;
    public void SetDefaultActionB(Action? action) => defaultActionB = action;
    public void SetDefaultActionX(Action? action) => defaultActionX = action;
    public void SetDefaultActionY(Action? action) => defaultActionY = action;

    public override void OnFrame() => Process();

    /// <summary>One frame of gamepad reading (the frame hook; tests call it too).</summary>
    public void Process()
    {
        if (!Input.IsGamepadConnected) return;
        float y = Input.GetGamepadAxis(GamepadAxis.LeftY);
        if (y > stickThreshold && lastStickY <= stickThreshold) Move(-1);
        else if (y < -stickThreshold && lastStickY >= -stickThreshold) Move(1);
        lastStickY = y;
        if (Input.GetGamepadButtonDown(GamepadButton.DpadUp)) Move(-1);
        else if (Input.GetGamepadButtonDown(GamepadButton.DpadDown)) Move(1);
        if (Input.GetGamepadButtonDown(GamepadButton.South))
        {
            defaultActionA?.Invoke();
            Focused?.OnAPressed();
        }
        if (Input.GetGamepadButtonDown(GamepadButton.East))
        {
            defaultActionB?.Invoke();
            Focused?.OnBPressed();
        }
        if (Input.GetGamepadButtonDown(GamepadButton.West))
        {
            defaultActionX?.Invoke();
            Focused?.OnXPressed();
        }
        if (Input.GetGamepadButtonDown(GamepadButton.North))
        {
            defaultActionY?.Invoke();
            Focused?.OnYPressed();
        }
    }

    private void Move(int direction)
    {
        if (focusables.Count == 0) return;
        Focused?.OnDefocus();
        currentIdx = ((currentIdx + direction) % focusables.Count + focusables.Count) % focusables.Count;
        Focused?.OnFocus();
    }
}
