using System.Globalization;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Shell;

namespace Game.Lobby.Garage;

/// <summary>
/// The garage page. Stand-in for the garage page until the garage screens are built: a page with camera settings
/// that shows the player's vehicle and steps through the owned ones (each step posts a vehicle load with the next or
/// previous owned serial); its view leads to the driver room and back. Main thread.
/// </summary>
public sealed class UIGaragePage : BasePage, IStandInPage
{
    private int _shown;

    public override LobbyPageType PageType => LobbyPageType.Garage;

    /// <summary>The vehicle serial shown now (0 before the first load).</summary>
    public int ShownVehicleSN => _shown;

    public override Task InitializeModel(HUDLobby lobby, object?[] parameters)
    {
        _shown = UserData.Instance.GetCurrentVehicleData()?.VehicleItemSN ?? UserData.Instance.UserInfo.SelectedVehicleItemSN;
        return LoadShown();
    }

    /// <summary>Shows the next (<paramref name="step"/> 1) or previous (−1) owned vehicle.</summary>
    public void ShowOwned(int step)
    {
        _shown = OwnedSerialCycle.Step(UserData.Instance.UserInfo.Vehicles.Keys, _shown, step);
        _ = LoadShown();
    }

    private Task LoadShown()
    {
        var done = new TaskCompletionSource();
        LobbyNotify.SendNotify(LobbyEvent.EventType.LoadVehicle, PageType, _shown, (Action)(() =>
        {
            if (PageView is LobbyStandInPageView view) RefreshInfo(view);
            done.TrySetResult();
        }));
        return done.Task;
    }

    public void RefreshInfo(LobbyStandInPageView view)
    {
        var owned = UserData.Instance.UserInfo.Vehicles.Keys.Order().ToList();
        view.SetInfo(string.Create(CultureInfo.InvariantCulture, $"Car {owned.IndexOf(_shown) + 1} of {owned.Count}  (serial {_shown})"));
    }
}
