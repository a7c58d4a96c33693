/*
 * Checks two HUD banners that announce an item result: one for attacks, with a success and a
 * failure message, and one for a teammate's item. Each banner is assembled in code, initialized,
 * shown for a racer and then followed frame by frame through its appear, idle and disappear clips
 * until its object is inactive again. Clip lengths and durations are picked so that each check
 * falls clearly inside one phase. Match type and racers live in the static RaceStorage and are set
 * before a banner is initialized.
 */
using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Hud;

/// <summary>The attack-result and team-item banners, on small code-built banners with short clips.</summary>
[Collection(EngineCollection.Name)]
public class ActionBannerTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A message under <paramref name="parent"/>: an appear (0.2 s), idle (looping) and disappear (0.3 s) clip, icon and name.</summary>
    private static T Message<T>(Transform parent, string name) where T : HudActionMessage, new()
    {
        // The root's name is also the prefix of its clip names, and the tests look clips up as
        // root name plus suffix. A renamed root would no longer match its clips.
        var root = UiFactory.CreateRect(name, parent).SceneObject;
        var anim = root.AddComponent<ClipAnimation>();
        // Nothing plays until the banner asks for it, so a playing clip is proof that the banner
        // started it.
        anim.PlayAutomatically = false;
        anim.AddClip(new AnimationClip(name + HudActionMessage.APPEAR_SUFFIX, 0.2f));
        anim.AddClip(new AnimationClip(name + HudActionMessage.IDLE_SUFFIX, 1f, AnimationWrapMode.Loop));
        anim.AddClip(new AnimationClip(name + HudActionMessage.DISAPPEAR_SUFFIX, 0.3f));
        return new T
        {
            Root = root,
            Anim = anim,
            Icon = UiFactory.CreateImage("Icon", root.Transform, Color.White),
            Name = UiFactory.CreateLabel("Name", root.Transform, string.Empty),
        };
    }

    /// <summary>
    /// Builds one racer who is not the local player. The nickname is set and the participant
    /// registered in RaceStorage before the actor is built, so the banner has a name to show.
    /// </summary>
    private static ActorUser Racer(ActorFixture f, TeamType team = TeamType.None)
    {
        var p = ActorFixture.Participant(-1, 1, team: team);
        p.NickName = "Rival One";
        RaceStorage.Initialize([p]);
        return f.Build(p);
    }

    /// <summary>
    /// Steps whole frames until at least the given time has passed, so the result may overshoot by
    /// about a frame.
    /// </summary>
    private static void Frames(ActorFixture f, float seconds)
    {
        for (float t = 0f; t < seconds; t += Dt) f.Runtime.Step(Dt);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_attack_banner_shows_the_message_of_the_result_with_the_name_then_plays_out(bool success)
    {
        using var f = new ActorFixture();
        var rival = Racer(f);
        var banner = UiFactory.CreateRect("Attack", null).SceneObject.AddComponent<HUDRaceActionAttack>();
        banner.Success = Message<HUDRaceActionAttack.ActionMessage>(banner.Transform, "Success");
        banner.Failure = Message<HUDRaceActionAttack.ActionMessage>(banner.Transform, "Failure");
        banner.Duration = 1f;
        banner.Initialize();
        Assert.False(banner.SceneObject.ActiveSelf);
        banner.Hide(); // nothing on screen: nothing to hide
        Assert.False(banner.IsHiding);

        // No item is passed, so there is no sprite to load and the icon stays off.
        banner.Show(null, rival, success);
        var shown = success ? banner.Success : banner.Failure;
        Assert.Same(shown, banner.CurrentMessage);
        Assert.True(banner.SceneObject.ActiveSelf);
        // Exactly one of the two messages may be visible; they share the banner and would overlap.
        Assert.Equal((success, !success), (banner.Success.Root!.ActiveSelf, banner.Failure.Root!.ActiveSelf));
        Assert.Equal("Rival One", shown.Name!.Text);
        Assert.True(shown.Anim!.IsPlayingClip(shown.Root!.Name + HudActionMessage.APPEAR_SUFFIX));
        Assert.False(shown.Icon!.Enabled); // no icon until the item's sprite arrives

        // Just past the duration of 1 s, so the 0.3 s disappear clip has begun but cannot have
        // finished.
        Frames(f, 1.05f);
        Assert.True(banner.IsHiding);
        Assert.True(shown.Anim.IsPlayingClip(shown.Root.Name + HudActionMessage.DISAPPEAR_SUFFIX));
        // Another 0.4 s outlasts the disappear clip, after which the message and the banner are
        // both switched off.
        Frames(f, 0.4f);
        Assert.False(banner.IsActive);
        Assert.False(banner.SceneObject.ActiveSelf);
        Assert.False(shown.Root.ActiveSelf);
    }

    // (the teammate's team, blue background shown, red background shown)
    [Theory]
    [InlineData(TeamType.Blue, true, false)]
    [InlineData(TeamType.Red, false, true)]
    [InlineData(TeamType.None, false, false)]
    public void A_team_item_banner_shows_the_teammate_s_team_colour_and_idles_after_appearing(TeamType team, bool blue, bool red)
    {
        using var f = new ActorFixture();
        // The match type has to be set before Initialize, because outside a team match the banner
        // makes itself invisible there.
        RaceStorage.RoomInfo.RoomMatchType = RaceMatchType.Team;
        var mate = Racer(f, team);
        var banner = TeamBanner();
        banner.Initialize();
        Assert.False(banner.SceneObject.ActiveSelf);

        banner.Show(null, mate, true);
        var m = banner.UseTeamItem;
        // Index 0 is the blue background and index 1 the red one; a teammate without a team shows
        // neither.
        Assert.Equal((blue, red), (m.Bg[0].ActiveSelf, m.Bg[1].ActiveSelf));
        Assert.Equal("Rival One", m.Name!.Text);
        // 0.3 s is past the 0.2 s appear clip, so the loop must have taken over.
        Frames(f, 0.3f);
        Assert.True(m.Anim!.IsPlayingClip("Team" + HudActionMessage.IDLE_SUFFIX));
    }

    /// <summary>
    /// Blue is added before Red, since the banner picks a background by its index. The duration of
    /// 5 s is longer than these tests run, so a banner that leaves does so because of a goal or a
    /// Hide.
    /// </summary>
    private static HUDRaceActionTeamItem TeamBanner()
    {
        var banner = UiFactory.CreateRect("TeamItem", null).SceneObject.AddComponent<HUDRaceActionTeamItem>();
        banner.UseTeamItem = Message<HUDRaceActionTeamItem.ActionMessage>(banner.Transform, "Team");
        banner.UseTeamItem.Bg.Add(UiFactory.CreateRect("Blue", banner.UseTeamItem.Root!.Transform).SceneObject);
        banner.UseTeamItem.Bg.Add(UiFactory.CreateRect("Red", banner.UseTeamItem.Root.Transform).SceneObject);
        banner.Duration = 5f;
        return banner;
    }

    /// <summary>A team race under way with a blue teammate, and a team-item banner made ready.</summary>
    private static (HUDRaceActionTeamItem Banner, ActorUser Mate) TeamRaceBanner(ActorFixture f)
    {
        RaceStorage.RoomInfo.RoomMatchType = RaceMatchType.Team;
        var mate = Racer(f, TeamType.Blue);
        // The race is put in START before the banner is initialized.
        RaceManager.ChangeState(RaceManager.RaceState.START);
        var banner = TeamBanner();
        banner.Initialize();
        return (banner, mate);
    }

    [Fact]
    public void A_goal_runs_a_team_item_banner_s_time_out_and_a_banner_leaving_during_its_appearing_never_idles()
    {
        using var f = new ActorFixture();
        var (banner, mate) = TeamRaceBanner(f);
        banner.Show(null, mate, true);
        Frames(f, 0.5f);
        // Only 0.5 s of the 5 s have passed, so the banner could not be leaving yet by itself. One
        // frame after the goal is enough to start it.
        var e = VehicleEvent.Create(VehicleEvent.eType.GOAL);
        banner.ReceiveVehicleEvent(new VehicleNotify { Vehicle = mate, Event = e });
        f.Runtime.Step(Dt);
        Assert.True(banner.IsHiding);
        Frames(f, 0.4f);
        Assert.False(banner.IsActive);
        Assert.False(banner.SceneObject.ActiveSelf);

        banner.Show(null, mate, true);
        // 0.05 s is well inside the 0.2 s appear clip.
        Frames(f, 0.05f);
        banner.Hide(); // still appearing
        banner.Hide(); // a second hide changes nothing
        // Long enough for the rest of the appearing and the whole disappear clip. An idle loop
        // started by mistake would never end and would still be playing here.
        Frames(f, 0.5f);
        Assert.False(banner.IsActive);
        Assert.False(banner.UseTeamItem.Anim!.IsPlaying);
    }

    // A teammate's item use shows the banner again and again in a team race: after the first show, a show, its
    // appearing into the idle loop and its leaving allocate nothing.
    [Fact]
    public void A_team_item_banner_shown_again_allocates_nothing()
    {
        using var f = new ActorFixture();
        var (banner, mate) = TeamRaceBanner(f);
        // One full round, from showing to gone. It ends with the banner inactive, so each round
        // starts from the same state as the one before.
        void Shown()
        {
            banner.Show(null, mate, true);
            Frames(f, 0.3f);
            Assert.True(banner.UseTeamItem.Anim!.IsPlayingClip("Team" + HudActionMessage.IDLE_SUFFIX));
            banner.Hide();
            Frames(f, 0.4f);
            Assert.False(banner.IsActive);
        }
        // The delegate is created ahead of the measurement so that its own allocation is not
        // counted. The two rounds that follow let first-use work happen before measuring.
        Action window = Shown;
        Shown();
        Shown();
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
    }

    [Fact]
    public void Outside_a_team_match_the_team_item_banner_stays_invisible()
    {
        using var f = new ActorFixture();
        RaceStorage.RoomInfo.RoomMatchType = RaceMatchType.Solo;
        var banner = TeamBanner();
        banner.Initialize();
        // Invisible here means an alpha of 0 on an object that stays active, unlike in a team
        // match, where the waiting banner's object is inactive.
        Assert.Equal(0f, banner.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(banner.SceneObject.ActiveSelf);
        Assert.False(banner.IsActive);
    }
}
