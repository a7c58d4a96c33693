using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.RaceEntry;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Lobby.RaceEntry;

/// <summary>The frames of both room countdowns allocate nothing once warm, while the shown seconds run down.</summary>
public sealed class RoomFrameAllocationTests : RaceEntryTest
{
    private long FramesAllocate(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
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
        long bytes = 0;
        var shown = new HashSet<string>();
        for (int second = 0; second < 5; second++)
        {
            bytes += FramesAllocate(60);
            shown.Add(view.TimerText);
        }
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
        long bytes = 0;
        var shown = new HashSet<string>();
        for (int second = 0; second < 5; second++)
        {
            bytes += FramesAllocate(60);
            shown.Add(view.Ready.TimerText);
        }
        Assert.True(shown.Count >= 4, string.Join(",", shown));
        Assert.Equal(0, bytes);
    }
}
