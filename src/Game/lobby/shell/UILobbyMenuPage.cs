using Game.ClientState;
using Game.Lobby.Social;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.UI;

namespace Game.Lobby.Shell;

/// <summary>
/// The lobby menu page. Stand-in for the lobby menu until it is built: a page with camera settings whose view leads
/// to the garage and the driver room, opens the online race, the settings and the chat, and goes back to the world. Main thread.
/// </summary>
public sealed class UILobbyMenuPage : BasePage, IStandInPage
{
    static UILobbyMenuPage() => Engine.StaticServices.Register(static () => OnlineRace = null);

    /// <summary>Starts the online race; none asks for an item race of the player's last match type.</summary>
    public static Action? OnlineRace { get; set; }

    public override LobbyPageType PageType => LobbyPageType.LobbyMenu;

    public void RefreshInfo(LobbyStandInPageView view) => view.SetInfo("Race, tune your car, dress your driver");

    public static void OnClickOnlineRace()
    {
        if (OnlineRace is { } start) start();
        else World.LobbyWorldUtility.RequestPlayGame(World.BattleContentsType.Item, UserData.Instance.LastBattleMatchType, 0);
    }

    /// <summary>Opens the chat popup on the party chat when in a party's channel, else on the lobby chat, else on the system chat.</summary>
    public static void OnClickChat()
    {
        if (UIPopupManager.IsPopupOpenedAny()) return;
        var type = VivoxManager.IsJoinedChannel(ChatChannelType.Party, false) ? TextChatType.Party
            : VivoxManager.IsJoinedChannel(ChatChannelType.World, false) ? TextChatType.Lobby : TextChatType.System;
        UIPopupChat.Open(type);
    }

    public static void OnClickSettings()
    {
        if (!UIPopupManager.IsPopupOpenedAny()) UIPopupManager.Show<UIPopupSetting>();
    }
}
