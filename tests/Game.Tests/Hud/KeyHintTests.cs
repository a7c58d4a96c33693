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
    [InlineData(0, RaceManager.RaceState.START, HUDRaceKeyHint.ShowSeconds + 1f, false)]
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

        // Once the hint is gone it stays gone.
        RaceManager.ChangeState(RaceManager.RaceState.START);
        RaceManager.ElapsedTime = HUDRaceKeyHint.ShowSeconds;
        f.Frames();
        Assert.Equal(0f, hint.Alpha);
        Assert.All(caps, g => Assert.False(g.SceneObject.ActiveInHierarchy));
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
