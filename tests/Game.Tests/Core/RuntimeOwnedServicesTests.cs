/*
 * Fills services that are reached through static members, swaps the engine runtime beneath them
 * and checks what the same members then give. Two runtimes in one process make leaked state
 * visible. _runtime holds the current one, so a test that disposes it must create another before
 * it goes on, and Dispose ends the last.
 */
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Net;
using Game.Tests.Net;
using Game.UI;
using BattleC2C = Game.Protocol.BattleC2C;
using BattleC2S = Game.Protocol.BattleC2S;
using BattleS2C = Game.Protocol.BattleS2C;

namespace Game.Tests.Core;

/// <summary>
/// The core, client, network and interface services keep their state in the runtime: what one runtime set up is gone
/// in the next, and a runtime that ends lets go of what its services hold.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RuntimeOwnedServicesTests : IDisposable
{
    private EngineRuntime _runtime;

    public RuntimeOwnedServicesTests()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
    }

    public void Dispose() => _runtime.Dispose();

    private sealed class Observer : Component
    {
    }

    /// <summary>
    /// Ends the old runtime before creating the new one, so the two are never alive together.
    /// </summary>
    private void NextRuntime()
    {
        _runtime.Dispose();
        _runtime = EngineRuntime.CreateHeadless();
    }

    [Fact]
    public void What_one_runtime_set_up_is_gone_in_the_next()
    {
        var observer = new SceneObject("Observer").AddComponent<Observer>();
        NotificationCenter.Instance.AddObserver(observer, _ => { }, "Ping");
        // The user and the proxy are kept as references, because the checks below want new
        // instances and not old ones reset in place.
        var user = UserData.Instance;
        user.AccountSN = 1001;
        UserLeague.SetAccountSN(1001);
        var proxy = QNClientProxy.Shared;
        proxy.Attach(NetKit.UdpClient(), BattleC2S.ProtocolCode.Bandwidth, [BattleS2C.ProtocolCode.Bandwidth], BattleC2C.ProtocolCode.Bandwidth);
        var wrapper = new ResponseWrapper();
        ClientRequest.FallbackWrapper = wrapper;
        ServerTime.Source = () => DateTime.UnixEpoch;
        DeviceClock.Provider = new ManualTimeProvider();
        GameVersion.AppVersion = "9.9.9";
        UIPopupManager.OnPopupHide = _ => { };
        UIPopupScreenShot.GalleryFolder = "/pictures";
        ContentsInstanceDataManager.CustomRaceRoom.RoomID = 7;

        NextRuntime();

        Assert.Equal(0, NotificationCenter.Instance.ObserverCount("Ping"));
        Assert.NotSame(user, UserData.Instance);
        Assert.Equal(0, UserData.Instance.AccountSN);
        Assert.Equal(string.Empty, UserLeague.AccountSN);
        Assert.NotSame(proxy, QNClientProxy.Shared);
        Assert.Empty(QNClientProxy.Shared.Clients);
        Assert.Null(ClientRequest.FallbackWrapper);
        Assert.Null(ServerTime.Source);
        // The device clock does not fall back to null but to the time provider of the new runtime.
        Assert.Same(Engine.Time.Provider, DeviceClock.Provider);
        Assert.NotEqual("9.9.9", GameVersion.AppVersion);
        Assert.Null(UIPopupManager.OnPopupHide);
        Assert.Null(UIPopupScreenShot.GalleryFolder);
        Assert.NotEqual(7, ContentsInstanceDataManager.CustomRaceRoom.RoomID);
    }

    [Fact]
    public void A_runtime_that_ends_stops_its_hot_time_checker()
    {
        // This reference is held beyond the runtime's end, to see that the old checker itself was
        // stopped and not merely replaced by an idle one.
        var hotTime = ContentsInstanceDataManager.HotTime;
        hotTime.StartHotTimeScheduleChecker();
        Assert.True(hotTime.IsCheckerRunning);

        _runtime.Dispose();

        Assert.False(hotTime.IsCheckerRunning);
        // The static accessors below need a runtime again, and so does Dispose.
        _runtime = EngineRuntime.CreateHeadless();
        Assert.NotSame(hotTime, ContentsInstanceDataManager.HotTime);
        Assert.False(ContentsInstanceDataManager.HotTime.IsCheckerRunning);
    }

    [Fact]
    public void The_first_draw_of_each_runtime_seeds_the_generator_again()
    {
        OrvanUtility.SeedRandom(5);
        int seeded = OrvanUtility.Random(0, 1_000_000);

        NextRuntime();
        // Leaves the generator on a known seed; a first draw that failed to seed again would go on
        // from there.
        RandomEx.Seed(5);
        // The new runtime's first draw seeds from the clock, as a fresh start does: it does not go on from the seed set.
        DeviceClock.Provider = new ManualTimeProvider(new DateTimeOffset(2026, 1, 1, 0, 0, 0, 321, TimeSpan.Zero));
        // The manual clock's 321 milliseconds are the expected seed. The draw gives the value to
        // match, and seed 5 is then put back, so a match shows that the first draw seeded again.
        RandomEx.Seed(321);
        int fromClock = RandomEx.Range(0, 1_000_000);
        RandomEx.Seed(5);
        Assert.Equal(fromClock, OrvanUtility.Random(0, 1_000_000));
        Assert.NotEqual(seeded, fromClock);
    }
}
