namespace Desktop.Tests.Journeys;

/// <summary>Two players' games (<see cref="IsolatedGame"/>) stepped in turn, each pressing only what its own screen shows.</summary>
internal static class BothGames
{
    /// <summary>Steps both games in turn until <paramref name="done"/> holds; fails naming both screens after <paramref name="seconds"/> of real time.</summary>
    public static void Until(IsolatedGame[] both, Func<bool> done, string what, double seconds = 120, Func<string>? extra = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds * TestSupport.TestTime.Factor());
        while (DateTime.UtcNow < deadline)
        {
            foreach (var p in both) p.Step();
            if (done()) return;
        }
        Assert.Fail($"no {what} within {seconds} s\n{extra?.Invoke()}\n" + string.Join("\n\n", both.Select(p => p.Get<string>("Report"))));
    }

    /// <summary>Steps both games until <paramref name="player"/> has pressed the control at <paramref name="path"/>.</summary>
    public static void Press(IsolatedGame[] both, IsolatedGame player, string path, double seconds = 60) =>
        Until(both, () => player.Call<bool>("TryPress", path), $"'{path}' for {player.Name} to press", seconds);

    /// <summary>Both log in from the title: Start, the terms of a new account, the lobby world with its entry done.</summary>
    public static void LogIn(IsolatedGame[] both)
    {
        Until(both, () => both.All(p => p.Get<bool>("AtTitle")), "the title");
        foreach (var p in both) p.Call("Tap", "Enter");
        foreach (var p in both) Press(both, p, "AgreeAll");
        Until(both, () => both.All(p => p.Get<string>("Page") == "LobbyWorld" && p.Get<bool>("LobbyReady")), "the lobby world, its entry done");
    }

    /// <summary>The host creates a custom room named <paramref name="room"/>; the guest joins it by the name as typed.</summary>
    public static void MeetInRoom(IsolatedGame[] both, IsolatedGame host, IsolatedGame guest, string room)
    {
        Press(both, host, "ContentsHud/MenuBtn/Button");
        Press(both, host, "LobbyMenuPageView/CustomCreateButton");
        Press(both, host, "UIPopupCustomRaceCreateRoom/Body/RoomName");
        host.Call("Type", room);
        Press(both, host, "UIPopupCustomRaceCreateRoom/Body/Create");
        Until(both, () => host.Get<string>("Page") == "CustomRace", "the host's room");
        Press(both, guest, "ContentsHud/MenuBtn/Button");
        Press(both, guest, "LobbyMenuPageView/CustomJoinButton");
        Press(both, guest, "UIPopupCustomRaceJoinRoom/Body/RoomName");
        guest.Call("Type", room);
        Press(both, guest, "UIPopupCustomRaceJoinRoom/Body/Join");
        Until(both, () => guest.Get<string>("Page") == "CustomRace", "the guest in the room");
    }
}
