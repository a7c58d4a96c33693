using System.Numerics;
using Engine;

namespace Game.UI;

public static partial class UIPopupTemplates
{
    private static SceneObject BuildItemInfo()
    {
        var popup = Root<UIPopupItemInfoBasic>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        var size = new Vector2(520f, 260f);
        var body = Body(root.Transform, size, BodyColor).Transform;
        var icon = UIItemIconTemplates.CreateRewardItemIcon("ItemIcon", body, 120f);
        icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-160f, 20f);
        popup.ItemIcon = icon;
        popup.NameText = Text("Name", body, string.Empty, 26f, new Vector2(300f, 40f), new Vector2(80f, 60f), TextAnchor.MiddleLeft);
        popup.DescriptionText = Text("Description", body, string.Empty, 18f, new Vector2(300f, 100f), new Vector2(80f, -10f), TextAnchor.UpperLeft);
        popup.BtnBaseClose = CloseButton(body, size);
        return popup.SceneObject;
    }
}
