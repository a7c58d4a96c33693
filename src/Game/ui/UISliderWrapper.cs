using Engine;

namespace Game.UI;

/// <summary>A game slider over the canvas's <see cref="Slider"/> on the same object, telling whether a finger holds it.</summary>
public sealed class UISliderWrapper : Component
{
    private Slider? _slider;

    /// <summary>Set by tests and input drivers that hold the slider without pointer events.</summary>
    public bool? HeldOverride { get; set; }

    public Slider Slider => _slider ??= SceneObject.GetOrAddComponent<Slider>();

    public float Value { get => Slider.Value; set => Slider.Value = value; }

    public UiEvent<float> OnValueChanged => Slider.OnValueChanged;

    /// <summary>The slider's selection state; <see cref="SelectionState.Pressed"/> while a finger holds it.</summary>
    public SelectionState CurrentSelectionState => SelectionState;

    public SelectionState SelectionState =>
        HeldOverride is { } held ? (held ? SelectionState.Pressed : SelectionState.Normal) : Slider.IsPressed ? SelectionState.Pressed : SelectionState.Normal;
}
