using System.Globalization;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Shell;

namespace Game.Lobby.Garage;

/// <summary>
/// The driver room page. Stand-in for the driver page until the garage screens are built: a page with camera
/// settings that shows the player's driver and steps through the owned ones (each step posts a driver load with the
/// next or previous owned serial); its view leads to the garage and back. Main thread.
/// </summary>
public sealed class UIDriverPage : BasePage, IStandInPage
{
    private int _shown;

    public override LobbyPageType PageType => LobbyPageType.Driver;

    /// <summary>The driver serial shown now (0 before the first load).</summary>
    public int ShownDriverSN => _shown;

    public override Task InitializeModel(HUDLobby lobby, object?[] parameters)
    {
        _shown = UserData.Instance.GetCurrentDriverData()?.DriverItemSN ?? UserData.Instance.UserInfo.SelectedDriverItemSN;
        return LoadShown(false);
    }

    /// <summary>Shows the next (<paramref name="step"/> 1) or previous (−1) owned driver.</summary>
    public void ShowOwned(int step)
    {
        _shown = OwnedSerialCycle.Step(UserData.Instance.UserInfo.Drivers.Keys, _shown, step);
        _ = LoadShown(false);
    }

    private Task LoadShown(bool force)
    {
        var done = new TaskCompletionSource();
        LobbyNotify.SendNotify(LobbyEvent.EventType.LoadDriver, PageType, _shown, force, (Action)(() =>
        {
            if (PageView is LobbyStandInPageView view) RefreshInfo(view);
            done.TrySetResult();
        }));
        return done.Task;
    }

    public void RefreshInfo(LobbyStandInPageView view)
    {
        var owned = UserData.Instance.UserInfo.Drivers.Keys.Order().ToList();
        view.SetInfo(string.Create(CultureInfo.InvariantCulture, $"Driver {owned.IndexOf(_shown) + 1} of {owned.Count}  (serial {_shown})"));
    }
}
