using System.Numerics;
using Engine;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>The nitro-item button of item races, left of the item buttons (which sit where the nitro button sits in races with the nitro boost).</summary>
public static partial class HudRaceTemplate
{
    public const int SerialNitroItem = 31;

    /// <summary>The nitro-item button's place (from the lower right corner), and the one earlier builds gave it, over the item buttons.</summary>
    public static readonly Vector2 NitroItemPosition = new(-330f, 190f), FormerNitroItemPosition = new(-24f, 190f);

    /// <summary>Levels the code-built button shows (a slider and an icon each).</summary>
    public const int NitroItemLevels = 3;

    private static HUDRaceNitroItem BuildNitroItem(Transform pad)
    {
        var g = PadGroup<HUDRaceNitroItem>("NitroItem", pad, SerialNitroItem, new Vector2(1f, 0f), new Vector2(150f, 150f), NitroItemPosition);
        g.RaceTypeFlags = HudActivate.RaceTypeFlag.Item;
        g.GetComponent<HudCustomizingComponent>()!.FormerBuiltInPosition = FormerNitroItemPosition;
        var b = UiFactory.CreateButton("Use", g.Transform, "NITRO", new Vector2(120f, 120f), new Color(0.1f, 0.7f, 0.5f, 0.6f));
        g.Button = b.SceneObject.AddComponent<UIButton>();
        // The name along the top edge, so the level's icon below it leaves it readable.
        var name = b.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!;
        name.FontSize = 16f;
        name.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(0f, 24f));
        for (int k = 0; k < NitroItemLevels; k++)
        {
            var slider = UiFactory.CreateSlider("Level" + k, g.Transform, new Vector2(130f, 12f));
            slider.RectTransform.AnchoredPosition = new Vector2(0f, -70f);
            slider.Interactable = false;
            g.Sliders.Add(slider);
            var root = Flat("IconRoot" + k, g.Transform, new Color(1f, 1f, 1f, 0.15f), new Vector2(56f, 56f));
            root.RectTransform.AnchoredPosition = new Vector2(0f, -2f);
            g.IconRoots.Add(root.SceneObject);
            var icon = Flat("Icon", root.Transform, Color.White, new Vector2(48f, 48f));
            icon.Enabled = false;
            g.Icons.Add(icon);
            UiFactory.CreateLabel("Step", root.Transform, "LV" + (k + 1), 14f, TextAnchor.MiddleCenter, new Vector2(60f, 16f)).RectTransform.AnchoredPosition = new Vector2(0f, -37f);
        }

        var handle = Flat("Handle", g.Transform, new Color(0.5f, 1f, 0.8f), new Vector2(8f, 20f));
        handle.RectTransform.AnchoredPosition = new Vector2(0f, 66f);
        g.SliderHandle = handle.SceneObject;
        g.SliderFX = Flat("SliderFX", g.Transform, new Color(0.6f, 1f, 0.8f, 0.25f), new Vector2(136f, 16f)).SceneObject;
        RectTransform.Of(g.SliderFX).AnchoredPosition = new Vector2(0f, -70f);
        g.SliderFXCharging = Flat("SliderFXCharging", g.Transform, new Color(1f, 1f, 0.6f, 0.3f), new Vector2(30f, 30f)).SceneObject;
        g.SliderFXEnd = Flat("SliderFXEnd", g.Transform, new Color(1f, 1f, 1f, 0.4f), new Vector2(140f, 140f)).SceneObject;
        var cool = Flat("CoolTime", g.Transform, new Color(0f, 0f, 0f, 0.5f), new Vector2(120f, 120f));
        cool.Type = ImageType.Filled;
        cool.FillMethod = FillMethod.Radial360;
        g.CoolTimeImage = cool;
        return g;
    }
}
