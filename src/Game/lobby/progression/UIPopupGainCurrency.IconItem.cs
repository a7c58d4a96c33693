/*
 * Moves one currency icon along its path as a small state machine. Initialize sets the points and
 * enters MoveCreatePos; each Update then adds the frame time, first springing the icon out and
 * letting it rest, then flying it to the target. Durations and easing curve come from the parent
 * popup, which also takes the icon back through ReturnIcon on landing. After that the state is
 * None and Update does nothing until Initialize is called again.
 */
using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

public sealed partial class UIPopupGainCurrency
{
    /// <summary>One flying icon: it springs out to its offset, waits, then flies to its target and lands.</summary>
    public sealed class IconItem
    {
        private readonly UIPopupGainCurrency _parent;
        private State _state;
        private Vector3 _originPos, _createPos, _targetPos, _currentPos;
        private MoneyType _moneyType;
        /// <summary>
        /// _elapasedTime counts within the current phase and restarts at 0 when the flight begins.
        /// </summary>
        private float _elapasedTime, _waitTime;
        private UICurrency.Currency? _slot;

        internal IconItem(UIPopupGainCurrency parent, SceneObject sceneObject)
        {
            _parent = parent;
            SceneObject = sceneObject;
            CachedObject = sceneObject.GetComponent<UICachedObject>();
        }

        public SceneObject SceneObject { get; }
        public UICachedObject? CachedObject { get; }
        public State State => _state;
        public MoneyType MoneyType => _moneyType;

        /// <summary>Starts the icon's flight; on landing it plays <paramref name="slot"/>'s effect (no delegate is made per icon).</summary>
        public void Initialize(MoneyType moneyType, Vector3 origin, Vector3 offset, Vector3 target, float waitTime, UICurrency.Currency slot)
        {
            _moneyType = moneyType;
            _originPos = origin;
            _createPos = origin + offset;
            _targetPos = target;
            _waitTime = waitTime;
            _slot = slot;
            _state = State.MoveCreatePos;
            _elapasedTime = 0f;
            _currentPos = origin;
            SceneObject.Transform.Position = origin;
            ShowGroup(moneyType);
        }

        /// <summary>Hides the "ICON" group and shows the money type's: the icon's children named so (a copy's own children).</summary>
        private void ShowGroup(MoneyType moneyType)
        {
            var transform = SceneObject.Transform;
            for (int i = 0; i < transform.ChildCount; i++)
            {
                var child = transform.GetChild(i).SceneObject;
                // Children named neither IconGroup nor after a money type keep their active state.
                if (child.Name == IconGroup) child.SetActive(false);
                else if (MoneyTypeOf(child.Name) is { } type) child.SetActive(type == moneyType);
            }
        }

        /// <summary>The money type a child is named after, without parsing (the names are read once).</summary>
        private static MoneyType? MoneyTypeOf(string name)
        {
            foreach (var (typeName, type) in MoneyTypeNames)
                if (typeName == name) return type;
            return null;
        }

        /// <summary>
        /// Built once for all icons, so matching a child's name only compares strings and makes no
        /// new ones.
        /// </summary>
        private static readonly (string Name, MoneyType Type)[] MoneyTypeNames = [.. Enum.GetValues<MoneyType>().Select(t => (t.ToString(), t))];

        internal void Update(float dt)
        {
            switch (_state)
            {
                case State.MoveCreatePos:
                    _elapasedTime += dt;
                    // At or past CreateTime the icon sits exactly on its offset point; a
                    // CreateTime of 0 goes there at once, without dividing by zero.
                    _currentPos = _elapasedTime < _parent.CreateTime
                        ? Vector3.Lerp(_originPos, _createPos, Curve(_elapasedTime / _parent.CreateTime))
                        : _createPos;
                    SceneObject.Transform.Position = _currentPos;
                    // The wait runs from the start of the spring-out, not from its end: with
                    // CreateTime 0.3 and a wait of 0.5 the icon rests for 0.2. With a wait shorter
                    // than CreateTime, the flight starts from wherever the icon has got to.
                    if (_elapasedTime >= _waitTime)
                    {
                        _state = State.MoveTargetPos;
                        _elapasedTime = 0f;
                    }
                    break;
                case State.MoveTargetPos:
                    _elapasedTime += dt;
                    if (_elapasedTime < _parent.MoveTime)
                    {
                        // _currentPos is left unchanged during the flight, as it is the fixed
                        // start point of this interpolation.
                        SceneObject.Transform.Position = Vector3.Lerp(_currentPos, _targetPos, Curve(_elapasedTime / _parent.MoveTime));
                        break;
                    }
                    // Sets the exact target, since the last frame usually oversteps MoveTime.
                    SceneObject.Transform.Position = _targetPos;
                    _state = State.None;
                    _parent.ReturnIcon(this);
                    var landed = _slot;
                    // The slot is cleared before the landing effect runs, so the finished icon no
                    // longer holds on to the currency bar's entry.
                    _slot = null;
                    if (landed is not null) OnLanded(landed, _moneyType);
                    break;
            }
        }

        /// <summary>
        /// Both the time and the curve's result are held to 0..1: a curve value of 1.1 counts as 1,
        /// so the icon cannot overshoot its end point.
        /// </summary>
        private float Curve(float t) => Math.Clamp(_parent.MoveCurve(Math.Clamp(t, 0f, 1f)), 0f, 1f);
    }
}
