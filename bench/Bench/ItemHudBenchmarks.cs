/*
 * Drives the item race HUD's controllers by hand to measure the time and allocations of one busy
 * frame. Setup registers the item rows and icons, creates a player and a rival, builds the HUD and
 * starts the race, and only then fires the events that switch the effects on. The controllers it
 * finds are kept in fields, and the measured method steps them without running an engine frame.
 * Setup calls that same method four times before it checks that the full load is present.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Items;
using Game.Race.Session;
using Sample;

namespace Bench;

/// <summary>
/// One frame of the item race HUD with everything on: both item buttons spinning their roulettes (one under its use
/// cool time), the cricket-bat, ice-cube, portal, chicken-coop and oil-drum screen effects and the water spray
/// playing, and the speed lines (the controller and its four line graphics).
/// </summary>
[MemoryDiagnoser]
public class ItemHudBenchmarks
{
    private EngineRuntime _runtime = null!;
    private HUDRaceItemButtons _buttons = null!;
    private HudInGameItemEffectController _items = null!;
    private HudInGameTrackObjectEffectController _track = null!;
    private HUDRaceConcentrationLine _lines = null!;
    private List<HudSpeedLines> _speedLines = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchRacers.StartRuntime();
        // The serials have to cover the ones used further down: 104 and 107 go into the player's
        // inventory, while 110, 106, 114 and 116 are sent as attacks. Icon names come from the
        // enum name, so 107 gives Icon_Item_Shield.
        var rows = new TrackItemDataTable_List();
        foreach (var (sn, kind) in new[] { (104, TrackItemType.SharkMissile), (107, TrackItemType.Shield), (106, TrackItemType.IceCube),
                     (110, TrackItemType.CricketBat), (112, TrackItemType.Portal), (114, TrackItemType.ChickenCoop), (116, TrackItemType.OilDrum) })
            rows.Add(sn, new TrackItemDataTable { SerialNo = sn, TrackItemType = kind, UseCount = 1, TrackItemIcon = "Icon_Item_" + kind });
        DataTableManager.Instance.AddDataTable(TrackItemDataTable_List.NAME, rows);
        SampleHudAtlases.Register();
        var infos = BenchRacers.Eight().Take(2).ToList();
        RaceStorage.Initialize(infos);
        RaceStorage.RoomInfo.RoomRaceType = RaceType.Item;
        var me = (ActorUser)Factory.CreateRaceUser<ActorPlayer>(infos[0]).GetAwaiter().GetResult()!;
        var rival = (ActorUser)Factory.CreateRaceUser<ActorOther>(infos[1]).GetAwaiter().GetResult()!;
        _runtime.SetPhysics(null);
        RaceStorage.IsRacing = true;
        var hud = HudRaceTemplate.Build();
        Game.App.GameManager.SceneHud = hud;
        hud.Initialize();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        RaceNotify.SendNotify(RaceEvent.EventType.START);
        _runtime.RunFrames(2, 1f / 60f);

        // Inactive objects are searched too, because a HUD part that is not showing may be
        // disabled. A missing component gives null here and fails only where its field is first
        // used.
        T Find<T>() where T : class => hud.SceneObject.GetComponentInChildren<T>(includeInactive: true)!;
        _buttons = Find<HUDRaceItemButtons>();
        _items = Find<HudInGameItemEffectController>();
        _track = Find<HudInGameTrackObjectEffectController>();
        _lines = Find<HUDRaceConcentrationLine>();
        _speedLines = hud.SceneObject.GetComponentsInChildren<HudSpeedLines>(includeInactive: true);
        // Set before the items are added. The roulette time lies far beyond the 1.5 s covered by
        // the 90 frames below, so both buttons are still spinning when measured.
        _buttons.RouletteTime = 1e6f;
        _buttons.AcquisitionTime = 0.2f;
        me.ItemInventory.AddTrackItem(1, 104);
        me.ItemInventory.AddTrackItem(2, 107);
        _runtime.RunFrames(90, 1f / 60f);
        _buttons.Buttons[0]!.BeginCoolTime();

        // Each attack names the player as a successfully hit target. These four and the teleport
        // sent after them account for the five elements the check below expects.
        foreach (int sn in new[] { 110, 106, 114, 116 })
            VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_ITEM_ATTACK, rival, new TrackItem(rival, sn, sn),
                new List<TrackItemResultData> { new() { Target = me, IsSuccess = true } });
        VehicleNotify.SendNotify(VehicleEvent.eType.TELEPORT, me, TrackItemDataContainer.EffectType.Teleport, new TrackItemEffectData());
        _track.ShowElements(Var.TAG_WATER_SPRAY);
        me.Driving.CurSpeedKPH = 200f;
        me.UpdateBoostCallback?.Invoke(true, 3);
        _runtime.RunFrames(1, 1e-4f); // short frames: the effects' timers run slowly
        for (int i = 0; i < 4; i++) ItemHudFrame();
        // Aborts the run if an effect is missing, because a partly idle HUD would still yield a
        // plausible but too small figure.
        if (_items.Elements.Count != 5 || _track.Elements.Count != 1 || _lines.Lines.ActiveTypeBit == 0 || _speedLines.Count != 4
            || _buttons.Buttons[0]!.IsDoneRoulette)
            throw new InvalidOperationException("the item HUD is not all on; the frame would measure less than it says");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The flag is static and outlives the runtime, so it is cleared separately.
        RaceStorage.IsRacing = false;
        _runtime.Dispose();
    }

    /// <summary>The per-frame work of the item buttons, both screen-effect controllers and the speed lines; a finished effect starts again.</summary>
    [Benchmark]
    public int ItemHudFrame()
    {
        _buttons.OnFrame();
        _buttons.Buttons[0]!.OnFrame();
        _buttons.Buttons[1]!.OnFrame();
        var elements = _items.Elements;
        // Restarting stopped effects before the controller's step keeps the load the same from one
        // invocation to the next.
        for (int i = 0; i < elements.Count; i++)
            if (!elements[i].IsPlaying) elements[i].Play();
        _items.OnFrame();
        // The count is tested first so that an empty list does not fail on index 0.
        if (_track.Elements.Count > 0 && !_track.Elements[0].IsPlaying) _track.Elements[0].Play();
        _track.OnFrame();
        _lines.OnFrame();
        for (int i = 0; i < _speedLines.Count; i++) _speedLines[i].OnFrame();
        return elements.Count;
    }
}
