using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.RaceEntry;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Lobby.RaceEntry;

/// <summary>
/// The frames of both room countdowns allocate nothing once warm, while the shown seconds run down: five seconds of a
/// countdown are a window; when the runtime's own work may have charged one, the countdown starts again and five
/// seconds of it are measured again.
/// </summary>
public sealed class RoomFrameAllocationTests : RaceEntryTest
{
    /// <summary>Five seconds of a running countdown (the seconds shown put in <paramref name="shown"/>); the first window runs on from where the test is, each later one on a countdown made again by <paramref name="restart"/>.</summary>
    private Func<long> FiveSeconds(HashSet<string> shown, Func<string> timer, Action restart)
    {
        bool first = true;
        return () =>
        {
            if (!first) restart();
            first = false;
            shown.Clear();
            long bytes = 0;
            for (int second = 0; second < 5; second++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Frames(60);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                shown.Add(timer());
            }
            return bytes;
        };
    }

    [Fact]
    public void The_waiting_room_countdown_runs_down_without_allocating()
    {
        Me(1);
        var racer = ActorFixture.Participant(1, 0);
        racer.NickName = "P1";
        RaceStorage.Initialize([racer]);
        RaceStorage.RoomInfo.RoomMatchType = RaceMatchType.Solo;
        RaceStorage.ModeTableData = new Game.DataTables.RaceModeDataTable { SerialNo = 9, HeadCount = 6 };
        RaceStorage.RoomInfo.WaitingEndTime = Clock.GetUtcNow().UtcDateTime.AddSeconds(20);
        var canvas = UiFactory.CreateCanvas("Screen", 0);
        var view = UIWaitingRoomPageViewTemplate.Build().GetComponent<UIWaitingRoomPageView>()!;
        view.Transform.SetParent(canvas.Transform, keepWorld: false);
        view.Initialize(null, LobbyPageType.WaitingRoom);
        view.Enter(null);
        Seconds(1.5f);
        var shown = new HashSet<string>();
        var window = FiveSeconds(shown, () => view.TimerText, () =>
        {
            view.SetTimmer(Clock.GetUtcNow().UtcDateTime.AddSeconds(20));
            Seconds(1.5f);
        });
        long bytes = SteadyState.OwnAllocatedBytes(window);
        Assert.True(shown.Count >= 4, string.Join(",", shown)); // the seconds moved
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_custom_room_start_countdown_runs_down_without_allocating()
    {
        Me(10);
        Summary(10, RaceMatchType.Solo, ready: 0b11, locked: 0, (0, 10), (1, 11));
        var canvas = UiFactory.CreateCanvas("Screen", 0);
        var view = UICustomRacePageViewTemplate.Build().GetComponent<UICustomRacePageView>()!;
        view.Transform.SetParent(canvas.Transform, keepWorld: false);
        view.Initialize(null, LobbyPageType.CustomRace);
        view.Enter(null);
        Frames(30);
        view.Ready.OnStart();
        Frames(30);
        var shown = new HashSet<string>();
        var window = FiveSeconds(shown, () => view.Ready.TimerText, () =>
        {
            view.Ready.SetTimmer();
            Frames(30);
        });
        long bytes = SteadyState.OwnAllocatedBytes(window);
        Assert.True(shown.Count >= 4, string.Join(",", shown));
        Assert.Equal(0, bytes);
    }
}
