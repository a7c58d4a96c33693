using System.Numerics;

namespace Engine;

/// <summary>A control that arrow keys step (a dropdown of its own, a stepper); true when it took the step.</summary>
public interface IKeyboardStepHandler
{
    bool OnKeyboardStep(int direction);
}

/// <summary>
/// A look of its own on a control that shows it unavailable while the control still takes a click (a state widget's
/// disabled look): the keys pass the control by as they pass a control that is not interactable.
/// </summary>
public interface IKeyboardUnavailable
{
    bool ShowsUnavailable { get; }
}

/// <summary>
/// Keyboard use of the interface's controls: Tab and Shift+Tab move a visible focus over the interactable controls
/// of the navigation scope that do not show themselves unavailable (<see cref="IKeyboardUnavailable"/>) (in reading order: top to bottom, then left to right), Enter and Space press the focused
/// one, and the arrow keys step a focused dropdown, slider or toggle (or any control with an
/// <see cref="IKeyboardStepHandler"/>). The scope is <see cref="ScopeProvider"/>'s object, else the top-most canvas
/// that has an interactable control. Escape is left to the back key. A click of the mouse hides the focus frame
/// until the next Tab. While a text field is focused only Tab moves on. The focus never stays outside the scope: when a
/// popup opens over the focused control (or the page changes) the frame leaves it, lands on the popup's
/// <see cref="DefaultProvider"/> control when there is one, and comes back to the left control once it is in the scope
/// again. Enter with nothing focused presses the default control. Main thread; a frame without keys allocates nothing.
/// </summary>
public sealed class KeyboardNavigator
{
    public static readonly Color FocusColor = new(1f, 0.85f, 0.2f, 1f);
    public const float FocusThickness = 3f;

    private readonly UiSystem _ui;
    private readonly List<Selectable> _candidates = new(32);
    private readonly List<Selectable> _found = new(64);
    private readonly Dictionary<Graphic, (Vector2 Min, Vector2 Max)> _bounds = new(64);
    private Selectable? _focused;
    private bool _showFocus;
    // The focused control a popup (or a page change) took the scope from, to focus again when the scope holds it again.
    private Selectable? _left;
    // Frames left to wait for the new scope's default control to be drawn, so the frame can land on it.
    private int _landFrames;

    /// <summary>Frames a scope change waits for the new scope's default control to show (a popup's opening delay).</summary>
    public const int LandFrames = 30;

    internal KeyboardNavigator(UiSystem ui) => _ui = ui;

    /// <summary>The object whose controls the keys reach (a top popup, a page); none: the top-most canvas with controls.</summary>
    public Func<SceneObject?>? ScopeProvider { get; set; }

    /// <summary>The control Enter presses while nothing is focused (a popup's only action), or none; only while it is in the scope.</summary>
    public Func<Selectable?>? DefaultProvider { get; set; }

    /// <summary>
    /// Canvases sorted at or above this order hold screens drawn over the provider's scope (another layer's screens, a
    /// page view): while one of them has a control drawn, the top-most such canvas is the scope, whatever
    /// <see cref="ScopeProvider"/> says. None by default.
    /// </summary>
    public int OverlayOrder { get; set; } = int.MaxValue;

    /// <summary>
    /// What the keys reach now: the top-most canvas at or above <see cref="OverlayOrder"/> with a control drawn, else
    /// <see cref="ScopeProvider"/>'s object, else the top-most canvas with a control drawn; none when no control is drawn.
    /// </summary>
    public SceneObject? CurrentScope()
    {
        var scope = Scope();
        _bounds.Clear();
        return scope;
    }

    private SceneObject? Scope()
    {
        CollectBounds();
        var provided = ScopeProvider?.Invoke() is { IsAlive: true } scope ? scope : null;
        var canvases = _ui.Canvases;
        for (int c = canvases.Length - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (provided is not null && canvas.SortingOrder < OverlayOrder) break;
            if (canvas.SceneObject.GetComponent<GraphicRaycaster>() is not { IsActiveAndEnabled: true }) continue;
            if (HasControls(canvas.SceneObject)) return canvas.SceneObject;
        }
        return provided;
    }

    /// <summary>The focused control, or none.</summary>
    public Selectable? Focused => _focused is { IsAlive: true } f && f.IsInteractable() ? f : null;

    /// <summary>Whether the focus frame shows (after a Tab, until a mouse press).</summary>
    public bool ShowsFocus => _showFocus && Focused is not null;

    internal void Process(EventSystem events)
    {
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            _showFocus = false;
            _left = null;
            _landFrames = 0;
        }
        KeepInScope(events);
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        bool enter = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter);
        if (Input.GetKeyDown(Key.Tab)) Move(events, shift ? -1 : 1);
        else if (Focused is { } focused)
        {
            if (focused is InputField) { }
            else if (enter || Input.GetKeyDown(Key.Space)) Press(focused);
            else if (focused.Navigation.Mode == NavigationMode.Explicit) Arrow(events, focused);
            else if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Up)) Step(focused, 1);
            else if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Down)) Step(focused, -1);
        }
        // Nothing focused: Enter presses the scope's default control, unless a clicked text field takes the Enter itself.
        else if (enter && events.CurrentSelected?.GetComponent<InputField>() is null && DefaultControl() is { } fallback) Press(fallback);
        if (ShowsFocus) DrawFocus(Focused!);
    }

    /// <summary>Whether <paramref name="screen"/> is the screen on top (the scope lies in it, or it in the scope): its keys are its own.</summary>
    public bool IsOnTop(SceneObject screen) =>
        CurrentScope() is { } scope && (scope.Transform.IsChildOf(screen.Transform) || screen.Transform.IsChildOf(scope.Transform));

    private Selectable? DefaultControl() => DefaultProvider?.Invoke() is { IsAlive: true } control && Reachable(control)
        && CurrentScope() is { } scope && control.Transform.IsChildOf(scope.Transform) ? control : null;

    // The focused control outside the scope (a popup opened over it, the page changed) loses the focus; the control a
    // scope change left is focused again once the scope holds it; a new scope's default control takes a shown focus.
    private void KeepInScope(EventSystem events)
    {
        // Nothing to keep: the scope is only looked for while a focus (shown, left or to land) is held.
        if (_focused is null && _left is null && _landFrames <= 0) return;
        if (CurrentScope() is not { } scope) return;
        if (_focused is { } focused && (!focused.IsAlive || !focused.Transform.IsChildOf(scope.Transform)))
        {
            bool shown = _showFocus;
            _focused = null;
            _showFocus = false;
            if (ReferenceEquals(events.CurrentSelected, focused.SceneObject)) events.SetSelectedGameObject(null);
            if (shown && !(_left is { IsAlive: true } earlier && earlier.Transform.IsChildOf(scope.Transform)))
            {
                if (focused.IsAlive) _left = focused;
                _landFrames = LandFrames;
            }
        }
        if (_focused is not null) return;
        if (_left is { IsAlive: true } left && left.Transform.IsChildOf(scope.Transform) && Reachable(left))
        {
            _left = null;
            _landFrames = 0;
            Focus(events, left);
            return;
        }
        if (_landFrames <= 0) return;
        _landFrames--;
        if (DefaultControl() is not { } landing || Graphic(landing) is not { } graphic) return;
        CollectBounds();
        bool drawn = _bounds.ContainsKey(graphic);
        _bounds.Clear();
        if (!drawn) return;
        _landFrames = 0;
        Focus(events, landing);
    }

    /// <summary>Moves the focus by <paramref name="direction"/> over the scope's controls (round); the first Tab takes the first.</summary>
    public void Move(EventSystem events, int direction)
    {
        // From the focused control, else from the one the mouse selected (a clicked text field): Tab goes on from there,
        // also from a control that has just turned unavailable under the focus (a claim's button greyed by its press).
        var from = Focused ?? events.CurrentSelected?.GetComponent<Selectable>();
        var passing = from is { IsAlive: true } f && f.IsInteractable() && !Reachable(f) ? f : null;
        CollectCandidates(passing);
        if (_candidates.Count == (passing is null ? 0 : 1)) _focused = null;
        else MoveOver(events, from, passing, direction);
        _candidates.Clear();
        _bounds.Clear();
    }

    private void MoveOver(EventSystem events, Selectable? from, Selectable? passing, int direction)
    {
        int at = from is not null ? _candidates.IndexOf(from) : -1;
        int next = at < 0 ? (direction > 0 ? 0 : _candidates.Count - 1) : Wrap(at + direction);
        if (passing is not null && ReferenceEquals(_candidates[next], passing)) next = Wrap(next + direction);
        _focused = _candidates[next];
        _showFocus = true;
        events.SetSelectedGameObject(_focused.SceneObject);
        ScrollIntoView(_focused);
        // A text field reached by Tab takes the typing at once, as a clicked one does.
        if (_focused is InputField field) field.ActivateInputField();
    }

    private int Wrap(int index) => (index % _candidates.Count + _candidates.Count) % _candidates.Count;

    /// <summary>Whether the keys reach <paramref name="control"/>: interactable, and not shown unavailable by a look of its own.</summary>
    public static bool Reachable(Selectable control) =>
        control.IsInteractable() && control.SceneObject.GetComponent<IKeyboardUnavailable>() is not { ShowsUnavailable: true };

    /// <summary>Gives the focus to <paramref name="control"/> (shown as after a Tab); none clears it.</summary>
    public void Focus(EventSystem events, Selectable? control)
    {
        _focused = control;
        _showFocus = control is not null;
        events.SetSelectedGameObject(control?.SceneObject);
        if (control is not null) ScrollIntoView(control);
    }

    /// <summary>
    /// Scrolls the scroll views holding <paramref name="control"/> (the nearest first) so that it shows whole: a list
    /// row scrolled out of sight comes into view when the keys reach it.
    /// </summary>
    public static void ScrollIntoView(Selectable control)
    {
        var target = control.SceneObject.GetComponent<RectTransform>();
        for (var t = control.Transform.Parent; t is not null && target is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollRect>() is not { IsActiveAndEnabled: true } scroll) continue;
            scroll.ScrollIntoView(target);
            // An outer scroll view brings the inner one's viewport into its own.
            target = scroll.RectTransform;
        }
    }

    // An arrow on an explicitly linked control: the focus moves to the neighbour of that direction, when it can take it.
    private void Arrow(EventSystem events, Selectable focused)
    {
        int dx = Input.GetKeyDown(Key.Right) ? 1 : Input.GetKeyDown(Key.Left) ? -1 : 0;
        int dy = Input.GetKeyDown(Key.Up) ? 1 : Input.GetKeyDown(Key.Down) ? -1 : 0;
        if (dx == 0 && dy == 0) return;
        if (focused.Navigation.Toward(dx, dy) is { IsAlive: true } next && Reachable(next)) Focus(events, next);
    }

    /// <summary>Presses a control as a click would: a button clicks, a toggle flips, a dropdown opens or closes.</summary>
    public static void Press(Selectable control)
    {
        switch (control)
        {
            case Button button: button.Click(); break;
            case Toggle toggle: toggle.IsOn = !toggle.IsOn; break;
            case Dropdown dropdown:
                if (dropdown.IsExpanded) dropdown.Hide();
                else dropdown.Show();
                break;
        }
    }

    /// <summary>Steps a control by one: a dropdown's choice, a slider's value (a tenth of its range, or one whole number), a toggle on or off.</summary>
    public static bool Step(Selectable control, int direction)
    {
        if (control.SceneObject.GetComponentInParent<IKeyboardStepHandler>() is { } handler && handler.OnKeyboardStep(direction)) return true;
        switch (control)
        {
            case Dropdown dropdown when dropdown.Options.Count > 0:
                dropdown.Value = Math.Clamp(dropdown.Value + direction, 0, dropdown.Options.Count - 1);
                return true;
            case Slider slider:
                float step = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) / 10f;
                slider.Value += direction * step;
                return true;
            case Toggle toggle:
                toggle.IsOn = direction > 0;
                return true;
            default:
                return false;
        }
    }

    // The scope's reachable controls that are drawn now, in reading order, with the one the focus passes from when given.
    private void CollectCandidates(Selectable? passing = null)
    {
        _candidates.Clear();
        if (Scope() is { } scope)
        {
            AddControls(scope);
            if (passing is not null && passing.Transform.IsChildOf(scope.Transform) && Graphic(passing) is { } g && _bounds.ContainsKey(g)) _candidates.Add(passing);
        }
        // Reading order on the screen: rows from the top (screen y grows upwards), then left to right; the controls of
        // a tab group stand together at its top left corner.
        _groups.Clear();
        foreach (var c in _candidates) _groups[c] = Place(c);
        _candidates.Sort(_readingOrder ??= ReadingOrder);
        _groups.Clear();
    }

    private readonly Dictionary<Selectable, (KeyboardTabGroup? Group, Vector2 At)> _groups = new(32);
    private Comparison<Selectable>? _readingOrder;
    private readonly Vector3[] _corners = new Vector3[4];

    private int ReadingOrder(Selectable a, Selectable b)
    {
        var (ga, pa) = _groups[a];
        var (gb, pb) = _groups[b];
        if (ga is null || !ReferenceEquals(ga, gb))
        {
            if (MathF.Abs(pa.Y - pb.Y) > 8f) return pb.Y.CompareTo(pa.Y);
            if (pa.X != pb.X || ga is null || gb is null) return pa.X.CompareTo(pb.X);
        }
        var ca = Centre(a);
        var cb = Centre(b);
        if (MathF.Abs(ca.Y - cb.Y) > 8f) return cb.Y.CompareTo(ca.Y);
        return ca.X.CompareTo(cb.X);
    }

    // Where a control stands in reading order: its tab group's top left corner, else its own centre.
    private (KeyboardTabGroup? Group, Vector2 At) Place(Selectable s)
    {
        if (s.SceneObject.GetComponentInParent<KeyboardTabGroup>() is { IsActiveAndEnabled: true } group && group.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.GetWorldCorners(_corners);
            return (group, new Vector2(_corners[1].X, _corners[1].Y));
        }
        return (null, Centre(s));
    }

    // The walks' list is emptied after each walk, and the bounds and candidates after each use: left filled, they kept
    // the last screen walked (a login screen long destroyed) reachable until the next walk.
    private bool HasControls(SceneObject root)
    {
        root.GetComponentsInChildren(false, _found);
        bool any = false;
        foreach (var s in _found)
        {
            if (Reachable(s) && Graphic(s) is { } g && _bounds.ContainsKey(g)) { any = true; break; }
        }
        _found.Clear();
        return any;
    }

    private void AddControls(SceneObject root)
    {
        root.GetComponentsInChildren(false, _found);
        foreach (var s in _found)
        {
            if (Reachable(s) && Graphic(s) is { } g && _bounds.ContainsKey(g)) _candidates.Add(s);
        }
        _found.Clear();
    }

    // The graphic that stands for the control on screen: its target, its own, else the first one under it.
    private static Graphic? Graphic(Selectable s) => s.TargetGraphic ?? s.SceneObject.GetComponent<Graphic>() ?? s.SceneObject.GetComponentInChildren<Graphic>();

    private void CollectBounds()
    {
        _bounds.Clear();
        foreach (var canvas in _ui.Canvases)
        {
            foreach (ref readonly var hit in canvas.DrawList.HitTargets)
            {
                var min = Vector2.Min(Vector2.Min(hit.A, hit.B), Vector2.Min(hit.C, hit.D));
                var max = Vector2.Max(Vector2.Max(hit.A, hit.B), Vector2.Max(hit.C, hit.D));
                _bounds[hit.Graphic] = (min, max);
            }
        }
    }

    private Vector2 Centre(Selectable s) => Graphic(s) is { } g && _bounds.TryGetValue(g, out var b) ? (b.Min + b.Max) * 0.5f : Vector2.Zero;

    private void DrawFocus(Selectable focused)
    {
        if (Graphic(focused) is not { } g) return;
        (Vector2 Min, Vector2 Max) box = default;
        bool found = false;
        foreach (var canvas in _ui.Canvases)
        {
            foreach (ref readonly var hit in canvas.DrawList.HitTargets)
            {
                if (!ReferenceEquals(hit.Graphic, g)) continue;
                box = (Vector2.Min(Vector2.Min(hit.A, hit.B), Vector2.Min(hit.C, hit.D)), Vector2.Max(Vector2.Max(hit.A, hit.B), Vector2.Max(hit.C, hit.D)));
                found = true;
            }
        }
        if (!found) return;
        // Overlay positions run from the top left; the hit quads from the bottom left.
        float h = _ui.ScreenSize.Y, t = FocusThickness;
        var topLeft = new Vector2(box.Min.X - t, h - box.Max.Y - t);
        var size = box.Max - box.Min + new Vector2(2f * t);
        Overlay.FillRect(topLeft, new Vector2(size.X, t), FocusColor);
        Overlay.FillRect(topLeft + new Vector2(0f, size.Y - t), new Vector2(size.X, t), FocusColor);
        Overlay.FillRect(topLeft, new Vector2(t, size.Y), FocusColor);
        Overlay.FillRect(topLeft + new Vector2(size.X - t, 0f), new Vector2(t, size.Y), FocusColor);
    }
}
