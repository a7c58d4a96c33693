using Engine;
using Game.Lobby.World;
using Game.Race.Actors;
using Game.UI;

namespace Game.Lobby.Shell;

public sealed partial class UILobbyWorldPageView
{
    /// <summary>
    /// My lobby car's four driving areas (left, right, throttle, brake). Presses are ignored while the world camera is
    /// dragged or in screenshot mode; the areas are blocked while my car takes no input; losing the window's focus
    /// releases every control (the throttle too, so a held key never leaves the car driving). On the desktop the arrow
    /// keys work the same areas.
    /// </summary>
    public sealed class VehicleControl : BasePanel
    {
        public UITouch? _left;
        public UITouch? _right;
        public UITouch? _accel;
        public UITouch? _break;
        public bool _preInput;

        private bool _keyLeft, _keyRight, _keyAccel, _keyBreak;

        private ActorWorld? Me => _parent?.World?.Me is { } me && EngineObject.Exists(me) ? me : null;

        public override void Init(UILobbyWorldPageView parent)
        {
            base.Init(parent);
            Bind(_left, OnLeftDown, OnLeftUp);
            Bind(_right, OnRightDown, OnRightUp);
            Bind(_accel, OnAccelDown, OnAccelUp);
            Bind(_break, OnBreakDown, OnBreakUp);
            Me?.SetActorState(ActorState.INPUT_ON, true, 0);
        }

        private static void Bind(UITouch? area, Action down, Action up)
        {
            if (area is null) return;
            area.TouchDownHandler = down;
            area.TouchUpHandler = up;
        }

        public void OnAccelDown() => Down(c => c.SetActorState(ActorState.THROTTLE_ON, true, 0));

        public void OnAccelUp() => Up(c => c.SetActorState(ActorState.THROTTLE_ON, false, 0));

        public void OnBreakDown() => Down(c =>
        {
            c.SetActorState(ActorState.BREAK_ON, true, 0);
            c.OnPressedDown(true);
        });

        public void OnBreakUp() => Up(c =>
        {
            c.SetActorState(ActorState.BREAK_ON, false, 0);
            c.OnPressedDown(false);
        });

        public void OnLeftDown() => Down(c => c.OnPressedLeft(true, ButtonSourcesType.DirectionPad));

        public void OnLeftUp() => Up(c => c.OnPressedLeft(false, ButtonSourcesType.DirectionPad));

        public void OnRightDown() => Down(c => c.OnPressedRight(true, ButtonSourcesType.DirectionPad));

        public void OnRightUp() => Up(c => c.OnPressedRight(false, ButtonSourcesType.DirectionPad));

        /// <summary>A press does nothing while the camera is dragged or in screenshot mode.</summary>
        private void Down(Action<ActorWorld> press)
        {
            if (Me is not { } car || _parent?.World is not { } world) return;
            if (world.OnDragging || world.IsScreenShotMode) return;
            press(car);
        }

        /// <summary>A release does nothing while the camera is dragged (screenshot mode still releases).</summary>
        private void Up(Action<ActorWorld> release)
        {
            if (Me is not { } car || _parent?.World is not { } world) return;
            if (world.OnDragging) return;
            release(car);
        }

        public override void Update()
        {
            if (Me is not { } car) return;
            bool input = car.GetActorState(ActorState.INPUT_ON) && !car.GetActorState(ActorState.INPUT_LOCK);
            if (input != _preInput)
            {
                _left?.SetTouchBlock(!input);
                _right?.SetTouchBlock(!input);
                _accel?.SetTouchBlock(!input);
                _break?.SetTouchBlock(!input);
            }
            _preInput = input;
            if (!Input.HasFocus && !car.GetActorState(ActorState.AUTO_HANDLE_ON))
            {
                ReleaseAll();
                return;
            }
            DriveByKeys();
        }

        /// <summary>Left, right, brake and throttle released on my car (focus loss, page exit).</summary>
        public void ReleaseAll()
        {
            _keyLeft = _keyRight = _keyAccel = _keyBreak = false;
            if (Me is not { } car) return;
            car.OnPressedLeft(false, ButtonSourcesType.DirectionPad);
            car.OnPressedRight(false, ButtonSourcesType.DirectionPad);
            car.OnPressedDown(false);
            car.SetActorState(ActorState.BREAK_ON, false, 0);
            car.SetActorState(ActorState.THROTTLE_ON, false, 0);
        }

        private void DriveByKeys()
        {
            bool free = UIPopupManager.OpenedPopupList.Count == 0 && _preInput;
            // Called directly, not handed over as delegates: a frame with the window focused made eight of them.
            if (Changed(ref _keyLeft, free && Input.GetKey(Engine.Key.Left))) { if (_keyLeft) OnLeftDown(); else OnLeftUp(); }
            if (Changed(ref _keyRight, free && Input.GetKey(Engine.Key.Right))) { if (_keyRight) OnRightDown(); else OnRightUp(); }
            if (Changed(ref _keyAccel, free && Input.GetKey(Engine.Key.Up))) { if (_keyAccel) OnAccelDown(); else OnAccelUp(); }
            if (Changed(ref _keyBreak, free && Input.GetKey(Engine.Key.Down))) { if (_keyBreak) OnBreakDown(); else OnBreakUp(); }
            if (free && Input.GetKeyDown(Engine.Key.Space)) _parent?._itemButton?.OnClickButton();
        }

        private static bool Changed(ref bool held, bool now)
        {
            if (held == now) return false;
            held = now;
            return true;
        }
    }
}
