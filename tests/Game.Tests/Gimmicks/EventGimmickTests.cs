/*
 * Checks gimmicks that react to race events or touches: the goal cannon, the event trigger that
 * switches objects on for a while, and the object split that plays a clip sequence a limited
 * number of times. Events go in through the static VehicleNotify and RaceNotify, and frames of
 * 0.02 s then carry the gimmicks past their delays. Settings have to be in place before a gimmick
 * starts, so the tests fill the fields before the first step. The ranking in RaceStorage is static
 * too and is cleared around the test that uses it.
 */
using Engine;
using Game.Race.Session;
using Game.Race.Track;
using Game.Tests.Actors;

namespace Game.Tests.Gimmicks;

[Collection(EngineCollection.Name)]
public class EventGimmickTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_goal_salute_fires_for_the_race_leader_only(int rankOfFinisher, bool fires)
    {
        using var f = new ActorFixture();
        var me = f.BuildPlayer();
        var rival = f.BuildRival();
        RaceStorage.UserRankList.Clear();
        // List order is the ranking: index 0, the rival, leads and the player is second. The
        // salute therefore follows rank and not whether the finisher is the local player.
        RaceStorage.UserRankList.AddRange([rival, me]);
        // As a track scene holds it: the cannon's settings are in place when it is created.
        var host = new SceneObject("Cannon");
        host.SetActive(false);
        var effect = new SceneObject("Salute FX");
        var cannon = host.AddComponent<CannonSalute>();
        cannon._saluteParticleObject = effect;
        cannon._raceEventSalutes.Add(new CannonSalute.RaceEventSalute { RaceEventType = RaceEvent.EventType.GOAL_IN, DelayTime = 0.1f });
        host.SetActive(true);
        f.Runtime.Step(0.02f);
        Assert.False(effect.ActiveSelf);

        VehicleNotify.SendNotify(VehicleEvent.eType.GOAL, RaceStorage.UserRankList[rankOfFinisher]);
        RaceNotify.SendNotify(RaceEvent.EventType.GOAL_IN); // the race-wide event never fires it
        // Ten frames make 0.2 s, past the 0.1 s delay, so an effect still off by now was never
        // started.
        f.Runtime.RunFrames(10, 0.02f);
        Assert.Equal(fires, effect.ActiveSelf); // PlayTime 0: stays on
        RaceStorage.UserRankList.Clear();
    }

    [Fact]
    public void Event_zones_listen_from_their_initialisation_and_switch_their_objects_for_the_play_time()
    {
        using var f = new ActorFixture();
        var rival = f.BuildRival();
        var shown = new SceneObject("Shown");
        var trigger = new SceneObject("Event").AddComponent<GimmickInGameEventTrigger>();
        trigger._activateObjects.Add(shown);
        trigger._activateConditionEvent.Add(new GimmickInGameEventTrigger.InGameEvent { VehicleEventType = VehicleEvent.eType.GOAL });
        trigger._playTime = 0.2f;
        int ended = 0;
        trigger.EndCallback = () => ended++;
        // One step has to come before the event is sent, because the zone begins listening when it
        // is initialised. An event sent earlier would be missed.
        f.Runtime.Step(0.02f); // start: objects off; first frame: initialised
        Assert.False(shown.ActiveSelf);
        Assert.True(trigger.UseVehicleEvent);
        Assert.False(trigger.UseRaceEvent);

        VehicleNotify.SendNotify(VehicleEvent.eType.GOAL, rival); // any racer's event
        f.Runtime.Step(0.02f);
        Assert.True(shown.ActiveSelf);
        // Fifteen more frames are 0.3 s, past the play time of 0.2 s. The counter then proves that
        // the end callback ran once and not on each later frame.
        f.Runtime.RunFrames(15, 0.02f);
        Assert.False(shown.ActiveSelf);
        Assert.Equal(1, ended);
    }

    /// <summary>
    /// Builds a split whose clips last 1 s each, with a looping idle clip as the current one. The
    /// blend lists are left alone, so the default fade applies unless a test sets them.
    /// </summary>
    private static GimmickObjectsSplit Split(int playCount, params string[] clips)
    {
        var go = new SceneObject("Split");
        var anim = go.AddComponent<ClipAnimation>();
        anim.AddClip(new AnimationClip("idle", 1f, AnimationWrapMode.Loop));
        foreach (var c in clips) anim.AddClip(new AnimationClip(c, 1f));
        anim.Clip = anim.GetClip("idle");
        var split = go.AddComponent<GimmickObjectsSplit>();
        split._animList.Add(anim);
        split._playSequenceClipList.AddRange(clips);
        split._playCount = playCount;
        return split;
    }

    [Fact]
    public void An_object_split_plays_once_until_reset_and_ignores_touches_during_its_sequence()
    {
        using var f = new ActorFixture();
        var split = Split(2, "crack", "apart");
        f.Runtime.Step(0.02f);
        split.Execute();
        Assert.True(split.IsPlaying);
        split.Execute();
        Assert.Equal(1, split.PlayCount); // the touch during the sequence took no play
        // 60 frames are 1.2 s. The sequence needs less: 0.7 s of waiting after "crack", shortened
        // by the default fade, and no wait after "apart".
        f.Runtime.RunFrames(60, 0.02f);
        Assert.False(split.IsPlaying);
        split.Execute();
        f.Runtime.RunFrames(60, 0.02f);
        Assert.Equal(0, split.PlayCount);
        // No plays are left at this point, so the touch must not start a sequence. ResetTargets
        // then restores the count to the configured 2.
        split.Execute();
        Assert.False(split.IsPlaying);
        split.ResetTargets();
        Assert.Equal(2, split.PlayCount);
    }

    /// <summary>
    /// The wait after clip i looks at the entry for clip i + 1, and a missing blend entry counts as
    /// blending. In the last row index 1 has no blend flag but a fade of 0.5, so 1 − 0.5 = 0.5. The
    /// final clip has no successor and waits 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0.7f)] // no lists: the next clip blends over 0.3 s
    [InlineData(new[] { true, false }, null, 1f)] // the next clip does not blend: the full length
    [InlineData(new[] { true }, new[] { 0.3f, 0.5f }, 0.5f)] // shorter blend list: blends, with its own fade
    public void The_wait_before_a_blended_clip_is_shortened_by_its_fade(bool[]? blends, float[]? fades, float expected)
    {
        using var f = new ActorFixture();
        var split = Split(1, "crack", "apart");
        split._playSequenceClipBlendUseabled = blends?.ToList();
        split._playSequenceClipBlendFadeLength = fades?.ToList();
        Assert.Equal(expected, split.WaitAfter(0), 1e-5f);
        Assert.Equal(0f, split.WaitAfter(1));
    }
}
