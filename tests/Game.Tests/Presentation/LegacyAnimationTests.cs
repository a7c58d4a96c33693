/*
 * Covers three users of ClipAnimation: BaseAnimation, which plays a list of clips with blends and
 * one end callback; LobbyVehicleAnimation, which plays a clip by name; and DriverAnimation, which
 * picks its clip from the actor's state and an event type. Each test first makes an ActorFixture,
 * whose runtime is stepped to move the clips on. The callbacks matter as much as the clips: a list
 * can be refused, cut short or left looping, and the tests pin down when its callback comes in
 * each case.
 */
using Engine;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Tests.Actors;

namespace Game.Tests.Presentation;

/// <summary>
/// xUnit does not run classes of one collection side by side, which matters here because the
/// engine's state is static.
/// </summary>
[Collection(EngineCollection.Name)]
public class LegacyAnimationTests
{
    /// <summary>
    /// Gives a scheduler with two one-shot clips, a of 2 s and b of 3 s, and a 1 s loop. Automatic
    /// play is off, so whatever plays was started by the scheduler.
    /// </summary>
    private static (BaseAnimation scheduler, ClipAnimation anim, AnimEventController blends) Scheduler()
    {
        var o = new SceneObject(LobbyVehicleAnimation.BODY_ROOT_NAME);
        var anim = o.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(new AnimationClip("a", 2f));
        anim.AddClip(new AnimationClip("b", 3f));
        anim.AddClip(new AnimationClip("idle", 1f, AnimationWrapMode.Loop));
        var blends = o.AddComponent<AnimEventController>();
        var scheduler = o.AddComponent<BaseAnimation>();
        scheduler.Initialize(null);
        scheduler.SetAnimation(anim, blends);
        return (scheduler, anim, blends);
    }

    [Fact]
    public void The_next_clip_starts_its_blend_early_and_the_end_callback_fires_once()
    {
        using var fx = new ActorFixture();
        var (scheduler, anim, blends) = Scheduler();
        // Blends read 0 until the table is loaded. After that, a clip of the object missing from
        // the table gets 0.2, and a name that is no clip stays at 0.
        Assert.Equal(0f, blends.GetBlend("a"));
        blends.CompleteLoad(new Dictionary<string, float> { ["b"] = 0.5f });
        Assert.Equal(0.2f, blends.GetBlend("a"));
        Assert.Equal(0f, blends.GetBlend("nope"));
        int ends = 0;
        scheduler.PlayAnimation(() => ends++, "a", "b");
        Assert.True(anim.IsPlayingClip("a"));
        // Clip a lasts 2 s and b blends in over 0.5 s, so b is due at 1.5 s. At 1.4 s it must not
        // have started; the extra 0.05 s step below keeps rounding at the boundary out of the
        // result.
        for (int i = 0; i < 14; i++) fx.Runtime.Step(0.1f); // 1.4 s
        Assert.False(anim.IsPlayingClip("b"));
        fx.Runtime.Step(0.1f);
        fx.Runtime.Step(0.05f);
        Assert.True(anim.IsPlayingClip("b"));
        // 4 s outlast b's 3 s, so the list has ended; one call shows that the callback belongs to
        // the list and not to each clip.
        for (int i = 0; i < 40; i++) fx.Runtime.Step(0.1f);
        Assert.Equal(1, ends);
        Assert.False(scheduler.IsPlaying);
    }

    [Fact]
    public void A_running_one_shot_refuses_a_new_list_and_a_looping_end_waits_for_the_next_list()
    {
        using var fx = new ActorFixture();
        var (scheduler, anim, _) = Scheduler();
        var log = new List<string>();
        scheduler.PlayAnimation(() => log.Add("first"), "a");
        // The refused list's callback runs at once, so its caller is not left waiting, and a plays
        // on.
        scheduler.PlayAnimation(() => log.Add("refused"), "b");
        Assert.Equal(["refused"], log);
        Assert.True(anim.IsPlayingClip("a"));

        // The immediate call does cut a short, and the callback that a still owed is paid then.
        scheduler.PlayAnimationImmediate(() => log.Add("loop"), "idle");
        Assert.Equal(["refused", "first"], log);
        // Three full rounds of the loop: the end of a round is not the end of the list.
        for (int i = 0; i < 30; i++) fx.Runtime.Step(0.1f);
        Assert.Equal(["refused", "first"], log);
        // Neither entry names a clip. The new list still replaces the loop, whose callback comes
        // first, and then ends at once itself.
        scheduler.PlayAnimation(() => log.Add("last"), "", null);
        Assert.Equal(["refused", "first", "loop", "last"], log);
    }

    [Fact]
    public void The_lobby_body_plays_a_clip_by_name()
    {
        using var fx = new ActorFixture();
        var root = new SceneObject("Car");
        var body = new SceneObject(LobbyVehicleAnimation.BODY_ROOT_NAME);
        // The body is found by its object name under the vehicle's root, where Initialize looks
        // for it.
        body.Transform.SetParent(root.Transform, false);
        var anim = body.AddComponent<ClipAnimation>();
        anim.AddClip(new AnimationClip("Open", 1f));
        var lobby = root.AddComponent<LobbyVehicleAnimation>();
        lobby.Initialize(null);
        // Initialize leaves the clip component off, and PlayAnimation must start the clip all the
        // same.
        Assert.False(anim.Enabled);
        lobby.PlayAnimation("Open");
        Assert.True(anim.IsPlayingClip("Open"));

        var bare = new SceneObject("Bare").AddComponent<LobbyVehicleAnimation>();
        bare.Initialize(null);
        bare.PlayAnimation("Open"); // nothing to play
        Assert.Null(bare.Anim);
    }

    // How a clip of a list starts: with or without the object's blend table, as the first clip or a later one, its
    // blend time and whether its state already plays. Then: whether a copy (queued clone) starts, and the weight the
    // new clip has after a frame of 0.1 s (1 when it plays at once, else the share of its fade).
    [Theory]
    [InlineData(false, 0.5f, true, false, 1f)]   // no blend table: at once
    [InlineData(true, 0.5f, false, false, 0.2f)] // a blend: cross-fade in
    [InlineData(true, 0.5f, true, true, 0.2f)]   // already playing: a copy that still cross-fades
    [InlineData(true, 0f, true, true, 1f)]       // no blend, already playing: a copy at once
    [InlineData(true, 0f, false, false, 1f)]     // no blend: at once
    public void A_clip_plays_at_once_or_cross_fades_by_its_blend_time(bool blendTable, float blend, bool sameClip, bool copy, float weight)
    {
        using var fx = new ActorFixture();
        var (scheduler, anim, blends) = Scheduler();
        anim.AddClip(new AnimationClip("walk", 2f, AnimationWrapMode.Loop));
        anim.AddClip(new AnimationClip("run", 2f, AnimationWrapMode.Loop));
        blends.CompleteLoad(new Dictionary<string, float> { ["walk"] = blend, ["run"] = blend });
        if (!blendTable) scheduler.SetAnimation(anim, null);
        // A looping clip, because a running one-shot would refuse the second list below.
        scheduler.PlayAnimation(null, "walk"); // the first clip always plays at once
        Assert.Equal(1f, anim["walk"]!.Weight);
        fx.Runtime.Step(0.1f);
        var next = sameClip ? "walk" : "run";
        scheduler.PlayAnimation(null, next);
        fx.Runtime.Step(0.1f);
        // A copy is kept under the clip's name with the suffix added; the lookup gives null when
        // none was made.
        var clone = anim[next + ClipAnimation.QueuedCloneSuffix];
        Assert.Equal(copy, clone is { IsPlaying: true });
        // The copy's weight counts if there is one. One frame of 0.1 s in a 0.5 s fade gives 0.2.
        Assert.Equal(weight, (clone ?? anim[next]!).Weight, 3);
        // The current clip carries its plain name even when a copy is what plays.
        Assert.Equal(next, scheduler.CurClip!.Name);
    }

    /// <summary>
    /// Hangs a figure with the given clips under the player's driver root before Initialize, which
    /// takes its animation from there. Clips with Idle in their name loop, and the others play
    /// once.
    /// </summary>
    private static (DriverAnimation driver, ClipAnimation anim, ActorPlayer player) Driver(ActorFixture fx, int vehicle, params string[] clips)
    {
        var player = fx.BuildPlayer(vehicle);
        var figure = new SceneObject("LegacyFigure");
        figure.Transform.SetParent(player.DriverRoot!, false);
        var anim = figure.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        foreach (var c in clips) anim.AddClip(new AnimationClip(c, 1f, c.Contains("Idle") ? AnimationWrapMode.Loop : AnimationWrapMode.Once));
        var driver = player.SceneObject.AddComponent<DriverAnimation>();
        driver.Initialize(player);
        return (driver, anim, player);
    }

    [Theory]
    [InlineData(Game.Protocol.Enums.IKType.None, "Vehicle_Idle_00")]
    [InlineData(Game.Protocol.Enums.IKType.Type1, "Bike_Idle_00")]
    public void The_driver_clips_carry_the_rides_prefix(Game.Protocol.Enums.IKType ik, string idle)
    {
        using var fx = new ActorFixture();
        var (driver, anim, player) = Driver(fx, ActorFixture.CarItem, "Vehicle_Idle_00", "Bike_Idle_00");
        Assert.Same(anim, driver.Anim);
        // Changed after Initialize, so the prefix has to be worked out when a clip is chosen and
        // not stored beforehand.
        player.VehicleTable!.IKType = ik;
        driver.Execute(DriverAnimation.eType.Ready, null);
        Assert.True(anim.IsPlayingClip(idle));
        Assert.Equal(idle, driver.CurClip!.Name);
    }

    // The actor's state, then the loop clip the driver chooses: the first condition that holds, in their order.
    [Theory]
    [InlineData(null, false, false, "Idle_00")]
    [InlineData(ActorState.READY_ON, true, true, "Idle_00")]
    [InlineData(ActorState.FLY_TRIGGER_ON, true, true, "Idle_00")]   // drifting comes first
    [InlineData(ActorState.FLY_TRIGGER_ON, false, true, "N_Jump_Trigger_2")]
    [InlineData(ActorState.BOOST_ON, false, true, "Boost_Loop")]
    [InlineData(ActorState.FLY_ON, false, false, "Idle_00")]
    public void The_loop_clip_is_the_first_condition_that_holds(ActorState? state, bool drift, bool steer, string expected)
    {
        using var fx = new ActorFixture();
        var (driver, _, player) = Driver(fx, ActorFixture.CarItem);
        driver.BoostAniName = "Boost_Loop";
        // Takes the last choice each time, so a clip picked at random has a fixed name in the
        // test.
        driver.RandomIndex = n => n - 1;
        player.Driving.SetInputState(Game.Protocol.Enums.InputType.DriftLeft, drift);
        player.Driving.SteerDirection = steer ? DirectionType.LEFT : DirectionType.NONE;
        // A new player may already have some of these on; clearing them leaves the row's state as
        // the one that decides. A null state leaves them all off.
        foreach (var s in new[] { ActorState.READY_ON, ActorState.FINISH, ActorState.FLY_TRIGGER_ON, ActorState.FLY_ON, ActorState.BOOST_ON })
            player.SetActorStateOff(s);
        if (state is { } on) player.SetActorState(on, true, 0);
        // The name comes without the ride's prefix, which is added when the clip is played.
        Assert.Equal(expected, driver.GetLoopAnimationName());
    }

    /// <summary>
    /// What the payload means depends on the type: a side for Collision, 1 for right and 0 for left
    /// with AccessEnemy, and a clip name without its prefix for OneShot and GimmickTrigger.
    /// </summary>
    [Theory]
    [InlineData(DriverAnimation.eType.Collision, 3, "Vehicle_Idle_00")]
    [InlineData(DriverAnimation.eType.Collision, 0, null)]            // no side: nothing, the callback at once
    [InlineData(DriverAnimation.eType.Collision, 5, null)]
    [InlineData(DriverAnimation.eType.AccessEnemy, 1, "Vehicle_N_Check_2_R")]
    [InlineData(DriverAnimation.eType.AccessEnemy, 0, "Vehicle_N_Check_2_L")]
    [InlineData(DriverAnimation.eType.OneShot, "Wave", "Vehicle_Wave")]
    [InlineData(DriverAnimation.eType.GimmickTrigger, "Wave", "Vehicle_Wave")]
    [InlineData(DriverAnimation.eType.Landing, null, "Vehicle_Idle_00")]
    public void The_executors_play_their_clips(DriverAnimation.eType type, object? payload, string? clip)
    {
        using var fx = new ActorFixture();
        var (driver, anim, _) = Driver(fx, ActorFixture.CarItem, "Vehicle_Idle_00", "Vehicle_N_Check_2_R", "Vehicle_N_Check_2_L", "Vehicle_Wave");
        // A fixed index of 2, which is where the 2 in the N_Check clip names comes from.
        driver.RandomIndex = _ => 2;
        int ends = 0;
        driver.Execute(type, () => ends++, payload);
        if (clip is null)
        {
            Assert.False(anim.IsPlaying);
            // With no clip to play, the callback must still come before Execute returns, or a
            // caller waiting for it would hang.
            Assert.Equal(1, ends);
        }
        else Assert.True(anim.IsPlayingClip(clip));
    }

    [Fact]
    public void The_race_executor_starts_the_loop_clip_only_when_it_changes_and_a_reset_switches_the_clips_on()
    {
        using var fx = new ActorFixture();
        var (driver, anim, player) = Driver(fx, ActorFixture.CarItem, "Vehicle_Idle_00", "Vehicle_Boost");
        // Switched off so that the ready state cannot decide the loop clip in place of the boost.
        player.SetActorStateOff(ActorState.READY_ON);
        int ends = 0;
        driver.Execute(DriverAnimation.eType.Race, () => ends++);
        Assert.True(anim.IsPlayingClip("Vehicle_Idle_00"));
        driver.Execute(DriverAnimation.eType.Race, () => ends++); // the same clip: nothing new, the callback at once
        Assert.Equal(1, ends); // the looping list's own callback waits for the next list
        driver.BoostAniName = "Boost";
        player.SetActorState(ActorState.BOOST_ON, true, 0);
        driver.SetEnable(false);
        driver.Execute(DriverAnimation.eType.Reset, null);
        // Reset was given no callback of its own; the second call is the one owed to the first
        // Race list, paid when its loop is replaced.
        Assert.Equal(2, ends);
        // SetEnable(false) had switched the clips off, and Reset has to undo that or the boost
        // clip would not run.
        Assert.True(anim.Enabled);
        Assert.True(anim.IsPlayingClip("Vehicle_Boost"));
    }
}
