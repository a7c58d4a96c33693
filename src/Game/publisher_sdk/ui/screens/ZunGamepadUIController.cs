using System.Collections;
using System.Numerics;
using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// Gamepad navigation of a screen layout: once a frame after it is enabled or its children change (a burst of changes
/// costs one set-up, run at the end of the frame), every interactable control below it gets explicit up, down, left and
/// right neighbours (the closest in a 72.5-degree cone each side, distance across the direction weighing twice), and
/// the first control is selected unless the selection is one of them already. "Cancel" (Escape, the pad's B) clicks
/// <see cref="cancelButton"/> and fires <see cref="onCancel"/>. With a pad connected, the d-pad and the left stick (one
/// step per push) move the selection along those links, with the focus frame shown, and A presses the selected control.
/// </summary>
public sealed class ZunGamepadUIController : Component
{
    /// <summary>The least cosine between a direction and a neighbour (about 72.5 degrees each side).</summary>
    public const float ConeCosine = 0.3f;

    public Selectable? firstSelected;
    public Button? cancelButton;
    public Action? onCancel;
    private readonly List<Selectable> selectables = new();
    private readonly List<Selectable> _found = new();
    // The controls' world positions, taken once per set-up (reading one brings the layout up to date).
    private readonly List<Vector2> _positions = new();
    private Routine? _pending;
    private int _childCount = -1;

    /// <summary>The controls of the last set-up, in hierarchy order.</summary>
    public IReadOnlyList<Selectable> Selectables => selectables;

    public override void OnEnable() => Schedule();

    public override void OnFrame()
    {
        if (Transform.ChildCount != _childCount)
        {
            _childCount = Transform.ChildCount;
            Schedule();
        }
        if (Input.GetButtonDown(InputButtons.Cancel))
        {
            cancelButton?.OnClick.Invoke();
            onCancel?.Invoke();
        }
        DrivePad();
    }

    /// <summary>How far the left stick must be pushed for one step.</summary>
    public const float StickStep = 0.5f;

    private Vector2 _lastStick;

    // The pad walks the links this controller wrote and presses the selected control, as the arrows and Enter do.
    private void DrivePad()
    {
        if (!Input.IsGamepadConnected) return;
        var stick = new Vector2(Input.GetGamepadAxis(GamepadAxis.LeftX), Input.GetGamepadAxis(GamepadAxis.LeftY));
        int dx = Input.GetGamepadButtonDown(GamepadButton.DpadRight) || Crossed(stick.X, _lastStick.X) > 0 ? 1
            : Input.GetGamepadButtonDown(GamepadButton.DpadLeft) || Crossed(stick.X, _lastStick.X) < 0 ? -1 : 0;
        int dy = Input.GetGamepadButtonDown(GamepadButton.DpadUp) || Crossed(stick.Y, _lastStick.Y) > 0 ? 1
            : Input.GetGamepadButtonDown(GamepadButton.DpadDown) || Crossed(stick.Y, _lastStick.Y) < 0 ? -1 : 0;
        _lastStick = stick;
        var events = UiSystem.Current.Events;
        if (events.CurrentSelected?.GetComponent<Selectable>() is not { } selected || !selectables.Contains(selected)) return;
        if (Input.GetGamepadButtonDown(GamepadButton.South))
        {
            KeyboardNavigator.Press(selected);
            return;
        }
        if ((dx != 0 || dy != 0) && selected.Navigation.Toward(dx, dy) is { IsAlive: true } next && next.IsInteractable())
            events.Navigator.Focus(events, next);
    }

    // +1 or -1 in the frame the axis passes the step threshold that way, else 0.
    private static int Crossed(float now, float before) =>
        now > StickStep && before <= StickStep ? 1 : now < -StickStep && before >= -StickStep ? -1 : 0;

    /// <summary>Replaces the pending set-up by one at the end of this frame (none while the object is inactive).</summary>
    public void Schedule()
    {
        if (_pending is not null) StopRoutine(_pending);
        _pending = null;
        if (SceneObject.ActiveInHierarchy) _pending = StartRoutine(SetUpAtEndOfFrame());
    }

    private IEnumerator SetUpAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        _pending = null;
        SetUp();
    }

    /// <summary>The set-up itself: collect, link the neighbours, choose the selection.</summary>
    public void SetUp()
    {
        _found.Clear();
        SceneObject.GetComponentsInChildren(false, _found);
        selectables.Clear();
        foreach (var s in _found)
        {
            if (s.Interactable && !IsScrollBar(s)) selectables.Add(s);
        }
        if (selectables.Count == 0) return;
        _positions.Clear();
        foreach (var s in selectables) _positions.Add(Position(s));
        if (selectables.Count >= 2)
        {
            for (int i = 0; i < selectables.Count; i++)
            {
                selectables[i].Navigation = new Navigation(NavigationMode.Explicit,
                    Up: Neighbour(i, Vector2.UnitY), Down: Neighbour(i, -Vector2.UnitY),
                    Left: Neighbour(i, -Vector2.UnitX), Right: Neighbour(i, Vector2.UnitX));
            }
        }
        var events = UiSystem.Current.Events;
        if (events.CurrentSelected is { } current && current.GetComponent<Selectable>() is { } selected && selectables.Contains(selected)) return;
        var first = firstSelected is { IsAlive: true } f && f.Interactable && f.SceneObject.ActiveInHierarchy ? f : selectables[0];
        events.SetSelectedGameObject(first.SceneObject);
    }

    /// <summary>The closest control from <paramref name="origin"/> toward <paramref name="direction"/> (a unit axis), or none.</summary>
    public Selectable? FindNeighbour(Selectable origin, Vector2 direction)
    {
        int at = selectables.IndexOf(origin);
        if (at < 0 || _positions.Count != selectables.Count) return null;
        return Neighbour(at, direction);
    }

    private Selectable? Neighbour(int origin, Vector2 direction)
    {
        var p0 = _positions[origin];
        float best = float.MaxValue;
        Selectable? bestControl = null;
        for (int i = 0; i < selectables.Count; i++)
        {
            if (i == origin) continue;
            var d = _positions[i] - p0;
            float length = d.Length();
            if (length <= 0.00001f) continue;
            if (Vector2.Dot(direction, d / length) < ConeCosine) continue;
            float score = direction.Y != 0f ? MathF.Abs(d.Y) + 2f * MathF.Abs(d.X) : MathF.Abs(d.X) + 2f * MathF.Abs(d.Y);
            if (score < best)
            {
                best = score;
                bestControl = selectables[i];
            }
        }
        return bestControl;
    }

    private static Vector2 Position(Selectable s)
    {
        var p = s.SceneObject.GetComponent<RectTransform>() is { } rect ? rect.Position : s.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private static bool IsScrollBar(Selectable s) => s.SceneObject.Name.Contains("Scrollbar", StringComparison.OrdinalIgnoreCase);
}
