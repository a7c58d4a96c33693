using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>
/// On an SDK screen template: when the screen starts, gives every text on its object and under it (inactive ones too)
/// the font of the screen-override asset; without the asset or its font the template's fonts stay. A screen built
/// ahead and shown later takes the fonts when it is built (<see cref="Apply"/>), not in its first frame.
/// </summary>
public sealed class ZunFontCustomizer : Component
{
    private bool _applied;

    public override void OnStart() => Apply();

    /// <summary>Gives the texts the override's font, once.</summary>
    public void Apply()
    {
        if (_applied) return;
        _applied = true;
        var font = ZunUIConfigSo.LoadFromFile()?.font;
        if (font is null) return;
        foreach (var label in SceneObject.GetComponentsInChildren<Label>(includeInactive: true)) label.Font = font;
    }
}
