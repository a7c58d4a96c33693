/*
 * Checks the root of the race HUD: how it follows race events, which groups it passes events to,
 * how it picks the control pad, and what opens at the race end. A test builds a HUD through
 * HudFixture, raises events through the static notify senders, and reads the state straight after
 * the call, with no frame in between. The HUD, the popup hooks and the option values are reached
 * through static members, so tests must not overlap, and each one holds its fixture in a using
 * declaration.
 */
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Hud;
using Game.Race.Session;
using static Game.Race.Session.RaceEvent;

namespace Game.Tests.Hud;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which the static notify senders and
/// popup list used here depend on.
/// </summary>
[Collection(EngineCollection.Name)]
public class HudRootTests
{
    /// <summary>A group that records the events it is given.</summary>
    private sealed class Recorder : HudGroupBase, IReceiveRaceEventInHud, IReceiveVehicleEventInHud
    {
        /// <summary>
        /// Entries are kept in arrival order, so one list comparison checks the kinds of event,
        /// their order and the absence of extras.
        /// </summary>
        public readonly List<string> Seen = [];
        public void ReceiveRaceEvent(RaceNotify raceNotify) => Seen.Add($"race {raceNotify.Event.Type}");
        public void ReceiveVehicleEvent(VehicleNotify vehicleNotify) => Seen.Add($"vehicle {vehicleNotify.Event.Type}");
        public override void ReceiveSpectatorEvent(SpectatorNotify spectatorNotify) => Seen.Add($"spectator {spectatorNotify.Event.Type}");
    }

    [Fact]
    public void The_hud_is_transparent_until_preview_and_follows_the_race_states()
    {
        using var f = new HudFixture();
        var hud = f.BuildHud();
        Assert.Equal(0f, hud.RootCanvasGroup.Alpha);
        HudFixture.Race(EventType.LOADING);
        Assert.Equal(HUDRace.UIState.Loading, hud.CurrentUIState);
        Assert.Equal(0f, hud.RootCanvasGroup.Alpha);
        HudFixture.Race(EventType.PREVIEW);
        Assert.Equal(1f, hud.RootCanvasGroup.Alpha);
        HudFixture.Race(EventType.START_COUNT, -1);
        Assert.Equal(HUDRace.UIState.Countdown, hud.CurrentUIState);
        HudFixture.Race(EventType.START);
        Assert.Equal(HUDRace.UIState.Ingame, hud.CurrentUIState);
    }

    [Fact]
    public void Groups_of_other_race_types_or_roles_never_receive_events()
    {
        using var f = new HudFixture(RaceType.Speed, UserType.Player);
        // Built without initializing, because the recorders must hang under the HUD before
        // Initialize collects its groups.
        var hud = HudRaceTemplate.Build();
        // Keeps its default race type and user type and is expected to get events of every kind
        // sent below, the spectator one included, although the user is a player.
        var mine = new SceneObject("mine").AddComponent<Recorder>();
        var itemOnly = new SceneObject("item").AddComponent<Recorder>();
        itemOnly.RaceTypeFlags = HudActivate.RaceTypeFlag.Item;
        var spectatorOnly = new SceneObject("spectator").AddComponent<Recorder>();
        spectatorOnly.UserType = HudActivate.PlayUserType.Spectator;
        foreach (var r in new[] { mine, itemOnly, spectatorOnly }) r.Transform.SetParent(hud.Transform, false);
        hud.Initialize();

        HudFixture.Race(EventType.START);
        // The vehicle is null here, so the event has to reach a group without belonging to an
        // actor.
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, null, 1);
        HudFixture.Spectator(SpectatorEvent.eType.SHOW_HUD, null, true);
        Assert.Equal(["race START", "vehicle LAP_COUNT", "spectator SHOW_HUD"], mine.Seen);
        Assert.Empty(itemOnly.Seen);
        Assert.Empty(spectatorOnly.Seen);
        Assert.Contains(mine, hud.HudActivateList);
        Assert.DoesNotContain(itemOnly, hud.HudActivateList);
    }

    [Theory]
    [InlineData(EventType.GOAL_IN)]
    [InlineData(EventType.FINISH)]
    [InlineData(EventType.ENDING)]
    public void The_race_end_opens_the_result_popup_and_leaves_the_hud_as_it_was(EventType end)
    {
        using var f = new HudFixture();
        var hud = f.BuildHud();
        var widget = hud.SceneObject.GetComponentInChildren<DeviceStateInfo>()!.SceneObject;
        HudFixture.Race(EventType.START);
        Assert.True(widget.ActiveInHierarchy);
        HudFixture.Race(end);
        Assert.True(RacePopupHooks.IsOpen(RacePopupHooks.BattleResult));
        Assert.Equal(HUDRace.UIState.Ingame, hud.CurrentUIState);
        Assert.True(widget.ActiveInHierarchy); // the latency and battery widget is the root's own business no more than its state
    }

    [Fact]
    public void The_result_popup_opens_once_at_the_race_end()
    {
        using var f = new HudFixture();
        f.BuildHud();
        // Set-up itself records both popups with a null event. That null is what separates these
        // entries from one opened by a race event further down.
        Assert.Equal([(RacePopupHooks.BattleResult, (RaceNotify?)null), (RacePopupHooks.TrackPreview, null)], RacePopupHooks.Shown);
        HudFixture.Race(EventType.GOAL_IN);
        HudFixture.Race(EventType.FINISH);
        HudFixture.Race(EventType.ENDING);
        var withEvent = RacePopupHooks.Shown.Where(s => s.RaceEvent is not null).ToList();
        Assert.Single(withEvent);
        // GOAL_IN comes first and opens the popup; FINISH and ENDING then find it opened and add
        // no entry.
        Assert.Equal(EventType.GOAL_IN, withEvent[0].RaceEvent!.Event.Type);
    }

    [Fact]
    public void A_second_initialize_only_runs_the_pending_callback()
    {
        using var f = new HudFixture();
        var hud = f.BuildHud();
        int groups = hud.HudActivateList.Count;
        int runs = 0;
        // The callback is static and used up when it runs: the first Initialize calls it and sets
        // it to null, so the second has nothing to run and the count stays at 1.
        HUDBase.OnInitialized = () => runs++;
        hud.Initialize();
        hud.Initialize();
        Assert.Equal(1, runs);
        Assert.Equal(groups, hud.HudActivateList.Count);
        Assert.Null(HUDBase.OnInitialized);
    }

    [Theory]
    [InlineData(0, RaceType.Speed, "ControlPad_Arrows", false)]
    [InlineData(1, RaceType.Speed, "ControlPad_Joystick", false)]
    [InlineData(2, RaceType.Speed, "ControlPad_DriftPads", false)]
    [InlineData(4, RaceType.Item, "ControlPad_Joystick", true)] // preset 1 holds an item-race layout
    [InlineData(4, RaceType.Speed, "ControlPad_Arrows", false)] // ... and none for speed races: layout 0, built-in look
    [InlineData(5, RaceType.Speed, "ControlPad_Arrows", false)] // an empty preset
    public void The_controller_option_chooses_the_pad_and_the_preset_layout(int option, RaceType race, string pad, bool presetApplied)
    {
        using var f = new HudFixture(race);
        f.Options[GameOptionController.OptionType.Controller] = option;
        // The stored set is for item races and names pad 1. Option 4 in an item race therefore
        // gives the joystick pad, while a speed race finds no matching set and falls back to pad
        // 0.
        var set = new GameOptionController.HUDCustomizingDataSet { ContorllerModeType = RaceType.Item, ContorllerType = 1 };
        set.HudCustomizingDatas.Add(new GameOptionController.HUDCustomizingData { SerialNo = HudRaceTemplate.SerialInGame, Position = new(5f, 6f), Scale = 1f, Alpha = 0.5f });
        var preset = new GameOptionController.HUDCustomizingPreset(1);
        preset.HUDCustomizingDataSets.Add(set);
        GameOptionController.HudCustomizingValues.HudCustomizingPresets.Add(preset);
        var hud = f.BuildHud();
        Assert.Equal(pad, hud.ControlPad!.Name);
        Assert.Same(hud.ControllerRoot, hud.ControlPad.Transform.Parent);
        Assert.Contains(hud.ControlPad, hud.HudActivateList);
        var inGame = hud.InGameUI!.GetComponent<HudCustomizingComponent>()!;
        // The stored opacity of 0.5 differs from the built-in 1, so this one value tells whether
        // the preset layout was applied.
        Assert.Equal(presetApplied ? 0.5f : 1f, inGame.Alpha);
    }

    [Fact]
    public void Control_pad_failures_are_logged_and_keep_the_race_going()
    {
        using var f = new HudFixture();
        var hud = f.BuildHud();
        var pad = hud.ControlPad;
        // An index outside the list returns false before the current pad is touched.
        Assert.False(hud.CreateController(9));
        Assert.Same(pad, hud.ControlPad);
        // Pads 0 to 2 are built in, so this factory gets index 3 and the next one index 4.
        hud.Controllers.Add(_ => null);
        Assert.False(hud.CreateController(3));
        Assert.Same(pad, hud.ControlPad);
        hud.Controllers.Add(parent => new SceneObject("no pad"));
        Assert.False(hud.CreateController(4));
        // This factory does return an object, but one without a controller component. By then the
        // old pad has been given up, so none is left, unlike in the two failures above.
        Assert.Null(hud.ControlPad);
    }

    [Fact]
    public void Close_stops_listening_and_closes_the_groups()
    {
        using var f = new HudFixture();
        var hud = f.BuildHud();
        // Fetched before Close, so that the group can still be examined afterwards.
        var inGame = hud.InGameUI!;
        hud.Close();
        Assert.Empty(hud.HudActivateList);
        Assert.False(inGame.IsActive);
        HudFixture.Race(EventType.PREVIEW);
        // No race event was sent before Close, so the state is still null unless the closed HUD
        // reacts to PREVIEW.
        Assert.Null(hud.CurrentUIState);
    }
}
