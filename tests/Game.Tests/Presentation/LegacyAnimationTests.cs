using Engine;
using Game.Race.Presentation;
using Game.Tests.Actors;

namespace Game.Tests.Presentation;

[Collection(EngineCollection.Name)]
public class LegacyAnimationTests
{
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
        Assert.Equal(0f, blends.GetBlend("a"));
        blends.CompleteLoad(new Dictionary<string, float> { ["b"] = 0.5f });
        Assert.Equal(0.2f, blends.GetBlend("a"));
        Assert.Equal(0f, blends.GetBlend("nope"));
        int ends = 0;
        scheduler.PlayAnimation(() => ends++, "a", "b");
        Assert.True(anim.IsPlayingClip("a"));
        for (int i = 0; i < 14; i++) fx.Runtime.Step(0.1f); // 1.4 s
        Assert.False(anim.IsPlayingClip("b"));
        fx.Runtime.Step(0.1f);
        fx.Runtime.Step(0.05f);
        Assert.True(anim.IsPlayingClip("b"));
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
        scheduler.PlayAnimation(() => log.Add("refused"), "b");
        Assert.Equal(["refused"], log);
        Assert.True(anim.IsPlayingClip("a"));

        scheduler.PlayAnimationImmediate(() => log.Add("loop"), "idle");
        Assert.Equal(["refused", "first"], log);
        for (int i = 0; i < 30; i++) fx.Runtime.Step(0.1f);
        Assert.Equal(["refused", "first"], log);
        scheduler.PlayAnimation(() => log.Add("last"), "", null);
        Assert.Equal(["refused", "first", "loop", "last"], log);
    }

    [Fact]
    public void The_lobby_body_plays_a_clip_by_name()
    {
        using var fx = new ActorFixture();
        var root = new SceneObject("Car");
        var body = new SceneObject(LobbyVehicleAnimation.BODY_ROOT_NAME);
        body.Transform.SetParent(root.Transform, false);
        var anim = body.AddComponent<ClipAnimation>();
        anim.AddClip(new AnimationClip("Open", 1f));
        var lobby = root.AddComponent<LobbyVehicleAnimation>();
        lobby.Initialize(null);
        Assert.False(anim.Enabled);
        lobby.PlayAnimation("Open");
        Assert.True(anim.IsPlayingClip("Open"));

        var bare = new SceneObject("Bare").AddComponent<LobbyVehicleAnimation>();
        bare.Initialize(null);
        bare.PlayAnimation("Open"); // nothing to play
        Assert.Null(bare.Anim);
    }
}
