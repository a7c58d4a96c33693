using Game.ClientState;
using Game.Core;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// What the room and the waiting room share about the player's own driver and vehicle: opening their choices with the
/// owned, valid items (the current one first, then by grade, highest first) and the change animation of a loaded
/// driver on the page's own model. Main thread.
/// </summary>
public static class RaceEntryChoices
{
    public static void OpenVehicleChoice(int current, Action<int> confirmed)
    {
        var param = UIPopupChangeVehicle.Param;
        param.Clear();
        param.SelectedVehicleSN = current;
        param.PushDataList([.. UserData.Instance.VehicleClientDataList.Values.Where(v => v.Has() && v.IsValid())
            .OrderByDescending(v => v.VehicleItemSN == current).ThenByDescending(v => (int)(v.ItemDataTable?.ItemGrade ?? default))]);
        param.ConfirmedCallback = confirmed;
        UIPopupChangeVehicle.Open();
    }

    public static void OpenDriverChoice(int current, Action<int> confirmed)
    {
        var param = UIPopupChangeDriver.Param;
        param.Clear();
        param.SelectedDriverSN = current;
        param.PushDataList([.. UserData.Instance.DriverClientDataList.Values.Where(d => d.Has() && d.IsValid())
            .OrderByDescending(d => d.DriverItemSN == current).ThenByDescending(d => (int)(d.ItemDataTable?.ItemGrade ?? default))]);
        param.ConfirmedCallback = confirmed;
        UIPopupChangeDriver.Open();
    }

    /// <summary>The loaded driver idles and plays its change, on the model of <paramref name="page"/> (the page that loaded it).</summary>
    public static void PlayDriverChange(LobbyPageType page)
    {
        LobbyNotify.SendNotify(LobbyEvent.EventType.DriverAnimation, page, "SelectedLobbyIdleNo", "1");
        LobbyNotify.SendNotify(LobbyEvent.EventType.DriverAnimation, page, "ChangeDriver");
    }
}
