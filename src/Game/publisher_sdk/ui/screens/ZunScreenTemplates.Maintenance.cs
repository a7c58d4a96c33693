/*
 * Builds the phone and desktop maintenance notices in code and registers each builder under the
 * prefab path that ZunUI's table gives for its type. Each builder lays out one parent for portrait
 * or landscape, with positions measured from the panel's middle and derived from its size. The
 * object names matter, because the screens look up their texts and buttons by name. The texts
 * start empty and are filled when the notice's data arrives.
 */
using System.Numerics;
using Engine;
using Game.PublisherSdk.UI.Localization;

namespace Game.PublisherSdk.UI.Screens;

public static partial class ZunScreenTemplates
{
    /// <summary>
    /// The phone's maintenance notice: a full-screen panel with "Title", "StartDate", "EndDate", "RemainTime",
    /// "Description", the "Link" and "Confirm" buttons (the console's notice is built with the console screens).
    /// </summary>
    private static SceneObject BuildMaintenance() => Screen<ZunMaintenanceUI>("ZunMaintenanceUI", ScreenSortingOrder, (parent, portrait) =>
    {
        Dim(parent).Color = new Color(0.05f, 0.06f, 0.09f, 1f);
        var size = portrait ? new Vector2(640f, 900f) : new Vector2(900f, 600f);
        var body = Panel("Body", parent, size).Transform;
        // Top is half the height, and w leaves 40 on each side. In portrait, 640 by 900 gives top
        // 450 and w 560, so the title sits at 390.
        float top = size.Y / 2f, w = size.X - 80f;
        Text("Title", body, string.Empty, 32f, new Vector2(w, 48f), new Vector2(0f, top - 60f));
        Text("StartDate", body, string.Empty, 22f, new Vector2(w, 32f), new Vector2(0f, top - 125f), color: SubTextColor);
        Text("EndDate", body, string.Empty, 22f, new Vector2(w, 32f), new Vector2(0f, top - 160f), color: SubTextColor);
        Text("RemainTime", body, string.Empty, 24f, new Vector2(w, 34f), new Vector2(0f, top - 205f), color: new Color(1f, 0.82f, 0.35f, 1f));
        // The 400 is 240 above the description and 160 below it for the buttons. In portrait it is
        // 500 high and runs from 210 down to -290, just above the Link button, whose upper edge is
        // at -292.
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
            // Two halves with a gap of 20. In landscape w is 820 and half is 400, so Link runs
            // from -410 to -10 and Confirm from 10 to 410.
            float half = (w - 20f) / 2f;
            Btn("Link", body, LocalizationKey.MaintenanceDetailLinkText, new Vector2(half, 56f), new Vector2(-half / 2f - 10f, buttons), SecondaryColor);
            Btn("Confirm", body, LocalizationKey.GeneralConfirm, new Vector2(half, 56f), new Vector2(half / 2f + 10f, buttons));
        }
    }).SceneObject;

    /// <summary>
    /// The desktop maintenance notice: a window over the dimmed game with a title bar, the window's lines left-aligned,
    /// the description, the "PcLink" details link (as wide as its caption) at the foot on the left and "Confirm" on the
    /// right. Both layouts hold the same window, the portrait one narrower and taller.
    /// </summary>
    private static SceneObject BuildPcMaintenance() => Screen<ZunPcMaintenanceUI>("ZunPcMaintenanceUI", ScreenSortingOrder, (parent, portrait) =>
    {
        Dim(parent);
        var size = portrait ? new Vector2(620f, 820f) : new Vector2(800f, 520f);
        var body = Panel("Window", parent, size).Transform;
        float top = size.Y / 2f, w = size.X - 64f;
        var bar = UiFactory.CreateImage("TitleBar", body, new Color(0.16f, 0.2f, 0.3f, 1f));
        bar.RaycastTarget = false;
        // Anchored to both upper corners with a width of 0 beyond them, so the bar spans the
        // window at any width and hangs 64 down from its top edge.
        bar.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 64f));
        Text("Title", bar.Transform, string.Empty, 26f, new Vector2(w, 44f), Vector2.Zero, TextAnchor.MiddleLeft);
        Text("StartDate", body, string.Empty, 20f, new Vector2(w, 30f), new Vector2(0f, top - 96f), TextAnchor.MiddleLeft, SubTextColor);
        Text("EndDate", body, string.Empty, 20f, new Vector2(w, 30f), new Vector2(0f, top - 128f), TextAnchor.MiddleLeft, SubTextColor);
        Text("RemainTime", body, string.Empty, 22f, new Vector2(w, 32f), new Vector2(0f, top - 166f), TextAnchor.MiddleLeft, new Color(1f, 0.82f, 0.35f, 1f));
        var frame = UiFactory.CreateImage("DescriptionFrame", body, new Color(0f, 0f, 0f, 0.25f));
        frame.RaycastTarget = false;
        // The 300 is 196 above the frame and 104 below it. In landscape, 520 high, the frame is
        // 220 high and runs from 64 to -156, which leaves the foot row at -216 clear.
        float frameHeight = size.Y - 300f;
        frame.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, top - 196f - frameHeight / 2f), new Vector2(w, frameHeight));
        Text("Description", frame.Transform, string.Empty, 19f, new Vector2(w - 28f, frameHeight - 24f), Vector2.Zero, TextAnchor.UpperLeft);
        float foot = -top + 44f;
        // The name comes from the screen's own constant, which the screen also passes to Fill, so
        // the two cannot drift apart.
        var link = Btn(ZunPcMaintenanceUI.LinkName, body, LocalizationKey.MaintenanceDetailLinkText, new Vector2(200f, 40f), new Vector2(-w / 2f, foot), new Color(0f, 0f, 0f, 0f), 19f);
        // The position now marks the left edge, so the button stays at the left margin and grows
        // to the right when it is fitted to its caption.
        link.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var linkLabel = link.SceneObject.GetComponentInChildren<Label>(true)!;
        linkLabel.Alignment = TextAnchor.MiddleLeft;
        link.SceneObject.GetComponent<ZunCommonButton>()!.normalTextColor = new Color(0.55f, 0.75f, 1f, 1f);
        // The fit adds 4 on each side and stops at w - 220, which keeps room for Confirm's
        // smallest width of 180 and a gap of 40. In landscape w is 736, so a caption 150 wide
        // gives 158 and one 600 wide is held to 516.
        var fit = link.SceneObject.AddComponent<ZunPreferredSizeButton>();
        (fit.Left, fit.Right, fit.MinHeight, fit.MaxWidth) = (4, 4, 40f, w - 220f);
        var confirm = Btn("Confirm", body, LocalizationKey.GeneralConfirm, new Vector2(180f, 48f), new Vector2(w / 2f, foot));
        // Pinned by its right edge, so a longer caption widens the button to the left, inside the
        // window.
        confirm.RectTransform.Pivot = new Vector2(1f, 0.5f);
        // Equal smallest and largest heights fix it at 48, and only the width follows the caption:
        // 100 plus 48 is raised to 180, while 200 gives 248.
        var grow = confirm.SceneObject.AddComponent<ZunPreferredSizeButton>();
        (grow.Left, grow.Right, grow.MinWidth, grow.MinHeight, grow.MaxHeight) = (24, 24, 180f, 48f, 48f);
    }).SceneObject;

    static partial void RegisterMore()
    {
        // The builders are passed as delegates, not called here, and the paths come from the UI
        // table, so a changed path there needs no change here.
        Register(ZunUI.ZunPrefabs[UIType.Maintenance].PrefabPath, BuildMaintenance);
        Register(ZunUI.ZunPrefabs[UIType.PcMaintenance].PrefabPath, BuildPcMaintenance);
        RegisterScreens();
    }

    static partial void RegisterScreens();
}
