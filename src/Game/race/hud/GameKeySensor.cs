using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// The keyboard twin of the race controls: seven keys polled every frame that call the local player's actor and the
/// race systems as the touch controls do. Nothing without a local player. Main thread only.
/// </summary>
public sealed class GameKeySensor : Component
{
    public enum InputType
    {
        Down = 0,
        Up = 1,
        Press = 2,
        End = 3,
    }

    /// <summary>The keys that steer and brake (the direction pad's twins).</summary>
    public const Key LeftKeyCode = Key.Left, RightKeyCode = Key.Right, BrakeKeyCode = Key.Down;

    /// <summary>The start boost in the countdown, then the nitro item in item races.</summary>
    public const Key StartBoostKeyCode = Key.Up;

    private readonly List<BaseKey> _listKey = [];
    private readonly DriftKey _driftKey;
    private bool _isRaceScene;

    public GameKeySensor()
    {
        _listKey.Add(new LeftKey());
        _listKey.Add(new RightKey());
        _listKey.Add(new DownKey());
        _listKey.Add(new TurboKey());
        _listKey.Add(new ControlKey());
        _listKey.Add(new SwapKey());
        _driftKey = new DriftKey();
        _listKey.Add(_driftKey);
    }

    public InputType DriftInputType => _driftKey.Type;

    public override void OnFrame()
    {
        bool race = SceneManager.GetInstance is not { } scenes || scenes.CurSceneType == SceneType.Game;
        if (race != _isRaceScene)
        {
            _isRaceScene = race;
            if (race) _driftKey.SetInputType(GameOptionController.GetIntValue(GameOptionController.OptionType.DriftType) != 0 ? InputType.Press : InputType.Down);
        }

        for (int i = 0; i < _listKey.Count; i++) _listKey[i].Update();
    }

    /// <summary>The key that boosts in speed races and uses the current item in item races.</summary>
    public const Key ItemKeyCode = Key.LeftControl;

    public abstract class BaseKey(Key keyCode, InputType inputType)
    {
        private bool _isOn;

        public Key KeyCode { get; } = keyCode;

        public InputType Type { get; private set; } = inputType;

        protected static ActorPlayer? Player => RaceStorage.Me is { } me && EngineObject.Exists(me) ? me : null;

        public void SetInputType(InputType type) => Type = type;

        public abstract void Execute(ActorPlayer player);

        public virtual void Quit(ActorPlayer player) { }

        public virtual void UpdatePressState(ActorPlayer player) { }

        public void Update()
        {
            if (Player is not { } p) return;
            UpdateChecking(p);
        }

        public void UpdateChecking(ActorPlayer p)
        {
            switch (Type)
            {
                case InputType.Press:
                    bool down = Input.GetKey(KeyCode);
                    if (!_isOn && down) { _isOn = true; Execute(p); }
                    else if (_isOn && !down) { _isOn = false; Quit(p); }
                    if (_isOn) UpdatePressState(p);
                    break;
                case InputType.Down:
                    if (Input.GetKeyDown(KeyCode)) Execute(p);
                    break;
                case InputType.Up:
                    if (Input.GetKeyUp(KeyCode)) Execute(p);
                    break;
            }
        }
    }

    private sealed class LeftKey() : BaseKey(LeftKeyCode, InputType.Press)
    {
        public override void Execute(ActorPlayer p) { if (!p.Driving.IsPressedLeft) p.OnPressedLeft(true, ButtonSourcesType.DirectionPad); }
        public override void UpdatePressState(ActorPlayer p) => Execute(p);
        public override void Quit(ActorPlayer p) => p.OnPressedLeft(false, ButtonSourcesType.DirectionPad);
    }

    private sealed class RightKey() : BaseKey(RightKeyCode, InputType.Press)
    {
        public override void Execute(ActorPlayer p) { if (!p.Driving.IsPressedRight) p.OnPressedRight(true, ButtonSourcesType.DirectionPad); }
        public override void UpdatePressState(ActorPlayer p) => Execute(p);
        public override void Quit(ActorPlayer p) => p.OnPressedRight(false, ButtonSourcesType.DirectionPad);
    }

    private sealed class DownKey() : BaseKey(BrakeKeyCode, InputType.Press)
    {
        public override void Execute(ActorPlayer p) => p.OnPressedDown(true);
        public override void Quit(ActorPlayer p) => p.OnPressedDown(false);
    }

    /// <summary>The start boost during the countdown; afterwards the nitro item in item races.</summary>
    private sealed class TurboKey() : BaseKey(StartBoostKeyCode, InputType.Down)
    {
        public override void Execute(ActorPlayer p)
        {
            if (RaceManager.StateType == RaceManager.RaceState.START_COUNT)
            {
                if (RaceManager.GetInstance?.State is RaceCountState count) count.RequestStartingBoost();
                else StartBoostRequested.Raise();
                return;
            }

            if (RaceStorage.RaceType == RaceType.Item) p.NitroItem.UseNitro();
        }
    }

    /// <summary>Nitro or twin boost in speed races; the current item in item races.</summary>
    private sealed class ControlKey() : BaseKey(ItemKeyCode, InputType.Down)
    {
        public override void Execute(ActorPlayer p)
        {
            if (RaceStorage.RaceType != RaceType.Item)
            {
                p.BoostSystem.Start(p.BoostSystem.IsActivationCondition(BoostType.NITRO_BOOST) ? BoostType.NITRO_BOOST : BoostType.TWIN_BOOST);
                return;
            }

            if (p.ItemInventory.CurrentTrackItem is { } item) p.ItemInventory.RequestUseTrackItem(item.Id);
        }
    }

    private sealed class SwapKey() : BaseKey(Key.LeftAlt, InputType.Down)
    {
        public override void Execute(ActorPlayer p)
        {
            if (RaceStorage.RaceType == RaceType.Item && p.ItemInventory.IsEnabledSwap) p.ItemInventory.RequestSwapItem();
        }
    }

    /// <summary>Tap mode toggles a drift toward the steering side; hold mode drifts while held and steering.</summary>
    private sealed class DriftKey() : BaseKey(Key.LeftShift, InputType.Down)
    {
        public override void Execute(ActorPlayer p)
        {
            if (Type != InputType.Down) return;
            if (p.Driving.DriftKeyState != DriftKeyState.NONE) { p.SetDriftAction(DriftKeyState.NONE); return; }
            if (p.Driving.SteerDirection == DirectionType.LEFT) p.SetDriftAction(DriftKeyState.DRIFT_LEFT);
            else if (p.Driving.SteerDirection == DirectionType.RIGHT) p.SetDriftAction(DriftKeyState.DRIFT_RIGHT);
        }

        public override void UpdatePressState(ActorPlayer p)
        {
            if (p.Driving.DriftState != DriftState.NONE) return;
            if (p.Driving.SteerDirection == DirectionType.LEFT) p.SetDriftAction(DriftKeyState.DRIFT_LEFT);
            else if (p.Driving.SteerDirection == DirectionType.RIGHT) p.SetDriftAction(DriftKeyState.DRIFT_RIGHT);
        }

        public override void Quit(ActorPlayer p) => p.SetDriftAction(DriftKeyState.NONE);
    }

    /// <summary>Reported when the start boost is asked for without a race manager (a drive without a race, tests).</summary>
    public static readonly RuntimeReport StartBoostRequested = new("a start boost asked for without a race manager");
}
