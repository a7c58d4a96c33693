using System.Numerics;
using Engine;
using Game.UI;

namespace Game.Lobby;

/// <summary>
/// The code-built templates of the lobby's notice popups, registered under the popup folder by class name. Main thread.
/// </summary>
public static class LobbyPopupTemplates
{
    public static readonly Vector2 BodySize = new(560f, 300f);

    private static readonly (string Name, Func<SceneObject> Build)[] All =
    [
        (nameof(UIPopupDailyRankingChange), Build<UIPopupDailyRankingChange>),
        (nameof(UIPopupMissionCompleteNotice), Build<UIPopupMissionCompleteNotice>),
        (nameof(UIPopupEventHotTime), Build<UIPopupEventHotTime>),
        (nameof(UIPopupEventTimeAttack), Build<UIPopupEventTimeAttack>),
        (nameof(UIPopupHowToPlay), Build<UIPopupHowToPlay>),
        (nameof(UIPopupMatchRequest), Build<UIPopupMatchRequest>),
    ];

    /// <summary>Registers every template not yet registered.</summary>
    public static void EnsureRegistered()
    {
        foreach (var (name, build) in All)
            if (!Assets.HasTemplate(UIPopupTemplates.Folder + name)) Assets.RegisterTemplate(UIPopupTemplates.Folder + name, build);
    }

    /// <summary>An inactive canvas (the manager activates it) with a dimmed backdrop, the body, title, message and OK.</summary>
    private static SceneObject Build<T>() where T : LobbyNoticePopup, new()
    {
        var canvas = UiFactory.CreateCanvas(typeof(T).Name, 0);
        canvas.SceneObject.SetActive(false);
        var popup = canvas.SceneObject.AddComponent<T>();
        popup.PopupFlag = UIPopupBase.EPopupFlag.EnableDeviceEscape;
        var backdrop = UiFactory.CreateImage("Backdrop", canvas.Transform, UIPopupTemplates.BackdropColor);
        backdrop.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var body = UiFactory.CreateImage("Body", canvas.Transform, UIPopupTemplates.BodyColor, BodySize);
        body.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, BodySize);
        popup.TitleLabel = Label("Title", body.Transform, 28f, new Vector2(480f, 40f), new Vector2(0f, 105f));
        popup.MessageLabel = Label("Message", body.Transform, 22f, new Vector2(500f, 120f), new Vector2(0f, 10f));
        popup.OkBtn = UiFactory.CreateButton("OK", body.Transform, "OK", new Vector2(150f, 44f));
        popup.OkBtn.RectTransform.AnchoredPosition = new Vector2(0f, -100f);
        return canvas.SceneObject;
    }

    private static Label Label(string name, Transform parent, float size, Vector2 box, Vector2 at)
    {
        var label = UiFactory.CreateLabel(name, parent, string.Empty, size, TextAnchor.MiddleCenter, box);
        label.RectTransform.AnchoredPosition = at;
        return label;
    }
}
