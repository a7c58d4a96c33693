/*
 * Carries inventory changes to the race HUD's item buttons. Inventory callbacks enter at
 * AddTrackItem, RefreshTrackItemButton and PlaySwapItemSlot; a newly acquired item goes from there
 * to AddAcquisitionAction, which starts a flight or queues it. OnFrame then drains the queue,
 * steps both effects and moves the buttons during a swap. The group and its effects share the
 * _buttons array, which maps an inventory slot to the button now showing it, so an effect looks
 * its target up there again when items move. Initialize must run first: it fills that array,
 * records the laid-out places and creates the effects.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// The item buttons of item races: the two slot buttons, the swap button and two flying pick-up effects. A new item
/// flies from the player's vehicle on screen to its slot's button, spins the roulette there, then shows with a short
/// finish; at the end the inventory is told the acquisition is over. Flights start at least
/// <see cref="AcquisitionInterval"/> of real time apart; a pick-up that finds both effects busy waits in the queue
/// until one is free, so every acquisition ends. Everything is stepped in <see cref="OnFrame"/>. Main thread only.
/// </summary>
public sealed class HUDRaceItemButtons : HudGroupBase, IReceiveVehicleEventInHud
{
    /// <summary>One flying pick-up effect and the sequence it carries (flight, roulette, finish).</summary>
    public sealed class AcquisitionFX
    {
        /// <summary>
        /// Normal order is Flight, Roulette, WaitRoulette, WaitFinish, Idle. A sequence whose item
        /// has left the inventory drops to Idle from whichever later phase notices it.
        /// </summary>
        private enum Phase { Idle, Flight, Roulette, WaitRoulette, WaitFinish }

        private readonly HUDRaceItemButtons _parent;
        /// <summary>
        /// Null when the HUD has no effect object. The sequence still runs on its timers then, so
        /// the roulette plays and the acquisition is still reported.
        /// </summary>
        private readonly SceneObject? _fx;
        private readonly HudAcquisitionIcon? _icon;
        private int _trackItemID, _inventoryIndex;
        private float _elapsedTime, _rouletteElapsed;
        private Vector3 _startPos, _endPos;
        private HUDRaceItemButton? _inventoryButton;
        private Phase _step;

        public AcquisitionFX(HUDRaceItemButtons parent, SceneObject? fx)
        {
            _parent = parent;
            _fx = fx;
            _icon = fx?.GetComponent<HudAcquisitionIcon>();
            _fx?.SetActive(false);
        }

        /// <summary>The picture the effect moves: the picked item's icon over a glow (none on a bare effect).</summary>
        public HudAcquisitionIcon? Icon => _icon;

        public int TrackItemID => _trackItemID;
        public int InventoryIndex => _inventoryIndex;
        public bool IsActive => _step != Phase.Idle;
        public Vector3 EndPosition => _endPos;
        public HUDRaceItemButton? Target => _inventoryButton;

        public void Play(int trackItemID, int inventoryIndex, Vector3 start, Vector3 end)
        {
            _trackItemID = trackItemID;
            _inventoryIndex = inventoryIndex;
            // Taken from the slot map, not from Button1 or Button2, because a swap may have
            // exchanged them. The caller must pass slot 0 or 1.
            _inventoryButton = _parent._buttons[inventoryIndex];
            _elapsedTime = 0f;
            _startPos = start;
            _endPos = end;
            _step = Phase.Flight;
            _icon?.Show(IconOf(trackItemID, inventoryIndex));
            _fx?.SetActive(true);
        }

        /// <summary>The icon name of the item in flight: the item in its slot, or wherever the inventory holds it now.</summary>
        private static string? IconOf(int trackItemID, int inventoryIndex)
        {
            if (Player is not { } me) return null;
            var items = me.ItemInventory.InventoryItems;
            // The item may have moved since it was queued, so the slot is trusted only if it still
            // holds this id. The unsigned casts turn a negative index such as -1 into a huge
            // number, so one comparison rejects both ends of the range.
            int slot = (uint)inventoryIndex < (uint)items.Count && items[inventoryIndex]?.Id == trackItemID ? inventoryIndex : me.ItemInventory.GetTrackItemIndex(trackItemID);
            return (uint)slot < (uint)items.Count ? items[slot]?.IconName : null;
        }

        public void SetEndPosition(Vector3 end) => _endPos = end;

        /// <summary>Follows the item to its slot's button when the target no longer shows it; true on a change.</summary>
        public bool RefreshTrackItemState()
        {
            // Compares against what the button shows, which RefreshTrackItem sets. An item gone
            // from the inventory gives slot -1, and the target becomes null; callers must test for
            // that after a true result.
            if (_inventoryButton is null || _inventoryButton.TrackItemID == _trackItemID) return false;
            int slot = RaceStorage.Me is { } me && EngineObject.Exists(me) ? me.ItemInventory.GetTrackItemIndex(_trackItemID) : -1;
            if (slot >= 0) _inventoryIndex = slot;
            _inventoryButton = slot >= 0 ? _parent._buttons[slot] : null;
            return true;
        }

        /// <summary>Cuts the sequence short; like every end of it, it reports the acquisition over.</summary>
        public void Stop()
        {
            int id = _trackItemID;
            // The id is cleared and the phase set to Idle before the inventory is told, hence the
            // local copy. If the effect was already idle, the button is still cleaned up but
            // nothing is reported a second time.
            _trackItemID = 0;
            _fx?.SetActive(false);
            if (_inventoryButton is not null)
            {
                _inventoryButton.StopRoulette();
                _inventoryButton.StopRouletteFinish();
                _inventoryButton = null;
            }

            if (_step == Phase.Idle) return;
            _step = Phase.Idle;
            if (RaceStorage.Me is { } me && EngineObject.Exists(me)) me.ItemInventory.FinishTrackItemAcquisitionAction(id);
        }

        /// <summary>One frame of the sequence.</summary>
        public void Step(float dt)
        {
            switch (_step)
            {
                case Phase.Flight:
                    // The step that reaches the end still draws the effect there; landing happens
                    // on the next step. With a time of 0.4 and frames of 0.125, the fourth step
                    // brings the elapsed time to 0.5, t is clamped to 1, and the fifth step lands.
                    if (_elapsedTime < _parent.AcquisitionTime)
                    {
                        _elapsedTime += dt;
                        float t = _parent.AcquisitionTime > 0f ? Math.Clamp(_elapsedTime / _parent.AcquisitionTime, 0f, 1f) : 1f;
                        // A straight line plus a parabola that is zero at both ends and peaks at
                        // AcquisitionHeight halfway. For a height of 80, t = 0.25 adds 80 * 4 *
                        // 0.25 * 0.75 = 60, and t = 0.5 adds the full 80.
                        var pos = _startPos + (_endPos - _startPos) * t + Vector3.UnitY * (_parent.AcquisitionHeight * 4f * t * (1f - t));
                        if (_fx is not null) _fx.Transform.Position = pos;
                        return;
                    }

                    _fx?.SetActive(false);
                    // The item may have changed slot or vanished during the flight, so the target
                    // is settled again before the roulette starts on it.
                    RefreshTrackItemState();
                    if (_inventoryButton is null) { End(); return; }
                    _inventoryButton.ActionRoulette(_parent.RouletteTime, _parent.RouletteInterval, _parent.RouletteIcons);
                    _rouletteElapsed = 0f;
                    _step = Phase.Roulette;
                    StepRoulette(dt);
                    return;
                case Phase.Roulette:
                    StepRoulette(dt);
                    return;
                case Phase.WaitRoulette:
                    if (_inventoryButton is null) { End(); return; }
                    // The button finishes its last icon period before stopping, so it can outlast
                    // the effect's own count. With an interval of 0.3 and a time of 1 it stops
                    // after the fourth icon, at about 1.2 seconds.
                    if (!_inventoryButton.IsDoneRoulette) return;
                    RefreshTrackItemState();
                    if (_inventoryButton is null) { End(); return; }
                    // Must start while the item is still in its acquisition state:
                    // RefreshTrackItem hides such an item unless the button's finish is running.
                    _inventoryButton.ActionRouletteFinish();
                    _step = Phase.WaitFinish;
                    return;
                case Phase.WaitFinish:
                    // The button ends its finish in its own OnFrame, or early when
                    // RefreshTrackItem finds its slot empty; either way the sequence closes here.
                    if (_inventoryButton is null || _inventoryButton.IsDoneRouletteFinish) End();
                    return;
            }
        }

        private void StepRoulette(float dt)
        {
            if (_rouletteElapsed < _parent.RouletteTime)
            {
                _rouletteElapsed += dt;
                if (RefreshTrackItemState())
                {
                    if (_inventoryButton is null) { End(); return; }
                    // The new button spins just for what is left, so moving slots does not
                    // lengthen the sequence. After 0.4 of 1 second it gets 0.6.
                    _inventoryButton.ActionRoulette(Math.Max(0f, _parent.RouletteTime - _rouletteElapsed), _parent.RouletteInterval, _parent.RouletteIcons);
                }

                return;
            }

            _step = Phase.WaitRoulette;
            // Runs the WaitRoulette check in this same frame; zero is passed because this frame's
            // time adds nothing there.
            Step(0f);
        }

        /// <summary>
        /// Reached only after landing, where the effect object was already hidden, so it is not
        /// hidden again. The effect becomes idle before the inventory is notified.
        /// </summary>
        private void End()
        {
            int id = _trackItemID;
            _trackItemID = 0;
            _step = Phase.Idle;
            if (RaceStorage.Me is { } me && EngineObject.Exists(me)) me.ItemInventory.FinishTrackItemAcquisitionAction(id);
        }
    }

    private bool _isActiveSlotChange;
    private float _lastActionTime;
    private readonly AcquisitionFX?[] _gainFXs = new AcquisitionFX?[2];
    private readonly Queue<(int id, int index)> _acquisitionQ = new(8);
    /// <summary>
    /// Index is the inventory slot, value the button showing it. FinishSwap exchanges the entries,
    /// while Button1 and Button2 keep naming the same scene buttons.
    /// </summary>
    internal readonly HUDRaceItemButton?[] _buttons = new HUDRaceItemButton?[2];
    private Vector3 _button1Position, _button1Scale, _button2Position, _button2Scale;
    /// <summary>
    /// One kept delegate, so registering it for each picked item in AddTrackItem does not create a
    /// new one.
    /// </summary>
    private readonly Action _refreshTrackItemCount;

    private bool _isSlotChangeEnabled;
    /// <summary>
    /// Starts at -1, which no real count equals, so the first refresh writes the text even for a
    /// count of 0.
    /// </summary>
    private int _shownSlotChangeCount = -1;
    private bool _swapRunning;
    private float _swapElapsed;

    public HUDRaceItemButton? Button1 { get; set; }
    public HUDRaceItemButton? Button2 { get; set; }
    public SceneObject? AcquisitionFXObject { get; set; }
    public float AcquisitionTime { get; set; } = 0.4f;
    public float AcquisitionInterval { get; set; } = 0.5f;
    public float AcquisitionHeight { get; set; } = 80f;
    public UIButton? SlotChangeBtn { get; set; }
    /// <summary>The swap button's enabled and disabled looks.</summary>
    public SceneObject? SlotChangeOn { get; set; }
    public SceneObject? SlotChangeOff { get; set; }
    public Label? SlotChangeCount { get; set; }
    public List<Sprite?> RouletteIcons { get; } = [];
    public float RouletteInterval { get; set; } = 0.1f;
    public float RouletteTime { get; set; } = 1f;

    /// <summary>Length of the swap (and return) animation; 0 swaps at once.</summary>
    public float SwapTime { get; set; } = 0.2f;

    public IReadOnlyList<HUDRaceItemButton?> Buttons => _buttons;
    public AcquisitionFX? GainFX(int i) => _gainFXs[i];
    public int QueuedAcquisitions => _acquisitionQ.Count;
    public bool IsSwapping => _swapRunning;

    private static ActorPlayer? Player => RaceStorage.Me is { } me && EngineObject.Exists(me) ? me : null;

    public HUDRaceItemButtons() => _refreshTrackItemCount = RefreshTrackItemCount;

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        // The laid-out places are read once, before a swap can move the buttons; PlaceButtons and
        // ResetItemSlot work from these values.
        if (Button1 is not null) { _button1Position = Button1.Transform.LocalPosition; _button1Scale = Button1.Transform.LocalScale; }
        if (Button2 is not null) { _button2Position = Button2.Transform.LocalPosition; _button2Scale = Button2.Transform.LocalScale; }
        _buttons[0] = Button1;
        _buttons[1] = Button2;
        Button1?.Initialize();
        Button2?.Initialize();
        var inv = Player?.ItemInventory;
        if (inv is not null)
        {
            inv.AddInventoryCallback += AddTrackItem;
            inv.UpdateInventoryCallback += RefreshTrackItemButton;
            inv.SwapInventoryCallback += PlaySwapItemSlot;
        }

        if (SlotChangeBtn is not null) SlotChangeBtn.ButtonUpHandler += OnClickSlotChange;

        SceneObject? second = null;
        if (AcquisitionFXObject is not null)
        {
            second = ObjectCopy.Instantiate(AcquisitionFXObject, AcquisitionFXObject.Transform.Parent);
            second.Transform.Position = AcquisitionFXObject.Transform.Position;
        }

        _gainFXs[0] = new AcquisitionFX(this, AcquisitionFXObject);
        _gainFXs[1] = new AcquisitionFX(this, second);
        _lastActionTime = 0f;
        _acquisitionQ.Clear();
        // Decided once here and reused by AddTrackItem. When the swap items run out later, the
        // swap button stays visible and just takes its disabled look.
        _isActiveSlotChange = (inv?.SlotChangeItemCount ?? 0) > 0;
        RefreshSlotChange();
        SlotChangeBtn?.SceneObject.SetActive(_isActiveSlotChange);
        if (TutorialManager.IsFirstTutorial)
        {
            // The first tutorial race shows the item controls only once its first item arrives.
            Button1?.SceneObject.SetActive(false);
            Button2?.SceneObject.SetActive(false);
            SlotChangeBtn?.SceneObject.SetActive(false);
        }

        return true;
    }

    public override void InitializeCustomizing()
    {
        base.InitializeCustomizing();
        Button1?.HideItem();
        Button2?.HideItem();
    }

    public void ReceiveVehicleEvent(VehicleNotify vehicleNotify)
    {
        if (vehicleNotify.Vehicle is not { IsMe: true }) return;
        switch (vehicleNotify.Event.Type)
        {
            case VehicleEvent.eType.ITEM_LOCK_ON:
                // This only dims the buttons. The press itself is refused in OnClickButton, which
                // asks the player's actor state.
                foreach (var b in _buttons) b?.SetEnableLock(true);
                break;
            case VehicleEvent.eType.ITEM_LOCK_OFF:
                foreach (var b in _buttons) b?.SetEnableLock(false);
                break;
            case VehicleEvent.eType.EXPLOSION:
                // Comes before the reset, because after a swap the button in slot 0, whose cool
                // time is running, may be Button2; the reset would put Button1 back in that entry.
                _buttons[0]?.ClearCoolTime();
                ResetItemSlot();
                break;
        }
    }

    public void AddTrackItem(int itemId)
    {
        if (!RaceStorage.IsRacing) return;
        // Undoes the hiding that Initialize does for the first tutorial race; in other races the
        // buttons are already active.
        Button1?.SceneObject.SetActive(true);
        Button2?.SceneObject.SetActive(true);
        SlotChangeBtn?.SceneObject.SetActive(_isActiveSlotChange);
        Player?.ItemInventory.GetTrackItem(itemId)?.ChangeItemCountCallback.Add(_refreshTrackItemCount);
        RefreshTrackItemButton();
    }

    public void RefreshTrackItemButton()
    {
        if (!RaceStorage.IsRacing && Player is null) return;
        var inv = Player?.ItemInventory;
        for (int i = 0; i < 2; i++)
        {
            var item = inv is null ? null : inv.InventoryItems[i];
            // Must be tested before RefreshTrackItem below, which stores the new item in the
            // button. Afterwards the ids would match and no flight would start.
            if (item is not null && item.Id != (_buttons[i]?.TrackItemID ?? 0) && item.InventoryState == TrackItemInventoryState.AcquisitionAction)
                AddAcquisitionAction(item.Id, i);
            _buttons[i]?.RefreshTrackItem(i);
        }

        RefreshSlotChange();
    }

    public void RefreshTrackItemCount()
    {
        Button1?.RefreshTrackItemCount();
        Button2?.RefreshTrackItemCount();
    }

    public void AddAcquisitionAction(int id, int index)
    {
        foreach (var fx in _gainFXs)
        {
            if (fx is { IsActive: true } && fx.TrackItemID == id)
            {
                // The item is already flying, so just its end point moves and no second flight
                // begins. The position is recomputed from start and end each step, and landing
                // looks up the button itself.
                if (_buttons[index] is { } b) fx.SetEndPosition(b.Transform.Position);
                return;
            }
        }

        if (Engine.Time.UnscaledTime - _lastActionTime > AcquisitionInterval && FreeFX() is not null) PlayAcquistionAction(id, index);
        else _acquisitionQ.Enqueue((id, index));
    }

    private AcquisitionFX? FreeFX()
    {
        foreach (var fx in _gainFXs)
            if (fx is { IsActive: false }) return fx;
        return null;
    }

    public void PlayAcquistionAction(int id, int index)
    {
        // Without a free effect or a button in that slot nothing starts, and the interval clock is
        // left untouched.
        if (FreeFX() is not { } fx || _buttons[index] is not { } target) return;
        _lastActionTime = Engine.Time.UnscaledTime;
        fx.Play(id, index, GetStartPosition(), target.Transform.Position);
    }

    /// <summary>One unit above the player's vehicle, on the canvas plane at the group's depth.</summary>
    public Vector3 GetStartPosition()
    {
        var here = Transform.Position;
        // With no player, race camera or enclosing canvas to project through, the flight starts
        // from the group's own position.
        if (Player is not { } p || HudScreenMark.RaceCam() is not { } cam || Canvas() is not { } reference) return here;
        var v = cam.WorldToViewportPoint(p.Transform.Position + p.Transform.Up);
        var world = HudScreenMark.Place(v, reference);
        return new Vector3(world.X, world.Y, here.Z);
    }

    private RectTransform? Canvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is not null) return RectTransform.Of(t.SceneObject);
        return null;
    }

    /// <summary>Starts one waiting flight when the interval has passed and an effect is free.</summary>
    public void UpdateReservationAcquisition()
    {
        // The checks come before the dequeue so that a waiting entry keeps its place while both
        // effects are busy. Starting a flight resets the interval clock, so at most one leaves per
        // call.
        if (_acquisitionQ.Count == 0 || Engine.Time.UnscaledTime - _lastActionTime <= AcquisitionInterval || FreeFX() is null) return;
        var (id, index) = _acquisitionQ.Dequeue();
        PlayAcquistionAction(id, index);
    }

    public void RefreshSlotChange()
    {
        var inv = Player?.ItemInventory;
        int count = inv?.SlotChangeItemCount ?? 0;
        // A count of at least 1 implies the inventory exists, since a missing one counts as 0;
        // that is what makes the null-forgiving access valid.
        bool on = count >= 1 && inv!.IsEnabledSwap;
        _isSlotChangeEnabled = on;
        SlotChangeOn?.SetActive(on);
        SlotChangeOff?.SetActive(!on);
        if (SlotChangeCount is not null && count != _shownSlotChangeCount) { _shownSlotChangeCount = count; SlotChangeCount.Text = count.ToString(); }
    }

    /// <summary>Whether the swap button shows its enabled look.</summary>
    public bool IsSlotChangeEnabled => _isSlotChangeEnabled;

    public void OnClickSlotChange()
    {
        var inv = Player?.ItemInventory;
        // The enabled flag dates from the last refresh, so the live inventory is asked again. This
        // only sends the request; the animation starts when the inventory's swap callback reaches
        // PlaySwapItemSlot.
        if (inv is null || !IsSlotChangeEnabled || inv.SlotChangeItemCount == 0 || !inv.IsEnabledSwap) return;
        inv.RequestSwapItem();
    }

    public void PlaySwapItemSlot()
    {
        if (!RaceStorage.IsRacing) return;
        RefreshSlotChange();
        _swapRunning = true;
        _swapElapsed = 0f;
        if (SwapTime <= 0f) FinishSwap();
    }

    private void FinishSwap()
    {
        // Order matters: PlaceButtons reads the slot map to know where the buttons start, so it
        // must run before the exchange. Run after it, t = 1 would send them back.
        _swapRunning = false;
        // The buttons stay where the swap left them: each in the other's laid-out place.
        PlaceButtons(1f);
        (_buttons[0], _buttons[1]) = (_buttons[1], _buttons[0]);
        Player?.ItemInventory.FinishTrackItemSwappingAction();
    }

    /// <summary>Puts the buttons <paramref name="t"/> of the way from their present slots toward the exchanged ones.</summary>
    private void PlaceButtons(float t)
    {
        if (Button1 is null || Button2 is null) return;
        // After one swap Button1 sits in Button2's place, so the start and end values trade roles.
        // At t = 0.5 both buttons are midway in either case.
        bool laidOut = ReferenceEquals(_buttons[0], Button1);
        var (p1, s1, p2, s2) = laidOut ? (_button1Position, _button1Scale, _button2Position, _button2Scale) : (_button2Position, _button2Scale, _button1Position, _button1Scale);
        Button1.Transform.LocalPosition = Vector3.Lerp(p1, p2, t);
        Button1.Transform.LocalScale = Vector3.Lerp(s1, s2, t);
        Button2.Transform.LocalPosition = Vector3.Lerp(p2, p1, t);
        Button2.Transform.LocalScale = Vector3.Lerp(s2, s1, t);
    }

    public void ResetItemSlot()
    {
        // The map is restored first, so that PlaceButtons(0) sees the original order and returns
        // both buttons to their recorded places, even from the middle of a swap.
        _buttons[0] = Button1;
        _buttons[1] = Button2;
        _swapRunning = false;
        PlaceButtons(0f);
    }

    public override void OnFrame()
    {
        if (Player is null) return;
        // Runs before the effects are stepped, so a flight taken from the queue moves in this same
        // frame, while an effect that becomes free below is reused from the next frame on.
        UpdateReservationAcquisition();
        float dt = Engine.Time.DeltaTime;
        _gainFXs[0]?.Step(dt);
        _gainFXs[1]?.Step(dt);
        if (_swapRunning)
        {
            _swapElapsed += dt;
            // Testing for the end first keeps the fraction below 1 and rules out a division by
            // zero when SwapTime is 0.
            if (_swapElapsed >= SwapTime) FinishSwap();
            else PlaceButtons(_swapElapsed / SwapTime);
        }
    }
}
