/*
 * Drives the race controls with scripted keys, touch buttons and a slider, and reads the result
 * from the local player's input flags, drift state, boosts and item requests. KeyRace prepares the
 * keyboard tests and Drift the drift button tests. Key presses, focus changes and actor states
 * reach the controls on a frame, so the tests run f.Frames before they assert. Direct calls such
 * as ChangedSliderValue or OnClickButton act at once and need no frame.
 */
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;
using Game.UI;

namespace Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public class HudControlsTests
{
    /// <summary>
    /// Builds a race with a local player and a key sensor, and hands back the runtime's scripted
    /// input. The drift option is stored before the sensor exists. The caller owns the fixture and
    /// must dispose it, which is why the tests put it in a using variable straight away.
    /// </summary>
    private static (HudFixture f, ActorPlayer me, ScriptedInput keys) KeyRace(RaceType race, int driftType = 0)
    {
        var f = new HudFixture(race);
        f.Options[GameOptionController.OptionType.DriftType] = driftType;
        var me = f.Player();
        new SceneObject("keys").AddComponent<GameKeySensor>();
        return (f, me, f.Runtime.ScriptedInput!);
    }

    [Fact]
    public void Arrow_keys_hold_left_right_and_brake_and_release_them()
    {
        var (f, me, keys) = KeyRace(RaceType.Speed);
        using var _ = f;
        keys.Press(Key.Left);
        keys.Press(Key.Down);
        f.Frames();
        Assert.True(me.IsInputLeft);
        Assert.True(me.IsInputDown);
        // Left now has two holders, the key and the drift pad. Presses are kept per source, so
        // releasing the key alone must not end the steering; only the pad's own release below
        // does.
        me.OnPressedLeft(true, ButtonSourcesType.DriftPad); // the touch pad holds left too
        keys.Release(Key.Left);
        keys.Release(Key.Down);
        f.Frames();
        Assert.True(me.IsInputLeft); // still held by the other control
        Assert.False(me.IsInputDown);
        me.OnPressedLeft(false, ButtonSourcesType.DriftPad);
        keys.Press(Key.Right);
        f.Frames();
        Assert.True(me.IsInputRight);
        keys.Release(Key.Right);
        f.Frames();
        Assert.False(me.IsInputRight);
    }

    [Theory]
    [InlineData(RaceType.Speed, RaceManager.RaceState.START_COUNT, 1, 0)]
    [InlineData(RaceType.Speed, RaceManager.RaceState.START, 0, 0)]
    [InlineData(RaceType.Item, RaceManager.RaceState.START, 0, 1)]
    public void The_up_arrow_is_the_start_boost_in_the_countdown_then_the_nitro_item_in_item_races(RaceType race, RaceManager.RaceState state, int boosts, int nitros)
    {
        var (f, me, keys) = KeyRace(race);
        using var _ = f;
        int asked = 0;
        // Listening starts before the key is tapped, so a request raised in any of the following
        // frames is counted.
        GameKeySensor.StartBoostRequested.Listen(() => asked++);
        RaceManager.ChangeState(state);
        // The same key is tapped in each row; only the race type and state differ. A speed race
        // asks for the boost in START_COUNT and for nothing after START, while the item race asks
        // for the nitro item.
        keys.Tap(Key.Up);
        f.Frames(3);
        Assert.Equal(boosts, asked);
        Assert.Equal(nitros, me.NitroItem.UseAsked);
    }

    [Theory]
    [InlineData(RaceType.Speed, 1, 0, 0)]
    [InlineData(RaceType.Item, 0, 1, 1)]
    public void Control_boosts_or_uses_the_item_and_alt_swaps_only_in_item_races(RaceType race, int boosts, int uses, int swaps)
    {
        var (f, me, keys) = KeyRace(race);
        using var _ = f;
        // The item and the swap permission are given in both race types, so the zeros expected in
        // the speed row come from the race type and not from an empty inventory.
        me.ItemInventory.CurrentTrackItem = new Game.Race.Items.HeldTrackItem { Id = 7 };
        me.ItemInventory.IsEnabledSwap = true;
        keys.Tap(Key.LeftControl);
        keys.Tap(Key.LeftAlt);
        f.Frames(2);
        Assert.Equal(boosts, me.BoostSystem.Started.Count);
        if (boosts > 0) Assert.Equal(BoostType.TWIN_BOOST, me.BoostSystem.Started[0].type);
        Assert.Equal(uses, me.ItemInventory.UseRequests.Count);
        Assert.Equal(swaps, me.ItemInventory.SwapRequestCount);
    }

    // Seven keys and no more: the space bar is none of them, in either race type.
    [Theory]
    [InlineData(RaceType.Item)]
    [InlineData(RaceType.Speed)]
    public void The_space_bar_neither_uses_the_item_nor_boosts(RaceType race)
    {
        var (f, me, keys) = KeyRace(race);
        using var _ = f;
        // An item is held so that an unwanted use would show up as a request; with an empty
        // inventory the test could pass without proving anything.
        me.ItemInventory.CurrentTrackItem = new Game.Race.Items.HeldTrackItem { Id = 9 };
        keys.Tap(Key.Space);
        f.Frames(2);
        Assert.Empty(me.ItemInventory.UseRequests);
        Assert.Empty(me.BoostSystem.Started);
    }

    [Theory]
    [InlineData(0, GameKeySensor.InputType.Down)]
    [InlineData(1, GameKeySensor.InputType.Press)]
    public void The_drift_key_mode_follows_the_drift_option(int option, GameKeySensor.InputType mode)
    {
        var (f, _, _) = KeyRace(RaceType.Speed, option);
        using var __ = f;
        var sensor = SceneObject.FindObjectOfType<GameKeySensor>()!;
        // The mode is read after a frame has run, with option 0 giving Down and 1 giving Press.
        f.Frames();
        Assert.Equal(mode, sensor.DriftInputType);
    }

    [Fact]
    public void Nothing_happens_without_a_local_player()
    {
        using var f = new HudFixture();
        new SceneObject("keys").AddComponent<GameKeySensor>();
        var pad = new SceneObject("stick").AddComponent<HUDRaceJoyStickPad>();
        // The value 0.1 would steer left if there were a player, so the pad does reach for one
        // here and must cope with null.
        pad.ChangedSliderValue(0.1f);
        f.Runtime.ScriptedInput!.Tap(Key.Up);
        f.Frames(2); // no player: no exception, nothing to press
        Assert.Null(RaceStorage.Me);
    }

    [Fact]
    public void The_joystick_steers_outside_its_dead_zone()
    {
        using var f = new HudFixture();
        var me = f.Player();
        var stick = new SceneObject("stick").AddComponent<HUDRaceJoyStickPad>();
        (float value, bool left, bool right)[] table = [(0.55f, false, false), (0.35f, true, false), (0.95f, false, true), (0.6f, false, true), (0.59f, false, false)];
        // The rows run on one stick, so each starts from the state the row before left. The right
        // side begins at 0.6 inclusive: 0.6 keeps right pressed after 0.95, and 0.59 then releases
        // it.
        foreach (var (value, left, right) in table)
        {
            stick.ChangedSliderValue(value);
            Assert.Equal((left, right), (me.IsInputLeft, me.IsInputRight));
        }

        stick.ChangedSliderValue(0.2f);
        Assert.True(me.IsInputLeft);
        stick.ChangedSliderValue(0.8f); // one change releases left and presses right
        Assert.Equal((false, true), (me.IsInputLeft, me.IsInputRight));
    }

    [Fact]
    public void Lifting_the_finger_or_losing_focus_releases_the_joystick()
    {
        using var f = new HudFixture();
        var me = f.Player();
        // Controller option 1 is set before the HUD is built, and the test then takes the joystick
        // from the control pad.
        f.Options[GameOptionController.OptionType.Controller] = 1;
        var hud = f.BuildHud();
        var stick = hud.ControlPad!.GetComponentInChildren<HUDRaceJoyStickPad>()!;
        var slider = stick.Slider!;
        f.Frames();
        // HeldOverride stands for the finger. It is set together with the value, because a slider
        // that is not held goes back to the middle on the next frame.
        slider.HeldOverride = true;
        slider.Value = 0.9f;
        f.Frames();
        Assert.True(me.IsInputRight);
        slider.HeldOverride = false;
        f.Frames();
        // Letting go returns the slider to 0.5, which lies in the dead zone, and that releases
        // right.
        Assert.Equal(0.5f, slider.Value);
        Assert.False(me.IsInputRight);

        slider.HeldOverride = true;
        slider.Value = 0.1f;
        f.Frames();
        Assert.True(me.IsInputLeft);
        // The slider is still held at 0.1 here, so the release can only come from the lost focus.
        f.Runtime.ScriptedInput!.HasFocus = false;
        f.Frames();
        Assert.False(me.IsInputLeft);
        Assert.False(stick.IsPressed);
    }

    [Fact]
    public void Blocked_input_releases_the_arrows_and_ignores_touches_and_a_finished_player_only_releases()
    {
        using var f = new HudFixture();
        var me = f.Player();
        var hud = f.BuildHud();
        var pad = hud.ControlPad!.GetComponentInChildren<HUDRaceDirectionPad>()!;
        f.Frames();
        pad.LeftArrow!.Down();
        Assert.True(me.IsInputLeft);
        // The lock is noticed on the next frame, which both blocks the arrows and releases the
        // left press already held. The finger is not lifted in between.
        me.SetActorState(ActorState.INPUT_LOCK, true, 0);
        f.Frames();
        Assert.True(pad.LeftArrow.IsBlock);
        Assert.False(me.IsInputLeft);
        // A touch that begins on a blocked arrow is not recorded, so it cannot turn into a press
        // when the block ends.
        pad.RightArrow!.Down();
        Assert.False(pad.RightArrow.IsTouched);
        me.SetActorState(ActorState.INPUT_LOCK, false, 0);
        f.Frames();
        Assert.False(pad.LeftArrow.IsBlock);

        me.SetActorState(ActorState.FINISH, true, 0);
        // The handlers are called directly, past the arrows' own block, to test the finish check
        // inside them.
        pad.OnDownLeft();
        Assert.False(me.IsInputLeft);
        pad.OnDownDown();
        Assert.True(me.IsInputDown); // the brake has no finish test
        me.SetActorState(ActorState.FINISH, false, 0);

        pad.OnDownRight();
        // Right and the brake are both held at this point. Losing focus would release them, but
        // AUTO_HANDLE_ON holds that back. Focus stays lost, so the first frame after the state is
        // cleared releases both.
        me.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        f.Runtime.ScriptedInput!.HasFocus = false;
        f.Frames();
        Assert.True(me.IsInputRight); // automatic handling keeps the press
        me.SetActorState(ActorState.AUTO_HANDLE_ON, false, 0);
        f.Frames();
        Assert.False(me.IsInputRight);
        Assert.False(me.IsInputDown);
    }

    /// <summary>
    /// Builds the HUD for one control layout and returns its drift button. Controller 0 gives one
    /// button and 2 gives two sides; driftType 0 is tap and 1 is hold. The options have to be
    /// stored before BuildHud and SetUp, which run under them.
    /// </summary>
    private static HUDRaceDriftButton Drift(HudFixture f, int controller, int driftType)
    {
        f.Options[GameOptionController.OptionType.Controller] = controller;
        f.Options[GameOptionController.OptionType.DriftType] = driftType;
        var hud = f.BuildHud();
        var button = hud.ControlPad!.DriftButtonController!;
        button.SetUp();
        return button;
    }

    [Fact]
    public void Tap_mode_one_side_toggles_toward_the_steering_side_with_a_half_second_effect()
    {
        using var f = new HudFixture();
        var me = f.Player();
        var b = Drift(f, 0, 0);
        Assert.Equal(HUDRaceDriftButton.ButtonSensingType.TOGGLE, b.SensingType);
        // The single button has no side of its own and takes it from SteerDirection at the click.
        // The second click ends the drift, although the steering still points right.
        me.Driving.SteerDirection = DirectionType.RIGHT;
        b.OnClickButton();
        Assert.Equal(DriftKeyState.DRIFT_RIGHT, me.Driving.DriftKeyState);
        Assert.True(b.IsFXShown(DriftKeyState.DRIFT_RIGHT));
        b.OnClickButton();
        Assert.Equal(DriftKeyState.NONE, me.Driving.DriftKeyState);
        // Without steering a click starts no drift, but the neutral effect still appears as an
        // answer to the touch.
        me.Driving.SteerDirection = DirectionType.NONE;
        b.OnClickButton();
        Assert.Equal(DriftKeyState.NONE, me.Driving.DriftKeyState);
        Assert.True(b.IsFXShown(DriftKeyState.NONE));
        // 32 frames of 1/60 s are about 0.53 s, just past the half second the effect lasts.
        f.Frames(32, 1f / 60f);
        Assert.False(b.IsFXShown(DriftKeyState.NONE));
        // Steering left would make this click start a drift, so the unchanged NONE shows that the
        // lock stopped it.
        b.SetActiveLock(true);
        me.Driving.SteerDirection = DirectionType.LEFT;
        b.OnClickButton();
        Assert.Equal(DriftKeyState.NONE, me.Driving.DriftKeyState);
    }

    [Fact]
    public void Tap_mode_two_sides_always_ask_their_own_side()
    {
        using var f = new HudFixture();
        var me = f.Player();
        var b = Drift(f, 2, 0);
        HudFixture.Race(RaceEvent.EventType.START); // the pad takes touches once shown
        // Steering is set against the left button on purpose: the drift must follow the button
        // pressed, not the steering.
        me.Driving.SteerDirection = DirectionType.RIGHT;
        b.LeftButton!.Click();
        Assert.Equal(DriftKeyState.DRIFT_LEFT, me.Driving.DriftKeyState);
        b.RightButton!.Click(); // ends the running drift
        Assert.Equal(DriftKeyState.NONE, me.Driving.DriftKeyState);
    }

    [Fact]
    public void Hold_mode_drifts_once_steering_and_a_lock_ends_a_held_drift()
    {
        using var f = new HudFixture();
        var me = f.Player();
        var b = Drift(f, 0, 1);
        Assert.Equal(HUDRaceDriftButton.ButtonSensingType.PUSH, b.SensingType);
        me.Driving.SteerDirection = DirectionType.NONE;
        // The button is down but there is no steering yet, so no drift begins. UpdateButtonDown is
        // called again while held, and the drift starts on the first call that finds a direction.
        b.UpdateButtonDown();
        Assert.Equal(DriftKeyState.NONE, me.Driving.DriftKeyState);
        me.Driving.SteerDirection = DirectionType.LEFT;
        b.UpdateButtonDown();
        Assert.Equal(DriftKeyState.DRIFT_LEFT, me.Driving.DriftKeyState);
        Assert.True(b.IsFXShown(DriftKeyState.DRIFT_LEFT));
        b.SetActiveLock(true);
        Assert.Equal(DriftKeyState.NONE, me.Driving.DriftKeyState);
        Assert.True(b.Touch!.IsBlock);
        Assert.True(b.DriftLockList[0].ActiveSelf);
        // Unlocking does not bring the drift back, even though the button was not lifted and the
        // steering is still left. The effect is off once the button goes up.
        b.SetActiveLock(false);
        Assert.Equal(DriftKeyState.NONE, me.Driving.DriftKeyState);
        b.OnUpButton();
        Assert.False(b.IsFXShown(DriftKeyState.DRIFT_LEFT));
    }

    [Fact]
    public void Hold_mode_two_sides_steer_through_the_drift_pad_source()
    {
        using var f = new HudFixture();
        var me = f.Player();
        var b = Drift(f, 2, 1);
        // One hold does two things: it presses right as a steering source and starts the right
        // drift. Lifting has to undo both, or the car would go on steering.
        b.UpdateDownRightButton();
        Assert.True(me.IsInputRight);
        Assert.Equal(DriftKeyState.DRIFT_RIGHT, me.Driving.DriftKeyState);
        b.OnUpRightButton();
        Assert.False(me.IsInputRight);
        Assert.Equal(DriftKeyState.NONE, me.Driving.DriftKeyState);
    }

    [Fact]
    public void The_drift_button_is_inert_in_item_races()
    {
        using var f = new HudFixture(RaceType.Item);
        var me = f.Player();
        var b = Drift(f, 0, 0);
        // The pad is shown first, so the click is refused because of the race type and not because
        // a hidden pad takes no touches.
        HudFixture.Race(RaceEvent.EventType.START);
        me.Driving.SteerDirection = DirectionType.RIGHT;
        b.Button!.Click();
        Assert.Equal(DriftKeyState.NONE, me.Driving.DriftKeyState);
        Assert.False(b.IsFXShown(DriftKeyState.DRIFT_RIGHT));
    }

    [Fact]
    public void Drift_lock_events_lock_only_for_the_player_in_game()
    {
        using var f = new HudFixture();
        var me = f.Player();
        var rival = f.Actors.BuildRival();
        var hud = f.BuildHud();
        var b = hud.ControlPad!.DriftButtonController!;
        VehicleNotify.SendNotify(VehicleEvent.eType.DRIFT_LOCK_ON, me);
        Assert.False(b.IsLock); // not in game yet
        RaceManager.ChangeState(RaceManager.RaceState.START);
        // The race state now allows locking, so only the vehicle in the notice can be the reason
        // this one is ignored.
        VehicleNotify.SendNotify(VehicleEvent.eType.DRIFT_LOCK_ON, rival);
        Assert.False(b.IsLock);
        VehicleNotify.SendNotify(VehicleEvent.eType.DRIFT_LOCK_ON, me);
        Assert.True(b.IsLock);
        VehicleNotify.SendNotify(VehicleEvent.eType.DRIFT_LOCK_OFF, me);
        Assert.False(b.IsLock);
    }
}
