using Game.ClientState;
using Game.Lobby.Shell;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The waiting room's page: one seat per participant with its vehicle and ready mark. Stand-in for the lobby
/// shell's waiting-room page until the lobby is built; the dispatcher updates the seats. Main thread.
/// </summary>
public class UIWaitingRoomPage : BasePage
{
    private readonly Dictionary<byte, (int VehicleSN, bool IsReady)> _seats = [];

    public override LobbyPageType PageType => LobbyPageType.WaitingRoom;

    /// <summary>The seats by user index: the vehicle serial shown and whether the participant is ready.</summary>
    public IReadOnlyDictionary<byte, (int VehicleSN, bool IsReady)> Seats => _seats;

    public virtual void UpdateUserVehicle(byte userIndex, int vehicleSN) =>
        _seats[userIndex] = (vehicleSN, _seats.TryGetValue(userIndex, out var seat) && seat.IsReady);

    public virtual void SetUserReady(byte userIndex, bool isReady) =>
        _seats[userIndex] = (_seats.TryGetValue(userIndex, out var seat) ? seat.VehicleSN : 0, isReady);
}
