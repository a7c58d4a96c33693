/*
 * Builds four garage popups in code and registers their builders as templates, keyed by the popup
 * folder plus the component's class name. RegisterTemplates stores only the delegates; a builder,
 * when run, creates a root with its popup component, lays a body and widgets on it and returns the
 * component's scene object. Texts with a fixed key are localized during the build, so they keep
 * the language of that moment. Texts that depend on a vehicle or ability start empty and are
 * handed to the component's fields to be filled later.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Lobby.Progression;
using Game.UI;
using static Game.UI.UIPopupTemplates;

namespace Game.Lobby.Garage;

/// <summary>The garage's popups built by code ("UI_Popup/{Name}"): level-up, first new vehicle or driver, stats help and ability information (the gain item popup is the progression templates').</summary>
public static class GaragePopupTemplates
{
    public const string StatsInfoTitleKey = "UI_StatsInfo_Title";
    public const string StatsInfoTextKey = "UI_StatsInfo_Text";
    public const string LevelUpKey = "UI_Tuning_LevelUp_Title";

    /// <summary>
    /// The name comes from nameof on the popup class, so the template key follows a rename of the
    /// class. A popup needs a row here to be registered.
    /// </summary>
    private static readonly (string Name, Func<SceneObject> Build)[] All =
    [
        (nameof(UIPopupVehicleLevelUp), BuildLevelUp),
        (nameof(UIPopupFTUENewVehicle), BuildFirstVehicle),
        (nameof(UIPopupStatsInfo), BuildStatsInfo),
        (nameof(UIPopupAbilityTuning), BuildAbility),
    ];

    /// <summary>
    /// A name that already has a template is skipped, so a second call adds nothing and a template
    /// registered earlier under the same name wins.
    /// </summary>
    public static void RegisterTemplates()
    {
        foreach (var (name, build) in All)
            if (!Assets.HasTemplate(Folder + name)) Assets.RegisterTemplate(Folder + name, build);
    }

    /// <summary>
    /// Positions count from the body's centre: for a 700 x 440 body the button's centre lands at
    /// (324, 194), 26 in from the right and top edges. With a side of 36 that leaves a gap of 8.
    /// The button is also stored in BtnBaseClose, so callers need not keep the result.
    /// </summary>
    private static Button Close(Transform body, Vector2 size, UIPopupBase popup)
    {
        var close = Btn("Close", body, "X", new Vector2(size.X * 0.5f - 26f, size.Y * 0.5f - 26f), new Vector2(36f, 36f), new Color(0.55f, 0.15f, 0.15f));
        popup.BtnBaseClose = close;
        return close;
    }

    private static SceneObject BuildLevelUp()
    {
        var popup = Root<UIPopupVehicleLevelUp>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        var size = new Vector2(520f, 200f);
        var body = Body(root.Transform, size, new Color(0.55f, 0.35f, 0.08f, 0.97f)).Transform;
        Text("Title", body, Localization.Text(LevelUpKey), 44f, new Vector2(480f, 80f), new Vector2(0f, 20f));
        Text("Sub", body, Localization.Text("UI_Tuning_LevelUp_Sub"), 22f, new Vector2(480f, 40f), new Vector2(0f, -50f));
        return popup.SceneObject;
    }

    private static SceneObject BuildFirstVehicle()
    {
        var popup = Root<UIPopupFTUENewVehicle>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        var size = new Vector2(620f, 380f);
        var body = DimmedBody(root, size, "Backdrop");
        popup.Title = Text("Title", body, string.Empty, 34f, new Vector2(560f, 50f), new Vector2(0f, 140f));
        popup.Desc = Text("Desc", body, string.Empty, 22f, new Vector2(560f, 70f), new Vector2(0f, -60f));
        // The four pictures share one spot above the description and start inactive; two active at
        // once would overlap.
        var items = new SceneObject[4];
        // Indexed by the same i as the items, so it needs at least as many colours as there are
        // items.
        Color[] colors = [new(0.95f, 0.5f, 0.2f), new(0.3f, 0.6f, 0.9f), new(0.4f, 0.8f, 0.4f), new(0.8f, 0.4f, 0.9f)];
        for (int i = 0; i < items.Length; i++)
        {
            var picture = UiFactory.CreateImage("Item" + i, body, colors[i], new Vector2(120f, 120f));
            picture.RectTransform.AnchoredPosition = new Vector2(0f, 50f);
            picture.RaycastTarget = false;
            picture.SceneObject.SetActive(false);
            items[i] = picture.SceneObject;
        }
        popup.Items = items;
        popup.BtnOK = Btn("OK", body, Localization.Text("UI_OK"), new Vector2(0f, -145f));
        return popup.SceneObject;
    }

    private static SceneObject BuildStatsInfo()
    {
        var popup = Root<UIPopupStatsInfo>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        var size = new Vector2(700f, 440f);
        var body = DimmedBody(root, size, "Backdrop");
        Text("Title", body, Localization.Text(StatsInfoTitleKey), 30f, new Vector2(600f, 50f), new Vector2(0f, 175f));
        Text("Text", body, Localization.Text(StatsInfoTextKey), 20f, new Vector2(620f, 320f), new Vector2(0f, -20f), TextAnchor.UpperLeft);
        Close(body, size, popup);
        return popup.SceneObject;
    }

    private static SceneObject BuildAbility()
    {
        var popup = Root<UIPopupAbilityTuning>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        popup.OrderNo = -1;
        var size = new Vector2(560f, 320f);
        var body = DimmedBody(root, size, "Backdrop");
        // White leaves the colours of a sprite set later unchanged.
        var icon = UiFactory.CreateImage("Icon", body, Color.White, new Vector2(72f, 72f));
        icon.RectTransform.AnchoredPosition = new Vector2(-200f, 90f);
        popup.AbilityIcon = icon;
        popup.AbilityName = Text("Name", body, string.Empty, 28f, new Vector2(380f, 50f), new Vector2(40f, 90f), TextAnchor.MiddleLeft);
        popup.AbilityDesc = Text("Desc", body, string.Empty, 20f, new Vector2(500f, 150f), new Vector2(0f, -40f), TextAnchor.UpperLeft);
        Close(body, size, popup);
        return popup.SceneObject;
    }
}
