using Game.ClientState;
using Game.Protocol.Enums;

namespace Game.Lobby.Garage;

/// <summary>The flag balloon page's 3D side: the current vehicle in the garage studio; leaving clears the balloons' new marks. Main thread.</summary>
public sealed class UIFlagBalloonPage : VehicleModelPage
{
    public override LobbyPageType PageType => LobbyPageType.FlagBalloon;

    public override void Exit(bool isBack)
    {
        base.Exit(isBack);
        GaragePageHelpers.ReleaseNewMarks(ItemType.FlagBalloon);
    }

    /// <summary>After the server took a balloon change: the player's own car in the lobby world is rebuilt.</summary>
    public void ChangeFlagBalloon() => UIGaragePage.MarkMyWorldActor(UIController?.Lobby3D);
}
