using Engine;

namespace Game.Race.Hud;

/// <summary>The look of one rear indicator: team backgrounds by team value, the place number and the range element.</summary>
public sealed class RearIndicatorView : UiElement
{
    /// <summary>Team backgrounds indexed by team value (none, blue, red).</summary>
    public List<SceneObject> TeamBg { get; } = [];

    public Image? NumImg { get; set; }
    public Label? NumText { get; set; }
    public RectTransform? Range { get; set; }
}
