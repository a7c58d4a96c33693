using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>
/// On an SDK screen template: when the screen starts, gives every text on its object and under it (inactive ones too)
/// the font of the screen-override asset; without the asset or its font the template's fonts stay.
/// </summary>
public sealed class ZunFontCustomizer : Component
{
    public override void OnStart()
    {
        var font = ZunUIConfigSo.LoadFromFile()?.font;
        if (font is null) return;
        foreach (var label in SceneObject.GetComponentsInChildren<Label>(includeInactive: true)) label.Font = font;
    }
}
