using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using TestSupport;

namespace Game.Tests.ClientState;

/// <summary>The lobby's once-a-second loops (the hot-time checker, the connected-seconds counter): they count as before and their frames allocate nothing.</summary>
public sealed class LobbyTimerAllocationTests : SocialTest
{
    private void Schedule() =>
        Table<HotTimeScheduleDataTable_List>(HotTimeScheduleDataTable_List.NAME, (1, (DataTableBase)new HotTimeScheduleDataTable
        {
            SerialNo = 1, StartDate = "2026-12-01", EndDate = "2027-01-31", StartTime = "10:00:00", EndTime = "12:00:00",
            RepeatType = RepeatType.Daily, HotTimeEventType = HotTimeEventType.TimeAttack,
        }));

    [Theory]
    [InlineData(1, 12, 3)]   // 3 s of quarter-second frames: a second each
    [InlineData(2, 12, 3)]   // a second start goes on as it is, not counting twice
    [InlineData(1, 3, 0)]    // under a second: nothing yet
    public void The_connect_counter_counts_a_second_per_second_of_game_time(int starts, int frames, int counted)
    {
        var runtime = Runtime;
        var mission = new UserMission();
        for (int i = 0; i < starts; i++) mission.StartConnectCounter();
        runtime.RunFrames(frames, 0.25f);
        Assert.Equal(counted, mission.GetConnectRewardSec().Elapsed);
        mission.StopConnectCounter();
        Assert.False(mission.IsCountingConnectTime);
        runtime.RunFrames(8, 0.25f);
        Assert.Equal(counted, mission.GetConnectRewardSec().Elapsed);
    }

    [Fact]
    public void A_lobby_second_of_the_checker_and_the_counter_allocates_nothing()
    {
        var runtime = Runtime;
        Schedule();
        var hot = ContentsInstanceDataManager.HotTime;
        var mission = new UserMission();
        hot.StartHotTimeScheduleChecker();
        mission.StartConnectCounter();
        runtime.RunFrames(130, 1f / 60f); // two rounds of each: their first calls are made
        int counted = mission.GetConnectRewardSec().Elapsed;

        Action window = () => runtime.RunFrames(120, 1f / 60f);
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        Assert.True(hot.IsCheckerRunning);
        Assert.True(mission.GetConnectRewardSec().Elapsed >= counted + 2);
        hot.StopHotTimeScheduleChecker();
        mission.StopConnectCounter();
    }
}
