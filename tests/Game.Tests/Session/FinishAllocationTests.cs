using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Race.Track;
using Game.UI;
using Xunit.Abstractions;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Session;

/// <summary>
/// The finish of the offline test race: the result popup is made with the race (hidden), so the crossing frame only
/// fills it; the podium set loads once the finish has been directed; the record board makes its rows from their
/// template when it enters.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FinishAllocationTests(ITestOutputHelper output)
{
    /// <summary>
    /// The bound of the crossing frame and of all the frames after it to the winners' board over the podium and the
    /// league board (the finish banner's hold, the checkered flag's countdown for the rivals still on the road, and 15 s): what the finish still allocates in this build (the local result, the race events, the
    /// podium's driver controls, the league board's icons and funnel step), with room for a loaded machine. Before the popup and
    /// the podium were made at load the crossing frame alone allocated about 0.87 MB; now about 3 to 5 KB, and the
    /// 15 s after it about 16 to 20 KB, nearly all of it the one frame the league board starts in (about 14 KB since the
    /// drawn item pictures came in, 4 KB before: not traced yet). The three rivals respawn while the banner holds: the
    /// pool preloads two respawn props, so the third builds one more (about 25 KB in its frame), which the pool keeps.
    /// The podium set loads in the frame the goal-in directing has ended (about 120 KB: the set, its slots and the
    /// staging of the winners' clones); the record board makes one row per ranked racer when it enters (about 77 KB for
    /// the four racers here).
    /// </summary>
    private const long CrossingFrameBound = 16 * 1024, AfterCrossingBound = (24 + 32 + 160 + 96) * 1024;

    /// <summary>
    /// The race's seed: the computer drivers' draws decide when the standing rivals respawn, so a race drawn afresh
    /// loaded no prop, one or two in the measured frames (0, 25 or 50 KB) from one run to the next; a seeded one loads
    /// the same each run, one at most.
    /// </summary>
    private const int Seed = 12345;

    [Fact]
    public void The_popup_is_made_before_the_finish_the_podium_loads_after_it_and_the_finish_frames_stay_within_their_bound()
    {
        // The first race runs the finish's code once (the process's first finish loads types and caches); the second is
        // measured. A finish is a one-off of its race: when the runtime's own work may have charged its frames past a
        // bound, another race's finish is measured (a whole race compiles or collects somewhere, so each try counts as
        // charged: three races at most).
        Finish();
        (long Crossing, long After, List<string> Allocating, double CrossingMs) measured = default;
        SteadyState.OwnAllocatedBytes(() =>
        {
            measured = Finish();
            return Math.Max(0, measured.Crossing - CrossingFrameBound) + Math.Max(0, measured.After - AfterCrossingBound);
        }, tries: 3);
        var (crossing, after, allocating, ms) = measured;
        output.WriteLine($"crossing frame {crossing} B ({ms:F2} ms); after it {after} B in {allocating.Count} frames: {string.Join(", ", allocating)}");
        Assert.InRange(crossing, 0, CrossingFrameBound);
        Assert.InRange(after, 0, AfterCrossingBound);
    }

    /// <summary>
    /// A speed race of the player and three rivals (seeded), the player moved along the road to the line; the bytes
    /// of the crossing frame and of the banner's hold and 15 s after it. The rivals stand still, so they all respawn
    /// while the banner holds: two take pooled props, the third loads one.
    /// </summary>
    private static (long Crossing, long After, List<string> Allocating, double CrossingMs) Finish()
    {
        using var f = new RaceFixture();
        var level = Log.MinimumType;
        // As the desktop's test race: the sample sounds, models and HUD atlases, info and warnings not written, a
        // device-less output keeping no history of its voices.
        var previous = Engine.Audio.Output;
        Engine.Audio.Output = new NullAudioOutput { KeptVoices = 0 };
        Log.MinimumType = LogType.Error;
        try
        {
            Sample.SampleSounds.RegisterTemplate();
            Sample.RaceModelTemplates.RegisterAll();
            Sample.SampleHudAtlases.Register();
            Sample.RaceSeed.Begin(Seed); // as the desktop's test race seeds its race
            RaceTestSceneTests.UntilBuilt(f, RaceTestSceneTests.Scene(RaceType.Speed, 3));
            f.Frames(5);
            f.Seconds(5.5f);
            Assert.Equal(RaceState.START, StateType);
            // The race effects made ahead, as a race scene's start-up makes them (the test race makes each at its first use).
            Assert.True(f.Actors.Runtime.RunUntilComplete(RaceManager.Instance.VehicleFX.PreloadRaceFXResource(RaceStorage.BattleUserList.Count, 10f, null, null)));
            // Made with the race, as a race scene's HUD makes it (the test race's start-up closes the popups after its
            // HUD, so here it is shown again): the result popup (closed boards); the podium set loads at the finish.
            RacePopupHooks.Show(RacePopupHooks.BattleResult);
            f.Frames(2);
            var popup = UIPopupManager.GetOpenPopup<UIPopupBattleResult>();
            Assert.NotNull(popup);
            Assert.Equal(UIPopupBattleResult.State.None, popup!.CurrentStateType);
            Assert.False(popup.RankRecordBoard.Root!.ActiveSelf);
            var podium = DirectingTimeLineManager.Instance.PodiumTimeLine!;
            Assert.False(podium.IsLoaded);

            var me = RaceStorage.Me!;
            var track = TrackManager.Instance;
            EngineRuntime.Current.SetPhysics(null);
            me.SetActorStateOff(ActorState.KINEMATIC_ON);
            me.RigidBody.Velocity = new Vector3(0f, 0f, 1f);
            me.TrackData.Clear();
            var respawns = InGameMiscellaneousManager.GetInstance!.Respawns!;
            long crossing = -1, after = 0;
            int propsAtCrossing = -1;
            double crossingMs = 0;
            var allocating = new List<string>();
            // A collection drops the runtime's own tables (an enum's names, a type's caches) that nothing holds; a
            // loaded process collects often, so the finish is measured after one, as such a process meets it.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            int n = track.WaypointCount * RaceStorage.RoomInfo.TotalLaps + 2;
            for (int w = 0, left = (int)((15 + Sample.StandInBattleServer.DefaultFlagSeconds + Sample.SampleDirectingRig.GoalInLength / Sample.SampleDirectingRig.GoalInSlowMotion) * 60); left > 0; w++)
            {
                bool racing = StateType == RaceState.START;
                if (racing && w <= n) RaceTestSceneTests.DriveTo(me, track, w);
                f.Clock.Advance(TimeSpan.FromSeconds(RaceFixture.Dt));
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                f.Actors.Runtime.RunFrames(1, RaceFixture.Dt);
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                if (racing && StateType != RaceState.START)
                {
                    crossing = used;
                    propsAtCrossing = respawns.Created;
                    crossingMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
                else if (!racing)
                {
                    after += used;
                    left--;
                    if (used > 0) allocating.Add($"{StateType} {used} B");
                }
            }

            // The result and the podium are right: every racer ranked on the record board, the winners' board then
            // the league board over the podium picture, the winners standing on their places.
            Assert.Equal(RaceState.ENDING, StateType);
            Assert.Equal(UIPopupBattleResult.State.LeaguePointBoard, popup.CurrentStateType);
            Assert.Same(popup, UIPopupManager.GetOpenPopup<UIPopupBattleResult>());
            Assert.Equal(4, popup.RankRecordBoard.Items.Count);
            Assert.Equal(me.UserIndex, popup.RankRecordBoard.RowAt(0)!.EndData!.UserIndex);
            Assert.Equal("1st", popup.RankRecordBoard.RowAt(0)!.CachedObject!.TryGetObject(UIBattleResultUserRecordItem.GroupKey.Rank, 0, out var rank) ? ((Label)rank!).Text : null);
            Assert.True(podium.Root!.ActiveSelf);
            Assert.NotNull(DirectingTimeLineManager.Instance.GetDriverModel(DirectingTimeLineType.Podium, me.UserIndex));
            // The measured frames hold one prop's load at most: a third rival's respawn while the two preloaded ones
            // play builds one more.
            Assert.Equal(RespawnObjectManager.PreloadCount, propsAtCrossing);
            Assert.InRange(respawns.Created, RespawnObjectManager.PreloadCount, RespawnObjectManager.PreloadCount + 1);
            return (crossing, after, allocating, crossingMs);
        }
        finally
        {
            Engine.Audio.Output = previous;
            Log.MinimumType = level;
        }
    }
}
