using System.Numerics;
using Engine;
using Game.Lobby.RaceEntry;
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
        (nameof(UIPopupMatchRequest), UIPopupMatchRequestTemplate.Build),
    ];

    /// <summary>Registers every template not yet registered.</summary>
    public static void EnsureRegistered()
    {
        foreach (var (name, build) in All)
            if (!Assets.HasTemplate(UIPopupTemplates.Folder + name)) Assets.RegisterTemplate(UIPopupTemplates.Folder + name, build);
        UIPopupTrackPreview.EnsureRegistered();
    }

    /// <summary>The shared popup root (inactive until the manager shows it) with a dimmed backdrop, the body, title, message and OK.</summary>
    private static SceneObject Build<T>() where T : LobbyNoticePopup, new()
    {
        var popup = UIPopupTemplates.Root<T>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape, close: UIPopupBase.CLOSE_SOUND_TYPE.None);
        var backdrop = UiFactory.CreateImage("Backdrop", root.Transform, UIPopupTemplates.BackdropColor);
        backdrop.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var body = UIPopupTemplates.Body(root.Transform, BodySize, UIPopupTemplates.BodyColor).Transform;
        popup.TitleLabel = UIPopupTemplates.Text("Title", body, string.Empty, 28f, new Vector2(480f, 40f), new Vector2(0f, 105f));
        popup.MessageLabel = UIPopupTemplates.Text("Message", body, string.Empty, 22f, new Vector2(500f, 120f), new Vector2(0f, 10f));
        popup.OkBtn = UIPopupTemplates.Btn("OK", body, "OK", new Vector2(0f, -100f));
        return popup.SceneObject;
    }
}
