using Engine;
using Game.Lobby.RaceEntry;
using Game.UI;

namespace Game.Lobby;

/// <summary>
/// The code-built templates of the lobby's match popups, registered under the popup folder by class name. Main thread.
/// </summary>
public static class LobbyPopupTemplates
{
    private static readonly (string Name, Func<SceneObject> Build)[] All =
    [
        (nameof(UIPopupMatchRequest), UIPopupMatchRequestTemplate.Build),
    ];

    /// <summary>Registers every template not yet registered.</summary>
    public static void RegisterTemplates()
    {
        foreach (var (name, build) in All)
            if (!Assets.HasTemplate(UIPopupTemplates.Folder + name)) Assets.RegisterTemplate(UIPopupTemplates.Folder + name, build);
    }
}
