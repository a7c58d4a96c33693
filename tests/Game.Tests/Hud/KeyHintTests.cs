using Engine;
using Game.App;
using Game.DataTables;
using Game.Race.Hud;
using Game.Race.Session;
using Sample;

namespace Game.Tests.Hud;

/// <summary>The first tutorial's key hint on the control pad: when it shows, what it says, and on which pads.</summary>
[Collection(EngineCollection.Name)]
public class KeyHintTests
{
    [Theory]
    [InlineData(0, RaceManager.RaceState.PREVIEW, 0f, false)]
    [InlineData(0, RaceManager.RaceState.START_COUNT, 0f, true)]
    [InlineData(0, RaceManager.RaceState.START, 3f, true)]
    [InlineData(0, RaceManager.RaceState.START, 30f, true)] // no steer yet: it still asks for one
    [InlineData(1, RaceManager.RaceState.START_COUNT, 0f, false)] // the second tutorial
    [InlineData(-1, RaceManager.RaceState.START_COUNT, 0f, false)] // no tutorial
    public void The_first_tutorial_shows_the_steering_keys_on_the_pads_from_the_countdown_and_hides_them_after(
        int tutorial, RaceManager.RaceState state, float raceSeconds, bool shown)
    {
        using var f = new HudFixture();
        var sample = new DataTableManager();
        Assert.True(SampleTables.LoadTableSet(sample).Success);
        var texts = new LocalizationManager(sample, new MemorySettingsStore());
        texts.Initialize();
        Localization.TryLookup = texts.TryLocalization;
        if (tutorial >= 0)
        {
            Assert.True(TutorialManager.SelectTutorial(SampleTutorials.Build(), tutorial, tutorial == 0));
            TutorialManager.IsTutorialActive = true;
        }

        f.Player();
        var hud = f.BuildHud();
        var hint = hud.GetComponent<HUDRaceKeyHint>()!;
        RaceManager.ChangeState(state);
        RaceManager.ElapsedTime = raceSeconds;
        f.Frames();
        Assert.Equal(shown ? 1f : 0f, hint.Alpha);
        var caps = hud.ControlPad!.SceneObject.GetComponentsInChildren<CanvasGroup>(true).Where(g => g.Name.StartsWith("KeyHint_", StringComparison.Ordinal)).ToList();
        Assert.All(caps, g => Assert.Equal(shown, g.SceneObject.ActiveInHierarchy));
        if (!shown) return;

        // The start button's up arrow; on the arrow pad's "<", ">" and "v" buttons the keyboard's arrows, above them the
        // two captions from the texts.
        Assert.Equal(["\u2191", "\u2190", "\u2192", "\u2193", "Steer", "Brake"], hint.Texts);
        Assert.Equal(5, caps.Count);
        Assert.All(caps, g => Assert.True(g.IgnoreParentGroups)); // the pad itself stays hidden for the countdown

        // The player steers: the hint lingers, then goes.
        RaceManager.ChangeState(RaceManager.RaceState.START);
        var me = (Game.Race.Actors.ActorPlayer)RaceStorage.Me!;
        f.Frames();
        me.SetActorState(Game.Race.Actors.ActorState.INPUT_ON, true, 0); // the race hands the car over
        me.OnPressedLeft(true, Game.Race.Actors.ButtonSourcesType.DirectionPad);
        f.Frames();
        Assert.False(hint.IsWaitingForSteer);
        Assert.Equal(1f, hint.Alpha);
        me.OnPressedLeft(false, Game.Race.Actors.ButtonSourcesType.DirectionPad);
        RaceManager.ElapsedTime = raceSeconds + HUDRaceKeyHint.LingerSeconds + HUDRaceKeyHint.FadeSeconds;
        f.Frames();
        Assert.Equal(0f, hint.Alpha);
        Assert.All(caps, g => Assert.False(g.SceneObject.ActiveInHierarchy));
    }

    // The car gets nowhere (at a wall) and the player does not steer: the hint asks again, until the next steer.
    [Fact]
    public void A_car_that_gets_nowhere_without_a_steer_is_asked_to_steer_again()
    {
        using var f = new HudFixture();
        Assert.True(TutorialManager.SelectTutorial(SampleTutorials.Build(), 0, true));
        TutorialManager.IsTutorialActive = true;
        var me = f.Player();
        var hint = f.BuildHud().GetComponent<HUDRaceKeyHint>()!;
        RaceManager.ChangeState(RaceManager.RaceState.START_COUNT);
        f.Frames();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        RaceManager.ElapsedTime = 1f;
        f.Frames();
        me.SetActorState(Game.Race.Actors.ActorState.INPUT_ON, true, 0); // the race hands the car over
        me.OnPressedRight(true, Game.Race.Actors.ButtonSourcesType.DirectionPad);
        f.Frames();
        me.OnPressedRight(false, Game.Race.Actors.ButtonSourcesType.DirectionPad);

        // Driving on: 40 m in the next 3 s, and the hint is gone.
        Drive(f, me, 2f, 20f);
        Drive(f, me, 4.5f, 60f);
        Assert.Equal(0f, hint.Alpha);
        // At the wall: 5 m in 3 s.
        Drive(f, me, 7.6f, 65f);
        Assert.True(hint.IsWaitingForSteer);
        Assert.Equal(1f, hint.Alpha);
        // It waits however long the car stays.
        Drive(f, me, 20f, 66f);
        Assert.Equal(1f, hint.Alpha);
        // The steer it asked for: it goes again.
        me.OnPressedLeft(true, Game.Race.Actors.ButtonSourcesType.DirectionPad);
        Drive(f, me, 20.1f, 66f);
        me.OnPressedLeft(false, Game.Race.Actors.ButtonSourcesType.DirectionPad);
        Drive(f, me, 20.1f + HUDRaceKeyHint.LingerSeconds + HUDRaceKeyHint.FadeSeconds, 80f);
        Assert.False(hint.IsWaitingForSteer);
        Assert.Equal(0f, hint.Alpha);
    }

    private static void Drive(HudFixture f, Game.Race.Actors.ActorUser me, float raceSeconds, float distance)
    {
        RaceManager.ElapsedTime = raceSeconds;
        me.Driving.TotalRaceDistance = distance;
        f.Frames();
    }

    [Fact]
    public void On_the_joystick_pad_one_caption_names_the_steering_keys()
    {
        using var f = new HudFixture();
        f.Options[GameOptionController.OptionType.Controller] = 1;
        Assert.True(TutorialManager.SelectTutorial(SampleTutorials.Build(), 0, true));
        TutorialManager.IsTutorialActive = true;
        f.Player();
        var hud = f.BuildHud();
        RaceManager.ChangeState(RaceManager.RaceState.START_COUNT);
        f.Frames();
        Assert.Equal(["\u2191", $"{HUDRaceKeyHint.SteerTextKey}  \u2190 \u2192"], hud.GetComponent<HUDRaceKeyHint>()!.Texts);
    }

    // The up arrow stands on the start-boost button only while the countdown runs: once the race starts the button
    // goes, and so does its cap, while the pad's caps stay for a few seconds more.
    [Fact]
    public void The_start_boost_key_shows_on_the_start_button_only_in_the_countdown()
    {
        using var f = new HudFixture();
        Assert.True(TutorialManager.SelectTutorial(SampleTutorials.Build(), 0, true));
        TutorialManager.IsTutorialActive = true;
        f.Player();
        var hud = f.BuildHud();
        var start = hud.SceneObject.GetComponentInChildren<HUDRaceStartButton>(true)!;
        RaceManager.ChangeState(RaceManager.RaceState.START_COUNT);
        f.Frames();
        var cap = start.SceneObject.GetComponentsInChildren<CanvasGroup>(true).Single(g => g.Name == "KeyHint_StartBoost");
        Assert.True(cap.SceneObject.ActiveSelf);
        RaceManager.ChangeState(RaceManager.RaceState.START);
        RaceManager.ElapsedTime = 1f;
        f.Frames();
        Assert.False(cap.SceneObject.ActiveSelf);
        Assert.Equal(1f, hud.GetComponent<HUDRaceKeyHint>()!.Alpha); // the pad's hint still shows
    }
}
