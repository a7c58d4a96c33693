using Engine;

namespace Game.UI;

/// <summary>
/// An inverted mask image: it renders with its own copy of the usual material whose stencil comparison
/// ("_StencilComp") is 6, not-equal, so it draws only outside the stencil mask (<see cref="StencilMask"/>) it lies under:
/// a frame's dimmed corners around a round portrait. Not under a shaped mask it draws as a plain image. Main thread only.
/// </summary>
public sealed class MaskUI : Component
{
    public const string StencilCompProperty = UiMaterial.StencilCompProperty;

    /// <summary>The not-equal stencil comparison.</summary>
    public const int NotEqual = UiMaterial.StencilNotEqual;

    public override void OnCreate()
    {
        if (GetComponent<Image>() is not { } image) return;
        var material = image.Material?.Clone() ?? new UiMaterial("MaskUI");
        material.SetInt(StencilCompProperty, NotEqual);
        image.Material = material;
    }
}
