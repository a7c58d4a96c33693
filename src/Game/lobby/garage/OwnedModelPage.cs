using System.Globalization;
using Game.Lobby.Shell;

namespace Game.Lobby.Garage;

/// <summary>
/// The shared part of the garage and driver stand-in pages: the serial shown, a load of it on entry, and steps
/// through the owned serials (each step posts the load of the next or previous owned one); the view's line names
/// the one shown. Main thread.
/// </summary>
public abstract class OwnedModelPage : BasePage, IStandInPage
{
    private int _shown;

    /// <summary>The serial shown now (0 before the first load).</summary>
    public int ShownSN => _shown;

    /// <summary>The serials the player owns.</summary>
    protected abstract IEnumerable<int> OwnedSerials { get; }

    /// <summary>The player's selected serial, shown on entry.</summary>
    protected abstract int SelectedSerial { get; }

    /// <summary>What the view's line calls one of them ("Car", "Driver").</summary>
    protected abstract string Noun { get; }

    /// <summary>Posts the load of <paramref name="serial"/>; <paramref name="done"/> runs once it is shown.</summary>
    protected abstract void PostLoad(int serial, Action done);

    public override Task InitializeModel(HUDLobby lobby, object?[] parameters)
    {
        _shown = SelectedSerial;
        return LoadShown();
    }

    /// <summary>Shows the next (<paramref name="step"/> 1) or previous (−1) owned one.</summary>
    public void ShowOwned(int step)
    {
        _shown = OwnedSerialCycle.Step(OwnedSerials, _shown, step);
        _ = LoadShown();
    }

    private Task LoadShown()
    {
        var done = new TaskCompletionSource();
        PostLoad(_shown, () =>
        {
            if (PageView is LobbyStandInPageView view) RefreshInfo(view);
            done.TrySetResult();
        });
        return done.Task;
    }

    public void RefreshInfo(LobbyStandInPageView view)
    {
        var owned = OwnedSerials.Order().ToList();
        view.SetInfo(string.Create(CultureInfo.InvariantCulture, $"{Noun} {owned.IndexOf(_shown) + 1} of {owned.Count}  (serial {_shown})"));
    }
}
