using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// Keeps a clicked button from a second click for <see cref="disableDuration"/> seconds of game time: the click makes
/// that button (only that one) not interactable with no state transition, so it keeps its look, and gives both back
/// once the time has passed. The buttons are those on the component's object and below it, inactive ones included,
/// as they stand before its first frame.
/// </summary>
/// <remarks>
/// The click handler is added as a template listener, so a screen that rebinds its buttons (they clear their run-time
/// listeners) keeps the block. A click raised by code while the button is blocked keeps the first remembered transition.
/// </remarks>
public sealed class ButtonClickController : Component
{
    public List<Button> buttons = [];
    public float disableDuration = 1f;

    private readonly List<(Button Button, SelectionTransition Transition, float Left)> _blocked = [];

    /// <summary>How many buttons are blocked now.</summary>
    public int BlockedCount => _blocked.Count;

    private bool _bound;

    public override void OnStart() => Bind();

    /// <summary>Takes the buttons and adds the block to each, once (before the screen's first frame).</summary>
    public void Bind()
    {
        if (_bound) return;
        _bound = true;
        buttons = SceneObject.GetComponentsInChildren<Button>(includeInactive: true);
        foreach (var button in buttons)
        {
            var clicked = button;
            clicked.OnClick.AddPersistentListener(() => Block(clicked));
        }
    }

    private void Block(Button button)
    {
        foreach (var entry in _blocked)
            if (ReferenceEquals(entry.Button, button)) return;
        _blocked.Add((button, button.Transition, disableDuration));
        button.Transition = SelectionTransition.None;
        button.Interactable = false;
    }

    public override void OnFrame()
    {
        for (int i = _blocked.Count - 1; i >= 0; i--)
        {
            var (button, transition, left) = _blocked[i];
            left -= Time.DeltaTime;
            if (left > 0f)
            {
                _blocked[i] = (button, transition, left);
                continue;
            }
            _blocked.RemoveAt(i);
            if (!button.IsAlive) continue;
            button.Interactable = true;
            button.Transition = transition;
        }
    }
}
