/*
 * Checks that a race whose track-preview popup never opens still goes on. The test enters PREVIEW
 * with a directing camera but no popup, looks just before and just after the five-second limit,
 * then steps frames until the countdown state is reached.
 */
using Engine;
using Game.Race.Cameras;
using Game.Race.Session;
using Game.Tests.Actors;
using Game.Tests.DataTables.Managers;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Session;

/// <summary>The preview directing waits a bounded time for the track-preview popup: a race without it still starts.</summary>
[Collection(EngineCollection.Name)]
public sealed class RacePreviewPopupTests
{
    /// <summary>
    /// The log line that marks the end of the wait; LogCapture filters on it, so its absence means
    /// the state is still waiting.
    /// </summary>
    private const string Missing = "Can not Find OpenPopup <UIPopupTrackPreview>";

    [Fact]
    public void Without_the_popup_the_preview_waits_five_seconds_then_plays_on_and_the_race_counts_down()
    {
        using var f = new RaceFixture();
        f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        var rig = new SceneObject("RaceDirectingCamera");
        // Keeps the clip from starting by itself when the rig is created.
        rig.AddComponent<ClipAnimation>().PlayAutomatically = false;
        rig.AddComponent<RaceDirectingCamera>();
        using var log = new LogCapture(Missing);
        f.Enter(RaceState.PREVIEW);
        var state = Assert.IsType<RacePreviewState>(f.Manager.State);
        Assert.True(state.IsPlayPreview);

        // 4.5 s is short of the limit and 5.5 s in total is past it, so the two looks enclose the
        // five seconds.
        f.Seconds(4.5f);
        Assert.Empty(log.Lines); // still waiting: no start time asked for, no announcement
        Assert.DoesNotContain("PREVIEW", f.RaceEvents);
        f.Seconds(1f);
        Assert.Single(log.Lines);
        Assert.Contains("PREVIEW", f.RaceEvents);
        // Capped at 600 frames: a preview that never ends fails the next check instead of hanging
        // the run.
        for (int i = 0; i < 600 && StateType == RaceState.PREVIEW; i++) f.Frames(1);
        Assert.Equal(RaceState.START_COUNT, StateType);
    }
}
