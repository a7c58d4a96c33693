using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.RaceEntry;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Session;

namespace Bench;

/// <summary>
/// Headless frames of both room countdowns on a canvas: the waiting room's ready deadline and the custom room's start
/// count, the shown seconds running down (the deadline is pushed out again before it runs out): 0 B a frame.
/// </summary>
[MemoryDiagnoser]
public class RoomBenchmarks
{
    private const float Frame = 1f / 60f;
    private EngineRuntime _runtime = null!;
    private ManualTimeProvider _clock = null!;
    private UIWaitingRoomPageView _waiting = null!;
    private UICustomRacePageView _custom = null!;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        _clock = new ManualTimeProvider(new DateTimeOffset(2026, 12, 28, 12, 0, 0, TimeSpan.Zero));
        DeviceClock.Provider = _clock;
        Camera.ScreenSize = new Vector2(1280f, 720f);
        var canvas = UiFactory.CreateCanvas("Screen", 0);

        UserData.Instance.AccountSN = 1;
        RaceStorage.Initialize([new BattleUserInfo { No = 1, UserIndex = 0, NickName = "P1", TeamType = TeamType.None }]);
        RaceStorage.RoomInfo.RoomMatchType = RaceMatchType.Solo;
        RaceStorage.ModeTableData = new Game.DataTables.RaceModeDataTable { SerialNo = 9, HeadCount = 6 };
        RaceStorage.RoomInfo.WaitingEndTime = Now.AddSeconds(60);
        _waiting = UIWaitingRoomPageViewTemplate.Build().GetComponent<UIWaitingRoomPageView>()!;
        _waiting.Transform.SetParent(canvas.Transform, keepWorld: false);
        _waiting.Initialize(null, LobbyPageType.WaitingRoom);
        _waiting.Enter(null);

        _custom = UICustomRacePageViewTemplate.Build().GetComponent<UICustomRacePageView>()!;
        _custom.Transform.SetParent(canvas.Transform, keepWorld: false);
        _custom.Initialize(null, LobbyPageType.CustomRace);
        _custom.Enter(null);
        _custom.Ready.OnStart();
        for (int i = 0; i < 240; i++) Step();
    }

    private DateTime Now => _clock.GetUtcNow().UtcDateTime;

    private void Step()
    {
        _clock.Advance(TimeSpan.FromSeconds(Frame));
        _runtime.RunFrames(1, Frame);
        // Both counts are pushed out again before they end, so every measured frame counts down.
        if (++_frames % 300 != 0) return;
        _waiting.Ready.SetTimmer(Now.AddSeconds(60));
        _custom.Ready.SetTimmer();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DeviceClock.Provider = null!;
        _runtime.Dispose();
    }

    [Benchmark(Description = "Frame: waiting room and custom room counting down")]
    public void CountdownFrame() => Step();
}
