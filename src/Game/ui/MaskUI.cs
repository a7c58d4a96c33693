using Engine;

namespace Game.UI;

/// <summary>
/// An inverted mask image: it renders with its own copy of the usual material whose stencil comparison
/// ("_StencilComp") is 6, not-equal, so it draws only outside the stencil mask. The interface renderer has no stencil
/// buffer and draws it as a plain image; the material carries the setting for a renderer that does. Main thread only.
/// </summary>
public sealed class MaskUI : Component
{
    public const string StencilCompProperty = "_StencilComp";

    /// <summary>The not-equal stencil comparison.</summary>
    public const int NotEqual = 6;

    public override void OnCreate()
    {
        if (GetComponent<Image>() is not { } image) return;
        var material = image.Material?.Clone() ?? new UiMaterial("MaskUI");
        material.SetInt(StencilCompProperty, NotEqual);
        image.Material = material;
    }
}
