using Game.ClientState;

namespace Game.Lobby;

/// <summary>
/// The lobby scene's HUD: the page shown now. Stand-in for the lobby shell's HUD until the lobby is built; the lobby
/// scene sets it as the scene's HUD (<c>GameManager.SceneHud</c>).
/// </summary>
public class HUDLobby
{
    /// <summary>The page shown now, or none.</summary>
    public BasePage? CurPage { get; set; }

    public LobbyPageType CurPageType => CurPage?.PageType ?? LobbyPageType.Max;

    /// <summary>The 3D event viewer the popups show models through, or none.</summary>
    public Lobby3DEventViewer? EventViewer { get; set; }
}
