using Engine;
using Game.App;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// The picture of a flying pick-up: a glow behind the picked item's icon. <see cref="Show"/> loads the icon of the
/// item in flight; until it arrives (or when the atlas has none) only the glow shows. A copy of the effect (the
/// second flight) keeps the look of the original's pictures. Main thread only.
/// </summary>
public sealed class HudAcquisitionIcon : Component, IComponentCopy
{
    private string _iconName = string.Empty;

    /// <summary>The backdrop shown for the whole flight.</summary>
    public Image? Glow { get; set; }

    /// <summary>The item's icon, shown once its sprite is in.</summary>
    public Image? Icon { get; set; }

    /// <summary>The icon name last asked for (empty before any flight).</summary>
    public string IconName => _iconName;

    /// <summary>Shows the icon <paramref name="iconName"/> of the track-item atlas; an empty name shows the glow alone.</summary>
    public void Show(string? iconName)
    {
        _iconName = iconName ?? string.Empty;
        if (Icon is not { } icon) return;
        icon.Enabled = false;
        if (_iconName.Length == 0) return;
        // A kept atlas answers at once (a pick-up mid-race allocates nothing); else the icon is loaded.
        if (HudIconAtlases.TryGet(ResourceManager.AtlasType.IconTrackItem, _iconName, out var kept)) Apply(icon, kept);
        else LoadIcon(icon, _iconName);
    }

    private static void Apply(Image icon, Sprite? sprite)
    {
        icon.Sprite = sprite;
        icon.Enabled = sprite is not null;
    }

    private void LoadIcon(Image icon, string requested) =>
        ResourceManager.LoadSprite(ResourceManager.AtlasType.IconTrackItem, requested, sprite =>
        {
            // A later flight may have asked for another icon meanwhile; the race may be over.
            if (!EngineObject.Exists(this) || !EngineObject.Exists(icon) || requested != _iconName || !RaceStorage.IsRacing) return;
            Apply(icon, sprite);
        });

    public void CopyInto(Component copy, CloneMap map)
    {
        if (copy is not HudAcquisitionIcon c) return;
        CopyLook(RectTransform.Of(SceneObject), RectTransform.Of(c.SceneObject));
        c.Glow = CopyLook(Glow, map.Map(Glow));
        c.Icon = CopyLook(Icon, map.Map(Icon));
    }

    /// <summary>Gives a copied picture the original's rectangle, colour and sprite (the engine's copy starts them fresh).</summary>
    private static Image? CopyLook(Image? from, Image? to)
    {
        if (from is null || to is null || ReferenceEquals(from, to)) return to;
        CopyLook(from.RectTransform, to.RectTransform);
        to.Color = from.Color;
        to.Sprite = from.Sprite;
        to.RaycastTarget = from.RaycastTarget;
        to.Enabled = from.Enabled;
        return to;
    }

    private static void CopyLook(RectTransform from, RectTransform to)
    {
        to.AnchorMin = from.AnchorMin;
        to.AnchorMax = from.AnchorMax;
        to.Pivot = from.Pivot;
        to.SizeDelta = from.SizeDelta;
        to.AnchoredPosition = from.AnchoredPosition;
    }
}
