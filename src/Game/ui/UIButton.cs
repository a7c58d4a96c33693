using Engine;

namespace Game.UI;

/// <summary>
/// A game button over the canvas's <see cref="Button"/> on the same object: <see cref="ButtonUpHandler"/> runs when a
/// press is released on it (a click). Handlers are added to those already present. Main thread only.
/// </summary>
public sealed class UIButton : Component
{
    private Button? _button;

    public event Action? ButtonUpHandler;

    /// <summary>The canvas button (added on first use when the object has none).</summary>
    public Button Button
    {
        get
        {
            if (_button is null)
            {
                _button = SceneObject.GetOrAddComponent<Button>();
                _button.OnClick.AddListener(() => ButtonUpHandler?.Invoke());
            }

            return _button;
        }
    }

    public bool Interactable { get => Button.Interactable; set => Button.Interactable = value; }

    public override void OnCreate() => _ = Button;

    /// <summary>Clicks the button as a user would; false when it is inactive or not interactable.</summary>
    public bool Click() => Button.Click();
}
