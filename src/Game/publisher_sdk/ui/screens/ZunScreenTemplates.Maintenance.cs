using System.Numerics;
using Engine;
using Game.PublisherSdk.UI.Localization;

namespace Game.PublisherSdk.UI.Screens;

public static partial class ZunScreenTemplates
{
    /// <summary>
    /// The maintenance notice: a panel with "Title", "StartDate", "EndDate", "RemainTime", "Description", the "Link"
    /// and "Confirm" buttons. The desktop and console maintenance screens are not built yet: their addresses show this
    /// one until they are.
    /// </summary>
    private static SceneObject BuildMaintenance() => Screen<ZunMaintenanceUI>("ZunMaintenanceUI", ScreenSortingOrder, (parent, portrait) =>
    {
        Dim(parent).Color = new Color(0.05f, 0.06f, 0.09f, 1f);
        var size = portrait ? new Vector2(640f, 900f) : new Vector2(900f, 600f);
        var body = Panel("Body", parent, size).Transform;
        float top = size.Y / 2f, w = size.X - 80f;
        Text("Title", body, string.Empty, 32f, new Vector2(w, 48f), new Vector2(0f, top - 60f));
        Text("StartDate", body, string.Empty, 22f, new Vector2(w, 32f), new Vector2(0f, top - 125f), color: SubTextColor);
        Text("EndDate", body, string.Empty, 22f, new Vector2(w, 32f), new Vector2(0f, top - 160f), color: SubTextColor);
        Text("RemainTime", body, string.Empty, 24f, new Vector2(w, 34f), new Vector2(0f, top - 205f), color: new Color(1f, 0.82f, 0.35f, 1f));
        float descriptionHeight = size.Y - 400f;
        Text("Description", body, string.Empty, 22f, new Vector2(w, descriptionHeight), new Vector2(0f, top - 240f - descriptionHeight / 2f), TextAnchor.UpperLeft);
        float buttons = -top + 60f;
        if (portrait)
        {
            Btn("Link", body, LocalizationKey.MaintenanceDetailLinkText, new Vector2(w, 56f), new Vector2(0f, buttons + 70f), SecondaryColor);
            Btn("Confirm", body, LocalizationKey.GeneralConfirm, new Vector2(w, 56f), new Vector2(0f, buttons));
        }
        else
        {
            float half = (w - 20f) / 2f;
            Btn("Link", body, LocalizationKey.MaintenanceDetailLinkText, new Vector2(half, 56f), new Vector2(-half / 2f - 10f, buttons), SecondaryColor);
            Btn("Confirm", body, LocalizationKey.GeneralConfirm, new Vector2(half, 56f), new Vector2(half / 2f + 10f, buttons));
        }
    }).SceneObject;

    static partial void RegisterMore()
    {
        foreach (var type in new[] { UIType.Maintenance, UIType.PcMaintenance, UIType.ConsoleMaintenance })
            Register(ZunUI.ZunPrefabs[type].PrefabPath, BuildMaintenance);
        RegisterScreens();
    }

    static partial void RegisterScreens();
}
